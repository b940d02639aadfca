using System.Text.Json;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The game's outgoing addresses and advertising identifiers. Defaults ship with the game; a
/// settings file under the user's config directory may override any of them. A missing or
/// malformed file is reported in the log and the defaults are used; so is a single value of the
/// wrong kind, or an address that is not an absolute http or https one.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Largest settings file read, bytes; anything bigger is not a settings file.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public string PrivacyPolicyUrl { get; init; } = "https://kerbside.example.org/privacy";
    public string PackageId { get; init; } = "org.example.kerbside";
    /// <summary>The game's own store page; "{package}" is replaced by <see cref="PackageId"/>.</summary>
    public string StoreUrlTemplate { get; init; } = "https://kerbside.example.org/store/{package}";
    public string PublisherUrl { get; init; } = "https://kerbside.example.org/games";
    /// <summary>A page that is always there: a plain GET to it tells whether the network is reachable.</summary>
    public string ProbeUrl { get; init; } = "https://example.org/";
    public string AdAppId { get; init; } = "kerbside-local-app";
    public string AdUnitId { get; init; } = "kerbside-local-interstitial";
    /// <summary>How long the built-in advertisement provider takes to load an interstitial, seconds (0 to 60).</summary>
    public float AdLoadSeconds { get; init; } = 0.5f;

    /// <summary>The store page with the package identifier filled in (escaped, so it cannot change the address's shape).</summary>
    public string StoreUrl => StoreUrlTemplate.Replace("{package}", Uri.EscapeDataString(PackageId), StringComparison.Ordinal);

    /// <summary>The settings in force for the running game (<see cref="RunningGame.Settings"/>); the host sets them at start.</summary>
    public static GameSettings Current { get => RunningGame.Current.Settings; set => RunningGame.Current.Settings = value; }

    public static string UserFilePath => Path.Combine(GamePaths.ConfigDir, "settings.json");

    /// <summary>An address the link opener would open (the game's one rule, <see cref="WebAddress.IsSafe"/>).</summary>
    public static bool IsWebAddress(string? url) => WebAddress.IsSafe(url);

    /// <summary>
    /// Reads settings from <paramref name="path"/> over <paramref name="defaults"/>: every value the
    /// file holds in the right form replaces the default, every other one is logged and the default
    /// stays. A missing, unreadable, oversized or malformed file is logged and answers the defaults.
    /// </summary>
    public static GameSettings Load(string path, GameSettings defaults, Log log)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes, "a settings file");
        }
        catch (FileRefusedException e) when (e.Missing)
        {
            log.Write($"Settings: no file at {path}; using the defaults");
            return defaults;
        }
        catch (FileRefusedException e)
        {
            log.Write($"Settings: {path} is refused: {e.Message}; using the defaults");
            return defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write($"Settings: cannot read {path} ({e.Message}); using the defaults");
            return defaults;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object)
            {
                log.Write($"Settings: {path} does not hold a JSON object; using the defaults");
                return defaults;
            }
            var reader = new FieldReader(r, path, log);
            return new GameSettings
            {
                PrivacyPolicyUrl = reader.Address("privacyPolicyUrl", defaults.PrivacyPolicyUrl),
                PackageId = reader.Text("packageId", defaults.PackageId),
                StoreUrlTemplate = reader.Address("storeUrl", defaults.StoreUrlTemplate),
                PublisherUrl = reader.Address("publisherUrl", defaults.PublisherUrl),
                ProbeUrl = reader.Address("probeUrl", defaults.ProbeUrl),
                AdAppId = reader.Text("adAppId", defaults.AdAppId),
                AdUnitId = reader.Text("adUnitId", defaults.AdUnitId),
                AdLoadSeconds = reader.Seconds("adLoadSeconds", defaults.AdLoadSeconds, 0f, 60f),
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Broken UTF-16 escapes inside a string throw from the reader's getters, not its parser.
            log.Write($"Settings: {path} is not valid JSON ({e.Message}); using the defaults");
            return defaults;
        }
    }

    /// <summary>Reads the values of one file, logging each one that cannot be used.</summary>
    private readonly struct FieldReader(JsonElement root, string path, Log log)
    {
        public string Text(string name, string fallback)
        {
            if (!root.TryGetProperty(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s && !HasControl(s)) return s;
            log.Write($"Settings: {path}: '{name}' is not a usable text; keeping the default");
            return fallback;
        }

        public string Address(string name, string fallback)
        {
            var s = Text(name, fallback);
            if (ReferenceEquals(s, fallback) || IsWebAddress(s.Replace("{package}", "p", StringComparison.Ordinal))) return s;
            log.Write($"Settings: {path}: '{name}' is not an address the game opens ({WebAddress.Rule}); keeping the default");
            return fallback;
        }

        public float Seconds(string name, float fallback, float min, float max)
        {
            if (!root.TryGetProperty(name, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d))
                return (float)Math.Clamp(d, min, max);
            log.Write($"Settings: {path}: '{name}' is not a number of seconds; keeping the default");
            return fallback;
        }

        private static bool HasControl(string s)
        {
            foreach (char c in s) if (char.IsControl(c)) return true;
            return false;
        }
    }
}
