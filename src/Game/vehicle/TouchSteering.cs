using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The on-screen steering wheel in the bottom-left corner: one finger grabs and turns it, it
/// springs back to the centre when released, and it publishes <see cref="PlayerCar_Script.xAxis"/>
/// every frame. Negative angles are clockwise on screen (steering right).
/// </summary>
public sealed class TouchSteering : Behavior
{
    /// <summary>Degrees the wheel turns at most either way.</summary>
    public float maximumAngle = 500f;
    /// <summary>Offset of the drawing pivot from the centre of the wheel rectangle, pixels.</summary>
    public Vector2 deltaPivot = Vector2.Zero;
    /// <summary>Speed at which a released wheel returns to the centre, degrees per second.</summary>
    public float wheelFreeSpeed = 200f;
    /// <summary>The wheel picture, set on the scene object.</summary>
    public Picture? wheelTexture;

    public float wheelAngle;
    /// <summary>Finger holding the wheel.</summary>
    public int touchId = -1;
    public int w, h;

    // Class-wide names over the running game's DrivingControls.
    private static DrivingControls C => RunningGame.Current.Controls;

    public static bool wheelBeingHeld { get => C.wheelBeingHeld; set => C.wheelBeingHeld = value; }
    /// <summary>Where the wheel is drawn and grabbed, GUI coordinates.</summary>
    public static Rect wheelPosition { get => C.wheelPosition; set => C.wheelPosition = value; }
    /// <summary>Centre of <see cref="wheelPosition"/> in touch coordinates (bottom-left origin).</summary>
    public static Vector2 wheelCenter { get => C.wheelCenter; set => C.wheelCenter = value; }
    /// <summary>Finger angle measured in the previous frame, degrees.</summary>
    public static float wheelTempAngle { get => C.wheelTempAngle; set => C.wheelTempAngle = value; }
    /// <summary>Last position of the holding finger, touch coordinates.</summary>
    public static Vector2 touchPosition { get => C.touchPosition; set => C.touchPosition = value; }

    /// <summary>Distance from the centre within which a finger does not turn the wheel, pixels.</summary>
    private const float DeadRadius = 20f;

    public float GetAngle() => wheelAngle;

    protected override void Start()
    {
        GameStatics.Bind(Runtime);
        w = Runtime.ScreenWidth;
        h = Runtime.ScreenHeight;
        wheelBeingHeld = false;
        wheelPosition = new Rect(0.01f * w, h - 0.28f * w, 0.28f * w, 0.28f * w);
        wheelCenter = new Vector2(wheelPosition.X + wheelPosition.Width * 0.5f,
            h - wheelPosition.Y - wheelPosition.Height * 0.5f);
        wheelAngle = 0f;
    }

    protected override void Step()
    {
        var touches = Runtime.Input.Touches;
        if (wheelBeingHeld)
        {
            // The holding finger must still be on the screen: one lifted while the wheel was
            // disabled (a pause) is gone without an end the wheel could see, and a Began under
            // its id is a new finger (the mouse pressed again). Either way the wheel is let go.
            bool present = false;
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (t.FingerId != touchId || t.Phase == FingerPhase.Began) continue;
                present = true;
                touchPosition = t.Position;
                if (t.Phase is FingerPhase.Ended or FingerPhase.Canceled) wheelBeingHeld = false;
            }
            if (present)
            {
                float a = FingerAngle(touchPosition);
                if (Vector2.Distance(touchPosition, wheelCenter) > DeadRadius)
                {
                    float d = a - wheelTempAngle;
                    if (touchPosition.X > wheelCenter.X) wheelAngle -= d;
                    else wheelAngle += d;
                }
                if (wheelAngle > maximumAngle) wheelAngle = maximumAngle;
                else if (wheelAngle < -maximumAngle) wheelAngle = -maximumAngle;
                wheelTempAngle = a;
                PlayerCar_Script.xAxis = wheelAngle * -0.01f;
                return;
            }
            wheelBeingHeld = false;
        }

        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase != FingerPhase.Began) continue;
            var gui = new Vector2(t.Position.X, h - t.Position.Y);
            if (!wheelPosition.Contains(gui)) continue;
            wheelBeingHeld = true;
            wheelTempAngle = FingerAngle(t.Position);
            touchId = t.FingerId;
        }
        if (!Angles.Approximately(wheelAngle, 0f))
        {
            float s = wheelFreeSpeed * Runtime.Clock.FrameTime;
            if (MathF.Abs(s) > MathF.Abs(wheelAngle))
            {
                // Reached the centre: xAxis keeps its last small value until the next frame writes 0.
                wheelAngle = 0f;
                return;
            }
            wheelAngle = wheelAngle > 0f ? wheelAngle - s : wheelAngle + s;
        }
        PlayerCar_Script.xAxis = wheelAngle * -0.01f;
    }

    protected override void OnGui(Gui gui)
    {
        var saved = gui.Matrix;
        gui.RotateAbout(-wheelAngle, wheelPosition.Center + deltaPivot);
        gui.DrawPicture(wheelPosition, wheelTexture);
        gui.Matrix = saved;
    }

    /// <summary>Unsigned angle in degrees (0 to 180) between straight up and the finger as seen from the wheel's centre.</summary>
    public static float FingerAngle(Vector2 touch)
    {
        var v = touch - wheelCenter;
        float len = v.Length();
        if (len < 1e-6f) return 0f;
        float cos = Math.Clamp(v.Y / len, -1f, 1f);
        return MathF.Acos(cos) * Angles.Rad2Deg;
    }

}
