using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>A flickering flare: turns 45 degrees per second about its own up axis and takes a random opaque colour at brightness 1 every frame.</summary>
public sealed class lenz2 : Behavior
{
    private LensFlare? _flare;

    protected override void Start() => _flare = Owner.GetComponent<LensFlare>();

    protected override void Step()
    {
        Placement.Rotate(new Vector3(0f, 45f * Runtime.Clock.FrameTime, 0f), RelativeTo.Own);
        if (_flare is null) return;
        var d = Runtime.Dice;
        _flare.Color = new Rgba(d.Value(), d.Value(), d.Value(), 1f);
        _flare.Brightness = 1f;
    }
}
