using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>Turns steadily about the world X axis at <see cref="speed"/> degrees per second (fans, sign wheels).</summary>
public sealed class RotateScript : Behavior
{
    public int speed = 40;

    protected override void Step() =>
        Placement.Rotate(new Vector3(speed * Runtime.Clock.FrameTime, 0f, 0f), RelativeTo.World);
}
