using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Autopilot.Driving;

/// <summary>
/// What the autopilot reads of the player's car: where it stands, where it faces, how fast it
/// moves, its axles and its body's footprint. Read only; nothing here is written to the car.
/// </summary>
public sealed class CarProbe
{
    public CarProbe(SceneObject car)
    {
        Car = car;
        Body = car.GetComponent<RigidBody>();
        Controller = car.GetComponent<PlayerCar_Script>();
        Steering = car.GetComponent<TouchSteering>();
        var box = car.GetComponent<BoxCollider>();
        BoxCenter = box?.Center ?? new Vector3(0f, 0.8f, 0f);
        BoxSize = box?.Size ?? new Vector3(1.9f, 1.4f, 4.5f);

        // Axles from the wheels' places on the car: front pair first, rear pair after.
        float front = 1.35f, rear = -1.35f;
        if (Controller is { CarWheels.Length: >= 4 } c)
        {
            front = 0.5f * (Local(c.CarWheels[0]).Z + Local(c.CarWheels[1]).Z);
            rear = 0.5f * (Local(c.CarWheels[2]).Z + Local(c.CarWheels[3]).Z);
        }
        RearOffset = -rear;
        Wheelbase = MathF.Max(1f, front - rear);
    }

    private Vector3 Local(Wheel w) => Car.Placement.InverseTransformPoint(w.Placement.Position);

    public SceneObject Car { get; }
    public RigidBody? Body { get; }
    public PlayerCar_Script? Controller { get; }
    public TouchSteering? Steering { get; }
    /// <summary>The body's collision box in the car's own space.</summary>
    public Vector3 BoxCenter { get; }
    public Vector3 BoxSize { get; }
    /// <summary>Metres from the car's origin back to its rear axle.</summary>
    public float RearOffset { get; }
    public float Wheelbase { get; }

    public Vector3 Position => Car.Placement.Position;
    public Vector2 Ground => RouteMath.Ground(Car.Placement.Position);
    public float Yaw => RouteMath.YawOf(Car.Placement.Forward);
    /// <summary>The body's pitch in degrees, positive nose up.</summary>
    public float PitchUp
    {
        get
        {
            var f = Car.Placement.Forward;
            return MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * RouteMath.Rad2Deg;
        }
    }

    public Vector3 Velocity => Body?.Velocity ?? Vector3.Zero;
    /// <summary>Speed along the car's forward direction, m/s (negative rolling backwards).</summary>
    public float ForwardSpeed => Vector3.Dot(Velocity, Car.Placement.Forward);
    public float Speed => Velocity.Length();

    /// <summary>The steer angle the touch controls give the front wheels now, degrees.</summary>
    public static float SteerDegrees => ((IDrivingControlsView)RunningGame.Current.Controls).Steering * 8f;

    /// <summary>The body's footprint on the ground with the car's origin at <paramref name="at"/> facing <paramref name="yaw"/>, grown by <paramref name="margin"/>.</summary>
    public Content.ParkLevels.Geometry.Footprint FootprintAt(Vector2 at, float yaw, float margin = 0f)
    {
        var f = RouteMath.Forward(yaw);
        var r = new Vector2(f.Y, -f.X);
        var c = at + r * BoxCenter.X + f * BoxCenter.Z;
        return new Content.ParkLevels.Geometry.Footprint(c, BoxSize.X + 2f * margin, BoxSize.Z + 2f * margin, yaw);
    }

    /// <summary>The body's lowest and highest points above the car's origin.</summary>
    public float BoxBottom => BoxCenter.Y - 0.5f * BoxSize.Y;
    public float BoxTop => BoxCenter.Y + 0.5f * BoxSize.Y;
}
