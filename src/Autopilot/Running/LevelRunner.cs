using Kerbside.Autopilot.Driving;
using Kerbside.Content.Art;
using Kerbside.Content.Audio;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Autopilot.Running;

/// <summary>What a run of one level is played with.</summary>
public sealed record RunSettings
{
    /// <summary>The player's car, one of the game's eight.</summary>
    public string Car { get; init; } = "Aventador";
    public TrafficChoice Traffic { get; init; } = TrafficChoice.Random;
    /// <summary>Seed of the game's dice; null takes one fixed per level.</summary>
    public int? Seed { get; init; }
    /// <summary>Seconds per drawn frame. The game itself always runs in 0.02 s steps with the pilot before each (<see cref="PilotStepper"/>), so this changes nothing but how the steps are grouped.</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;
    /// <summary>Game seconds beyond the level's time limit after which the run is given up.</summary>
    public float ExtraSeconds { get; init; } = 5f;
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public DrivingStyle Style { get; init; } = DrivingStyle.Default;
    /// <summary>Game seconds spent on the intro before play is pressed (shifts the hazards' phases against the drive).</summary>
    public float IntroWait { get; init; }
    /// <summary>Called after every driving update of the autopilot (a trace of the drive), or null.</summary>
    public Action<Pilot>? Trace { get; init; }
}

