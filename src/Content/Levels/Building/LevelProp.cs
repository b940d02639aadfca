using Kerbside.Engine;

namespace Kerbside.Content.ParkLevels.Building;

/// <summary>
/// Marks the object of a level prop with the item it was built from, so the mode scene can
/// attach the prop's behaviour with the item's settings; <see cref="Target"/> is the object
/// standing at an axe's shuttle target.
/// </summary>
public sealed class LevelProp : Component
{
    public PropItem? Item { get; set; }
    public SceneObject? Target { get; set; }
}
