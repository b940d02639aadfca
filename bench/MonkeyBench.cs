using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Kerbside.Autopilot;
using Kerbside.Content;
using Kerbside.Content.Scenes;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Bench;

/// <summary>
/// The monkey: a seeded run of the whole game headless, from the main menu on, fed with random
/// taps, holds and drags (most aimed at something drawn on the screen, the rest anywhere), held
/// keys (the game's named actions) and back keys, for a span of game time at random frame times,
/// going wherever the game lets it. A share of the level attempts is driven by the autopilot
/// (through the same touch controls), so levels get completed and progress saved as a player
/// would. When the game quits (the back key on the main menu, the exit
/// button), it starts again as a fresh process over the same store file. Every frame it checks:
/// the game state is one of the five; a level scene holds exactly one player car, whose pose is
/// finite; no behaviour step or frame raised an exception; the scene is one of the game's; and
/// whenever the store file changed, it parses as a store holding the values in memory.
/// Prints the screens visited, the attempts played, exceptions and invariant breaks (targets 0).
/// </summary>
public sealed class MonkeyBench : IBenchmark
{
    public string Name => "monkey";
    public string Description => "random touches, drags, keys and back keys over every screen headless; prints screens, attempts, exceptions and invariant breaks [--minutes N] [--seed N]";

    public int Run(string[] args)
    {
        double minutes = 60;
        int seed = 1;
        bool quiet = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Length && double.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0) minutes = m;
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], out var s)) seed = s;
            else if (args[i] == "--quiet") quiet = true;
            else
            {
                Console.Error.WriteLine($"monkey: unknown option '{args[i]}' (options: --minutes N of game time, --seed N, --quiet)");
                return 2;
            }
        }
        var report = new MonkeyRun(seed, minutes * 60.0, quiet ? null : Console.Out).Play();
        report.Print(Console.Out);
        return report.Exceptions == 0 && report.Breaks == 0 ? 0 : Targets.MissedExitCode;
    }
}

/// <summary>What a monkey run found.</summary>
public sealed class MonkeyReport
{
    public int Seed;
    public double GameSeconds;
    public long Frames;
    public TimeSpan Wall;
    public readonly SortedDictionary<string, int> Loads = new(StringComparer.Ordinal);
    public int Attempts, Piloted, Completed, Failed, TimeOver, Paused, Restarts, Interstitials, StoreChecks;
    public int Exceptions;
    public int Breaks;
    public readonly SortedDictionary<string, int> BreaksByKind = new(StringComparer.Ordinal);
    public readonly List<string> Examples = new();
    public int HandledErrors;

    public void Break(string kind, string detail, long frame)
    {
        Breaks++;
        BreaksByKind[kind] = BreaksByKind.GetValueOrDefault(kind) + 1;
        if (Examples.Count < 12) Examples.Add($"frame {frame}: {kind}: {detail}");
    }

    public void Print(TextWriter o)
    {
        o.WriteLine($"Monkey run, seed {Seed}: {GameSeconds / 60:0.0} minutes of game time in {Frames:N0} frames, {Wall.TotalSeconds:0.0} s wall ({GameSeconds / Math.Max(Wall.TotalSeconds, 1e-3):0.0}x real time)");
        o.WriteLine($"screens visited   {Loads.Count}: {string.Join(", ", Loads.Select(kv => $"{kv.Key} {kv.Value}"))}");
        o.WriteLine($"attempts played   {Attempts}, {Piloted} of them by the autopilot (completed {Completed}, failed {Failed}, time over {TimeOver}; pauses {Paused}, interstitials {Interstitials})");
        o.WriteLine($"restarts          {Restarts} (the game quit and started again on the same store file, read back {StoreChecks} times after it changed)");
        o.WriteLine($"game-handled      {HandledErrors} (errors the game's own handlers logged)");
        o.WriteLine($"exceptions        {Exceptions} (target 0)");
        o.WriteLine($"invariant breaks  {Breaks} (target 0){(Breaks > 0 ? ": " + string.Join(", ", BreaksByKind.Select(kv => $"{kv.Key} {kv.Value}")) : "")}");
        foreach (var e in Examples) o.WriteLine($"  {e}");
    }
}

/// <summary>One monkey run: the game processes it starts, the fingers and keys it plays, the checks it makes.</summary>
public sealed class MonkeyRun
{
    /// <summary>The screens the game can reach from its main menu.</summary>
    public static readonly string[] GameScenes = ["MainMenu", "ParkingModes", "Car-Selection", "LevelsMenu", "Blocks", "Cars", "Cones", "Plaza"];

    private static readonly string[] Actions = ["accelerate", "brake", "gear", "steer", "camera", "pause", "views", "confirm"];

