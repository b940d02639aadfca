/*
 * Checks how a NavAgent plans a path over a WalkableGrid and drives along it. LRoad and Open build
 * grids, and Make places an agent on one with known speed, acceleration and turn rate, running
 * setup while the scene is built so that the destination is known before the first Step. The tests
 * then step the world and watch position, heading, speed and PlanCount. Arrived and a CurrentSpeed
 * of zero are tested together where an agent must be at rest, since arriving alone does not say
 * that it has stopped.
 */
using System.Numerics;
using Kerbside.Engine.Navigation;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Equal to the fixed step, so a World made here runs one fixed step per frame until a test
    /// changes FrameSeconds.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>An L-shaped road 4 m wide: east along z 2..6, then north along x 22..26.</summary>
    private static WalkableGrid LRoad()
    {
        // Cells are 1 m and the origin is zero, so cell indexes and metres agree.
        var g = new WalkableGrid(Vector2.Zero, 1f, 30, 30);
        g.Mark(2, 2, 26, 6);
        g.Mark(22, 2, 26, 26);
        return g;
    }

    private static WalkableGrid Open(int size = 60)
    {
        // The grid is centred on the world's origin: size 60 spans -30 to 30. The marked rectangle
        // reaches twice as far, so every cell is walkable.
        var g = new WalkableGrid(new Vector2(-size / 2f, -size / 2f), 1f, size, size);
        g.Mark(-size, -size, size, size);
        return g;
    }

    /// <summary>
    /// A null grid leaves the scene without a walkable area. Yaw is in degrees, with 0 facing +Z
    /// and 90 facing +X.
    /// </summary>
    private static (World World, NavAgent Agent) Make(WalkableGrid? grid, Vector3 start, float yaw, Action<NavAgent>? setup = null, bool kinematic = false)
    {
        NavAgent? agent = null;
        var world = new World(s =>
        {
            s.Walkable = grid;
            var car = s.Create("Traffic", start);
            car.Placement.EulerAngles = new Vector3(0, yaw, 0);
            if (kinematic) car.AddComponent(new RigidBody { IsKinematic = true });
            agent = car.AddComponent(new NavAgent { Speed = 6f, Acceleration = 6f, TurnRate = 120f, StoppingDistance = 1f });
            setup?.Invoke(agent);
        }, Frame);
        return (world, agent!);
    }

    /// <summary>
    /// Distance on the ground; height is ignored, as it plays no part in arriving.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void It_drives_round_an_L_shaped_road_to_the_destination_without_leaving_it()
    {
        var grid = LRoad();
        var goal = new Vector3(24, 0, 24);
        var (world, agent) = Make(grid, new Vector3(4, 0, 4), 90f, a => a.Destination = goal);
        var p = agent.Placement;
        float farthestOff = 0f;
        // The limit of 2000 frames is 40 s. The drive is about 40 m at up to 6 m/s, so an agent
        // that gets stuck ends the loop and fails the checks below.
        for (int i = 0; i < 2000 && !(agent.Arrived && agent.CurrentSpeed == 0f); i++)
        {
            world.Step();
            // Tested in every frame, because cutting the inner corner could leave the road for a
            // moment and still reach the goal.
            Assert.True(grid.IsWalkable(p.Position), $"left the road at {p.Position} after {i} frames");
            Assert.InRange(agent.CurrentSpeed, 0f, agent.Speed + 1e-4f);
            farthestOff = MathF.Max(farthestOff, MathF.Abs(p.Position.Y));
        }
        Assert.True(agent.Arrived);
        Assert.Equal(0f, agent.CurrentSpeed);
        Assert.InRange(Flat(p.Position, goal), 0f, agent.StoppingDistance);
        Assert.Equal(0f, farthestOff); // heights are left alone
        Assert.True(agent.Corners.Count >= 2); // it had to turn the corner
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(4f)]
    public void It_comes_to_rest_within_the_stopping_distance_and_stays(float stopping)
    {
        var goal = new Vector3(0, 0, 20);
        var (world, agent) = Make(Open(), Vector3.Zero, 0f, a => { a.StoppingDistance = stopping; a.Destination = goal; });
        world.Host.RunUntil(() => agent.Arrived && agent.CurrentSpeed == 0f, 20f);
        float d = Flat(agent.Placement.Position, goal);
        Assert.InRange(d, 0f, stopping);
        // The lower bound catches an agent that ignores its stopping distance and drives on to the
        // goal: with 4 it must rest more than 1 m away. At 0.3 the bound is waived.
        Assert.True(d > stopping * 0.25f || stopping < 0.5f, $"stopped at {d}, well short of using its stopping distance");
        var rest = agent.Placement.Position;
        world.Step(50);
        // Exact equality on purpose: a resting agent must not creep at all during this second.
        Assert.Equal(rest, agent.Placement.Position);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void It_turns_at_its_turn_rate_and_faces_where_it_drives(float turnRate)
    {
        // The goal lies straight behind, so the agent has to turn by 180 degrees, which takes 4 s
        // at the slowest rate here; the loop lasts 6 s.
        var (world, agent) = Make(Open(), Vector3.Zero, 0f, a => { a.TurnRate = turnRate; a.Destination = new Vector3(0, 0, -20); });
        var p = agent.Placement;
        float lastYaw = p.EulerAngles.Y;
        var lastPos = p.Position;
        float maxTurn = 0f;
        for (int i = 0; i < 300; i++)
        {
            world.Step();
            float yaw = p.EulerAngles.Y;
            // DeltaAngle takes the short way round, so a yaw passing from 359 to 1 counts as 2
            // degrees and not 358.
            maxTurn = MathF.Max(maxTurn, MathF.Abs(Angles.DeltaAngle(lastYaw, yaw)));
            var moved = p.Position - lastPos;
            // A frame with almost no movement has no usable direction, and normalizing a zero
            // vector would give NaN.
            if (moved.Length() > 1e-4f)
                Assert.True(Vector3.Dot(Vector3.Normalize(moved), p.Forward) > 0.999f, "moves sideways or backwards");
            lastYaw = yaw;
            lastPos = p.Position;
        }
        // At 90 degrees per second, a frame of 0.02 s allows 1.8 degrees.
        Assert.Equal(turnRate * Frame, maxTurn, 2); // never faster, and at full rate while the error is large
        Assert.True(Vector3.Dot(p.Forward, -Vector3.UnitZ) > 0.9f, $"still facing {p.Forward}");
    }

    [Fact]
    public void It_speeds_up_at_its_acceleration_and_never_beyond_its_speed()
    {
        // Full speed takes 2.5 s and 6.25 m. The 8 s of the loop cover about 34 of the 90 m, so
        // the agent is still cruising when Velocity is read at the end.
        var (world, agent) = Make(Open(200), Vector3.Zero, 0f, a => { a.Speed = 5f; a.Acceleration = 2f; a.Destination = new Vector3(0, 0, 90); });
        var speeds = new List<float>();
        for (int i = 0; i < 400; i++)
        {
            world.Step();
            speeds.Add(agent.CurrentSpeed);
        }
        // The tenth frame: 2 m/s² over 0.2 s gives 0.4 m/s.
        Assert.Equal(2f * Frame * 10, speeds[9], 3);
        // Only gains in speed are limited here; slowing down would pass.
        Assert.All(speeds.Zip(speeds.Skip(1)), pair => Assert.True(pair.Second - pair.First <= 2f * Frame + 1e-4f));
        Assert.Equal(5f, speeds.Max(), 3);
        Assert.Equal(5f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void A_destination_off_the_road_sends_it_to_the_nearest_walkable_cell()
    {
        var grid = LRoad();
        var beside = new Vector3(10.4f, 0, 15.2f); // well north of the east-west leg, far from the north leg
        var (world, agent) = Make(grid, new Vector3(4, 0, 4), 90f, a => a.Destination = beside);
        world.Host.RunUntil(() => agent.Arrived && agent.CurrentSpeed == 0f, 30f);
        Assert.True(agent.Arrived);
        // The centre of the nearest cell: x = 10.4 falls in the cell from 10 to 11, and the road's
        // top row runs from z = 5 to 6. Arrival is then measured from PathEnd, not from
        // Destination.
        Assert.Equal(new Vector3(10.5f, 0, 5.5f), agent.PathEnd);
        Assert.InRange(Flat(agent.Placement.Position, agent.PathEnd), 0f, agent.StoppingDistance);
    }

    [Fact]
    public void It_plans_again_only_when_the_destination_moves_by_more_than_a_cell()
    {
        var (world, agent) = Make(LRoad(), new Vector3(4, 0, 4), 90f, a => a.Destination = new Vector3(24, 0, 24));
        world.Step();
        Assert.Equal(1, agent.PlanCount);
        for (int i = 0; i < 10; i++)
        {
            // The shift adds up to 0.45 m at most, less than the 1 m cell, so the first plan stays
            // in force.
            agent.Destination = new Vector3(24, 0, 24) + new Vector3(0.05f * i, 0, 0); // set every frame, barely moving
            world.Step();
        }
        Assert.Equal(1, agent.PlanCount);
        agent.Destination = new Vector3(24, 0, 10);
        world.Step();
        Assert.Equal(2, agent.PlanCount);
        // A destination on the road is kept as given, not moved to the centre of its cell.
        Assert.Equal(new Vector3(24, 0, 10), agent.PathEnd);

        var grid = world.Scene.Walkable!;
        // The destination stays put here, so the third plan is due to the changed grid alone.
        grid.Mark(2, 7, 21, 9); // the road grows: the grid's version moves on
        world.Step();
        Assert.Equal(3, agent.PlanCount);
    }

    [Fact]
    public void With_a_kinematic_body_it_moves_in_the_fixed_step_only()
    {
        var (world, agent) = Make(Open(), Vector3.Zero, 0f, a => a.Destination = new Vector3(0, 0, 20), kinematic: true);
        // Half a fixed step per frame, which separates moving in the fixed step from moving in
        // each frame.
        world.Host.FrameSeconds = 0.01f;
        world.Step(); // no fixed step in this frame
        Assert.Equal(Vector3.Zero, agent.Placement.Position);
        world.Step(); // one fixed step
        Assert.True(agent.Placement.Position.Z > 0f);
    }

    [Fact]
    public void Without_a_walkable_area_it_drives_straight_and_says_so_once()
    {
        var (world, agent) = Make(null, Vector3.Zero, 0f, a => a.Destination = new Vector3(0, 0, 10));
        world.Host.RunUntil(() => agent.Arrived && agent.CurrentSpeed == 0f, 10f);
        Assert.InRange(agent.Placement.Position.Z, 9f, 10f);
        // The agent meets the missing area frame after frame, yet the log must hold one line.
        Assert.Equal(1, world.Log.Recent.Count(l => l.Contains("no walkable area")));
    }

    [Fact]
    public void Stopping_brakes_it_and_a_disabled_agent_does_not_move()
    {
        var (world, agent) = Make(Open(), Vector3.Zero, 0f, a => a.Destination = new Vector3(0, 0, 25));
        // After 1.2 s it is at full speed and only about 4 m along. Even without braking, the next
        // 2.4 s would not bring it to the goal, so a speed of zero must come from IsStopped.
        world.Step(60);
        agent.IsStopped = true;
        world.Step(120);
        Assert.Equal(0f, agent.CurrentSpeed);
        var at = agent.Placement.Position;
        // Cleared first, so that only the disabled state can hold the agent still.
        agent.IsStopped = false;
        agent.Enabled = false;
        world.Step(30);
        Assert.Equal(at, agent.Placement.Position);
    }
}
