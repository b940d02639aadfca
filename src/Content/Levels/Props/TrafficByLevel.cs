using Kerbside.Engine;
using Kerbside.Engine.Navigation;

namespace Kerbside.Content.ParkLevels.Props;

/// <summary>
/// Sits on a mode scene's traffic group and keeps each level's traffic running only while that
/// level is the staged one: the group of level k is active exactly while the root of level k is,
/// and the scene's walkable area is that level's lanes. It runs before the traffic cars in every
/// fixed and per-frame step, so a newly staged level's traffic never drives a step on the old one.
/// When the intro switches the traffic group off, this goes quiet with it.
/// </summary>
public sealed class TrafficByLevel : Behavior
{
    private readonly List<Entry> _levels = new();

    private readonly record struct Entry(SceneObject Level, SceneObject Traffic, WalkableGrid? Lanes);

    /// <summary>Ties a level root to the group holding its traffic cars and to the grid of its lanes.</summary>
    public void Add(SceneObject level, SceneObject traffic, WalkableGrid? lanes)
    {
        _levels.Add(new Entry(level, traffic, lanes));
        Sync();
    }

    public int Count => _levels.Count;

    protected override void FixedStep() => Sync();
    protected override void Step() => Sync();

    public void Sync()
    {
        for (int i = 0; i < _levels.Count; i++)
        {
            var e = _levels[i];
            if (e.Traffic.IsDestroyed) continue;
            bool on = !e.Level.IsDestroyed && e.Level.ActiveSelf;
            if (e.Traffic.ActiveSelf != on) e.Traffic.SetActive(on);
            if (on && e.Lanes is not null && e.Traffic.Scene.Walkable != e.Lanes) e.Traffic.Scene.Walkable = e.Lanes;
        }
    }
}
