/*
 * Checks when collision and trigger events arrive, who receives them and what they carry. Each
 * test builds a scene through PhysicsRig, attaches a ContactProbe to the objects of interest, runs
 * the simulation and then examines the recorded events. Probes go on after the rig is built but
 * before it runs, so they hear the first contact. The last test uses SceneSwitcher instead, a
 * behavior that loads another scene from inside its own collision handler.
 */
using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>Collision and trigger events: once per new contact, on both sides, inside the fixed step.</summary>
public class ContactEventTests
{
    [Fact]
    public void A_landing_body_reports_one_collision_with_the_ground_tag_and_a_new_one_only_after_leaving()
    {
        SceneObject box = null!, ground = null!;
        var rig = new PhysicsRig(s =>
        {
            ground = PhysicsRig.Ground(s);
            box = PhysicsRig.Box(s, "Crate", new Vector3(0f, 2f, 0f), tag: "Crate");
        });
        var boxProbe = box.AddComponent<ContactProbe>();
        var groundProbe = ground.AddComponent<ContactProbe>();
        rig.Seconds(3f); // lands, bounces a little, comes to rest and goes to sleep

        var hit = Assert.Single(boxProbe.Collisions);
        Assert.Equal("Path", hit.OtherTag);
        Assert.Same(ground, hit.Other);
        // The box's underside falls about 1.5 m, which gives roughly 5.4 m/s on impact. The sign
        // is negative because the box moves down relative to the ground.
        Assert.True(hit.RelativeVelocity.Y < -4f, $"impact {hit.RelativeVelocity}");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        var seen = Assert.Single(groundProbe.Collisions);
        Assert.Equal("Crate", seen.OtherTag);
        Assert.Same(box, seen.Other);
        Assert.True(boxProbe.AllInFixedStep && groundProbe.AllInFixedStep);

        // Lifting the box ends the contact, so the next landing counts as new and brings the total
        // to two.
        box.Placement.Position = new Vector3(0f, 3f, 0f);
        rig.Seconds(3f);
        Assert.Equal(2, boxProbe.Collisions.Count);
    }

