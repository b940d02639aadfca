using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The driving controls of one running game: written by the touch controls and the steering
/// wheel, read by the drivetrain and drawn by the HUD. The car controller resets the pedals and
/// the gear whenever a level's car starts.
/// </summary>
public sealed class DrivingControls : IDrivingControlsView
{
    /// <summary>Steering value; the front wheels steer <c>xAxis</c> × 8 degrees, positive to the right.</summary>
    public float xAxis;
    /// <summary>Throttle: −0.35 while the accelerator is held in the forward gear, 1.0 in reverse, 0 released.</summary>
    public float simplevaue;
    /// <summary>Brake torque per wheel: 80 while the brake is held, else 0.</summary>
    public float brakevaue;
    public bool ForwardButtonPressed;
    public bool BrakeButtonPressed;
    /// <summary>True = the forward gear, false = reverse.</summary>
    public bool isParkingGear = true;
    public Rect btnForwardRect;
    public Rect btnBrakeRect;
    public Rect tglbtnParkingRect;

    // The steering wheel, shared by every steering wheel of the game.
    public bool wheelBeingHeld;
    /// <summary>Where the wheel is drawn and grabbed, GUI coordinates.</summary>
    public Rect wheelPosition;
    /// <summary>Centre of <see cref="wheelPosition"/> in touch coordinates (bottom-left origin).</summary>
    public Vector2 wheelCenter;
    /// <summary>Finger angle measured in the previous frame, degrees.</summary>
    public float wheelTempAngle;
    /// <summary>Last position of the holding finger, touch coordinates.</summary>
    public Vector2 touchPosition;

    float IDrivingControlsView.Steering => xAxis;
    float IDrivingControlsView.Throttle => simplevaue;
    float IDrivingControlsView.Brake => brakevaue;
    bool IDrivingControlsView.ForwardGear => isParkingGear;
    Rect IDrivingControlsView.AcceleratorRect => btnForwardRect;
    Rect IDrivingControlsView.BrakeRect => btnBrakeRect;
    Rect IDrivingControlsView.GearToggleRect => tglbtnParkingRect;
    Rect IDrivingControlsView.WheelRect => wheelPosition;
    Vector2 IDrivingControlsView.WheelCenter => wheelCenter;
    bool IDrivingControlsView.WheelHeld => wheelBeingHeld;
    Vector2 IDrivingControlsView.WheelFinger => touchPosition;
}

/// <summary>
/// What a driver outside the game (the autopilot) may read of the controls: what they show and
/// where they are, never a way to write them.
/// </summary>
public interface IDrivingControlsView
{
    /// <summary>Steering value; the front wheels steer this × 8 degrees, positive to the right.</summary>
    float Steering { get; }
    /// <summary>Throttle: −0.35 while the accelerator is held in the forward gear, 1.0 in reverse, 0 released.</summary>
    float Throttle { get; }
    /// <summary>Brake torque per wheel: 80 while the brake is held, else 0.</summary>
    float Brake { get; }
    /// <summary>True in the forward gear, false in reverse.</summary>
    bool ForwardGear { get; }
    /// <summary>The accelerator, the brake and the gear toggle, GUI coordinates; empty until the HUD is laid out.</summary>
    Rect AcceleratorRect { get; }
    Rect BrakeRect { get; }
    Rect GearToggleRect { get; }
    /// <summary>The steering wheel, GUI coordinates; its centre in touch coordinates (bottom-left origin).</summary>
    Rect WheelRect { get; }
    Vector2 WheelCenter { get; }
    /// <summary>Whether a finger holds the wheel, and where that finger was last, touch coordinates.</summary>
    bool WheelHeld { get; }
    Vector2 WheelFinger { get; }
}
