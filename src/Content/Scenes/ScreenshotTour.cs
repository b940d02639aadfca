using System.Text;
using Kerbside.Engine;

namespace Kerbside.Content.Scenes;

/// <summary>
/// One stop of the screenshot tour: load <see cref="Scene"/> (or stay in the current scene when
/// null), run <see cref="Act"/> on the runtime, let <see cref="Frames"/> frames pass, then save
/// the screen as <see cref="Name"/>.png.
/// </summary>
public sealed record TourStep(string? Scene, string Name, int Frames = ScreenshotTour.DefaultFrames, Action<Runtime>? Act = null);

/// <summary>
/// Stops of the tour for one scene. Any class of the content layer implementing it (a scene's
/// builder, or a class of its own) is found by the tour; a scene with stops of its own gets
/// those instead of the one default stop.
/// </summary>
public interface ITourStops
{
    /// <summary>The scene the stops belong to.</summary>
    string Scene { get; }

    IEnumerable<TourStep> Stops(Runtime runtime);
}

/// <summary>
/// The walk that <c>--screenshots DIR</c> takes: every registered scene in name order, by
/// default one picture each after a second of play, or the stops the scene declares.
/// </summary>
public static class ScreenshotTour
{
    /// <summary>Frames a default stop waits (one second at 60 frames a second), so screens settle.</summary>
    public const int DefaultFrames = 60;

    /// <summary>Every <see cref="ITourStops"/> of the content layer.</summary>
    public static IReadOnlyList<ITourStops> Contributions { get; } = typeof(ScreenshotTour).Assembly.GetTypes()
        .Where(t => typeof(ITourStops).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
        .Select(t => (ITourStops)Activator.CreateInstance(t)!)
        .OrderBy(s => s.Scene, StringComparer.Ordinal)
        .ToList();

    /// <summary>The tour of the runtime's registered scenes, or of one scene.</summary>
    public static IReadOnlyList<TourStep> For(Runtime runtime, string? onlyScene = null) =>
        For(runtime, runtime.Scenes.Names, Contributions, onlyScene);

    public static IReadOnlyList<TourStep> For(Runtime runtime, IEnumerable<string> scenes, IEnumerable<ITourStops> contributions, string? onlyScene = null)
    {
        var byScene = contributions.GroupBy(c => c.Scene, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        var steps = new List<TourStep>();
        foreach (var scene in scenes.Where(s => onlyScene is null || s == onlyScene).OrderBy(s => s, StringComparer.Ordinal))
        {
            if (byScene.TryGetValue(scene, out var own))
            {
                bool first = true;
                foreach (var c in own)
                    foreach (var step in c.Stops(runtime))
                    {
                        // A scene's first stop always loads it, whatever the contribution says.
                        steps.Add(first && step.Scene != scene ? step with { Scene = scene } : step);
                        first = false;
                    }
            }
            else steps.Add(new TourStep(scene, scene));
        }
        return steps;
    }

    /// <summary>The file name of a stop's picture: its name with anything but letters, digits, '-', '_' and '.' replaced.</summary>
    public static string FileName(TourStep step)
    {
        var sb = new StringBuilder(step.Name.Length + 4);
        foreach (char c in step.Name) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        if (sb.Length == 0 || sb.ToString().Trim('.').Length == 0) sb.Insert(0, "screen");
        return sb.Append(".png").ToString();
    }
}
