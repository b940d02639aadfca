using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Content.Cars;

/// <summary>
/// The physical make-up of one car: what the drivetrain's fixed torques (hundreds to a couple of
/// thousand N·m per unit of gear ratio) and its fixed brake (80 N·m per wheel) act on.
/// The brake sets the scale: 4 × 80 N·m at a wheel radius of about 0.35 m stops only a light
/// car briskly, so the cars weigh about 400 kg and drive through small gear ratios; see
/// <see cref="For"/> for the figures and the handling benchmark for what they give.
/// </summary>
public sealed record CarTuning(
    string Car,
    float Mass,                 // kg
    Vector3 CenterOfMass,       // in the car's space: x right, y up from the ground, z forward
    float GearRatio,            // for a wheel radius of ReferenceRadius; scaled with the real radius
    float WheelMass,            // kg per wheel (spin inertia ½ m r²)
    float SuspensionDistance,   // m of travel
    float SuspensionHertz,      // natural frequency of a corner on its spring
    float DampingRatio,         // 1 = critically damped
    FrictionCurve Forward,      // along the wheel; the game rewrites its extremum slip (0.4 or 1.0 m/s)
    FrictionCurve Sideways)
{
    /// <summary>The wheel radius the gear ratios are given for, m.</summary>
    public const float ReferenceRadius = 0.35f;

    /// <summary>Where the suspension rests within its travel (0 extended, 1 compressed).</summary>
    public const float TargetPosition = 0.5f;

    /// <summary>
    /// The gear ratios for a wheel of <paramref name="wheelRadius"/>: one gear, scaled so the
    /// pull at the tyre is the same whatever the model's wheel size. Engine speeds stay at tens to
    /// a couple of hundred rpm, under every car's shift thresholds, so the gear never changes.
    /// </summary>
    public float[] GearRatios(float wheelRadius) => new[] { GearRatio * wheelRadius / ReferenceRadius };

    /// <summary>Spring rate per wheel, N/m, that rests a quarter of the car's weight at <see cref="TargetPosition"/>.</summary>
    public float SpringRate => Mass * 9.81f / 4f / (TargetPosition * SuspensionDistance);

    /// <summary>Damper rate per wheel, N·s/m, for <see cref="DampingRatio"/> on a quarter of the car.</summary>
    public float DamperRate => 2f * DampingRatio * MathF.Sqrt(SpringRate * Mass / 4f);

    // Along the wheel: a modest peak (0.62), then less once the tyre spins. The forward pull needs
    // about 0.4 of the front wheels' load; the reverse gear pulls nearly three times as hard and
    // would launch the car past 60 km/h in 5 s, so it is held to the spinning grip instead.
    private static readonly FrictionCurve Along = new(0.4f, 0.62f, 1.5f, 0.5f, 1f);
    private static readonly FrictionCurve Across = new(0.25f, 1.1f, 1.2f, 0.8f, 1f);

    private static CarTuning Make(string name, float mass, float comHeight, float ratio) =>
        new(name, mass, new Vector3(0f, comHeight, 0.05f), ratio, 8f, 0.2f, 1.6f, 0.6f, Along, Across);

    // Ratio r for a forward pull of about 1.8 m/s² on level ground in the tuning of "Blocks",
    // "Cones" and "Cars" 13: 2 front wheels × 0.35 × torque × r / 0.35 m = mass × 1.8.
    private static readonly CarTuning[] Table =
    {
        Make("Aventador", 400f, 0.42f, 0.30f),      // 1200 N·m
        Make("Lingo", 380f, 0.50f, 0.43f),          // 800 N·m
        Make("Road Streamer", 390f, 0.42f, 0.35f),  // 1000 N·m
        Make("Lolvo", 420f, 0.52f, 0.32f),          // 1200 N·m
        Make("Houdu GT", 410f, 0.45f, 0.19f),       // 2000 N·m
        Make("Ferrociari", 400f, 0.44f, 0.30f),     // 1200 N·m
        Make("Sky Diver", 430f, 0.5f, 0.32f),      // 1200 N·m
        Make("Passied", 420f, 0.46f, 0.25f),        // 1500 N·m
    };

    public static IReadOnlyList<CarTuning> All => Table;

    /// <summary>The tuning of a car by name; an unknown name gets the first car's figures under its own name.</summary>
    public static CarTuning For(string carName)
    {
        foreach (var t in Table)
            if (t.Car == carName) return t;
        return Table[0] with { Car = carName };
    }
}
