using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Navigation;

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
        for (int i = 0; i < 3000 && markerAt.Count < 3; i++)
        {
            rig.World.Steps(1);
            var m = rig.Marker.Placement.Position;
            if (m != last)
            {
                markerAt.Add(m);
                carAt.Add(rig.Car.Placement.Position);
                last = m;
            }
        }
        Assert.Equal(new[] { start, end, start }, markerAt);
        // Each turn comes when the car is within 6 units of the end it was heading for.
        Assert.InRange(Vector3.Distance(carAt[0], end), 5f, 6f);
        Assert.InRange(Vector3.Distance(carAt[1], start), 5f, 6f);
        Assert.InRange(Vector3.Distance(carAt[2], end), 5f, 6f);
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
        rig.Marker.Placement.Position = new Vector3(10f, 0f, 20f);
        rig.World.Steps(1);
        Assert.Equal(new Vector3(10f, 0f, 20f), rig.Agent.Destination);
    }

    [Fact]
    public void A_copied_traffic_car_drives_with_its_own_agent_and_marker()
    {
        var rig = Open(new Vector3(-15f, 0f, 0f), new Vector3(15f, 0f, 0f));
        var group = rig.Car.Parent!;
        var copy = rig.World.Scene.Copy(group, Vector3.Zero, Quaternion.Identity);
        var driver = copy.FindChild("Traffic")!.GetComponent<AICar>()!;
        Assert.Same(copy.FindChild("Traffic")!.GetComponent<NavAgent>(), driver.Player);
        Assert.Same(copy.FindChild("Marker"), driver.target);
    }
}
