namespace Kerbside.Content.Cars;

/// <summary>Which scene a car model is built for; each names its paint slot as that scene's code expects.</summary>
public enum CarForm
{
    /// <summary>The template staged in a level: full detail, the paint slot under the level's names.</summary>
    Level,
    /// <summary>The car-selection display: full detail, the paint slot on the child "CarBody" (or the root).</summary>
    Showroom,
    /// <summary>Parked cars and traffic: the level's names, fewer triangles, any paint colour.</summary>
    Parked,
}