/// <summary>
/// Plays one level headless with the autopilot: a fresh runtime with a store in memory (the
/// level unlocked, nothing else saved), the pictures and sounds registered by name only, the
/// silent audio device; the mode scene is loaded, the autopilot presses play on the intro and
/// drives, in the game's fixed steps as in a window, until the attempt ends or the cap is reached.
/// Stars come from the stored score through the game's own rating. Each run is a game of its own
/// on the calling thread, started as a fresh process would be, so runs on several threads of one
/// process do not see each other.
/// </summary>
public static class LevelRunner
{
    /// <summary>Plays one level in a game of its own on the calling thread (other threads may play other levels meanwhile).</summary>
    public static LevelOutcome Run(string mode, int level, RunSettings? settings = null)
    {
        settings ??= new RunSettings();
        try
        {
            return Play(mode, level, settings);
        }
        catch (Exception e)
        {
            return new LevelOutcome(mode, level, Result.Error, 0, 0, false, 0f, e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            GameStatics.ResetForFreshProcess();
        }
    }

    private static LevelOutcome Play(string mode, int level, RunSettings settings)
    {
        if (!LevelTables.IsMode(mode)) return new LevelOutcome(mode, level, Result.Error, 0, 0, false, 0f, "no such park mode");
        if (level < 1 || level > LevelTables.LevelCount) return new LevelOutcome(mode, level, Result.Error, 0, 0, false, 0f, "no such level");
        int carId = IndexOf(AppManager.AllCarNames, settings.Car);
        if (carId < 0) return new LevelOutcome(mode, level, Result.Error, 0, 0, false, 0f, $"no car named '{settings.Car}'");

        GameStatics.ResetForFreshProcess();
        var log = new Log();
        var problems = new LastLines(3);
        log.AddSink(problems.Add);
        var runtime = new Runtime(new RuntimeOptions
        {
            ScreenWidth = settings.ScreenWidth,
            ScreenHeight = settings.ScreenHeight,
            Log = log,
            Seed = settings.Seed ?? StableSeed(mode, level),
            Store = SettingsStore.InMemory(log),
            Audio = new SilentAudioDevice(),
        });
        RegisterAssetNames(runtime.Assets);
        SceneList.RegisterAll(runtime.Scenes);
        AppManager.getCarName(carId);
        ModeScene.Prepare(runtime, mode, level);
        runtime.Store.SetInt(AppManager.UnlockKey(), level); // a player who has come this far
        if (settings.Traffic != TrafficChoice.Random)
        {
            int forced = settings.Traffic == TrafficChoice.On ? 1 : 0; // the intro removes the traffic on a draw of 0
            runtime.Dice.Override = (min, max) => min == 0 && max == 2 ? forced : null;
        }
        if (!runtime.Scenes.Load(mode)) return new LevelOutcome(mode, level, Result.Error, 0, 0, false, 0f, "the mode scene did not load");

        var pilot = new Pilot(runtime, settings.Style) { IntroWait = settings.IntroWait };
        if (settings.Trace is { } trace) pilot.Trace = trace;
        var stepper = new PilotStepper(runtime, pilot);
        float cap = LevelTables.TimeLimit(mode, level) + settings.ExtraSeconds;
        long capSteps = (long)MathF.Ceiling(cap / Clock.FixedStep);
        bool traffic = false, over = false;
        // Checked after every step, so where the drawn frames end makes no difference either.
        bool Over()
        {
            if (pilot.Phase == PilotPhase.Driving)
                traffic = runtime.Scene?.FindActive(ModeScene.TrafficName) is { ActiveInHierarchy: true };
            over = (AppManager.GState != GameState.Play && !AppManager.IS_Trailer_Playing) || pilot.Problem is not null;
            return over || stepper.Steps >= capSteps;
        }
        while (!over && stepper.Steps < capSteps) stepper.Advance(settings.FrameSeconds, Over);

        var state = AppManager.GState;
        var result = state switch
        {
            GameState.LevelCompleted => Result.Completed,
            GameState.LevelFailed => Result.Failed,
            GameState.TimeOver => Result.TimeOver,
            _ => pilot.Problem is null ? Result.Stuck : Result.Error,
        };
        int score = AppManager.getLevelScore(level);
        int secondsLeft = result == Result.Completed ? score / 5 : 0;
        int stars = result == Result.Completed ? AppManager.StarsForRating(AppManager.getLevelStar(score, level)) : 0;
        string note = pilot.Problem ?? Explain(result, pilot, problems);
        return new LevelOutcome(mode, level, result, secondsLeft, stars, traffic, pilot.DrivingSeconds, note,
            pilot.Follower?.MaxForwardOffset ?? 0f, pilot.Follower?.MaxReverseOffset ?? 0f, pilot.Field.SeenMovingCount, pilot.Lookout.WaitedSeconds);
    }

    /// <summary>What the autopilot was doing when an attempt went wrong, for the report line.</summary>
    private static string Explain(Result result, Pilot pilot, LastLines log)
    {
        if (result == Result.Completed) return "";
        var f = pilot.Follower;
        var where = f is null ? "before driving" : $"run {f.RunIndex + 1}/{f.Runs.Count} at {f.Along:0.0}/{f.Run.Length:0.0} m, {f.Phase}, off route {f.Offset:0.00} m";
        var car = pilot.Car;
        var at = car is null ? "" : $" car ({car.Ground.X:0.0}, {car.Ground.Y:0.0}) yaw {car.Yaw:0} speed {car.ForwardSpeed:0.0}";
        var blocking = pilot.Lookout.Blocking?.Collider.Owner.Name ?? pilot.Lookout.WaitingFor?.Collider.Owner.Name;
        return $"{where}{at}{(blocking is null ? "" : " braking for " + blocking)}{Touching(pilot)}{(log.Text.Length > 0 ? " | " + log.Text : "")}";
    }

    /// <summary>What the car's body is up against at the end (for a failed attempt, what it touched).</summary>
    private static string Touching(Pilot pilot)
    {
        if (pilot.Car is not { } car) return "";
        var f = car.FootprintAt(car.Ground, car.Yaw);
        float bottom = car.Position.Y + car.BoxBottom, top = car.Position.Y + car.BoxTop;
        foreach (float margin in new[] { 0.02f, 0.1f, 0.25f })
        {
            var grown = f.Inflated(margin);
            foreach (var o in pilot.Field.All)
            {
                if (!o.Live || o.Top < bottom - margin || o.Bottom > top + margin) continue;
                if (grown.Overlaps(o.Footprint)) return $", touching {o.Collider.Owner.Name} of {o.Mover.Name} ({o.Kind})";
            }
        }
        return "";
    }

    /// <summary>The dice's seed when none is given: fixed per level, so a run can be repeated exactly.</summary>
    public static int StableSeed(string mode, int level)
    {
        int h = 17;
        foreach (char c in mode) h = h * 31 + c;
        return h * 31 + level;
    }

    /// <summary>Every picture and sound of the catalogues by name, without their files: the headless game draws and plays nothing.</summary>
    public static void RegisterAssetNames(AssetRegistry assets)
    {
        foreach (var name in PictureCatalog.Names)
        {
            var (w, h) = PictureCatalog.SizeOf(name);
            assets.Register(new Picture(name, w, h));
        }
        foreach (var name in SoundCatalog.Names) assets.Register(new Sound(name, 2f, null, name.StartsWith("music", StringComparison.Ordinal)));
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The last few lines of a log that look like trouble (exceptions, failures).</summary>
    private sealed class LastLines(int keep)
    {
        private readonly Queue<string> _lines = new();

        public void Add(string line)
        {
            if (!line.Contains("Exception", StringComparison.Ordinal) && !line.Contains("GameOver", StringComparison.Ordinal)) return;
            _lines.Enqueue(line.Length > 200 ? line[..200] : line);
            while (_lines.Count > keep) _lines.Dequeue();
        }

        public string Text => string.Join(" / ", _lines);
    }
}
