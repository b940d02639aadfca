using System.Numerics;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;

namespace Kerbside.Autopilot.Driving;

/// <summary>The height of a level's drivable surface at a ground point: its decks and ramps, the ground elsewhere (kept in an array, so asking allocates nothing).</summary>
public sealed class SurfaceHeights
{
    private readonly Surface[] _raised;

    public SurfaceHeights(LevelData level)
    {
        var raised = new List<Surface>();
        foreach (var s in LevelLayout.Of(level).Surfaces)
            if (s.Kind is SurfaceKind.Deck or SurfaceKind.Ramp) raised.Add(s);
        _raised = raised.ToArray();
    }

    /// <summary>The highest deck or ramp under the point; 0 (the ground) where there is none.</summary>
    public float At(Vector2 p)
    {
        float h = 0f;
        for (int i = 0; i < _raised.Length; i++)
            if (_raised[i].Contains(p)) h = MathF.Max(h, _raised[i].HeightAt(p));
        return h;
    }
}