    private readonly Random _rng;
    private readonly double _gameSeconds;
    private readonly TextWriter? _progress;
    private readonly MonkeyReport _r = new();
    private readonly string _dir;
    private readonly string _storePath;
    private readonly AssetRegistry _assets;
    private readonly List<PlayerCar_Script> _cars = new();
    private readonly List<Rect> _targets = new();
    private readonly List<Finger> _fingers = new();
    private readonly float[] _actionLeft = new float[Actions.Length];
    private readonly float[] _actionValue = new float[Actions.Length];

    private Runtime _runtime = null!;
    private Log _log = null!;
    private int _framesInScene;
    private int _exceptionsSeen;
    private int _handledSeen;
    private DateTime _storeStamp;
    private long _storeLength = -1;
    private bool _wasTrailer;
    private GameState _lastState;
    private bool _wasAdShowing;
    private Pilot? _pilot;

    public MonkeyRun(int seed, double gameSeconds, TextWriter? progress)
    {
        _rng = new Random(seed);
        _gameSeconds = gameSeconds;
        _progress = progress;
        _r.Seed = seed;
        _dir = Directory.CreateTempSubdirectory("kerbside-monkey-").FullName;
        _storePath = Path.Combine(_dir, "progress.json");
        var setupLog = new Log();
        _assets = new AssetRegistry(setupLog);
        ContentAssets.RegisterAll(_assets, GamePaths.CacheDir, setupLog);
    }

