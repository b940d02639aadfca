using System.Globalization;
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// The parking aids on the player's car, each switched in the settings: (a) sensors, rays cast
/// from the bumper the car drives towards (the rear one in reverse), beeping faster as the nearest
/// obstacle comes closer and shown on a small distance bar; (b) in reverse, a rear-view inset in the
/// free space on the left between the level label and the steering wheel, with the guide lines of
/// the path the present steering takes; (c) a speed readout. They only look and listen: none of
/// them touches the car, the rules, the clock or the score.
/// </summary>
public sealed class ParkingAids : Behavior
{
    /// <summary>Rays per bumper: both corners and the middle.</summary>
    public const int RaysPerBumper = 3;
    /// <summary>How far in from the body's sides the corner rays start, as a share of the half width.</summary>
    public const float CornerShare = 0.85f;
    /// <summary>The rays start this far outside the bumper so they never meet the car's own body, metres.</summary>
    public const float RayStartOutside = 0.03f;
    /// <summary>Guide lines: metres of path shown behind the rear axle, and points per line.</summary>
    public const float GuideLength = 4.5f;
    public const int GuidePoints = 19;
    /// <summary>Unbroken tone: the beep is played again this often, seconds (a little under its length).</summary>
    public const float SolidRepeat = 0.06f;

    /// <summary>Names of the car's children with the rear-view camera and the sensor's audio player (found when the car starts, so a copied car finds its own).</summary>
    public string RearViewChild = "RearView", BeeperChild = "SensorBeeper";
    public Sound? BeepClip;

    /// <summary>The rear-view camera, enabled while it shows.</summary>
    public SceneCamera? RearCamera { get; private set; }
    public AudioPlayer? Beeper { get; private set; }

    /// <summary>Distance to the nearest obstacle ahead of the bumper listened with, metres; +∞ when none within range.</summary>
    public float Distance { get; private set; } = float.PositiveInfinity;
    /// <summary>True while the rear bumper is listened with (reverse gear).</summary>
    public bool Rear { get; private set; }
    /// <summary>Beeps played since the level started (for tests).</summary>
    public int BeepsPlayed { get; private set; }
    public bool RearViewShowing => RearCamera is { Enabled: true };

    private PlayerCar_Script? _car;
    private RigidBody? _body;
    private Vector3 _boxCenter, _boxHalf;
    private float _wheelbase = 2.5f, _halfTrack = 0.8f, _rearAxleZ = -1.2f, _groundY;
    private float _sinceBeep;
    private Rect _inset, _insetFrame, _speedRect, _barRect, _barLabelRect, _barPlateRect;
    private readonly Style _frameStyle = new(), _barBack = new(), _barFill = new(), _textStyle = new(), _smallText = new(), _lineStyle = new();
    private readonly Vector2[] _path = new Vector2[GuidePoints];
    private int _shownSpeed = -1;
    private string _speedText = "", _distanceText = "";
    private float _shownDistance = -1f;

    private PlayerSettings Settings => RunningGame.Of(Runtime).Player;

    protected override void Start()
    {
        _car = GetComponent<PlayerCar_Script>();
        _body = GetComponent<RigidBody>();
        RearCamera = Owner.FindChild(RearViewChild)?.GetComponent<SceneCamera>();
        Beeper = Owner.FindChild(BeeperChild)?.GetComponent<AudioPlayer>();
        if (GetComponent<BoxCollider>() is { } box)
        {
            _boxCenter = box.Center;
            _boxHalf = box.Size * 0.5f;
        }
        var wheels = _car?.CarWheels;
        if (wheels is { Length: 4 })
        {
            var fl = wheels[0].Placement.LocalPosition;
            var rl = wheels[2].Placement.LocalPosition;
            var rr = wheels[3].Placement.LocalPosition;
            _wheelbase = MathF.Max(0.5f, fl.Z - rl.Z);
            _halfTrack = MathF.Abs(rr.X - rl.X) * 0.5f;
            _rearAxleZ = (rl.Z + rr.Z) * 0.5f;
            _groundY = rl.Y - wheels[2].Radius;
        }
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        // Between the level label (down to 0.24 H) and the steering wheel (from H − 0.28 W), clear of every control.
        float top = 0.255f * h, bottom = h - 0.28f * w - 0.012f * h;
        float insetH = MathF.Max(40f, MathF.Min(0.235f * h, bottom - top));
        _inset = new Rect(0.012f * w, top, MathF.Min(0.25f * w, insetH * 1.9f), insetH);
        _insetFrame = new Rect(_inset.X - 3f, _inset.Y - 3f, _inset.Width + 6f, _inset.Height + 6f);
        // Speed and the distance bar at the top, between the two HUD sliders.
        _speedRect = new Rect(0.385f * w, 0.01f * h, 0.19f * w, 0.05f * h);
        _barLabelRect = new Rect(0.385f * w, 0.058f * h, 0.07f * w, 0.035f * h);
        _barPlateRect = new Rect(_barLabelRect.X - 0.006f * w, _barLabelRect.Y - 0.004f * h, _barLabelRect.Width + 0.006f * w, _barLabelRect.Height + 0.008f * h);
        _barRect = new Rect(0.455f * w, 0.064f * h, 0.12f * w, 0.024f * h);

        _frameStyle.Normal.Fill = new Rgba(0.05f, 0.06f, 0.08f, 0.9f);
        _frameStyle.Corner = 0f;
        _barBack.Normal.Fill = new Rgba(0.05f, 0.06f, 0.08f, 0.7f);
        _barBack.Corner = 4f;
        _barFill.Corner = 4f;
        _lineStyle.Corner = 0f;
        _lineStyle.Padding = 0f;
        foreach (var (s, size) in new[] { (_textStyle, 0.04f * h), (_smallText, 0.027f * h) })
        {
            s.Font = HudLook.FontName;
            s.FontSize = (int)MathF.Round(size);
            s.TextStyle = TextStyle.Bold;
            s.Normal.TextColor = HudLook.Yellow;
            s.Alignment = Align.Center;
        }
        _smallText.Alignment = Align.Right;
        if (RearCamera is not null)
        {
            RearCamera.Enabled = false;
            RearCamera.Viewport = _inset;
        }
    }

