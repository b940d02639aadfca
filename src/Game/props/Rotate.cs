using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// Turns a quarter turn about its own up axis, once: while |<see cref="angle"/>| is below 90 it
/// turns <see cref="speed"/> × dt degrees a frame and counts them, so it overshoots 90 by at most
/// one frame's step. Started at 90 or more (either sign) it never moves.
/// </summary>
public sealed class Rotate : Behavior
{
    /// <summary>Degrees per second; negative turns the other way.</summary>
    public float speed = 45f;
    /// <summary>Degrees turned so far.</summary>
    public float angle;

    protected override void Step()
    {
        if (MathF.Abs(angle) >= 90f) return;
        float step = speed * Runtime.Clock.FrameTime;
        Placement.Rotate(new Vector3(0f, step, 0f), RelativeTo.Own);
        angle += step;
    }
}
