using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// Follows one finger on the screen from its first fixed step to the step that no longer sees
/// it. Only the finger's first sample is hit-tested against the accelerator, the brake and the
/// gear toggle; what it pressed then it holds until it is lifted.
/// </summary>
public sealed class TouchTracker
{
    public int fingerId;
    public TouchSample touch;
    public TouchSample firstTouch;
    /// <summary>The finger was seen in the current fixed step.</summary>
    public bool isDirty;
    public bool moveForward;
    public bool moveBackward;
    public bool brake;

    private readonly float _screenHeight;

    /// <summary>Starts tracking a finger; <paramref name="screenHeight"/> converts its position to GUI coordinates.</summary>
    public TouchTracker(TouchSample firstTouch, float screenHeight)
    {
        _screenHeight = screenHeight;
        fingerId = firstTouch.FingerId;
        this.firstTouch = firstTouch;
        Begin(firstTouch);
        Track(firstTouch);
    }

    /// <summary>Hit-tests the finger's first position; the three tests are independent.</summary>
    public void Begin(TouchSample touch)
    {
        var p = new Vector2(touch.Position.X, _screenHeight - touch.Position.Y);
        if (PlayerCar_Script.btnForwardRect.Contains(p))
        {
            PlayerCar_Script.ForwardButtonPressed = true;
            if (PlayerCar_Script.isParkingGear) moveForward = true;
            else moveBackward = true;
        }
        if (PlayerCar_Script.btnBrakeRect.Contains(p))
        {
            PlayerCar_Script.BrakeButtonPressed = true;
            brake = true;
        }
        if (PlayerCar_Script.tglbtnParkingRect.Contains(p))
            PlayerCar_Script.isParkingGear = !PlayerCar_Script.isParkingGear;
    }

    /// <summary>Takes the finger's new sample and applies what it holds, following a gear change at once.</summary>
    public void Track(TouchSample touch)
    {
        this.touch = touch;
        isDirty = true;
        if (moveForward)
        {
            if (PlayerCar_Script.isParkingGear) PlayerCar_Script.simplevaue = -0.35f;
            else
            {
                moveForward = false;
                moveBackward = true;
            }
        }
        if (moveBackward)
        {
            if (!PlayerCar_Script.isParkingGear) PlayerCar_Script.simplevaue = 1.0f;
            else
            {
                moveBackward = false;
                moveForward = true;
            }
        }
        if (brake) PlayerCar_Script.brakevaue = 80f;
    }

    public void Clean() => isDirty = false;

    /// <summary>The finger was lifted: releases what it held.</summary>
    public void End()
    {
        if (moveForward)
        {
            moveForward = false;
            PlayerCar_Script.ForwardButtonPressed = false;
            PlayerCar_Script.simplevaue = 0f;
        }
        if (moveBackward)
        {
            moveBackward = false;
            PlayerCar_Script.ForwardButtonPressed = false;
            PlayerCar_Script.simplevaue = 0f;
        }
        if (brake)
        {
            brake = false;
            PlayerCar_Script.BrakeButtonPressed = false;
            PlayerCar_Script.brakevaue = 0f;
        }
    }
}
