using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Content.Cars;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Props;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Scenes;

/// <summary>
/// Builds a mode scene ("Blocks", "Cars", "Cones", "Plaza"): the 40 level roots of the mode's
/// level file, all inactive until the level camera stages one; the mode's scenery; the eight car
/// templates under an inactive root; the level camera "Camera" circling the mode's parking
/// centre; the traffic group "AICars"; the result and pause dialogs; and the level music.
/// </summary>
public static class ModeScene
{
    /// <summary>Name of the inactive root holding the car templates.</summary>
    public const string TemplatesName = "Car Templates";
    public const string TrafficName = "AICars";
    public const string DialogsName = "Dialogs";
    public const string MusicName = "Music";

    /// <summary>The level music tracks, in the order the game sounds pick from.</summary>
    public static readonly string[] MusicTracks = ["music_level_1", "music_level_2", "music_level_3"];

    /// <summary>Where the intro camera starts, relative to the parking centre: behind, to the side and above it.</summary>
    public static readonly Vector3 CameraStart = new(-18f, 15f, -26f);

    /// <summary>The point every level of a mode parks around, which the intro camera circles: the origin (the levels keep their bays near it).</summary>
    public static readonly Vector3 ParkingCenter = Vector3.Zero;

    // Colours of the parked cars of the "Cars" levels: everyday paints, no two neighbours alike.
    private static readonly Rgba[] ParkedPaints =
    [
        new(0.75f, 0.76f, 0.78f), new(0.1f, 0.1f, 0.11f), new(0.62f, 0.08f, 0.08f), new(0.93f, 0.93f, 0.91f),
        new(0.12f, 0.25f, 0.55f), new(0.35f, 0.37f, 0.4f), new(0.55f, 0.45f, 0.3f), new(0.15f, 0.38f, 0.28f),
        new(0.85f, 0.62f, 0.12f),
    ];

    // The parsed level files, read once per process: they are immutable and every reload of a
    // mode scene (restart, next level) would otherwise read and parse the file again.
    private static readonly ConcurrentDictionary<string, Lazy<LevelSet?>> Files = new(StringComparer.Ordinal);

    /// <summary>Whether <paramref name="name"/> is one of the four mode scenes.</summary>
    public static bool IsMode(string? name) => name is not null && LevelTables.IsMode(name);

    /// <summary>What is wrong with a level asked for on the command line, or null when it is one of the mode's levels.</summary>
    public static string? StartProblem(int? level) =>
        level is { } n && (n < 1 || n > LevelTables.LevelCount)
            ? $"--level wants a level from 1 to {LevelTables.LevelCount}, not {n}"
            : null;

    /// <summary>
    /// Sets the level and park mode a run starts with: <c>--scene Blocks --level 7</c> opens level 7
    /// of "Blocks" straight away. The mode comes from the start scene when it is a mode scene.
    /// </summary>
    public static void Prepare(Runtime runtime, string startScene, int? level, string? mode = null)
    {
        GameStatics.Bind(runtime);
        if (level is { } n) AppManager.CurrentLevel = n;
        string? chosen = IsMode(startScene) ? startScene : mode;
        if (chosen is not null && LevelTables.IsMode(chosen)) AppManager.setParkModes(LevelTables.ModeIndex(chosen));
    }

    /// <summary>
    /// Plays <paramref name="set"/> as the levels of <paramref name="mode"/> from the next load of
    /// its scene on the calling thread (a player's own level file); null goes back to the game's own file.
    /// </summary>
    public static void UseLevels(string mode, LevelSet? set)
    {
        if (set is null) t_ownLevels?.Remove(mode);
        else (t_ownLevels ??= new Dictionary<string, LevelSet>(StringComparer.Ordinal))[mode] = set;
    }

    // Level sets played instead of the game's files, for the games the calling thread runs (a
    // player's file from the command line, a test's levels): never seen by a game on another thread.
    [ThreadStatic] private static Dictionary<string, LevelSet>? t_ownLevels;

    /// <summary>The levels of a mode, read from its file on first use; null (and a log line) when the file cannot be read.</summary>
    public static LevelSet? Levels(string mode, Log log)
    {
        if (t_ownLevels is not null && t_ownLevels.TryGetValue(mode, out var own)) return own;
        var lazy = Files.GetOrAdd(mode, m => new Lazy<LevelSet?>(() =>
        {
            if (LevelFile.TryLoad(LevelFile.PathOf(m), out var set, out var error)) return set;
            log.Write($"Mode scene {m}: the levels could not be read: {error!.Message}");
            return null;
        }));
        return lazy.Value;
    }

