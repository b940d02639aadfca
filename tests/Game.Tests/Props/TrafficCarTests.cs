/*
 * Drives traffic cars over a fully walkable grid and checks their turns, their stops behind
 * obstacles and the copying of a car with its marker. An AICar steers its NavAgent to the marker's
 * position and, once within 6 units, moves the marker to the other end of the lane. The tests
 * therefore read a changed marker position as the sign that a car has turned. Open builds a bare
 * car and marker for the lane tests, while Lot with TrafficCar and PlayerCar builds cars with
 * boxes for the tests that measure the distance between them through Gap.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Navigation;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests.Props;

/// <summary>Traffic cars drive to their marker, turn back within 6 units, and hover when the ends are close.</summary>
public sealed class TrafficCarTests
{
    private sealed record Rig(PropWorld World, SceneObject Car, SceneObject Marker, AICar Driver, NavAgent Agent);

    private static Rig Open(Vector3 start, Vector3 end)
    {
        SceneObject car = null!, marker = null!;
        var w = PropWorld.Open("Cones", 4, s =>
        {
            var grid = new WalkableGrid(new Vector2(-40f, -40f), 1f, 80, 80);
            grid.Mark(-40f, -40f, 40f, 40f);
            s.Walkable = grid;
            // Car and marker share a parent so that a test can copy the pair as one group.
            var group = s.Create("AICars");
            marker = s.Create("Marker", end, group);
            car = s.Create("Traffic", start, group);
            var agent = car.AddComponent(new NavAgent { Speed = 4f });
            car.AddComponent(new AICar { Player = agent, target = marker });
        });
        return new Rig(w, car, marker, car.GetComponent<AICar>()!, car.GetComponent<NavAgent>()!);
    }

    [Fact]
    public void The_car_turns_back_at_each_end_the_first_time_towards_its_start()
    {
        var start = new Vector3(-15f, 0f, 0f);
        var end = new Vector3(15f, 0f, 0f);
        var rig = Open(start, end);
        var markerAt = new List<Vector3>();
        var carAt = new List<Vector3>();
        var last = end;
        // The 3000 steps are 60 s, a limit that ends the loop if the car gets stuck; the list
        // comparison below then fails on the missing turns.
        for (int i = 0; i < 3000 && markerAt.Count < 3; i++)
        {
            rig.World.Steps(1);
            var m = rig.Marker.Placement.Position;
            if (m != last)
            {
                markerAt.Add(m);
                // Read after the same step that moved the marker, so this is where the car stood
                // when it turned. At 4 units/s it covers 0.08 units a frame, so a turn is noticed
                // just inside 6.
                carAt.Add(rig.Car.Placement.Position);
                last = m;
            }
        }
        Assert.Equal(new[] { start, end, start }, markerAt);
        // Each turn comes when the car is within 6 units of the end it was heading for.
        Assert.InRange(Vector3.Distance(carAt[0], end), 5f, 6f);
        Assert.InRange(Vector3.Distance(carAt[1], start), 5f, 6f);
        Assert.InRange(Vector3.Distance(carAt[2], end), 5f, 6f);
        // The driver keeps both ends as they were at the start, although the marker itself has
        // moved between them.
        Assert.Equal(start, rig.Driver.start_point);
        Assert.Equal(end, rig.Driver.end_point);
    }

    [Fact]
    public void Ends_closer_than_6_units_flip_the_marker_every_frame_and_the_car_hovers()
    {
        var start = new Vector3(0f, 0f, 0f);
        var end = new Vector3(4f, 0f, 0f);
        var rig = Open(start, end);
        var seen = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            rig.World.Steps(1);
            seen.Add(rig.Marker.Placement.Position);
        }
        // The car starts 0 units from one end and 4 from the other, so whichever end the marker is
        // at counts as reached and it moves again on the next frame. The first step already sends
        // it to the start.
        Assert.Equal(new[] { start, end, start, end, start, end }, seen);
        rig.World.Steps(500);
        Assert.InRange(rig.Car.Placement.Position.X, -2f, 6f);
        Assert.InRange(MathF.Abs(rig.Car.Placement.Position.Z), 0f, 3f);
    }

    [Fact]
    public void A_moved_marker_is_the_destination_from_the_next_frame()
    {
        var rig = Open(new Vector3(-15f, 0f, 0f), new Vector3(15f, 0f, 0f));
        rig.World.Steps(5);
        Assert.Equal(new Vector3(15f, 0f, 0f), rig.Agent.Destination);
        // The car is still near x = −15, over 30 units from this point, so no turn can move the
        // marker in the same step.
        rig.Marker.Placement.Position = new Vector3(10f, 0f, 20f);
        rig.World.Steps(1);
        Assert.Equal(new Vector3(10f, 0f, 20f), rig.Agent.Destination);
    }

    // A car's box as the content builds it: 1.8 m wide, 1.4 m high, 4.2 m long.
    private static readonly Vector3 CarBox = new(1.8f, 1.4f, 4.2f);

    private static SceneObject TrafficCar(Scene s, string name, Vector3 start, Vector3 end, float speed = 4f)
    {
        var marker = s.Create(name + " Marker", end);
        var car = s.Create(name, start);
        // A yaw of 0 faces along +Z, hence X before Z in Atan2. A lane from (−15, 0, 0) to (15, 0,
        // 0) gives Atan2(30, 0), a quarter turn to face +X, so the car starts in line with its
        // lane.
        car.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(end.X - start.X, end.Z - start.Z));
        car.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 1200f });
        car.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.7f, 0f), Size = CarBox });
        var agent = car.AddComponent(new NavAgent { Speed = speed });
        car.AddComponent(new AICar { Player = agent, target = marker });
        return car;
    }

    /// <summary>The player's car as the rules leave it: the chosen car's tag, a box, no driving.</summary>
    private static SceneObject PlayerCar(Scene s, Vector3 at, float yaw)
    {
        var car = s.Create("Aventador(Clone)", at);
        // Lot opens the scene with the default carId of 0, and this tag has to match that choice
        // for the car to count as the player's.
        car.Tag = "Aventador";
        car.Placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Angles.Deg2Rad);
        car.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.7f, 0f), Size = CarBox });
        return car;
    }

    private static PropWorld Lot(Action<Scene> build) => PropWorld.Open("Blocks", 13, s =>
    {
        // The grid is in place before build adds cars and their agents to the scene.
        var grid = new WalkableGrid(new Vector2(-40f, -40f), 1f, 80, 80);
        grid.Mark(-40f, -40f, 40f, 40f);
        s.Walkable = grid;
        build(s);
    });

    /// <summary>The gap between two cars' boxes seen from above, metres; zero or less where they overlap.</summary>
    private static float Gap(SceneObject a, SceneObject b)
    {
        // A separating-axis test on two rectangles. Each box is projected on the right and forward
        // axes of both cars, and the largest distance between the projections is kept. Two cars in
        // line with centres 6 m apart give 6 − 2.1 − 2.1 = 1.8 along their length and −1.8 across
        // it, so the result is 1.8. For boxes that are diagonally apart the result can be less
        // than the true distance, but not more.
        var ca = Corners(a);
        var cb = Corners(b);
        // Starts at the lowest value because overlapping boxes give negative results on all the
        // axes, and those must be kept.
        float gap = float.MinValue;
        foreach (var (box, axisOf) in new[] { (ca, a), (cb, b) })
            foreach (var axis in new[] { Flat(axisOf.Placement.Right), Flat(axisOf.Placement.Forward) })
            {
                float aMin = ca.Min(p => Vector2.Dot(p, axis)), aMax = ca.Max(p => Vector2.Dot(p, axis));
                float bMin = cb.Min(p => Vector2.Dot(p, axis)), bMax = cb.Max(p => Vector2.Dot(p, axis));
                gap = MathF.Max(gap, MathF.Max(bMin - aMax, aMin - bMax));
            }
        return gap;

        static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));
        // The 0.9 and 2.1 are half of CarBox's width and length and have to change with it. The
        // height drops out when the points are flattened.
        static Vector2[] Corners(SceneObject o) => new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) }
            .Select(c => o.Placement.TransformPoint(new Vector3(c.Item1 * 0.9f, 0.7f, c.Item2 * 2.1f)))
            .Select(p => new Vector2(p.X, p.Z)).ToArray();
    }

    /// <summary>
    /// MemberData requires a public static member; each state listed here becomes one run of the
    /// test.
    /// </summary>
    public static TheoryData<GameState> AllStates => new()
    {
        GameState.Play, GameState.LevelFailed, GameState.LevelCompleted, GameState.GamePaused, GameState.TimeOver,
    };

    [Theory]
    [MemberData(nameof(AllStates))]
    public void A_traffic_car_stops_short_of_the_players_car_in_its_way_and_goes_on_once_the_way_is_clear(GameState state)
    {
        SceneObject traffic = null!, player = null!;
        var w = Lot(s =>
        {
            traffic = TrafficCar(s, "Traffic", new Vector3(-15f, 0f, 0f), new Vector3(15f, 0f, 0f));
            player = PlayerCar(s, new Vector3(5f, 0f, 0.5f), 80f); // across the lane, a little askew
        });
        // Set after Lot, because opening the scene resets the state to Play.
        AppManager.GState = state; // a failed attempt freezes the car right there; the traffic drives on in every state
        var driver = traffic.GetComponent<AICar>()!;
        var agent = traffic.GetComponent<NavAgent>()!;
        float closest = float.MaxValue;
        // The condition also samples the gap as the frames run, so closest holds the smallest
        // distance of the whole approach. It asks for the waiting flag and a speed of zero
        // together, since the flag alone would not show that the car has come to rest.
        bool halted = w.Host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Gap(traffic, player));
            return driver.IsWaiting && agent.CurrentSpeed == 0f;
        }, 120f);
        Assert.True(halted, $"never stopped: at {traffic.Placement.Position}, closest gap {closest:0.00} m");
        w.Steps(250); // 5 s standing: it stays put
        closest = MathF.Min(closest, Gap(traffic, player));
        // The lower bound rules out contact and the upper one a stop far too early. The gap after
        // the 5 s standing is included, so creeping forward would show here.
        Assert.InRange(closest, 0.3f, 2.5f);
        Assert.Equal(0f, agent.CurrentSpeed);

        player.Placement.Position = new Vector3(5f, 0f, 20f); // the way is clear again
        // The car has halted well over 6 units from the lane's end, so the marker has not moved
        // yet. It can change only after the car has driven on past the place where it was blocked.
        var markerAt = traffic.GetComponent<AICar>()!.target!.Placement.Position;
        Assert.True(w.Host.RunUntil(() => driver.target!.Placement.Position != markerAt, 120f), "did not go on to the end of its lane");
        Assert.False(driver.IsWaiting);
    }

    [Theory]
    [InlineData(3f, 0f)]    // alongside the lane, 1.2 m of clear road between them
    [InlineData(-3f, 0f)]
    [InlineData(0f, -20f)]  // behind the traffic car's start
    public void A_car_beside_the_road_or_behind_does_not_stop_the_traffic(float side, float along)
    {
        SceneObject traffic = null!;
        var w = Lot(s =>
        {
            traffic = TrafficCar(s, "Traffic", new Vector3(-15f, 0f, 0f), new Vector3(15f, 0f, 0f));
            PlayerCar(s, new Vector3(along, 0f, side), 90f);
        });
        var driver = traffic.GetComponent<AICar>()!;
        bool everWaited = false;
        Assert.True(w.Host.RunUntil(() =>
        {
            // Accumulated over the frames, so that even a single frame of waiting fails the test.
            everWaited |= driver.IsWaiting;
            // Ends at the first turn. On the way back the car parked at x = −20 would no longer be
            // behind the traffic car but ahead of it.
            return driver.target!.Placement.Position != new Vector3(15f, 0f, 0f);
        }, 120f));
        Assert.False(everWaited);
    }

    [Fact]
    public void A_traffic_car_keeps_behind_a_slower_one_in_its_lane()
    {
        SceneObject fast = null!, slow = null!;
        var w = Lot(s =>
        {
            // The boxes start 17.8 m apart (22 between centres less one car length) and close at 3
            // m/s, so the fast car catches up after about 6 s. The slow one needs about 32 s to
            // reach its turn.
            slow = TrafficCar(s, "Slow", new Vector3(-8f, 0f, 0f), new Vector3(30f, 0f, 0f), speed: 1f);
            fast = TrafficCar(s, "Fast", new Vector3(-30f, 0f, 0f), new Vector3(30f, 0f, 0f), speed: 4f);
        });
        var slowDriver = slow.GetComponent<AICar>()!;
        float closest = float.MaxValue;
        // Until the slow one turns back at its end.
        w.Host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Gap(fast, slow));
            return slowDriver.target!.Placement.Position != new Vector3(30f, 0f, 0f);
        }, 120f);
        Assert.InRange(closest, 0.3f, 3f); // it caught up, and kept its distance
    }

    [Fact]
    public void Two_traffic_cars_meeting_at_a_crossing_take_turns_and_never_touch()
    {
        SceneObject a = null!, b = null!;
        var w = Lot(s =>
        {
            // Both cars start 20 units from the crossing at the same speed, so they would reach it
            // together if neither gave way.
            a = TrafficCar(s, "East", new Vector3(-20f, 0f, 0f), new Vector3(25f, 0f, 0f));
            b = TrafficCar(s, "North", new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 25f));
        });
        float closest = float.MaxValue;
        var ea = a.GetComponent<AICar>()!;
        var eb = b.GetComponent<AICar>()!;
        bool aTurned = false, bTurned = false;
        Assert.True(w.Host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Gap(a, b));
            // Latched, because the marker returns to its first position at the next turn, and one
            // car may get that far before the other has turned once.
            aTurned |= ea.target!.Placement.Position != new Vector3(25f, 0f, 0f);
            bTurned |= eb.target!.Placement.Position != new Vector3(0f, 0f, 25f);
            return aTurned && bTurned;
        }, 120f), $"stuck at the crossing: {a.Placement.Position}, {b.Placement.Position}");
        Assert.True(closest > 0.3f, $"closest gap {closest:0.00} m");
    }

    [Fact]
    public void A_copied_traffic_car_drives_with_its_own_agent_and_marker()
    {
        var rig = Open(new Vector3(-15f, 0f, 0f), new Vector3(15f, 0f, 0f));
        var group = rig.Car.Parent!;
        var copy = rig.World.Scene.Copy(group, Vector3.Zero, Quaternion.Identity);
        var driver = copy.FindChild("Traffic")!.GetComponent<AICar>()!;
        // Compared by reference: the copied driver must point at the agent and marker inside the
        // copy. If it still held those of the source group, both drivers would steer one agent and
        // move one marker.
        Assert.Same(copy.FindChild("Traffic")!.GetComponent<NavAgent>(), driver.Player);
        Assert.Same(copy.FindChild("Marker"), driver.target);
    }
}
