using System.Numerics;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Props;
using Kerbside.Content.Scenes;
using Kerbside.Content.Tests.Modes;
using Kerbside.Engine;
using Kerbside.Engine.Navigation;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Content.Tests.ParkLevels.Props;

/// <summary>Traffic built into a mode scene's traffic group: per level, on its lanes, and fatal to touch.</summary>
public sealed class TrafficTests : IDisposable
{
    // Level 1: a lane across the road 12 m ahead of the start. Level 2: no traffic. Level 3: a
    // lane running beside the route. Level 4: a lane straight through the start point.
    private const string Levels = """
        mode Cones
        level 1
          start 0 -15 heading 0
          road 0 0 30 40
          bay 0 12 heading 0
          trigger 0 14 2 1
          traffic -12 0 to 12 0 car Lolvo paint blue
          drive 27
        level 2
          start 0 -15 heading 0
          road 0 0 30 40
          bay 0 12 heading 0
          trigger 0 14 2 1
          drive 27
        level 3
          start 0 -15 heading 0
          road 0 0 30 40
          bay 0 12 heading 0
          trigger 0 14 2 1
          traffic 8 -16 to 8 16
          traffic -8 16 to -8 -16
          drive 27
        level 4
          start 0 -15 heading 0
          road 0 0 30 40
          bay 0 12 heading 0
          trigger 0 14 2 1
          traffic -12 -15 to 12 -15
          drive 27
        """;

    public TrafficTests() => ModeScene.UseLevels("Cones", LevelFile.Parse(Levels, "Cones.txt"));

    public void Dispose() => ModeScene.UseLevels("Cones", null);

    /// <summary>Level 4 with every level of the mode unlocked, so the intro shows its play button.</summary>
    private static ModeWorld Unlocked()
    {
        var log = new Log();
        var store = SettingsStore.InMemory(log);
        store.SetInt("Cones_Aventador", 40);
        return ModeWorld.Load("Cones", 4, store: store);
    }

    private static SceneObject Group(ModeWorld w) => w.Scene.FindAny(ModeScene.TrafficName)!;

    private static List<SceneObject> ActiveCars(ModeWorld w)
    {
        var cars = new List<SceneObject>();
        foreach (var level in Group(w).Children)
            if (level.ActiveSelf)
                foreach (var c in level.Children)
                    if (c.Name == LevelTraffic.CarName) cars.Add(c);
        return cars;
    }

    [Fact]
    public void Each_level_gets_its_own_traffic_which_runs_only_while_that_level_is_staged()
    {
        var w = ModeWorld.Load("Cones", 1);
        var group = Group(w);
        Assert.Equal(new[] { "Level 1 Traffic", "Level 3 Traffic", "Level 4 Traffic" }, group.Children.Select(c => c.Name));
        w.Steps(1);
        var cars = ActiveCars(w);
        var car = Assert.Single(cars);
        Assert.True(car.GetComponent<RigidBody>()!.IsKinematic);
        Assert.NotNull(car.GetComponent<BoxCollider>());
        Assert.Equal("Untagged", car.Tag);
        var driver = car.GetComponent<AICar>()!;
        Assert.Same(car.GetComponent<NavAgent>(), driver.Player);
        Assert.Equal(new Vector3(12f, 0f, 0f), driver.target!.Placement.Position);
        Assert.NotNull(car.FindChild("Lolvo"));
        Assert.NotNull(w.Scene.Walkable);
        Assert.True(w.Scene.Walkable!.IsWalkable(new Vector3(0f, 0f, 0f)));
        Assert.False(w.Scene.Walkable.IsWalkable(new Vector3(0f, 0f, -10f)));

        // Stepping the intro on to level 3 (through level 2, which has none) swaps the traffic over.
        foreach (int level in new[] { 2, 3 })
        {
            AppManager.CurrentLevel = level;
            w.Follow.Staging.StageCurrentLevel();
            w.Steps(1);
        }
        Assert.Equal(2, ActiveCars(w).Count);
        Assert.False(car.ActiveInHierarchy);
        Assert.True(w.Scene.Walkable!.IsWalkable(new Vector3(8f, 0f, 0f)));
        Assert.False(w.Scene.Walkable.IsWalkable(new Vector3(0f, 0f, 0f)));
    }

    [Fact]
    public void A_traffic_car_keeps_to_its_lane_and_turns_back_6_m_short_of_each_end()
    {
        var w = ModeWorld.Load("Cones", 1);
        var car = Assert.Single(ActiveCars(w));
        var marker = car.GetComponent<AICar>()!.target!;
        var turns = new List<float>();
        var last = marker.Placement.Position;
        for (int i = 0; i < 60 * 50 && turns.Count < 3; i++)
        {
            w.Steps(1);
            var p = car.Placement.Position;
            Assert.InRange(p.Z, -TrafficLane.Wander, TrafficLane.Wander);
            Assert.Equal(0f, p.Y, 3);
            if (marker.Placement.Position != last)
            {
                last = marker.Placement.Position;
                turns.Add(p.X);
            }
        }
        Assert.Equal(3, turns.Count);
        Assert.InRange(turns[0], 6f, 6.5f);   // heading out to x = 12
        Assert.InRange(turns[1], -6.5f, -6f); // heading home to x = −12
        Assert.InRange(turns[2], 6f, 6.5f);
    }

    [Fact]
    public void A_traffic_car_stops_short_of_the_players_car_in_its_lane_and_touching_it_fails_the_attempt()
    {
        var w = Unlocked();
        w.Runtime.Dice.Override = (min, max) => 1; // the intro keeps the traffic
        w.Tap(w.Follow.Intro.PlayRect);
        Assert.True(Group(w).ActiveSelf);
        var traffic = Assert.Single(ActiveCars(w));
        var agent = traffic.GetComponent<NavAgent>()!;
        var player = w.Car!;
        // The lane runs through the start: the traffic car comes up to the standing car and waits.
        Assert.True(w.Host.RunUntil(() => traffic.GetComponent<AICar>()!.IsWaiting && agent.CurrentSpeed == 0f, 20f), "the traffic car never stopped");
        w.Steps(100);
        Assert.Equal(GameState.Play, AppManager.GState);
        Assert.Equal(0f, agent.CurrentSpeed);
        float gap = MathF.Abs(traffic.Placement.Position.X - player.Placement.Position.X);
        Assert.InRange(gap, 4.3f, 7f); // nose to side: half a car's length, half its width and a metre or two between

        // Rolling the car into it fails the attempt as any touch does.
        var body = player.GetComponent<RigidBody>()!;
        Assert.True(w.Host.RunUntil(() =>
        {
            body.Velocity = new Vector3(MathF.Sign(traffic.Placement.Position.X - player.Placement.Position.X) * 2f, body.Velocity.Y, 0f);
            return AppManager.GState == GameState.LevelFailed;
        }, 20f), "touching the traffic car did not fail the attempt");
    }

    [Fact]
    public void Without_traffic_the_intro_switches_the_whole_group_off()
    {
        var w = Unlocked();
        w.Runtime.Dice.Override = (min, max) => 0;
        w.Tap(w.Follow.Intro.PlayRect);
        Assert.False(Group(w).ActiveSelf);
        w.Steps(20 * 50);
        Assert.NotEqual(GameState.LevelFailed, AppManager.GState);
    }
}
