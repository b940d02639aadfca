using System.Numerics;
using Kerbside.Content.Cars;
using Kerbside.Engine;
using Kerbside.Engine.Navigation;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Content.ParkLevels.Props;

/// <summary>
/// Builds the traffic of a mode scene's levels under its traffic group ("AICars"): one inactive
/// group per level that has traffic, holding for each lane a car model on a kinematic body with a
/// box collider (touching it fails the attempt), a navigation agent and the <see cref="AICar"/>
/// that drives it, and the lane's far-end marker. A <see cref="TrafficByLevel"/> on the traffic
/// group switches each level's traffic on with its level.
/// </summary>
public static class LevelTraffic
{
    /// <summary>Name of the marker a traffic car drives towards.</summary>
    public const string MarkerName = "Traffic Marker";
    public const string CarName = "Traffic Car";

    /// <summary>Top speed of the traffic, metres per second: a car-park crawl, slower than the player drives.</summary>
    public const float Speed = 2.5f;
    public const float Acceleration = 3f;
    /// <summary>Degrees per second: a traffic car turns back on the spot in about two seconds.</summary>
    public const float TurnRate = 100f;

    // Bright everyday paints, so traffic stands out from the parked cars.
    private static readonly string[] Paints = ["red", "blue", "yellow", "orange", "teal", "purple", "green", "white"];

    /// <param name="levelRoots">Entry k − 1 is the root of level k, as built from <paramref name="levels"/>.</param>
    /// <returns>The number of traffic cars built.</returns>
    public static int Build(Scene scene, SceneObject group, LevelSet? levels, IReadOnlyList<SceneObject> levelRoots)
    {
        var sync = group.GetComponent<TrafficByLevel>() ?? group.AddComponent<TrafficByLevel>();
        if (levels is null) return 0;
        int built = 0;
        var lanes = new List<TrafficItem>();
        for (int k = 1; k <= levelRoots.Count; k++)
        {
            if (levels.Get(k) is not { } level) continue;
            lanes.Clear();
            foreach (var p in level.Props) if (p is TrafficItem t) lanes.Add(t);
            if (lanes.Count == 0) continue;
            var holder = scene.Create("Level " + k + " Traffic", group);
            holder.SetActive(false);
            for (int i = 0; i < lanes.Count; i++) BuildCar(scene, holder, lanes[i], k * 3 + i);
            sync.Add(levelRoots[k - 1], holder, LaneGrid.Of(lanes));
            built += lanes.Count;
        }
        return built;
    }

    /// <summary>One traffic car on its lane, facing its far end, and its marker there.</summary>
    public static SceneObject BuildCar(Scene scene, SceneObject parent, TrafficItem lane, int variant)
    {
        var marker = scene.Create(MarkerName, new Vector3(lane.End.X, lane.Base, lane.End.Y), parent);
        var car = scene.Create(CarName, new Vector3(lane.Position.X, lane.Base, lane.Position.Y), parent);
        car.Placement.LocalRotation = Angles.FromEuler(0f, lane.Yaw, 0f);
        string model = lane.Car is { } c && CarModels.Names.Contains(c) ? c : CarModels.Names[(variant * 5 + 3) % CarModels.Names.Count];
        var paint = LevelColours.Get(lane.Paint ?? Paints[variant % Paints.Length], Rgba.White);
        var m = CarModels.Build(scene, model, CarForm.Parked, paint, car);
        m.Root.Placement.LocalPosition = Vector3.Zero;
        m.Root.Placement.LocalRotation = Quaternion.Identity;
        car.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 1200f });
        car.AddComponent(new BoxCollider { Center = m.BodyCenter, Size = m.BodySize });
        var agent = car.AddComponent(new NavAgent
        {
            Speed = Speed, Acceleration = Acceleration, TurnRate = TurnRate,
            Radius = 0.5f * TrafficLane.Wander, StoppingDistance = 0.5f,
        });
        car.AddComponent(new AICar { Player = agent, target = marker });
        return car;
    }
}
