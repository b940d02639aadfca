using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>
/// A 1000 kg test car: a body box 1.7 × 0.7 × 4 m above four 0.35 m wheels on a 1.6 m track and
/// 2.6 m wheelbase, front wheels first. Its object's origin is on the ground when the wheels sit at
/// their rest points.
/// </summary>
internal static class TestCar
{
    public static readonly string[] WheelNames = { "FL", "FR", "RL", "RR" };

    public static SceneObject Build(Scene scene, Vector3 position, Quaternion? rotation = null, float mass = 1000f, string name = "Car")
    {
        var car = scene.Create(name, position);
        car.Tag = "Player";
        if (rotation is { } r) car.Placement.Rotation = r;
        car.AddComponent(new RigidBody { Mass = mass, CenterOfMass = new Vector3(0f, 0.45f, 0f) });
        var body = scene.Create("CarBody", new Vector3(0f, 0.9f, 0f), car);
        body.AddComponent(new BoxCollider { Size = new Vector3(1.7f, 0.7f, 4f) });
        for (int i = 0; i < 4; i++)
        {
            var w = scene.Create("Wheel" + WheelNames[i], new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.35f, i < 2 ? 1.3f : -1.3f), car);
            w.AddComponent(new Wheel { Radius = 0.35f, Mass = 20f });
            scene.Create("mesh", w);
        }
        return car;
    }

    public static Wheel[] Wheels(SceneObject car)
    {
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++) wheels[i] = car.FindChild("Wheel" + WheelNames[i])!.GetComponent<Wheel>()!;
        return wheels;
    }

    public static void Motor(SceneObject car, float torque) { foreach (var w in Wheels(car)) w.MotorTorque = torque; }

    public static void Brake(SceneObject car, float torque) { foreach (var w in Wheels(car)) w.BrakeTorque = torque; }

    public static void Steer(SceneObject car, float degrees)
    {
        var w = Wheels(car);
        w[0].SteerAngle = degrees;
        w[1].SteerAngle = degrees;
    }

    /// <summary>Forward speed in the car's own frame, m/s.</summary>
    public static float ForwardSpeed(SceneObject car) =>
        Vector3.Dot(car.GetComponent<RigidBody>()!.Velocity, car.Placement.Forward);
}
