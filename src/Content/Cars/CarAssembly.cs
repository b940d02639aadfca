using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Content.Cars;

/// <summary>
/// Makes a drivable car template from a visual model: the body (rigid body and a box collider
/// fitting the model), four wheels whose first child is the visible wheel, the car controller
/// with its wheels and gears, the steering wheel, the desktop controls, the engine sound, the
/// two indicator lamps and the child camera of the car's own views.
/// </summary>
public static class CarAssembly
{
    /// <summary>Wheel object names, in the order of the controller's wheels: front-left, front-right, rear-left, rear-right.</summary>
    public static readonly string[] WheelNames = { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" };

    /// <summary>Lowest the body's collider may reach, m above the ground, so it never scrapes on a ramp's crest.</summary>
    public const float BodyClearance = 0.22f;

    /// <summary>The child object carrying the rear-view camera of the parking aids.</summary>
    public const string RearViewName = "RearView";

    private static readonly Vector3 LampSize = new(0.4f, 0.14f, 0.05f);

    public static SceneObject Build(Scene scene, string carName, CarModel model)
    {
        var tuning = CarTuning.For(carName);
        var car = model.Root;
        car.Name = carName;
        car.Tag = carName;

        car.AddComponent(new RigidBody { Mass = tuning.Mass, CenterOfMass = tuning.CenterOfMass, AngularDrag = 0.05f });
        var (center, size) = ColliderBox(model);
        car.AddComponent(new BoxCollider { Center = center, Size = size });

        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var visual = model.WheelVisuals[i];
            var holder = scene.Create(WheelNames[i], car);
            holder.Placement.LocalPosition = visual.Placement.LocalPosition;
            holder.Placement.LocalRotation = visual.Placement.LocalRotation; // a mirrored left wheel stays mirrored
            visual.SetParent(holder, keepWorldPose: true);
            wheels[i] = holder.AddComponent(new Wheel
            {
                Radius = model.WheelRadius,
                Mass = tuning.WheelMass,
                SuspensionDistance = tuning.SuspensionDistance,
                Spring = tuning.SpringRate,
                Damper = tuning.DamperRate,
                TargetPosition = CarTuning.TargetPosition,
                ForwardFriction = tuning.Forward,
                SidewaysFriction = tuning.Sideways,
            });
        }

        car.AddComponent(new PlayerCar_Script
        {
            CarWheels = wheels,
            GearRatio = tuning.GearRatios(model.WheelRadius),
            CurrentGear = 0,
        });
        // The wheel before the desktop controls: they read the wheel after it has taken the frame's touches.
        car.AddComponent(new TouchSteering { wheelTexture = scene.Runtime.Assets.Picture("steering_wheel") });
        car.AddComponent(new DesktopControls());
        car.AddComponent(new AudioPlayer
        {
            Clip = scene.Runtime.Assets.Sound("engine_loop"),
            Loop = true,
            PlayOnAwake = true,
            Volume = 0.55f,
        });

        Lamp(scene, car, "LeftIndicator", model.LeftIndicator);
        Lamp(scene, car, "RightIndicator", model.RightIndicator);

        var camera = scene.Create("Camera", car);
        camera.AddComponent(new SceneCamera { Enabled = false, Depth = 1 });

        // The rear view: above the rear bumper, looking back and down at the ground behind the car.
        var (box, boxSize) = ColliderBox(model);
        // Just behind the rear bumper at two thirds of the body's height, tilted 35° down; mirrored like a reversing camera.
        var rear = scene.Create(RearViewName, new Vector3(0f, box.Y + boxSize.Y * 0.17f, box.Z - boxSize.Z * 0.5f - 0.05f), car);
        rear.Placement.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 35f * MathF.PI / 180f, 0f);
        rear.AddComponent(new SceneCamera { Enabled = false, FieldOfView = 80f, Near = 0.05f, Far = 200f, Mirror = true });
        var aids = new ParkingAids { RearViewChild = RearViewName, BeepClip = scene.Runtime.Assets.SoundOrNull("sensor_beep") };
        scene.Create(aids.BeeperChild, car).AddComponent<AudioPlayer>();
        car.AddComponent(aids);
        car.AddComponent<FailureNote>();
        return car;
    }

    /// <summary>The model's body box, its bottom raised to <see cref="BodyClearance"/> where it would reach lower.</summary>
    public static (Vector3 Center, Vector3 Size) ColliderBox(CarModel model)
    {
        float bottom = model.BodyCenter.Y - model.BodySize.Y * 0.5f;
        float top = model.BodyCenter.Y + model.BodySize.Y * 0.5f;
        if (bottom >= BodyClearance) return (model.BodyCenter, model.BodySize);
        bottom = MathF.Min(BodyClearance, top - 0.1f);
        return (new Vector3(model.BodyCenter.X, (bottom + top) * 0.5f, model.BodyCenter.Z),
            new Vector3(model.BodySize.X, top - bottom, model.BodySize.Z));
    }

    private static void Lamp(Scene scene, SceneObject car, string name, Vector3 at)
    {
        var lamp = scene.Create(name, at, car);
        var material = new Material(name, HudLook.Yellow) { Emission = HudLook.Yellow, Unlit = true };
        material.SetColor("_TintColor", HudLook.Yellow);
        var renderer = lamp.AddComponent(new MeshRenderer { Mesh = LampMesh, Enabled = false, CastsShadow = false });
        renderer.SetMaterials(material);
    }

    private static readonly Mesh LampMesh = TestShapes.Box(Vector3.Zero, LampSize);
}
