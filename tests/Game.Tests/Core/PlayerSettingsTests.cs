/*
 * Round-trips PlayerSettings through a real JSON file and feeds it missing, wrong and damaged
 * input. Each test works in a temporary folder of its own, writes the file by hand or through
 * Save, loads it and compares the result as JSON or by property. A Log collects the messages, so
 * the tests can tell a value that was rejected aloud from one that was quietly absent. The
 * settings live under "player" in a file shared with GameSettings, whose keys must survive a save.
 */
using System.Text.Json.Nodes;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The player's settings in the settings file: written and read back, bad values named and left at their defaults.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives every case its own folder
    /// and parallel runs cannot meet.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-player-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The constructor creates only the folder; the file is absent until a test writes it, which
    /// the test without a file relies on.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "settings.json");

    public PlayerSettingsTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Saved_settings_read_back_the_same_and_the_file_keeps_its_other_keys()
    {
        // These keys belong to the other reader of the file and stand outside the player section,
        // so Save has to merge into the file instead of replacing it.
        File.WriteAllText(FilePath, """{ "privacyPolicyUrl": "https://example.org/p", "adLoadSeconds": 2 }""");
        var log = new Log();
        var s = new PlayerSettings
        {
            FilePath = FilePath, MusicVolume = 0.25f, EffectsVolume = 0.6f, SteerSeconds = 1.4f, ReturnSeconds = 0.5f,
            Fullscreen = true, Sensors = false, RearView = false, Speedometer = false, ControlsCardSeen = true,
        };
        s.Bindings["accelerate.key0"] = "I";
        s.Bindings["gear.pad0"] = "RightTrigger1";
        Assert.True(s.Save(log));

        var back = PlayerSettings.Load(FilePath, log);
        // Comparing the JSON text covers the written settings in one go, so a value that is saved
        // but not read back shows up here.
        Assert.Equal(s.ToJson().ToJsonString(), back.ToJson().ToJsonString());
        Assert.Equal("I", back.Bindings["accelerate.key0"]);
        var root = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal("https://example.org/p", (string?)root["privacyPolicyUrl"]);
        Assert.Equal(2, (int)root["adLoadSeconds"]!);
        Assert.DoesNotContain(log.Recent, l => l.Contains("Player settings"));
        // The other reader of the file still finds its values.
        Assert.Equal("https://example.org/p", GameSettings.Load(FilePath, new GameSettings(), log).PrivacyPolicyUrl);
    }

    [Fact]
    public void Without_a_file_or_a_player_section_the_defaults_hold_quietly()
    {
        var log = new Log();
        var none = PlayerSettings.Load(FilePath, log);
        File.WriteAllText(FilePath, """{ "packageId": "x" }""");
        var noSection = PlayerSettings.Load(FilePath, log);
        var defaults = new PlayerSettings();
        Assert.Equal(defaults.ToJson().ToJsonString(), none.ToJson().ToJsonString());
        Assert.Equal(defaults.ToJson().ToJsonString(), noSection.ToJson().ToJsonString());
        Assert.DoesNotContain(log.Recent, l => l.Contains("Player settings"));
    }

    /// <summary>
    /// The rows cover numbers above and below their range, wrong JSON types and null. The third
    /// column is empty for null, which counts as not set and is not logged.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        // JSON of the value, the key, what the log line says is kept
        { "1.5", "musicVolume", "keeping 0.8" },
        { "-0.1", "effectsVolume", "keeping 1" },
        { "\"loud\"", "musicVolume", "keeping 0.8" },
        { "0.1", "steerSeconds", "keeping 0.9" },
        { "12", "returnSeconds", "keeping 0.7" },
        { "null", "steerSeconds", "" },
        { "\"yes\"", "fullscreen", "keeping false" },
        { "1", "sensors", "keeping true" },
        { "[1]", "bindings", "keeping the default bindings" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_named_in_the_log_and_its_default_kept_while_the_good_ones_are_read(string json, string key, string kept)
    {
        // With two dollar signs, only double braces insert a value, and single ones stay literal
        // JSON.
        File.WriteAllText(FilePath, $$"""{ "player": { "{{key}}": {{json}}, "speedometer": false, "returnSeconds": 1.2, "musicVolume": 0.4 } }""");
        // These two keys also serve as good neighbours in the text above, where they would appear
        // twice; the file is written again without the good copies, so the bad value is the only
        // one.
        if (key is "returnSeconds" or "musicVolume") File.WriteAllText(FilePath, $$"""{ "player": { "{{key}}": {{json}}, "speedometer": false } }""");
        var log = new Log();
        var s = PlayerSettings.Load(FilePath, log);
        var defaults = new PlayerSettings();
        // Reading the key from a fresh PlayerSettings avoids repeating the default here; the log
        // check below still spells it out.
        Assert.Equal(defaults.ToJson()[key]!.ToJsonString(), s.ToJson()[key]!.ToJsonString());
        Assert.False(s.Speedometer); // a good value beside the bad one is still read
        if (kept.Length == 0) Assert.DoesNotContain(log.Recent, l => l.Contains(key)); // null is "not set"
        else Assert.Contains(log.Recent, l => l.Contains($"'player.{key}'") && l.Contains(kept));
    }

    [Fact]
    public void A_binding_that_is_not_a_text_is_named_and_the_others_kept()
    {
        File.WriteAllText(FilePath, """{ "player": { "bindings": { "accelerate.key0": 5, "brake.key0": "K" } } }""");
        var log = new Log();
        var s = PlayerSettings.Load(FilePath, log);
        // The number is dropped, not turned into text, and the entry beside it survives; the log
        // names the full path down to the single binding.
        Assert.Equal(new Dictionary<string, string> { ["brake.key0"] = "K" }, s.Bindings);
        Assert.Contains(log.Recent, l => l.Contains("'player.bindings.accelerate.key0'"));
    }

    [Fact]
    public void A_damaged_file_is_logged_and_set_aside_before_the_settings_are_written()
    {
        // Loading only logs the damage and returns defaults. Save then keeps the unreadable text
        // under ".bad" before it writes, so the player's old content is not lost.
        File.WriteAllText(FilePath, "{ this is not json");
        var log = new Log();
        var s = PlayerSettings.Load(FilePath, log);
        Assert.Contains(log.Recent, l => l.Contains("cannot read") && l.Contains(FilePath));
        s.MusicVolume = 0.3f;
        Assert.True(s.Save(log));
        Assert.Equal("{ this is not json", File.ReadAllText(FilePath + ".bad"));
        Assert.Equal(0.3f, PlayerSettings.Load(FilePath, log).MusicVolume);
        Assert.Contains(log.Recent, l => l.Contains("set aside"));
    }

    [Fact]
    public void Settings_kept_in_memory_write_nothing()
    {
        // Without a FilePath, Save has nowhere to write: it still reports success and leaves the
        // folder empty.
        var s = new PlayerSettings { MusicVolume = 0.1f };
        Assert.True(s.Save(new Log()));
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
