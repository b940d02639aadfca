/*
 * Checks single rigid bodies through PhysicsRig, which builds a scene from a callback and then
 * advances it by frames or seconds. Tests set up bodies in the callback, run the rig, and compare
 * velocity and placement with values worked out by hand. Two poses matter throughout: fixed steps
 * see the simulated one, while code outside them reads a drawn pose that trails it by up to one
 * step, which is why several checks allow a tolerance.
 */
using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>Bodies on their own: gravity and drag, kinematic motion, sleep, interpolation, teleports, copies.</summary>
public class BodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(5f)]
    [InlineData(80f)] // more than one step's worth: the velocity goes to zero, never reverses
    public void Drag_scales_the_velocity_by_one_minus_drag_times_step_each_fixed_step(float drag)
    {
        SceneObject box = null!;
        var rig = new PhysicsRig(s =>
        {
            box = PhysicsRig.Box(s, "Box", Vector3.Zero);
            var body = box.GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.Drag = drag;
            body.Velocity = new Vector3(10f, 0f, 0f);
        });
        rig.Frames(25);
        // Each step multiplies the velocity by 1 - drag * step, so 25 steps give the 25th power.
        // This relies on a default frame running one fixed step. With drag 80 the factor would be
        // negative, and clamping it to 0 expects the body to stop dead.
        float expected = 10f * MathF.Pow(MathF.Max(0f, 1f - drag * Clock.FixedStep), 25);
        Assert.Equal(expected, box.GetComponent<RigidBody>()!.Velocity.X, 3);
    }

    [Fact]
    public void A_free_body_falls_under_standard_gravity_and_a_weightless_one_keeps_its_velocity()
    {
        SceneObject falling = null!, floating = null!;
        var rig = new PhysicsRig(s =>
        {
            falling = PhysicsRig.Box(s, "Falling", new Vector3(0f, 100f, 0f));
            floating = PhysicsRig.Box(s, "Floating", new Vector3(10f, 100f, 0f));
            floating.GetComponent<RigidBody>()!.UseGravity = false;
            floating.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 2f);
        });
        rig.Seconds(1f);
        // One second at 9.81 m/s² gives -9.81 m/s, which also shows that a body has no drag unless
        // it is given some.
        Assert.Equal(-9.81f, falling.GetComponent<RigidBody>()!.Velocity.Y, 2);
        Assert.Equal(new Vector3(0f, 0f, 2f), floating.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(2f, floating.Placement.Position.Z - 0f, 1);
    }

    [Fact]
    public void A_kinematic_body_follows_its_placement_and_pushes_a_dynamic_one_reporting_the_contact()
    {
        SceneObject pusher = null!, crate = null!;
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            crate = PhysicsRig.Box(s, "Crate", new Vector3(0f, 0.5f, 3f), mass: 20f, tag: "Crate");
            pusher = s.Create("Pusher", new Vector3(0f, 0.6f, 0f));
            pusher.Tag = "Axe";
            pusher.AddComponent(new RigidBody { IsKinematic = true });
            pusher.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 1f) });
        });
        var crateProbe = crate.AddComponent<ContactProbe>();
        var pusherProbe = pusher.AddComponent<ContactProbe>();
        // Moving by 2 * FixedStep in each fixed step is a steady 2 m/s, so three seconds bring the
        // pusher to z 6. Its box spans y 0.1 to 1.1, clear of the ground but level with the crate.
        pusherProbe.Fixed = p => p.Placement.Position += new Vector3(0f, 0f, 2f * Clock.FixedStep);
        rig.Seconds(3f);

        Assert.Equal(6f, pusher.Placement.Position.Z, 1);  // exactly where the game moved it, undeflected
        Assert.Equal(0.6f, pusher.Placement.Position.Y, 4);
        // The pusher's front face ends near z 6.5, half a metre ahead of its centre, so a crate it
        // pushed must have its centre beyond that.
        Assert.True(crate.Placement.Position.Z > 6.4f, $"the crate was not pushed: z {crate.Placement.Position.Z}");
        // Nothing assigns this velocity; the body derives it from how far its placement was moved
        // in each step.
        Assert.Equal(2f, pusher.GetComponent<RigidBody>()!.Velocity.Z, 2);
        var hit = Assert.Single(crateProbe.Collisions, c => c.OtherTag == "Axe");
        Assert.Same(pusher, hit.Other);
        Assert.Single(pusherProbe.Collisions, c => c.OtherTag == "Crate" && c.Other == crate);
    }

    [Fact]
    public void A_sleeping_body_hangs_still_until_woken_or_given_a_velocity()
    {
        SceneObject a = null!, b = null!;
        var rig = new PhysicsRig(s =>
        {
            a = PhysicsRig.Box(s, "A", new Vector3(0f, 10f, 0f));
            b = PhysicsRig.Box(s, "B", new Vector3(5f, 10f, 0f));
        });
        // The bodies fall for a few frames first, so Sleep has a real velocity to clear.
        rig.Frames(5);
        var bodyA = a.GetComponent<RigidBody>()!;
        var bodyB = b.GetComponent<RigidBody>()!;
        bodyA.Sleep();
        bodyB.Sleep();
        Assert.True(bodyA.IsSleeping);
        // One frame passes before the position is noted, so the drawn pose can catch up with the
        // pose the body fell asleep in.
        rig.Frames(1);
        var heldAt = a.Placement.Position;
        rig.Seconds(1f);
        Assert.True(bodyA.IsSleeping);
        Assert.Equal(Vector3.Zero, bodyA.Velocity);
        Assert.Equal(heldAt, a.Placement.Position);

        bodyA.WakeUp();
        // Assigning a velocity wakes a body without a call to WakeUp.
        bodyB.Velocity = new Vector3(0f, 0f, 1f);
        Assert.False(bodyA.IsSleeping);
        Assert.False(bodyB.IsSleeping);
        rig.Seconds(0.5f);
        // Half a second of free fall covers about 1.2 m, well past the 0.5 m asked for.
        Assert.True(a.Placement.Position.Y < heldAt.Y - 0.5f);
        Assert.True(b.Placement.Position.Z > 0.3f);

        // A kinematic body (a frozen car) sleeps too, until woken or moved.
        bodyA.IsKinematic = true;
        bodyA.Sleep();
        rig.Frames(3);
        Assert.True(bodyA.IsSleeping);
        bodyA.WakeUp();
        Assert.False(bodyA.IsSleeping);
        bodyA.Sleep();
        // Moving the placement must wake a sleeping kinematic body, or the physics would keep it
        // at its old pose.
        a.Placement.Position += Vector3.UnitX;
        rig.Frames(1);
        Assert.False(bodyA.IsSleeping);
    }

    [Fact]
    public void Drawn_poses_interpolate_between_fixed_steps_while_fixed_steps_see_the_simulated_pose()
    {
        SceneObject box = null!;
        var rig = new PhysicsRig(s =>
        {
            box = PhysicsRig.Box(s, "Box", Vector3.Zero);
            box.GetComponent<RigidBody>()!.UseGravity = false;
            // At 60 frames a second the frames don't line up with the fixed steps, so most of them
            // are drawn partway between two simulated poses.
            box.GetComponent<RigidBody>()!.Velocity = new Vector3(3f, 0f, 0f);
        }, frameSeconds: 1f / 60f);
        var seenInFixedStep = new List<float>();
        box.AddComponent(new ContactProbe { Fixed = p => seenInFixedStep.Add(p.Placement.Position.X) });
        const float stepDistance = 3f * Clock.FixedStep;
        int steps = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            rig.Frames(1);
            steps += rig.Runtime.FixedStepsLastFrame;
            // Until the first step has run there is no earlier pose to blend from, and the formula
            // below would give a negative distance.
            if (steps == 0) continue;
            // The drawn pose lies between the last two simulated ones. After 3 steps with a
            // fraction of 0.5 it is 2.5 step distances along, halfway from the second pose to the
            // third.
            float drawn = ((steps - 1) + rig.Runtime.FixedStepFraction) * stepDistance;
            Assert.Equal(drawn, box.Placement.Position.X, 3);
        }
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.True(seenInFixedStep.Count >= 60);
        foreach (var x in seenInFixedStep)
        {
            // Simulated poses sit at whole multiples of the step distance, so any fractional part
            // means a fixed step was shown a drawn pose.
            float whole = x / stepDistance;
            Assert.True(MathF.Abs(whole - MathF.Round(whole)) < 1e-3f, $"a fixed step saw x {x}, between simulated poses");
        }
    }

    [Fact]
    public void Placing_a_dynamic_body_moves_it_there_and_the_copy_of_a_template_is_simulated_on_its_own()
    {
        SceneObject template = null!;
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            template = TestCar.Build(s, new Vector3(0f, 0.05f, 0f), name: "Aventador");
            template.SetActive(false);
        });
        var copy = rig.Scene.Copy(template, new Vector3(5f, 0.05f, 5f), Quaternion.Identity);
        copy.SetActive(true); // a copy of an inactive template starts inactive, as staging expects
        rig.Seconds(1f);
        var body = copy.GetComponent<RigidBody>()!;
        Assert.Equal("Aventador(Clone)", copy.Name);
        Assert.True(body.IsSimulated);
        Assert.False(template.GetComponent<RigidBody>()!.IsSimulated);
        // The copied wheels must refer to the copy's own body; a reference still pointing at the
        // template would tie them to a body that isn't simulated.
        Assert.All(TestCar.Wheels(copy), w => Assert.Same(body, w.AttachedBody));
        Assert.All(TestCar.Wheels(copy), w => Assert.True(w.IsGrounded));
        Assert.InRange(copy.Placement.Position.Y, 0.02f, 0.04f);

        // Writing the placement of a dynamic body has to carry the simulated body along, or the
        // next step would put the car back near x 5.
        copy.Placement.Position = new Vector3(-20f, 0.05f, 0f);
        rig.Seconds(1f);
        Assert.InRange(copy.Placement.Position.X, -20.01f, -19.99f);
        Assert.InRange(copy.Placement.Position.Y, 0.02f, 0.04f);
    }

    [Fact]
    public void The_centre_of_mass_is_where_the_body_turns_about()
    {
        SceneObject box = null!;
        var rig = new PhysicsRig(s =>
        {
            box = PhysicsRig.Box(s, "Box", Vector3.Zero);
            var body = box.GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.CenterOfMass = new Vector3(0f, -0.8f, 0f);
            body.AngularVelocity = new Vector3(0f, 0f, 2f);
        });
        var body = box.GetComponent<RigidBody>()!;
        Assert.Equal(new Vector3(0f, -0.8f, 0f), body.WorldCenterOfMass);
        rig.Seconds(0.5f);
        Assert.True(Vector3.Distance(new Vector3(0f, -0.8f, 0f), body.WorldCenterOfMass) < 1e-3f);
        // At 2 rad/s for half a second the box turns 1 radian. The origin is 0.8 m from the pivot,
        // so it ends about 0.77 m from where it began.
        Assert.True(Vector3.Distance(Vector3.Zero, box.Placement.Position) > 0.5f); // the origin swung round it
    }

    [Fact]
    public void Deactivating_objects_takes_them_out_of_the_simulation_and_back_in()
    {
        SceneObject ground = null!, box = null!;
        var rig = new PhysicsRig(s =>
        {
            ground = PhysicsRig.Ground(s);
            box = PhysicsRig.Box(s, "Box", new Vector3(0f, 0.5f, 0f));
        });
        rig.Seconds(0.5f);
        Assert.InRange(box.Placement.Position.Y, 0.45f, 0.51f);
        ground.SetActive(false);
        rig.Seconds(0.5f);
        Assert.True(box.Placement.Position.Y < 0f, "with the ground gone the box falls");

        box.SetActive(false);
        // The frame lets the physics take note of the change before its list of bodies is read.
        rig.Frames(1);
        Assert.DoesNotContain(box.GetComponent<RigidBody>()!, rig.World.Bodies);
        // The box is moved while inactive, and the new position must be picked up when it returns:
        // it falls from 2 and settles at 0.5 again.
        box.Placement.Position = new Vector3(0f, 2f, 0f);
        ground.SetActive(true);
        box.SetActive(true);
        rig.Seconds(1.5f);
        Assert.InRange(box.Placement.Position.Y, 0.45f, 0.51f);
        rig.Scene.Destroy(box);
        rig.Frames(1);
        // The ground is still active here, so Bodies doesn't count it.
        Assert.Empty(rig.World.Bodies);
    }
}
