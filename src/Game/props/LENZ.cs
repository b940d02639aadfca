using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// A street-light flare: turns 45 degrees per second about its own up axis and, every 3 seconds
/// (time since launch), gives its lens flare a random opaque colour and a brightness of 1 or 2.
/// </summary>
public sealed class LENZ : Behavior
{
    /// <summary>Time since launch of the next flare change, seconds.</summary>
    public float timer;
    private LensFlare? _flare;

    protected override void Start()
    {
        _flare = Owner.GetComponent<LensFlare>();
        timer = Runtime.Clock.SinceLaunch + 3f;
    }

    protected override void Step()
    {
        Placement.Rotate(new Vector3(0f, 45f * Runtime.Clock.FrameTime, 0f), RelativeTo.Own);
        if (Runtime.Clock.SinceLaunch > timer)
        {
            var d = Runtime.Dice;
            if (_flare is not null)
            {
                _flare.Color = new Rgba(d.Value(), d.Value(), d.Value(), 1f);
                _flare.Brightness = d.RangeInclusive(1, 2);
            }
            timer = Runtime.Clock.SinceLaunch + 3f;
        }
    }
}
