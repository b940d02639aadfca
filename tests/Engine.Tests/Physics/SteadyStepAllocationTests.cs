/*
 * Runs a busy physics scene until it is steady, then requires two more simulated seconds to
 * allocate no managed memory. The car starts inside a large trigger and is driven and steered,
 * while a crate rests on the ground among rows of static boxes.
 */
using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

public class SteadyStepAllocationTests
{
    [Fact]
    public void Steady_physics_steps_with_a_driving_car_contacts_and_a_trigger_allocate_nothing()
    {
        SceneObject car = null!, crate = null!;
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            for (int i = 0; i < 50; i++) s.Create("Cone" + i, new Vector3(i * 2f - 50f, 0.25f, 30f)).AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
            var bay = s.Create("LevelComplete", new Vector3(0f, 1f, 0f));
            bay.AddComponent(new BoxCollider { Size = new Vector3(30f, 2f, 30f), IsTrigger = true });
            crate = PhysicsRig.Box(s, "Crate", new Vector3(5f, 0.5f, 0f));
            car = TestCar.Build(s, new Vector3(0f, 0.05f, 0f));
            TestCar.Motor(car, 40f);
            TestCar.Steer(car, 15f);
        }, frameSeconds: 1f / 60f);
        car.AddComponent<ContactProbe>();
        crate.GetComponent<RigidBody>()!.Drag = 0.1f;
        // Warm-up: one-time allocations, such as the probe's list growing on trigger entry, must
        // happen before the first reading.
        rig.Seconds(3f);

        // This counter covers the calling thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Seconds(2f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(TestCar.ForwardSpeed(car) > 0.5f); // still driving, so the wheels are measured too
        Assert.Equal(0, bytes);
    }
}
