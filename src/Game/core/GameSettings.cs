using System.Text.Json;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The game's outgoing addresses and advertising identifiers. Defaults ship with the game; a
/// settings file under the user's config directory may override any of them. A missing or
/// malformed file is reported in the log and the defaults are used.
/// </summary>
public sealed class GameSettings
{
    public string PrivacyPolicyUrl { get; init; } = "https://kerbside.example.org/privacy";
    public string PackageId { get; init; } = "org.example.kerbside";
    /// <summary>The game's own store page; "{package}" is replaced by <see cref="PackageId"/>.</summary>
    public string StoreUrlTemplate { get; init; } = "https://kerbside.example.org/store/{package}";
    public string PublisherUrl { get; init; } = "https://kerbside.example.org/games";
    public string ProbeUrl { get; init; } = "https://kerbside.example.org/ping";
    public string AdAppId { get; init; } = "kerbside-local-app";
    public string AdUnitId { get; init; } = "kerbside-local-interstitial";
    /// <summary>How long the built-in advertisement provider takes to load an interstitial, seconds.</summary>
    public float AdLoadSeconds { get; init; } = 0.5f;

    public string StoreUrl => StoreUrlTemplate.Replace("{package}", PackageId, StringComparison.Ordinal);

    /// <summary>The settings in force for this process; the host sets them at start.</summary>
    public static GameSettings Current { get; set; } = new();

    public static string UserFilePath => Path.Combine(GamePaths.ConfigDir, "settings.json");

    /// <summary>Reads settings from <paramref name="path"/> over <paramref name="defaults"/>; any problem is logged and the defaults stay.</summary>
    public static GameSettings Load(string path, GameSettings defaults, Log log)
    {
        if (!File.Exists(path))
        {
            log.Write($"Settings: no file at {path}; using the defaults");
            return defaults;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            var r = doc.RootElement;
            return new GameSettings
            {
                PrivacyPolicyUrl = Str(r, "privacyPolicyUrl", defaults.PrivacyPolicyUrl),
                PackageId = Str(r, "packageId", defaults.PackageId),
                StoreUrlTemplate = Str(r, "storeUrl", defaults.StoreUrlTemplate),
                PublisherUrl = Str(r, "publisherUrl", defaults.PublisherUrl),
                ProbeUrl = Str(r, "probeUrl", defaults.ProbeUrl),
                AdAppId = Str(r, "adAppId", defaults.AdAppId),
                AdUnitId = Str(r, "adUnitId", defaults.AdUnitId),
                AdLoadSeconds = r.TryGetProperty("adLoadSeconds", out var s) && s.ValueKind == JsonValueKind.Number
                    ? Math.Clamp(s.GetSingle(), 0f, 60f) : defaults.AdLoadSeconds,
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Write($"Settings: cannot use {path} ({e.Message}); using the defaults");
            return defaults;
        }
    }

    private static string Str(JsonElement r, string name, string fallback) =>
        r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : fallback;
}
