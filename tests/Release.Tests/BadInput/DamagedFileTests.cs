using System.Text;

namespace Kerbside.Release.Tests.BadInput;

/// <summary>
/// A damaged progress store or settings file: the game says what it found in one line, keeps the
/// damaged store aside untouched, and plays on fresh or with the default settings.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class DamagedFileTests(GameProcess game)
{
    public static TheoryData<string, byte[]> DamagedStores => new()
    {
        { "cut off mid-save", "{\"format\":1,\"values\":{\"Plaza_Aventador\": 3, "u8.ToArray() },
        { "empty", [] },
        { "random bytes", Garbage(4096) },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
        { "a value that is not a 32-bit integer", "{\"format\":1,\"values\":{\"Plaza_Aventador\": 99999999999}}"u8.ToArray() },
        { "a text value", "{\"format\":1,\"values\":{\"Plaza_Aventador\": \"3\"}}"u8.ToArray() },
        { "broken UTF-8", [(byte)'{', 0xC3, 0x28, (byte)'}'] },
        // The JSON reader throws another kind of exception for broken UTF-16 escapes: the game stopped at every start.
        { "a key with an escaped lone surrogate", "{\"format\":1,\"values\":{\"\\ud800bad\":1}}"u8.ToArray() },
        { "larger than any store", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"x\":1}}" + new string(' ', 5_000_000)) },
    };

    [Theory]
    [MemberData(nameof(DamagedStores), DisableDiscoveryEnumeration = true)] // megabytes of data: not copied into every test case at discovery
    public void A_damaged_store_is_set_aside_with_one_line_and_the_game_starts_fresh(string what, byte[] content)
    {
        var home = game.NewHome();
        home.Write("data/progress.json", content);

        var run = game.Run(["--headless", "--frames", "5"], home);

        Assert.False(run.Crashed, $"{what}: {run}");
        Assert.Equal(0, run.ExitCode);
        var said = Assert.Single(run.ErrorLines, l => l.StartsWith("Settings store:", StringComparison.Ordinal));
        Assert.Contains("damaged", said);
        Assert.Contains("started fresh", said);
        var aside = Assert.Single(Directory.GetFiles(home.DataDir, "progress.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains("ran 5 frames headless", run.Output);
    }

    [Fact]
    public void A_store_path_taken_by_a_directory_is_left_alone_and_progress_stays_in_memory()
    {
        var home = game.NewHome();
        Directory.CreateDirectory(home.StorePath);

        var run = game.Run(["--headless", "--frames", "5"], home);

        Assert.False(run.Crashed, run.ToString());
        Assert.Equal(0, run.ExitCode);
        var said = Assert.Single(run.ErrorLines, l => l.StartsWith("Settings store:", StringComparison.Ordinal));
        Assert.Contains("kept in memory", said);
        Assert.True(Directory.Exists(home.StorePath));
    }

    public static TheoryData<string, byte[], string> DamagedSettings => new()
    {
        { "not JSON", "{ links: nowhere"u8.ToArray(), "not valid JSON" },
        { "random bytes", Garbage(2048), "not valid JSON" },
        { "not an object", "\"https://example.org\""u8.ToArray(), "does not hold a JSON object" },
        { "oversized", Encoding.UTF8.GetBytes("{\"packageId\": \"" + new string('x', 2_000_000) + "\"}"), "more than a settings file holds" },
        { "values of the wrong kind", "{\"privacyPolicyUrl\": 5, \"adLoadSeconds\": \"soon\", \"probeUrl\": \"file:///etc/passwd\"}"u8.ToArray(), "privacyPolicyUrl" },
        // Addresses the link opener refuses: before, they were taken and the button did nothing.
        { "a user name and password in an address", "{\"privacyPolicyUrl\": \"https://me:secret@example.org/\"}"u8.ToArray(), "'privacyPolicyUrl' is not an address the game opens" },
        { "a backtick in an address", "{\"storeUrl\": \"https://example.org/`x`/{package}\"}"u8.ToArray(), "'storeUrl' is not an address the game opens" },
        { "an address over 2,048 characters", Encoding.UTF8.GetBytes("{\"publisherUrl\": \"https://example.org/" + new string('a', 2100) + "\"}"), "'publisherUrl' is not an address the game opens" },
    };

    [Theory]
    [MemberData(nameof(DamagedSettings))]
    public void A_damaged_settings_file_is_named_and_the_defaults_stand(string what, byte[] content, string expected)
    {
        var home = game.NewHome();
        home.Write("config/settings.json", content);

        var run = game.Run(["--headless", "--frames", "5"], home);

        Assert.False(run.Crashed, $"{what}: {run}");
        Assert.Equal(0, run.ExitCode);
        var lines = run.ErrorLines.Where(l => l.StartsWith("Settings:", StringComparison.Ordinal) && l.Contains(home.SettingsPath)).ToList();
        Assert.NotEmpty(lines);
        Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(l.Length < 400, $"a settings complaint should be one short line: {l[..Math.Min(200, l.Length)]}..."));
        Assert.Equal(content, File.ReadAllBytes(home.SettingsPath));
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }
}
