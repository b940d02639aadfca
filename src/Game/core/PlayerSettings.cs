using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// What a player sets on the settings screen: volumes, keyboard steering speeds, full screen,
/// the parking aids and the key bindings (the graphics quality keeps its own key, "graphicsQuality"). Kept in the settings file under the key
/// "player" (the rest of the file belongs to <see cref="GameSettings"/> and is left as it is),
/// never in the progress store. A value that cannot be used is named in the log and its default
/// kept. The sound switch stays the master mute over both volumes.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The key of the settings file that holds these values.</summary>
    public const string FileKey = "player";

    public const float MinSteerSeconds = 0.3f, MaxSteerSeconds = 3f;

    /// <summary>Music loudness, 0 (silent) to 1; scales every music track.</summary>
    public float MusicVolume = 0.8f;
    /// <summary>Loudness of clicks, engine, crash, cheer and the sensor's beeps, 0 to 1.</summary>
    public float EffectsVolume = 1f;
    /// <summary>Seconds the steering keys take to turn the wheel from the centre to full lock (0.3 to 3).</summary>
    public float SteerSeconds = 0.9f;
    /// <summary>Seconds the wheel takes back from full lock to the centre after the steering keys are let go (0.3 to 3).</summary>
    public float ReturnSeconds = 0.7f;
    public bool Fullscreen;
    /// <summary>Parking sensors: beeps and the distance bar.</summary>
    public bool Sensors = true;
    /// <summary>The rear-view inset while reversing.</summary>
    public bool RearView = true;
    /// <summary>The speed readout.</summary>
    public bool Speedometer = true;
    /// <summary>The controls card has been shown over a level once (it opens by itself only the first time).</summary>
    public bool ControlsCardSeen;
    /// <summary>Remapped inputs, as the binding editor writes them (action slot → input name); empty keeps the defaults.</summary>
    public Dictionary<string, string> Bindings = new(StringComparer.Ordinal);

    /// <summary>Where <see cref="Save"/> writes; null keeps the settings in memory (tests, screenshots, the autopilot).</summary>
    public string? FilePath { get; set; }

    /// <summary>Raised after a value changed through the settings screen, so the host can apply it (full screen, volumes).</summary>
    public event Action<PlayerSettings>? Changed;

    public void NotifyChanged() => Changed?.Invoke(this);

    /// <summary>The settings of the running game on the calling thread.</summary>
    public static PlayerSettings Current => RunningGame.Current.Player;

    public PlayerSettings Clone()
    {
        var c = (PlayerSettings)MemberwiseClone();
        c.Bindings = new Dictionary<string, string>(Bindings, StringComparer.Ordinal);
        c.Changed = null;
        return c;
    }

    /// <summary>
    /// Reads the "player" values from a settings file: every usable value replaces the default,
    /// every other one is logged by name. A missing file or key gives the defaults quietly (a first
    /// start); an unreadable or malformed file is logged.
    /// </summary>
    public static PlayerSettings Load(string path, Log log)
    {
        var s = new PlayerSettings { FilePath = path };
        JsonNode? root;
        try
        {
            if (!File.Exists(path)) return s;
            if (new FileInfo(path).Length > GameSettings.MaxFileBytes)
            {
                log.Write($"Player settings: {path} is too big to be a settings file; using the defaults");
                return s;
            }
            root = JsonNode.Parse(File.ReadAllText(path), documentOptions: JsonOptions);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Write($"Player settings: cannot read {path} ({e.Message}); using the defaults");
            return s;
        }
        if (root is not JsonObject obj || !obj.TryGetPropertyValue(FileKey, out var node) || node is null) return s;
        if (node is not JsonObject player)
        {
            log.Write($"Player settings: {path}: '{FileKey}' is not an object; using the defaults");
            return s;
        }
        s.ReadFrom(player, path, log);
        return s;
    }

    /// <summary>Takes every usable value of <paramref name="player"/>; a bad one is logged and its default kept.</summary>
    public void ReadFrom(JsonObject player, string where, Log log)
    {
        MusicVolume = Fraction(player, "musicVolume", MusicVolume, where, log);
        EffectsVolume = Fraction(player, "effectsVolume", EffectsVolume, where, log);
        SteerSeconds = Seconds(player, "steerSeconds", SteerSeconds, where, log);
        ReturnSeconds = Seconds(player, "returnSeconds", ReturnSeconds, where, log);
        Fullscreen = Flag(player, "fullscreen", Fullscreen, where, log);
        Sensors = Flag(player, "sensors", Sensors, where, log);
        RearView = Flag(player, "rearView", RearView, where, log);
        Speedometer = Flag(player, "speedometer", Speedometer, where, log);
        ControlsCardSeen = Flag(player, "controlsCardSeen", ControlsCardSeen, where, log);
        if (player.TryGetPropertyValue("bindings", out var b) && b is not null)
        {
            if (b is not JsonObject map)
            {
                Bad(where, "bindings", "an object of action slots and inputs", "the default bindings", log);
                return;
            }
            foreach (var (slot, input) in map)
            {
                if (input is JsonValue iv && iv.TryGetValue(out string? text) && text.Length is > 0 and < 40) Bindings[slot] = text;
                else Bad(where, "bindings." + slot, "the name of a key or button", "its default", log);
            }
        }
    }

    /// <summary>
    /// Writes the values under "player" into the settings file, keeping every other key of it. A
    /// file that is not valid JSON is set aside (renamed with ".bad") and logged, never silently
    /// overwritten. The file is written to a temporary one, flushed and renamed over the old.
    /// Answers false (logged) when it could not be written; the settings stay in force in memory.
    /// </summary>
    public bool Save(Log log)
    {
        if (FilePath is not { } path) return true;
        try
        {
            JsonObject root = new();
            if (File.Exists(path))
            {
                try
                {
                    if (JsonNode.Parse(File.ReadAllText(path), documentOptions: JsonOptions) is JsonObject existing) root = existing;
                    else throw new JsonException("not a JSON object");
                }
                catch (JsonException e)
                {
                    string aside = path + ".bad";
                    File.Move(path, aside, overwrite: true);
                    log.Write($"Player settings: {path} was not valid JSON ({e.Message}); set aside as {aside}");
                }
            }
            root[FileKey] = ToJson();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            string temp = path + ".tmp";
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var w = new StreamWriter(f);
                w.Write(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                w.Flush();
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Player settings: cannot write {path} ({e.Message}); the settings hold until the game closes");
            return false;
        }
    }

    public JsonObject ToJson()
    {
        var bindings = new JsonObject();
        foreach (var (slot, input) in Bindings.OrderBy(p => p.Key, StringComparer.Ordinal)) bindings[slot] = input;
        return new JsonObject
        {
            ["musicVolume"] = Round(MusicVolume),
            ["effectsVolume"] = Round(EffectsVolume),
            ["steerSeconds"] = Round(SteerSeconds),
            ["returnSeconds"] = Round(ReturnSeconds),
            ["fullscreen"] = Fullscreen,
            ["sensors"] = Sensors,
            ["rearView"] = RearView,
            ["speedometer"] = Speedometer,
            ["controlsCardSeen"] = ControlsCardSeen,
            ["bindings"] = bindings,
        };
    }

    private static double Round(float v) => Math.Round(v, 3);

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static float Fraction(JsonObject o, string name, float fallback, string where, Log log)
    {
        if (!o.TryGetPropertyValue(name, out var n) || n is null) return fallback;
        if (n is JsonValue v && v.TryGetValue(out double d) && d is >= 0 and <= 1) return (float)d;
        Bad(where, name, "a number from 0 to 1", fallback.ToString(CultureInfo.InvariantCulture), log);
        return fallback;
    }

    private static float Seconds(JsonObject o, string name, float fallback, string where, Log log)
    {
        if (!o.TryGetPropertyValue(name, out var n) || n is null) return fallback;
        if (n is JsonValue v && v.TryGetValue(out double d) && d >= MinSteerSeconds && d <= MaxSteerSeconds) return (float)d;
        Bad(where, name, $"seconds from {MinSteerSeconds} to {MaxSteerSeconds}", fallback.ToString(CultureInfo.InvariantCulture), log);
        return fallback;
    }

    private static bool Flag(JsonObject o, string name, bool fallback, string where, Log log)
    {
        if (!o.TryGetPropertyValue(name, out var n) || n is null) return fallback;
        if (n is JsonValue v && v.TryGetValue(out bool b)) return b;
        Bad(where, name, "true or false", fallback ? "true" : "false", log);
        return fallback;
    }

    private static void Bad(string where, string name, string wanted, string kept, Log log) =>
        log.Write($"Player settings: {where}: '{FileKey}.{name}' is not {wanted}; keeping {kept}");
}

/// <summary>Puts a player's settings into force in a running game: volumes, bindings, full screen.</summary>
public static class PlayerSettingsApply
{
    /// <summary>Everything at start; <paramref name="fullscreen"/> false leaves the window as it is (a flag on the command line chose it).</summary>
    public static void ApplyAll(Runtime runtime, PlayerSettings s, bool fullscreen = true)
    {
        RunningGame.Of(runtime).Player = s;
        ApplyVolumes(runtime, s);
        runtime.Services.Bindings.Apply(s.Bindings, runtime.Log);
        if (fullscreen && s.Fullscreen) runtime.Services.Display.SetFullscreen(true);
    }

    public static void ApplyVolumes(Runtime runtime, PlayerSettings s)
    {
        runtime.Mix.Music = s.MusicVolume;
        runtime.Mix.Effects = s.EffectsVolume;
    }
}
