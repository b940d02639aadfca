using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// Per-car tuning at level start: picks the tyre grip for the mode and level, writes it to every
/// wheel, and sets the car's engine torque and gear-shift thresholds for the attempt.
/// </summary>
public sealed class PhysicsEngine
{
    /// <summary>Working copy while a wheel's forward friction is rewritten.</summary>
    public FrictionCurve frictionCurve;

    /// <summary>Engine torque / maximum rpm / minimum rpm of one car in one regime.</summary>
    public readonly record struct EngineValues(float Torque, float MaxRpm, float MinRpm);

    /// <summary>Tuning regimes in the order they are tested.</summary>
    public enum Regime { A, B, C, D }

    // Per car, regimes A, B, C, D.
    private static readonly (string Car, EngineValues A, EngineValues B, EngineValues C, EngineValues D)[] Table =
    {
        ("Aventador", new(1800, 4000, 500), new(1800, 4000, 500), new(1200, 4000, 500), new(1200, 4000, 500)),
        ("Lingo", new(1200, 2500, 300), new(1000, 1000, 100), new(800, 1000, 100), new(800, 1000, 100)),
        ("Road Streamer", new(1400, 4000, 200), new(1300, 3000, 100), new(1000, 3000, 100), new(1000, 3000, 100)),
        ("Lolvo", new(1700, 4000, 300), new(1700, 4000, 300), new(1300, 4000, 300), new(1200, 4000, 300)),
        ("Houdu GT", new(1800, 5000, 300), new(1800, 4000, 300), new(1300, 4000, 300), new(2000, 4000, 300)),
        ("Ferrociari", new(1500, 4000, 300), new(1500, 4000, 300), new(1200, 4000, 300), new(1200, 4000, 300)),
        ("Sky Diver", new(1500, 4000, 300), new(1500, 4000, 300), new(1200, 4000, 300), new(1200, 4000, 300)),
        ("Passied", new(1800, 4000, 300), new(1800, 4000, 300), new(1700, 4000, 300), new(1500, 4000, 300)),
    };

    /// <summary>The regime of a scene and level: A "Plaza"; B "Cars" from 14; C "Cars" up to 12; D anything else ("Cars" 13 included).</summary>
    public static Regime RegimeFor(string sceneName, int level)
    {
        if (sceneName == AppManager.Plaza_Value) return Regime.A;
        if (sceneName == AppManager.Cars_Value && level >= 14) return Regime.B;
        if (sceneName == "Cars" && level <= 12) return Regime.C;
        return Regime.D;
    }

    /// <summary>Extremum slip of the wheels' forward friction in a regime.</summary>
    public static float SlipFor(Regime regime) => regime is Regime.A or Regime.B ? 1.0f : 0.4f;

    /// <summary>The engine values of a car in a regime, or null for a name outside the table.</summary>
    public static EngineValues? ValuesFor(string carName, Regime regime)
    {
        for (int i = 0; i < Table.Length; i++)
        {
            if (Table[i].Car != carName) continue;
            return regime switch
            {
                Regime.A => Table[i].A,
                Regime.B => Table[i].B,
                Regime.C => Table[i].C,
                _ => Table[i].D,
            };
        }
        return null;
    }

    /// <summary>
    /// Tunes the car for the active scene and <see cref="AppManager.CurrentLevel"/>: the slip goes to
    /// every wheel, and the chosen car's torque and rpm thresholds to the given fields (a car name
    /// outside the table leaves those three as they were).
    /// </summary>
    public void AdjustWCFriction(ref Wheel[] WC, ref float EngineTorque, ref float MinEngineRPM, ref float MaxEngineRPM,
        ref float sSliderValue, string sceneName, Log log)
    {
        try
        {
            var regime = RegimeFor(sceneName, AppManager.CurrentLevel);
            sSliderValue = SlipFor(regime);
            for (int i = 0; i < WC.Length; i++)
            {
                frictionCurve = WC[i].ForwardFriction;
                frictionCurve.ExtremumSlip = sSliderValue;
                WC[i].ForwardFriction = frictionCurve;
            }
            if (ValuesFor(AppManager.GetCarTag(), regime) is { } v)
            {
                EngineTorque = v.Torque;
                MaxEngineRPM = v.MaxRpm;
                MinEngineRPM = v.MinRpm;
            }
        }
        catch (Exception e)
        {
            log.Write(e.Message);
        }
    }
}
