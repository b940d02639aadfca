using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Content.ParkLevels.Props;

/// <summary>
/// The poses a moving prop can take, sampled finely enough to check what it can reach: a full
/// turn for spins, and for a pendulum too (a long frame near its low end sends it round the
/// other way); the whole path for a shuttle; every blend of its start, zero and tipped attitudes
/// for a timed swing; the way from closed to open for gates and poles.
/// </summary>
public static class PropSweep
{
    private const float TurnStep = 5f;

    /// <summary>Every sampled pose of the rig's moving object: world position and rotation.</summary>
    public static IEnumerable<(Vector3 Position, Quaternion Rotation)> Poses(PropRig rig)
    {
        var p = rig.Position;
        var r = rig.Rotation;
        switch (rig.Item)
        {
            case GateItem:
            {
                float from = rig.StartEuler.Y, to = rig.GateAngle;
                int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(to - from) / TurnStep));
                for (int i = 0; i <= n; i++) yield return (p, Angles.FromEuler(0f, from + (to - from) * i / n, 0f));
                yield break;
            }
            case PoleItem:
            {
                var from = rig.StartEuler;
                var to = rig.TurnTo;
                float span = MathF.Max(MathF.Abs(to.X - from.X), MathF.Max(MathF.Abs(to.Y - from.Y), MathF.Abs(to.Z - from.Z)));
                int n = Math.Max(1, (int)MathF.Ceiling(span / TurnStep));
                for (int i = 0; i <= n; i++) yield return (p, Angles.FromEuler(Vector3.Lerp(from, to, (float)i / n)));
                yield break;
            }
        }
        switch (rig.Motion)
        {
            case AxeMotion.SpinUp:
                for (float a = 0f; a < 360f; a += TurnStep) yield return (p, r * Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * Angles.Deg2Rad));
                break;
            case AxeMotion.SpinRight or AxeMotion.SpinLeft or AxeMotion.Pendulum:
                for (float a = 0f; a < 360f; a += TurnStep) yield return (p, r * Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * Angles.Deg2Rad));
                break;
            case AxeMotion.WorldX:
                for (float a = 0f; a < 360f; a += TurnStep) yield return (p, Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * Angles.Deg2Rad) * r);
                break;
            case AxeMotion.Shuttle when rig.Target is { } t:
            {
                int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(p, t) / 0.25f));
                for (int i = 0; i <= n; i++) yield return (Vector3.Lerp(p, t, (float)i / n), r);
                break;
            }
            case AxeMotion.TimedSwing:
            {
                // The blend only ever heads from where it is towards one of the three attitudes,
                // so it stays inside the triangle they span.
                var a0 = rig.StartEuler;
                var a1 = Vector3.Zero;
                var a2 = rig.TurnTo;
                const int n = 12;
                for (int i = 0; i <= n; i++)
                    for (int j = 0; i + j <= n; j++)
                    {
                        float u = (float)i / n, v = (float)j / n;
                        yield return (p, Angles.FromEuler(a0 * (1f - u - v) + a1 * u + a2 * v));
                    }
                break;
            }
            default:
                yield return (p, r);
                break;
        }
    }

    /// <summary>Every sampled position of every moving box of the rig.</summary>
    public static IEnumerable<Box3> Boxes(PropRig rig)
    {
        foreach (var (pos, rot) in Poses(rig))
            foreach (var part in rig.Moving)
                yield return Box3.Placed(part.Center, part.Size, pos, rot);
    }

    /// <summary>Whether any sampled moving box, or any still part, touches <paramref name="box"/>.</summary>
    public static bool Reaches(PropRig rig, in Box3 box)
    {
        foreach (var f in rig.Fixed) if (f.Overlaps(box)) return true;
        foreach (var b in Boxes(rig)) if (b.Overlaps(box)) return true;
        return false;
    }

    /// <summary>Whether any sampled moving box touches <paramref name="box"/>.</summary>
    public static bool SweepsInto(PropRig rig, in Box3 box)
    {
        foreach (var b in Boxes(rig)) if (b.Overlaps(box)) return true;
        return false;
    }
}
