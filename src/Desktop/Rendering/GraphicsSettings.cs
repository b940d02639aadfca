using System.Text.Json;
using System.Text.Json.Nodes;
using Kerbside.Engine;

namespace Kerbside.Desktop;

/// <summary>
/// The picture quality the window draws with: the player's choice (<see cref="QualityLadder"/>),
/// read from "graphicsQuality" in the settings file shipped with the game and then in the user's
/// own settings file, and saved into the user's file when the player chooses. "auto" (the
/// default) lets <see cref="AutoQuality"/> follow the measured frame times. A choice given for
/// one run (the command line) is used and not saved.
/// </summary>
public sealed class GraphicsSettings : IGraphicsQuality
{
    public const string Key = "graphicsQuality";
    /// <summary>Largest settings file read or rewritten, bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private readonly Log _log;
    private readonly string? _userFile;
    private AutoQuality _auto;

    /// <param name="userFile">The user's settings file, where a choice is saved (null: never saved).</param>
    /// <param name="shippedFile">The settings file shipped beside the game, read under the user's.</param>
    /// <param name="refreshRate">Frames per second "auto" holds (the display's refresh rate).</param>
    public GraphicsSettings(Log log, string? userFile, string? shippedFile, float refreshRate)
    {
        _log = log;
        _userFile = userFile;
        _auto = new AutoQuality(refreshRate);
        Choice = Read(userFile) ?? Read(shippedFile) ?? QualityLadder.Auto;
    }

    public IReadOnlyList<string> Choices => QualityLadder.Choices;
    public string Choice { get; private set; }
    public QualityLevel InForce => QualityLadder.RungOf(Choice) is { } rung ? QualityLadder.Rungs[rung] : _auto.Level;
    /// <summary>The automatic choice's state (its rung and changes), whether or not it is in force.</summary>
    public AutoQuality Auto => _auto;

    public bool Choose(string choice)
    {
        var c = QualityLadder.Parse(choice);
        if (c is null) return false;
        UseForThisRun(c);
        Save(c);
        return true;
    }

    /// <summary>Uses <paramref name="choice"/> without saving it; false for a name that is no choice.</summary>
    public bool UseForThisRun(string choice)
    {
        var c = QualityLadder.Parse(choice);
        if (c is null) return false;
        if (c == QualityLadder.Auto && Choice != QualityLadder.Auto)
            _auto = new AutoQuality(1f / _auto.Period, QualityLadder.RungOf(Choice) ?? 0);
        Choice = c;
        return true;
    }

    /// <summary>Counts a real frame time, seconds; with "auto" this may change <see cref="InForce"/>.</summary>
    public void FrameTime(float seconds)
    {
        if (Choice != QualityLadder.Auto) return;
        if (_auto.Frame(seconds)) _log.Write($"Graphics: automatic quality now {_auto.Level}");
    }

    /// <summary>A new scene: its first frames say nothing about what it costs to draw.</summary>
    public void SceneChanged() => _auto.Restart();

    private string? Read(string? path)
    {
        if (path is null) return null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes) return null;
            var node = JsonNode.Parse(SafeFile.ReadAllBytes(path, MaxFileBytes, "a settings file"), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is not JsonObject o || !o.TryGetPropertyValue(Key, out var v) || v is null) return null;
            var choice = v.GetValueKind() == JsonValueKind.String ? QualityLadder.Parse(v.GetValue<string>()) : null;
            if (choice is null) _log.Write($"Graphics: {path}: '{Key}' is none of {string.Join(", ", QualityLadder.Choices)}; ignored");
            return choice;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or InvalidOperationException)
        {
            // The game's settings reader reports a broken file; here it only means no choice.
            return null;
        }
    }

    /// <summary>Writes the choice into the user's file, keeping every other value it holds; a file that is not a JSON object is left alone.</summary>
    private void Save(string choice)
    {
        if (_userFile is null) return;
        try
        {
            JsonObject o;
            var info = new FileInfo(_userFile);
            if (info.Exists)
            {
                if (info.Length > MaxFileBytes) { _log.Write($"Graphics: {_userFile} is too big to be a settings file; the quality is not saved"); return; }
                var node = JsonNode.Parse(SafeFile.ReadAllBytes(_userFile, MaxFileBytes, "a settings file"), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (node is not JsonObject existing) { _log.Write($"Graphics: {_userFile} does not hold a JSON object; the quality is not saved"); return; }
                o = existing;
            }
            else o = new JsonObject();
            o[Key] = choice;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_userFile))!);
            var temp = _userFile + ".tmp";
            File.WriteAllText(temp, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            File.Move(temp, _userFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.Write($"Graphics: the quality could not be saved in {_userFile} ({e.Message})");
        }
    }
}
