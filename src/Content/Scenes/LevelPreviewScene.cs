using System.Numerics;
using Kerbside.Content.Cars;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Engine;

namespace Kerbside.Content.Scenes;

/// <summary>
/// "LevelPreview": one level of a mode in its mode's world, chosen by the environment variable
/// KERBSIDE_PREVIEW ("Blocks:7"; "Cones:1" when unset), with a car on the start, seen from a
/// camera straight above the level and from a three-quarter view behind the start.
/// </summary>
public sealed class LevelPreviewScene : ISceneBuilder, ITourStops
{
    public const string SceneName = "LevelPreview";
    public const string Variable = "KERBSIDE_PREVIEW";

    public string Name => SceneName;
    string ITourStops.Scene => SceneName;

    /// <summary>The mode and level KERBSIDE_PREVIEW names; a bad value falls back to "Cones" level 1.</summary>
    public static (string Mode, int Level) Chosen()
    {
        var text = Environment.GetEnvironmentVariable(Variable) ?? "";
        var parts = text.Split(':');
        if (parts.Length == 2 && LevelTables.IsMode(parts[0]) && int.TryParse(parts[1], out int n) && n is >= 1 and <= LevelTables.LevelCount)
            return (parts[0], n);
        return ("Cones", 1);
    }

    public void Build(Scene scene)
    {
        var (mode, number) = Chosen();
        ModeScenery.Build(scene, mode);
        if (!LevelFile.TryLoad(LevelFile.PathOf(mode), out var set, out var error) || set!.Get(number) is not { } level)
        {
            scene.Runtime.Log.Write($"LevelPreview: {error?.Message ?? $"{mode} has no level {number}"}");
            AddCameras(scene, Vector3.Zero, 40f, Vector3.Zero, 0f);
            return;
        }
        var parked = mode == "Cars" ? ModeScene.ParkedCarFactory() : null;
        LevelBuilder.Build(scene, level, scene.Create("Levels"), parked);

        var start = level.Start;
        float startHeight = LevelLayout.Of(level).SurfaceHeight(start.Position);
        var car = CarModels.Build(scene, CarModels.Names[number % CarModels.Names.Count], CarForm.Level);
        car.Root.Placement.SetPositionAndRotation(new Vector3(start.Position.X, startHeight, start.Position.Y), Angles.FromEuler(0f, start.Heading, 0f));

        // Frame the whole level from above; the three-quarter view looks from behind the start towards the bay.
        var layout = LevelLayout.Of(level);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in layout.Surfaces)
        {
            var (a, b) = s.Bounds();
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        var mid = 0.5f * (min + max);
        float span = MathF.Max(max.X - min.X, max.Y - min.Y) + 8f;
        AddCameras(scene, new Vector3(mid.X, 0f, mid.Y), span, new Vector3(start.Position.X, startHeight, start.Position.Y), start.Heading);
    }

    private static void AddCameras(Scene scene, Vector3 middle, float span, Vector3 start, float heading)
    {
        // Seen at 60 degrees of view, the span fits in the frame's height from this far up.
        var top = scene.Create("Top Camera");
        top.AddComponent(new SceneCamera { FieldOfView = 60f, Far = 900f, Depth = 1 });
        top.Placement.Position = middle + new Vector3(0f, 0.5f * span / MathF.Tan(30f * Angles.Deg2Rad) + 5f, -0.01f);
        top.Placement.LookAt(middle);

        var view = scene.Create("View Camera");
        view.AddComponent(new SceneCamera { FieldOfView = 60f, Far = 900f, Depth = 0, Enabled = false });
        var back = RouteTracer.Forward(heading);
        view.Placement.Position = start - new Vector3(back.X, 0f, back.Y) * 14f + new Vector3(6f, 9f, 0f);
        view.Placement.LookAt(Vector3.Lerp(start, middle, 0.5f));
    }

    /// <summary>Shows the scene through one of its two cameras.</summary>
    public static void Use(Runtime runtime, bool fromAbove)
    {
        if (runtime.Scene is not { } scene) return;
        if (scene.FindActive("Top Camera")?.GetComponent<SceneCamera>() is { } top) top.Enabled = fromAbove;
        if (scene.FindActive("View Camera")?.GetComponent<SceneCamera>() is { } view) view.Enabled = !fromAbove;
    }

    public IEnumerable<TourStep> Stops(Runtime runtime)
    {
        var (mode, level) = Chosen();
        yield return new TourStep(SceneName, $"LevelPreview-{mode}-{level}-top", Frames: 5, Act: rt => Use(rt, true));
        yield return new TourStep(null, $"LevelPreview-{mode}-{level}-view", Frames: 5, Act: rt => Use(rt, false));
    }
}
