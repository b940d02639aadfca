using System.Numerics;
using Kerbside.Autopilot.Driving;
using Kerbside.Autopilot.Fingers;
using Kerbside.Autopilot.Sensing;
using Kerbside.Autopilot.Tests.Support;
using Kerbside.Content.ParkLevels;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Autopilot.Tests.Sensing;

/// <summary>The car drives a straight road that a moving hazard crosses; it waits for a gap and never touches the hazard.</summary>
public sealed class GapWaitingTests
{
    /// <summary>Moves its object back and forth along x between −Reach and +Reach at Speed m/s.</summary>
    private sealed class Sweeper : Behavior
    {
        public float Reach = 8f, Speed = 1.5f;
        private float _dir = 1f;

        protected override void Step()
        {
            var p = Placement.Position;
            p.X += _dir * Speed * Runtime.Clock.FrameTime;
            if (p.X > Reach) { p.X = Reach; _dir = -1f; }
            if (p.X < -Reach) { p.X = -Reach; _dir = 1f; }
            Placement.Position = p;
        }
    }

    /// <summary>Turns about its own up axis at Speed degrees per second.</summary>
    private sealed class Spinner : Behavior
    {
        public float Speed = 25f;
        protected override void Step() => Placement.Rotate(new Vector3(0f, Speed * Runtime.Clock.FrameTime, 0f));
    }

    private static void Hazard(Scene scene, Vector3 at, Vector3 size, Behavior motion)
    {
        var o = scene.Create("Hazard", at);
        o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, 0.5f * size.Y, 0f) });
        o.AddComponent(motion);
    }

    public static TheoryData<string> Hazards => new() { "sweeper", "spinner" };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void The_car_holds_back_until_the_hazard_has_passed_and_drives_through_the_gap(string kind)
    {
        var w = FlatWorld.Start(more: scene =>
        {
            // A block shuttling across the road, reaching it about when the car does; a bar spinning
            // beside the road whose end sweeps across the car's lane twice a turn.
            if (kind == "sweeper") Hazard(scene, new Vector3(-8f, 0f, 14f), new Vector3(2.5f, 1.2f, 1.2f), new Sweeper());
            else Hazard(scene, new Vector3(3.2f, 0.3f, 14f), new Vector3(0.4f, 1.0f, 4f), new Spinner());
        });
        var runs = RouteRun.Split(RouteTracer.Trace(new StartItem(1, Vector2.Zero, 0f), [RouteStep.Straight(false, 30f)]));
        var follower = new RouteFollower(runs);
        var driver = new TouchDriver(w.Runtime);
        var field = new ObstacleField();
        var lookout = new Lookout();
        var probe = new CarProbe(w.Car);
        bool waited = false;
        var log = new Queue<string>();
        var hazard = w.Scene.FindAny("Hazard")!;
        for (int i = 0; i < 60 * 30 && follower.Along < 29f && AppManager.GState == GameState.Play; i++)
        {
            field.Update(w.Scene, w.Car, w.Runtime.Clock.SinceSceneLoad);
            var (brake, stop) = lookout.Check(probe, follower, field, FlatWorld.Frame);
            waited |= float.IsFinite(stop) && probe.Speed < 0.3f;
            follower.Update(probe, driver, FlatWorld.Frame, stop, brake);
            log.Enqueue($"t {w.Runtime.Clock.SinceSceneLoad:0.00} s {follower.Along:0.0} v {probe.ForwardSpeed:0.0} stop {stop:0.0} brake {brake} hazard {hazard.Placement.Position.X:0.0} yaw {hazard.Placement.EulerAngles.Y:0} period {lookout.WaitingFor?.Period}");
            if (log.Count > 400) log.Dequeue();
            driver.Update(w.Controller, w.Steering);
            w.Runtime.Frame(FlatWorld.Frame);
        }
        Assert.True(AppManager.GState == GameState.Play, "touched the hazard: " + string.Join("\n", log.Where((_, i) => i % 15 == 0))); // nothing was touched
        Assert.True(follower.Along >= 29f, $"the car got to {follower.Along:0.0} m of 30");
        Assert.True(waited, "the car stood and waited for the gap at least once");
    }
}
