using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;

namespace Kerbside.Autopilot.Driving;

/// <summary>Slows the car on and around a level's ramps: climbing and coming down are taken at a steady, slow pace.</summary>
public sealed class RampCaps
{
    /// <summary>How far before and after a ramp the slower pace holds, metres.</summary>
    public const float Approach = 3f;

    private readonly Footprint[] _ramps;
    private readonly float _speed;

    private RampCaps(Footprint[] ramps, float speed)
    {
        _ramps = ramps;
        _speed = speed;
    }

    public static RampCaps For(LevelData level, float speed)
    {
        var list = new Footprint[level.Ramps.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var r = level.Ramps[i];
            list[i] = new Footprint(r.Center, r.Width, r.Length + 2f * Approach, r.Yaw);
        }
        return new RampCaps(list, speed);
    }

    /// <summary>The limit at point <paramref name="i"/> of a run: the ramp pace near a ramp, no limit elsewhere.</summary>
    public float Cap(RouteRun run, int i)
    {
        var p = run.Point(i);
        foreach (var r in _ramps)
            if (r.Contains(p)) return _speed;
        return float.PositiveInfinity;
    }
}
