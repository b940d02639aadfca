namespace Kerbside.Content.Cars.Models;

/// <summary>
/// Where a design's wheels sit and what they look like: radius and tyre width in metres, the
/// distance of each wheel's centre from the centre line, the two axles' z, and the rim's spoke
/// count and size as a fraction of the radius.
/// </summary>
public readonly record struct WheelLayout(float Radius, float Width, float TrackHalf, float FrontZ, float RearZ, int Spokes, float RimFraction = 0.66f)
{
    /// <summary>Radius of the body's cut-out round the wheel.</summary>
    public float ArchRadius => Radius * 1.12f + 0.02f;
}