    public MonkeyReport Play()
    {
        var wall = Stopwatch.StartNew();
        double played = 0, nextReport = 300;
        try
        {
            StartProcess();
            while (played < _gameSeconds)
            {
                float dt = FrameTime();
                Feed(dt);
                try
                {
                    _runtime.Frame(dt);
                }
                catch (Exception e)
                {
                    // Nothing may escape a frame: the engine catches behaviour failures itself.
                    _r.Exceptions++;
                    _r.Break("frame threw", $"{e.GetType().Name}: {e.Message}", _r.Frames);
                    StartProcess();
                }
                played += dt;
                _r.Frames++;
                _framesInScene++;
                Check();
                if (_runtime.QuitRequested)
                {
                    _r.Restarts++;
                    StartProcess();
                }
                if (played >= nextReport)
                {
                    _progress?.WriteLine($"  {played / 60:0} min: {_r.Frames:N0} frames, {_r.Attempts} attempts, {_r.Exceptions} exceptions, {_r.Breaks} breaks, in {_runtime.Scenes.ActiveName}");
                    nextReport += 300;
                }
            }
            CheckStore(force: true);
        }
        finally
        {
            _r.GameSeconds = played;
            _r.Wall = wall.Elapsed;
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
        return _r;
    }

    /// <summary>A fresh start of the game, as a new process would make it: class-wide state reset, the store read from its file.</summary>
    private void StartProcess()
    {
        GameStatics.ResetForFreshProcess();
        _log = new Log { Capacity = 200 };
        _log.AddSink(CountLine);
        _exceptionsSeen = 0;
        _handledSeen = 0;
        GameSettings.Current = new GameSettings();
        _runtime = new Runtime(new RuntimeOptions
        {
            Assets = _assets,
            Log = _log,
            Store = SettingsStore.Open(_storePath, _log),
            Services = new Services { Ads = new LocalAdService(_rng.NextSingle()) },
            Seed = _rng.Next(),
        });
        GameStatics.Bind(_runtime);
        SceneList.RegisterAll(_runtime.Scenes);
        _runtime.Scenes.Loaded += SceneLoaded;
        _fingers.Clear();
        Array.Clear(_actionLeft);
        _wasTrailer = false;
        _lastState = AppManager.GState;
        _wasAdShowing = false;
        _pilot = null;
        _runtime.Scenes.Load("MainMenu");
    }

    private void CountLine(string line)
    {
        if (line.StartsWith("Settings store:", StringComparison.Ordinal) && line.Contains("damaged", StringComparison.Ordinal))
            _r.Break("store damaged", line, _r.Frames);
        if (line.StartsWith("GameOver: ", StringComparison.Ordinal) || line.StartsWith("Adds Error: ", StringComparison.Ordinal)) _handledSeen++;
    }

    private void SceneLoaded(Scene scene)
    {
        _r.Loads[scene.Name] = _r.Loads.GetValueOrDefault(scene.Name) + 1;
        _framesInScene = 0;
        _wasTrailer = false;
        // A new screen: fingers lift, as a player's would between screens.
        foreach (var f in _fingers) _runtime.Input.ReleaseFinger(f.Id);
        _fingers.Clear();
        _pilot = ModeScene.IsMode(scene.Name) && _rng.NextDouble() < PilotShare ? new Pilot(_runtime) : null;
    }

    /// <summary>The share of level loads whose attempt the autopilot drives.</summary>
    public const double PilotShare = 0.3;

    /// <summary>Mostly 60 frames a second, often a little off, sometimes a slow frame or a hitch.</summary>
    private float FrameTime()
    {
        double roll = _rng.NextDouble();
        if (roll < 0.6) return 1f / 60f;
        if (roll < 0.9) return (float)(1.0 / (30 + _rng.NextDouble() * 114)); // 30 to 144 frames a second
        if (roll < 0.995) return (float)(0.04 + _rng.NextDouble() * 0.06);
        return 0.25f + _rng.NextSingle() * 0.5f; // a hitch, longer than the clock's cap
    }

    // ---- input ----

    private sealed class Finger
    {
        public int Id;
        public Vector2 From, To;
        public int Frames, Age;
    }

    private void Feed(float dt)
    {
        var input = _runtime.Input;
        if (_pilot is not null)
        {
            // The autopilot has this attempt: no monkey fingers or keys until it ends.
            for (int a = 0; a < Actions.Length; a++) { _actionLeft[a] = 0f; input.SetAction(Actions[a], false); }
            _pilot.Update();
            if (_pilot.Phase == PilotPhase.Ended || _pilot.Problem is not null)
            {
                _pilot.Driver.ReleaseAll();
                _pilot = null;
            }
            return;
        }
        // Fingers already down: move along their drag, lift when their time is up.
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            f.Age++;
            if (f.Age >= f.Frames)
            {
                input.ReleaseFinger(f.Id);
                _fingers.RemoveAt(i);
                continue;
            }
            if (f.To != f.From) input.MoveFinger(f.Id, Vector2.Lerp(f.From, f.To, f.Age / (float)f.Frames));
        }
        // New fingers: a few a second, up to three at once.
        if (_fingers.Count < 3 && _rng.NextDouble() < 4.0 * dt)
        {
            var at = Target();
            int kind = _rng.Next(10);
            var f = new Finger { From = at, To = at };
            if (kind < 6) f.Frames = 1 + _rng.Next(6);                       // a tap
            else if (kind < 8) f.Frames = 20 + _rng.Next(400);              // a hold (a pedal, a long press)
            else
            {
                f.Frames = 5 + _rng.Next(90);                               // a drag (the wheel, a slider, a swipe)
                f.To = at + new Vector2(_rng.NextSingle() * 600 - 300, _rng.NextSingle() * 300 - 150);
            }
            f.Id = input.PressFinger(at);
            _fingers.Add(f);
        }
        // Held keys, as the desktop reports the bindings each frame.
        for (int a = 0; a < Actions.Length; a++)
        {
            if (_actionLeft[a] > 0f) _actionLeft[a] -= dt;
            else if (_rng.NextDouble() < 0.3 * dt)
            {
                _actionLeft[a] = Actions[a] is "accelerate" or "brake" or "steer" ? _rng.NextSingle() * 4f : 0.05f + _rng.NextSingle() * 0.2f;
                _actionValue[a] = Actions[a] == "steer" ? (_rng.Next(2) == 0 ? -1f : 1f) * (0.3f + 0.7f * _rng.NextSingle()) : 1f;
            }
            bool held = _actionLeft[a] > 0f;
            input.SetAction(Actions[a], held, held ? _actionValue[a] : 0f);
        }
        // The back key: now and then; rarely on the main menu, where it quits.
        double backRate = _runtime.Scenes.ActiveName == "MainMenu" ? 0.01 : 0.05;
        if (_rng.NextDouble() < backRate * dt) input.PressBack();
    }