    private bool Driving => AppManager.GState == GameState.Play && !AppManager.IS_Trailer_Playing && _car is { IsSetUp: true };

    protected override void Step()
    {
        var s = Settings;
        bool driving = Driving;
        Rear = !PlayerCar_Script.isParkingGear;
        Distance = driving && s.Sensors ? Measure(Rear) : float.PositiveInfinity;
        if (RearCamera is not null) RearCamera.Enabled = driving && s.RearView && Rear;
        Beep(driving && s.Sensors && MainMenu.IsSoundOn);
    }

    /// <summary>Casts the rays of one bumper and answers the nearest hit, metres from the bumper; +∞ when none within range.</summary>
    public float Measure(bool rear)
    {
        var physics = Scene.Physics;
        var p = Placement;
        float z = rear ? _boxCenter.Z - _boxHalf.Z - RayStartOutside : _boxCenter.Z + _boxHalf.Z + RayStartOutside;
        var dir = p.TransformDirection(rear ? -Vector3.UnitZ : Vector3.UnitZ);
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < RaysPerBumper; i++)
        {
            float x = _boxCenter.X + (i - 1) * _boxHalf.X * CornerShare;
            var origin = p.TransformPoint(new Vector3(x, _boxCenter.Y, z));
            if (!physics.Raycast(origin, dir, ParkingSensor.Range, out var hit)) continue;
            if (ReferenceEquals(hit.Object, Owner) || hit.Collider.Owner.Tag == "Path") continue;
            nearest = MathF.Min(nearest, hit.Distance + RayStartOutside);
        }
        return nearest;
    }

    private void Beep(bool audible)
    {
        float interval = ParkingSensor.BeepInterval(Distance);
        if (!audible || float.IsPositiveInfinity(interval))
        {
            // The first beep comes as soon as something is heard again.
            _sinceBeep = float.PositiveInfinity;
            return;
        }
        if (interval == 0f) interval = SolidRepeat;
        _sinceBeep += Runtime.Clock.FrameTime;
        if (_sinceBeep < interval) return;
        _sinceBeep = 0f;
        if (Beeper is not null && BeepClip is not null)
        {
            Beeper.PlayOnce(BeepClip);
            BeepsPlayed++;
        }
    }

    protected override void OnGui(Gui gui)
    {
        if (!Driving) return;
        gui.Focusable = false;
        var s = Settings;
        if (s.Speedometer) DrawSpeed(gui);
        if (s.Sensors) DrawBar(gui);
        if (RearViewShowing) DrawGuides(gui);
    }

    private void DrawSpeed(Gui gui)
    {
        int kmh = _body is null ? 0 : (int)MathF.Round(_body.Velocity.Length() * 3.6f);
        if (kmh != _shownSpeed)
        {
            _shownSpeed = kmh;
            _speedText = kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
        }
        gui.Label(_speedRect, _speedText, _textStyle);
    }

    private void DrawBar(Gui gui)
    {
        float shown = float.IsPositiveInfinity(Distance) ? -2f : MathF.Round(Distance * 10f) / 10f;
        if (shown != _shownDistance)
        {
            _shownDistance = shown;
            _distanceText = (Rear ? "Rear " : "Front ") + (shown < -1f ? "--" : shown.ToString("0.0", CultureInfo.InvariantCulture) + " m");
        }
        // The small label sits on the bar's dark plate: its rim alone is too thin to read on pale ground.
        gui.Box(_barPlateRect, null, _barBack);
        gui.Label(_barLabelRect, _distanceText, _smallText);
        gui.Box(_barRect, null, _barBack);
        float fill = ParkingSensor.BarFill(Distance);
        if (fill <= 0f) return;
        // Green far, amber nearer, red inside the unbroken tone.
        _barFill.Normal.Fill = Distance <= ParkingSensor.SolidBelow ? new Rgba(0.95f, 0.2f, 0.15f, 1f)
            : fill > 0.5f ? new Rgba(1f, 0.7f, 0.1f, 1f) : new Rgba(0.3f, 0.85f, 0.3f, 1f);
        gui.Box(new Rect(_barRect.X, _barRect.Y, _barRect.Width * fill, _barRect.Height), null, _barFill);
    }

    /// <summary>The frame round the inset and the two wheel paths, projected through the rear camera.</summary>
    private void DrawGuides(Gui gui)
    {
        // A border round the picture (the GUI draws over the 3D view, so a frame is four bars, not a panel under it).
        var f = _insetFrame;
        gui.Box(new Rect(f.X, f.Y, f.Width, 3f), null, _frameStyle);
        gui.Box(new Rect(f.X, f.Y + f.Height - 3f, f.Width, 3f), null, _frameStyle);
        gui.Box(new Rect(f.X, f.Y, 3f, f.Height), null, _frameStyle);
        gui.Box(new Rect(f.X + f.Width - 3f, f.Y, 3f, f.Height), null, _frameStyle);
        var cam = RearCamera!;
        float steer = _car?.CarWheels is { Length: > 0 } w ? w[0].SteerAngle : PlayerCar_Script.xAxis * 8f;
        float radius = ReverseGuide.TurnRadius(steer, _wheelbase);
        for (int side = -1; side <= 1; side += 2)
        {
            ReverseGuide.Fill(_path, radius, side * _halfTrack, GuideLength);
            for (int i = 1; i < _path.Length; i++)
            {
                float along = GuideLength * i / (_path.Length - 1);
                var colour = along < 1f ? new Rgba(0.95f, 0.25f, 0.2f, 0.95f) : along < 2.5f ? new Rgba(1f, 0.8f, 0.1f, 0.95f) : new Rgba(0.35f, 0.9f, 0.35f, 0.95f);
                if (Project(cam, _path[i - 1], out var a) && Project(cam, _path[i], out var b)) Segment(gui, a, b, 3f, colour);
            }
        }
    }

    /// <summary>A point of the car's frame (rear axle at the origin, on the ground) on the inset, GUI pixels; false behind the camera.</summary>
    public bool Project(SceneCamera cam, Vector2 carPoint, out Vector2 screen)
    {
        var world = Placement.TransformPoint(new Vector3(carPoint.X, _groundY, _rearAxleZ + carPoint.Y));
        var cp = cam.Placement;
        var local = Vector3.Transform(world - cp.Position, Quaternion.Inverse(cp.Rotation));
        screen = default;
        if (local.Z < 0.05f) return false;
        var r = cam.Viewport;
        float f = r.Height * 0.5f / MathF.Tan(cam.FieldOfView * 0.5f * Angles.Deg2Rad);
        float x = local.X / local.Z * f;
        if (cam.Mirror) x = -x;
        screen = new Vector2(r.X + r.Width * 0.5f + x, r.Y + r.Height * 0.5f - local.Y / local.Z * f);
        return true;
    }

    /// <summary>Cuts the segment a–b to the rectangle (Liang–Barsky); false when none of it is inside.</summary>
    public static bool Clip(Rect r, ref Vector2 a, ref Vector2 b)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        if (!Edge(-d.X, a.X - r.X, ref t0, ref t1) || !Edge(d.X, r.XMax - a.X, ref t0, ref t1) ||
            !Edge(-d.Y, a.Y - r.Y, ref t0, ref t1) || !Edge(d.Y, r.YMax - a.Y, ref t0, ref t1)) return false;
        var start = a;
        a = start + d * t0;
        b = start + d * t1;
        return true;
    }

    private static bool Edge(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f) return q >= 0f;
        float t = q / p;
        if (p < 0f) { if (t > t1) return false; if (t > t0) t0 = t; }
        else { if (t < t0) return false; if (t < t1) t1 = t; }
        return true;
    }

    private void Segment(Gui gui, Vector2 a, Vector2 b, float width, Rgba colour)
    {
        if (!Clip(_inset, ref a, ref b)) return; // only the part inside the inset
        var d = b - a;
        float len = d.Length();
        if (len < 0.5f) return;
        float angle = MathF.Atan2(d.Y, d.X) * Angles.Rad2Deg;
        var saved = gui.Matrix;
        gui.RotateAbout(angle, a);
        _lineStyle.Normal.Fill = colour;
        gui.Box(new Rect(a.X, a.Y - width * 0.5f, len, width), null, _lineStyle);
        gui.Matrix = saved;
    }
}
