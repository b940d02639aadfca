using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;

namespace Kerbside.Autopilot.Driving;

/// <summary>
/// What the autopilot knows of a level's ramps: it takes them at a steady, slow pace, and it
/// leaves every ramp coasting. While the car is pitched on a ramp the drivetrain drives all four
/// wheels, and the rear pair keeps the torque of the last such step until the next ramp; leaving
/// with the accelerator held would leave the rear wheels pushing on the flat (and against the
/// brake), so the last pitched steps are driven with both pedals up, which writes no torque.
/// </summary>
public sealed class RampCaps
{
    /// <summary>How far before and after a ramp the slower pace holds, metres.</summary>
    public const float Approach = 3f;
    /// <summary>The car coasts once the route leaves the ramp within this many metres of its centre.</summary>
    public const float CoastBeforeExit = 2.4f;
    /// <summary>Pitch in degrees from which the car counts as on a ramp (the drivetrain's rule is 5).</summary>
    public const float PitchedDegrees = 4f;

    private readonly Footprint[] _slow;
    private readonly Footprint[] _ramps;
    private readonly float _speed;

    private RampCaps(Footprint[] slow, Footprint[] ramps, float speed)
    {
        _slow = slow;
        _ramps = ramps;
        _speed = speed;
    }

    public static RampCaps For(LevelData level, float speed)
    {
        var slow = new Footprint[level.Ramps.Count];
        var ramps = new Footprint[level.Ramps.Count];
        for (int i = 0; i < slow.Length; i++)
        {
            var r = level.Ramps[i];
            slow[i] = new Footprint(r.Center, r.Width, r.Length + 2f * Approach, r.Yaw);
            ramps[i] = new Footprint(r.Center, r.Width + 1f, r.Length, r.Yaw);
        }
        return new RampCaps(slow, ramps, speed);
    }

    public bool Any => _ramps.Length > 0;

    /// <summary>The limit at point <paramref name="i"/> of a run: the ramp pace near a ramp, no limit elsewhere.</summary>
    public float Cap(RouteRun run, int i)
    {
        var p = run.Point(i);
        for (int k = 0; k < _slow.Length; k++)
            if (_slow[k].Contains(p)) return _speed;
        return float.PositiveInfinity;
    }

    /// <summary>Whether the route leaves the ramp under <paramref name="s"/> within <see cref="CoastBeforeExit"/> metres (false off a ramp).</summary>
    public bool ExitAhead(RouteRun run, float s)
    {
        if (!OnRamp(run.PointAt(s))) return false;
        for (float d = 0.25f; d <= CoastBeforeExit; d += 0.25f)
            if (!OnRamp(run.PointAt(s + d))) return true;
        return false;
    }

    /// <summary>Whether a ground point lies on one of the level's ramps.</summary>
    public bool OnRamp(System.Numerics.Vector2 p)
    {
        for (int i = 0; i < _ramps.Length; i++)
            if (_ramps[i].Contains(p)) return true;
        return false;
    }
}
