namespace Kerbside.Content.ParkLevels;

/// <summary>
/// The car the levels are laid out for. The largest of the game's cars fits in
/// <see cref="Length"/> × <see cref="Width"/>; the smallest is <see cref="ShortLength"/> long.
/// </summary>
public static class CarEnvelope
{
    public const float Length = 4.8f;
    public const float Width = 2.0f;
    public const float ShortLength = 3.7f;
    public const float ShortWidth = 1.7f;
    /// <summary>Room the swept car keeps from every obstacle along the route, metres.</summary>
    public const float Margin = 0.3f;
    /// <summary>Tightest turn a route may ask for, metres of radius at the car's centre.</summary>
    public const float MinTurnRadius = 5f;
    /// <summary>How far the rear axle sits behind the car's centre; on a turn the body points off the path by asin(this / radius).</summary>
    public const float RearAxleOffset = 1.35f;

    /// <summary>Speeds the driving-time estimate assumes, metres per second.</summary>
    public const float ForwardSpeed = 4f, ReverseSpeed = 2.5f;
    /// <summary>Seconds the estimate adds for moving off and for each change between forward and reverse.</summary>
    public const float StartSeconds = 2f, ChangeSeconds = 3f;
}