    public static void Build(Scene scene, string mode)
    {
        var runtime = scene.Runtime;
        GameStatics.Bind(runtime);
        // The scene is the mode: staging reads the park mode, so loading a mode scene by name
        // (the command line, the screenshot tour) stages its own levels.
        AppManager.setParkModes(LevelTables.ModeIndex(mode));

        var parkingCenter = ParkingCenter;
        var levels = BuildLevels(scene, mode, parkingCenter);
        ModeScenery.Build(scene, mode);

        var templatesRoot = scene.Create(TemplatesName);
        templatesRoot.SetActive(false);
        var templates = new SceneObject[CarModels.Names.Count];
        for (int i = 0; i < templates.Length; i++)
        {
            string name = CarModels.Names[i];
            var model = CarModels.Build(scene, name, CarForm.Level, templatesRoot);
            templates[i] = CarAssembly.Build(scene, name, model);
        }

        var traffic = scene.Create(TrafficName);
        LevelTraffic.Build(scene, traffic, Levels(mode, runtime.Log), levels);

        var center = scene.Create("ParkingCenter", parkingCenter);
        var camera = scene.Create("Camera", parkingCenter + CameraStart);
        camera.Placement.LookAt(parkingCenter);
        camera.AddComponent(new SceneCamera { FieldOfView = 60f, Far = 700f });
        var follow = camera.AddComponent(new SmoothFollow { ParkingCenter = center });
        follow.Staging.mLevel = levels;
        follow.Staging.CarsArray = templates;
        follow.Staging.AICars = traffic;
        IntroStyles(follow, runtime.Assets);

        ModeDialogs.Build(scene, scene.Create(DialogsName));

        var music = scene.Create(MusicName);
        music.AddComponent<AudioPlayer>();
        var sounds = music.AddComponent<GamesSounds>();
        sounds.mClips = Array.ConvertAll(MusicTracks, runtime.Assets.SoundOrNull);
    }

    /// <summary>The scene's own looks of the intro buttons: pressed, each shows its "-on" picture (the staging sets normal and hover).</summary>
    private static void IntroStyles(SmoothFollow follow, AssetRegistry assets)
    {
        follow.Intro.PrevButtonStyle.Active.Background = assets.Picture("b-on");
        follow.Intro.NextButtonStyle.Active.Background = assets.Picture("n-on");
        follow.Intro.PlayButtonStyle.Active.Background = assets.Picture("play-on-b");
        follow.Intro.PlayButtonStyle.Padding = 0f;
        follow.Intro.LevelNumberStyle.TextStyle = TextStyle.Bold;
    }

    /// <summary>
    /// The 40 level roots, inactive, entry k − 1 being level k. A level the file lacks (or a file
    /// that cannot be read) gets an empty root with a "start" at the parking centre, so staging
    /// still finds what it relies on and the scene runs.
    /// </summary>
    private static SceneObject[] BuildLevels(Scene scene, string mode, Vector3 parkingCenter)
    {
        var set = Levels(mode, scene.Runtime.Log);
        var parked = mode == "Cars" ? ParkedCarFactory() : null;
        var levels = new SceneObject[LevelTables.LevelCount];
        var root = scene.Create("Levels");
        for (int k = 1; k <= levels.Length; k++)
        {
            SceneObject level;
            if (set?.Get(k) is { } data) level = LevelBuilder.Build(scene, data, root, parked);
            else
            {
                if (set is not null) scene.Runtime.Log.Write($"Mode scene {mode}: {set.File} has no level {k}");
                level = scene.Create("Level " + k, root);
                scene.Create("start", parkingCenter, level);
            }
            level.SetActive(false);
            levels[k - 1] = level;
        }
        return levels;
    }

    /// <summary>
    /// The parked cars of the "Cars" levels: the game's own cars in their lean form, each next one
    /// another model and another everyday paint, in the order the builder asks for them, so every
    /// build of a level looks the same. They carry no tag, so nothing takes them for the player's car.
    /// </summary>
    public static Func<Scene, SceneObject?, SceneObject> ParkedCarFactory()
    {
        int next = 0;
        return (scene, holder) =>
        {
            int i = next++;
            string name = CarModels.Names[(i * 3 + 1) % CarModels.Names.Count];
            var paint = ParkedPaints[(i * 5 + 2) % ParkedPaints.Length];
            return CarModels.Build(scene, name, CarForm.Parked, paint, holder).Root;
        };
    }
}