    /// <summary>A point on the screen: most often inside something drawn there that is smaller than a third of the screen (a button, a card, a control), else anywhere.</summary>
    private Vector2 Target()
    {
        int w = _runtime.ScreenWidth, h = _runtime.ScreenHeight;
        _targets.Clear();
        var items = _runtime.Gui.DrawList.Items;
        float most = w * h / 3f;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind != DrawKind.Picture || c.Rect.Width <= 2 || c.Rect.Height <= 2 || c.Rect.Width * c.Rect.Height >= most) continue;
            // The exit button ends the run of the game at once; aim at it only now and then, so the monkey gets further.
            if (c.Picture?.Name.StartsWith("exit", StringComparison.Ordinal) == true && _rng.Next(20) != 0) continue;
            _targets.Add(c.Rect);
        }
        if (_targets.Count > 0 && _rng.NextDouble() < 0.75)
        {
            var r = _targets[_rng.Next(_targets.Count)];
            return new Vector2(r.X + r.Width * (0.15f + 0.7f * _rng.NextSingle()), r.Y + r.Height * (0.15f + 0.7f * _rng.NextSingle()));
        }
        return new Vector2(_rng.NextSingle() * w, _rng.NextSingle() * h);
    }

    // ---- checks ----

    private void Check()
    {
        long frame = _r.Frames;
        if (_log.ExceptionCount != _exceptionsSeen)
        {
            int fresh = _log.ExceptionCount - _exceptionsSeen;
            _exceptionsSeen = _log.ExceptionCount;
            _r.Exceptions += fresh;
            string? last = null;
            foreach (var l in _log.Recent) if (l.Contains("Exception", StringComparison.Ordinal)) last = l;
            _r.Break("exception", FirstLine(last ?? "(not in the log)"), frame);
        }
        _r.HandledErrors += _handledSeen;
        _handledSeen = 0;

        var state = AppManager.GState;
        if ((int)state is < 0 or > 4) _r.Break("game state", $"GState = {(int)state}", frame);

        var scene = _runtime.Scene;
        string name = _runtime.Scenes.ActiveName;
        if (scene is null || Array.IndexOf(GameScenes, name) < 0) _r.Break("scene", $"'{name}' is not a screen of the game", frame);
        else if (ModeScene.IsMode(name))
        {
            CheckLevel(scene, frame);
            CountAttempts(state);
        }
        bool ad = _runtime.Services.Ads.IsShowing;
        if (ad && !_wasAdShowing) _r.Interstitials++;
        _wasAdShowing = ad;
        CheckStore(force: false);
    }

    private void CheckLevel(Scene scene, long frame)
    {
        if (_framesInScene < 2) return; // the camera stages the level in the scene's first frame
        _cars.Clear();
        scene.FindComponents(_cars);
        int live = 0;
        PlayerCar_Script? car = null;
        foreach (var c in _cars)
            if (!c.Owner.IsDestroyed && c.Owner.ActiveInHierarchy) { live++; car = c; }
        if (live != 1)
        {
            _r.Break("player cars", $"{scene.Name} level {AppManager.CurrentLevel} holds {live} player cars", frame);
            return;
        }
        var p = car!.Placement.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || p.Y < -200f || MathF.Abs(p.X) > 5000f || MathF.Abs(p.Z) > 5000f)
            _r.Break("car pose", $"{scene.Name} level {AppManager.CurrentLevel}: the car is at {p}", frame);
    }

    private void CountAttempts(GameState state)
    {
        bool trailer = AppManager.IS_Trailer_Playing;
        if (_wasTrailer && !trailer && state == GameState.Play)
        {
            _r.Attempts++;
            if (_pilot is not null) _r.Piloted++;
        }
        _wasTrailer = trailer;
        if (state != _lastState)
        {
            switch (state)
            {
                case GameState.LevelCompleted: _r.Completed++; break;
                case GameState.LevelFailed: _r.Failed++; break;
                case GameState.TimeOver: _r.TimeOver++; break;
                case GameState.GamePaused: _r.Paused++; break;
            }
            _lastState = state;
        }
    }

    /// <summary>When the store file changed since the last look (or at the end), it must parse as a store and hold what the game has in memory.</summary>
    private void CheckStore(bool force)
    {
        DateTime stamp;
        long length;
        try
        {
            var info = new FileInfo(_storePath);
            if (!info.Exists) return;
            stamp = info.LastWriteTimeUtc;
            length = info.Length;
        }
        catch (IOException) { return; }
        if (!force && stamp == _storeStamp && length == _storeLength) return;
        _storeStamp = stamp;
        _storeLength = length;
        _r.StoreChecks++;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_storePath));
            var values = doc.RootElement.GetProperty("values");
            int count = 0;
            foreach (var p in values.EnumerateObject())
            {
                count++;
                if (!p.Value.TryGetInt32(out int v)) { _r.Break("store", $"'{p.Name}' is not a 32-bit integer", _r.Frames); return; }
                if (_runtime.Store.GetInt(p.Name, v ^ 1) != v) { _r.Break("store", $"'{p.Name}' on disk is {v}, in memory {_runtime.Store.GetInt(p.Name, -1)}", _r.Frames); return; }
            }
            if (count != _runtime.Store.Count) _r.Break("store", $"{count} keys on disk, {_runtime.Store.Count} in memory", _r.Frames);
            if (File.Exists(_storePath + ".tmp")) _r.Break("store", "a temporary file was left beside the store", _r.Frames);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            _r.Break("store", $"unreadable: {e.Message}", _r.Frames);
        }
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl];
    }
}
