/*
 * Checks GraphicsSettings against real files in a temporary folder: which of the user's and the
 * shipped settings file decides the quality, and what is written back on a choice. Tests write the
 * files first, since Make builds a new GraphicsSettings that reads them, and a second Make stands
 * for the next start of the program. The last test feeds frame times to compare the automatic
 * choice with a fixed one.
 */
using System.Text.Json.Nodes;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests.Desktop;

/// <summary>Where the quality choice comes from and where it is saved.</summary>
public sealed class GraphicsSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with an empty folder of its
    /// own, which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbside-quality-").FullName;
    /// <summary>
    /// The "user" subfolder is not created here, which lets a test check that saving makes it.
    /// </summary>
    private string User => Path.Combine(_dir, "user", "settings.json");
    private string Shipped => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GraphicsSettings Make(Log? log = null) => new(log ?? new Log(), User, Shipped, 60f);

    private void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    // user file, shipped file, choice in force
    [InlineData(null, null, "auto")]
    [InlineData(null, """{ "graphicsQuality": "medium" }""", "medium")]
    [InlineData("""{ "graphicsQuality": "LOW" }""", """{ "graphicsQuality": "medium" }""", "low")]
    [InlineData("""{ "graphicsQuality": "ultra" }""", """{ "graphicsQuality": "high" }""", "high")]
    [InlineData("""{ "graphicsQuality": 3 }""", null, "auto")]
    [InlineData("not json at all", """{ "graphicsQuality": "high" }""", "high")]
    [InlineData("[1, 2]", null, "auto")]
    public void The_users_file_is_read_over_the_shipped_one_and_unusable_values_are_passed_over(string? user, string? shipped, string expected)
    {
        if (user is not null) Write(User, user);
        if (shipped is not null) Write(Shipped, shipped);
        // "LOW" is accepted in any case and comes out in lower case. An unknown name, a number,
        // broken text or an array counts as no choice, and the next source is asked: the shipped
        // file, then "auto".
        Assert.Equal(expected, Make().Choice);
    }

    [Fact]
    public void A_choice_is_saved_into_the_users_file_keeping_its_other_values()
    {
        Write(User, """{ "probeUrl": "https://example.com/", "graphicsQuality": "auto" }""");
        var g = Make();
        Assert.True(g.Choose("Low"));
        Assert.Equal("low", g.Choice);
        Assert.Equal(QualityLadder.Rungs[QualityLadder.RungOf("low")!.Value], g.InForce);
        var saved = JsonNode.Parse(File.ReadAllText(User))!.AsObject();
        Assert.Equal("low", (string?)saved["graphicsQuality"]);
        Assert.Equal("https://example.com/", (string?)saved["probeUrl"]);
        // A fresh instance has to find the choice on disk, so this proves the save and not just
        // the field.
        Assert.Equal("low", Make().Choice);
    }

    [Fact]
    public void A_missing_user_file_and_its_folder_are_made_on_the_first_choice()
    {
        Assert.True(Make().Choose("high"));
        Assert.Equal("high", Make().Choice);
    }

    [Fact]
    public void A_user_file_that_is_no_json_object_is_left_alone_and_the_choice_holds_for_the_run()
    {
        Write(User, "[\"mine\"]");
        var log = new Log();
        var g = Make(log);
        // True means that the name was accepted, not that it was saved: the file stays as it was
        // and the log says so.
        Assert.True(g.Choose("medium"));
        Assert.Equal("medium", g.Choice);
        Assert.Equal("[\"mine\"]", File.ReadAllText(User));
        Assert.Contains(log.Recent, l => l.Contains("not saved"));
    }

    [Fact]
    public void A_choice_for_one_run_is_not_saved_and_unknown_names_change_nothing()
    {
        var g = Make();
        Assert.True(g.UseForThisRun("low"));
        Assert.False(File.Exists(User));
        Assert.False(g.Choose("ultra"));
        Assert.False(g.UseForThisRun(""));
        // Both refused names leave the earlier "low" in force.
        Assert.Equal("low", g.Choice);
        Assert.Equal(new[] { "auto", "low", "medium", "high" }, g.Choices);
    }

    [Fact]
    public void Auto_follows_the_frame_times_and_a_fixed_choice_ignores_them()
    {
        var g = Make();
        // 200 frames of 0.05 s are ten seconds at 20 frames per second, slow enough to leave rung
        // 0. Rung 0 is the top of the ladder, the one "high" selects below.
        for (int i = 0; i < 200; i++) g.FrameTime(0.05f);
        Assert.True(g.Auto.Rung > 0);
        Assert.Equal(g.Auto.Level, g.InForce);
        g.UseForThisRun("high");
        // The same slow frames again, this time with a fixed choice that must not move.
        for (int i = 0; i < 200; i++) g.FrameTime(0.05f);
        Assert.Equal(QualityLadder.Rungs[0], g.InForce);
    }
}
