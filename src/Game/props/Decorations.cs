using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>Turns a quarter turn about its own up axis, once, then stays.</summary>
public sealed class Rotate : Behavior
{
    public float speed = 45f;
    public float angle;

    protected override void Step()
    {
        if (MathF.Abs(angle) >= 90f) return;
        float step = speed * Runtime.Clock.FrameTime;
        Placement.Rotate(new Vector3(0, step, 0), RelativeTo.Own);
        angle += step;
    }
}

/// <summary>Turns steadily about the world X axis (fans, wheels of signs).</summary>
public sealed class RotateScript : Behavior
{
    public int speed = 40;

    protected override void Step() =>
        Placement.Rotate(new Vector3(speed * Runtime.Clock.FrameTime, 0, 0), RelativeTo.World);
}

/// <summary>Cycles its material's colour white, yellow, green, red by frame count.</summary>
public sealed class BlinkScript : Behavior
{
    public int i;
    private Material? _material;

    protected override void Start() => _material = Owner.GetComponent<MeshRenderer>()?.OwnMaterial(0);

    protected override void Step()
    {
        if (i >= 250)
        {
            i = 0;
            return;
        }
        if (_material is not null)
        {
            _material.Color = i switch
            {
                < 50 => Rgba.White,
                < 100 => new Rgba(1f, 0.92f, 0.016f, 1f),
                < 200 => Rgba.Green,
                _ => Rgba.Red,
            };
        }
        i++;
    }
}

/// <summary>A billboard that shows a random car poster, changing every 2 to 5 seconds.</summary>
public sealed class CarBoard : Behavior
{
    public Picture?[] Cars = Array.Empty<Picture?>();
    public float timer;
    private Material? _material;

    protected override void Start()
    {
        _material = Owner.GetComponent<MeshRenderer>()?.OwnMaterial(0);
        Change();
    }

    protected override void Step()
    {
        if (Runtime.Clock.SinceLaunch > timer) Change();
    }

    private void Change()
    {
        if (_material is not null && Cars.Length >= 4) _material.MainPicture = Cars[Runtime.Dice.Range(0, 4)];
        timer = Runtime.Clock.SinceLaunch + Runtime.Dice.Range(2, 6);
    }
}

/// <summary>Bobs the child "Arrow" between the children "Up" and "Down" at 4 units per second.</summary>
public sealed class PointingArrow : Behavior
{
    public SceneObject? arrow, up, down;
    public Vector3 current;

    protected override void Start()
    {
        arrow = Owner.FindChild("Arrow");
        up = Owner.FindChild("Up");
        down = Owner.FindChild("Down");
        current = new Vector3(0, 1, 0);
    }

    protected override void Step()
    {
        if (arrow is null) return;
        arrow.Placement.Translate(current * (Runtime.Clock.FrameTime * 4f), RelativeTo.Own);
        var p = arrow.Placement.Position;
        if (up is not null && Vector3.Distance(p, up.Placement.Position) < 1f) current = new Vector3(0, -1, 0);
        else if (down is not null && Vector3.Distance(p, down.Placement.Position) < 1f) current = new Vector3(0, 1, 0);
    }
}

/// <summary>Turns and gives its lens flare a new random colour and brightness every 3 seconds.</summary>
public sealed class LENZ : Behavior
{
    public float timer;
    private LensFlare? _flare;

    protected override void Start()
    {
        _flare = Owner.GetComponent<LensFlare>();
        timer = Runtime.Clock.SinceLaunch + 3f;
    }

    protected override void Step()
    {
        Placement.Rotate(new Vector3(0, 45f * Runtime.Clock.FrameTime, 0), RelativeTo.Own);
        if (Runtime.Clock.SinceLaunch > timer)
        {
            var d = Runtime.Dice;
            if (_flare is not null)
            {
                _flare.Color = new Rgba(d.Value(), d.Value(), d.Value(), 1f);
                _flare.Brightness = d.Range(1, 3);
            }
            timer = Runtime.Clock.SinceLaunch + 3f;
        }
    }
}

/// <summary>Turns and gives its lens flare a new random colour every frame.</summary>
public sealed class lenz2 : Behavior
{
    private LensFlare? _flare;

    protected override void Start() => _flare = Owner.GetComponent<LensFlare>();

    protected override void Step()
    {
        Placement.Rotate(new Vector3(0, 45f * Runtime.Clock.FrameTime, 0), RelativeTo.Own);
        if (_flare is null) return;
        var d = Runtime.Dice;
        _flare.Color = new Rgba(d.Value(), d.Value(), d.Value(), 1f);
        _flare.Brightness = 1f;
    }
}

/// <summary>Marks a hurdle that stands still.</summary>
public sealed class MovingHurdleScript : Behavior
{
}