    [Fact]
    public void A_body_of_several_colliders_touching_a_wall_of_several_boxes_reports_one_collision_per_thing_touched()
    {
        SceneObject sled = null!, kerb = null!;
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            kerb = s.Create("Kerb", new Vector3(0f, 0.25f, 1.5f));
            kerb.Tag = "Kerb";
            // Five blocks of 0.5 m stand side by side from x -1.25 to 1.25. The sled reaches from
            // -1.1 to 1.1, so it is wide enough to meet all five.
            for (int i = -2; i <= 2; i++)
                s.Create("Block", new Vector3(i * 0.5f, 0f, 0f), kerb).AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
            sled = s.Create("Sled", new Vector3(0f, 0.3f, 0f));
            sled.AddComponent(new RigidBody { Mass = 50f, Velocity = new Vector3(0f, 0f, 6f) });
            s.Create("Left", new Vector3(-0.6f, 0f, 0f), sled).AddComponent(new BoxCollider { Size = new Vector3(1f, 0.5f, 1f) });
            s.Create("Right", new Vector3(0.6f, 0f, 0f), sled).AddComponent(new BoxCollider { Size = new Vector3(1f, 0.5f, 1f) });
        });
        var probe = sled.AddComponent<ContactProbe>();
        rig.Seconds(2f);
        // Both halves of the sled touch the ground, yet one event is expected, because contacts
        // are reported per body and thing touched, not per pair of colliders.
        Assert.Single(probe.Collisions, c => c.OtherTag == "Path");
        // Each block of the kerb is its own static collider, each named "Block" and untagged.
        var blocks = probe.Collisions.Where(c => c.Other.Name == "Block").ToList();
        Assert.InRange(blocks.Count, 2, 5);
        // No block may appear twice, even if both halves of the sled touch it.
        Assert.Equal(blocks.Count, blocks.Select(c => c.Other).Distinct().Count());
    }

    [Fact]
    public void A_body_entering_a_trigger_hears_it_once_by_name_and_is_not_slowed()
    {
        SceneObject box = null!, bay = null!, freeBox = null!;
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            bay = s.Create("LevelComplete", new Vector3(0f, 1.5f, 0f));
            // The volume fills y 0 to 3 around the origin. The car falls through it, while the
            // witness at x 10 falls the same height outside it.
            bay.AddComponent(new BoxCollider { Size = new Vector3(4f, 3f, 4f), IsTrigger = true });
            box = PhysicsRig.Box(s, "Car", new Vector3(0f, 6f, 0f), size: 0.5f);
            freeBox = PhysicsRig.Box(s, "Witness", new Vector3(10f, 6f, 0f), size: 0.5f);
        });
        var probe = box.AddComponent<ContactProbe>();
        var bayProbe = bay.AddComponent<ContactProbe>();
        float witnessSpeedAtGround = 0f, carSpeedAtGround = 0f;
        for (int i = 0; i < 200; i++)
        {
            rig.Frames(1);
            // Zero stands for not yet recorded, so only the first frame below 0.6 is kept, before
            // the landing can change the speed.
            if (carSpeedAtGround == 0f && box.Placement.Position.Y < 0.6f) carSpeedAtGround = box.GetComponent<RigidBody>()!.Velocity.Y;
            if (witnessSpeedAtGround == 0f && freeBox.Placement.Position.Y < 0.6f) witnessSpeedAtGround = freeBox.GetComponent<RigidBody>()!.Velocity.Y;
        }
        rig.Seconds(3f); // resting inside the volume, then asleep: still one entry

        var entry = Assert.Single(probe.Triggers);
        Assert.Equal("LevelComplete", entry.Name);
        Assert.Same(bay, entry.Other);
        Assert.Equal("Car", Assert.Single(bayProbe.Triggers).Name);
        // Equal speeds from equal drops show that the trigger did not brake the car.
        Assert.Equal(witnessSpeedAtGround, carSpeedAtGround, 3);
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);
        Assert.DoesNotContain(probe.Collisions, c => c.Other == bay);
        Assert.True(probe.AllInFixedStep);
    }

    [Fact]
    public void Leaving_and_re_entering_a_trigger_reports_again_and_static_colliders_never_trigger()
    {
        SceneObject car = null!;
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            var bay = s.Create("LevelComplete", new Vector3(0f, 0.5f, 6f));
            bay.AddComponent(new BoxCollider { Size = new Vector3(6f, 2f, 3f), IsTrigger = true });
            var kerbInside = s.Create("Kerb", new Vector3(2.5f, 0.1f, 6f));
            kerbInside.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 3f) });
            car = TestCar.Build(s, new Vector3(0f, 0.05f, 0f));
        });
        var probe = car.AddComponent<ContactProbe>();
        rig.Seconds(0.5f);
        TestCar.Motor(car, 300f);
        // The bay spans z 4.5 to 7.5, so 12 is well past its far side and 1 is well before its
        // near side. The car has left completely before it turns back, which makes the return a
        // new entry.
        Assert.True(rig.Host.RunUntil(() => car.Placement.Position.Z > 12f, 10f), "through the bay");
        TestCar.Motor(car, -300f);
        // This limit is longer because the reversed motor must first stop the car before driving
        // it back.
        Assert.True(rig.Host.RunUntil(() => car.Placement.Position.Z < 1f, 20f), "and back through it");
        Assert.Equal(2, probe.Triggers.Count(t => t.Name == "LevelComplete"));
        // The total equals the named count above, so the car heard no trigger other than the bay.
        Assert.Equal(2, probe.Triggers.Count);
        Assert.Empty(probe.Collisions); // the wheels carried the car; nothing touched its body
    }

    [Fact]
    public void A_trigger_carried_by_a_moving_body_reports_what_it_sweeps_over()
    {
        SceneObject crate = null!, gate = null!;
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            crate = PhysicsRig.Box(s, "Crate", new Vector3(0f, 0.5f, 5f));
            gate = s.Create("Gate", new Vector3(0f, 3f, 0f));
            gate.AddComponent(new RigidBody { IsKinematic = true });
            gate.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.2f, 1f) });
            // The position is relative to the gate, which puts the sensor at y 1, low enough to
            // sweep through the crate. The gate's solid box stays near y 3 and passes over it.
            var sensor = s.Create("Sensor", new Vector3(0f, -2f, 0f), gate);
            sensor.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f), IsTrigger = true });
        });
        var crateProbe = crate.AddComponent<ContactProbe>();
        var gateProbe = gate.AddComponent<ContactProbe>();
        gateProbe.Fixed = p => p.Placement.Position += new Vector3(0f, 0f, 4f * Clock.FixedStep);
        rig.Seconds(3f);
        Assert.True(gate.Placement.Position.Z > 10f);
        // The crate is told the name of the child that holds the trigger, while the gate, which
        // owns the moving body, hears about the crate through its own probe.
        Assert.Equal("Sensor", Assert.Single(crateProbe.Triggers).Name);
        Assert.Same(crate, Assert.Single(gateProbe.Triggers).Other);
        Assert.InRange(crate.Placement.Position.Z, 4.99f, 5.01f); // passed through, pushed nothing
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_fast_small_body_goes_through_a_thin_wall_unless_it_has_continuous_collision(bool continuous, bool stopped)
    {
        SceneObject bullet = null!;
        var rig = new PhysicsRig(s =>
        {
            var wall = s.Create("Wall", new Vector3(0f, 0f, 5f));
            wall.Tag = "Wall";
            // Wall and bullet together are only 0.15 m deep along z. At 80 m/s any step longer
            // than about 2 ms moves the bullet further than that, so checks made only at the end
            // of each step can miss the wall.
            wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 0.05f) });
            bullet = PhysicsRig.Box(s, "Bullet", Vector3.Zero, size: 0.1f, mass: 0.1f);
            var body = bullet.GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.ContinuousCollision = continuous;
            body.Velocity = new Vector3(0f, 0f, 80f);
        });
        var probe = bullet.AddComponent<ContactProbe>();
        rig.Frames(10);
        Assert.Equal(stopped, bullet.Placement.Position.Z < 5f);
        Assert.Equal(stopped, probe.Collisions.Any(c => c.OtherTag == "Wall"));
    }

    [Fact]
    public void A_handler_that_replaces_the_scene_ends_the_delivery_of_the_old_scene_events()
    {
        SceneObject a = null!;
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            // Both boxes start 0.1 m above their resting height and land together, so other
            // contacts are pending when A's handler replaces the scene.
            a = PhysicsRig.Box(s, "A", new Vector3(0f, 0.6f, 0f));
            PhysicsRig.Box(s, "B", new Vector3(3f, 0.6f, 0f));
        });
        // The scene must be registered before the rig runs, because the handler loads it by name
        // during the first contact.
        rig.Runtime.Scenes.Register("Other", s => PhysicsRig.Ground(s));
        var probe = a.AddComponent(new SceneSwitcher());
        rig.Seconds(1f);
        Assert.Equal("Other", rig.Runtime.Scenes.ActiveName);
        // A second call would mean that events of the replaced scene were still being delivered.
        Assert.Equal(1, probe.Calls);
        Assert.Equal(0, rig.Runtime.Log.ExceptionCount);
    }

    private sealed class SceneSwitcher : Behavior
    {
        public int Calls;

        protected internal override void OnCollision(Collision collision)
        {
            Calls++;
            Runtime.Scenes.Load("Other");
        }
    }
}
