/*
 * Checks how the program starts: which scene comes first, what it says without a display or with
 * an unknown scene, and that a headless run ends by itself. Apart from the scene choice, the tests
 * call Program.Run in this process and read its exit code and writers. Environment variables
 * belong to the whole process, so tests that change them save the old values and put them back in
 * a finally block.
 */
using Kerbside.App;

namespace Kerbside.Desktop.Tests.App;

/// <summary>
/// The collection keeps these tests from running beside others that read or change the environment,
/// and supplies the shared asset cache.
/// </summary>
[Collection("process environment")]
public class StartUpTests(AssetCacheFixture cache)
{
    [Theory]
    [InlineData(null, true, "MainMenu")]
    [InlineData(null, false, "Gallery")]
    [InlineData("Cones", true, "Cones")]
    public void TheFirstSceneIsTheMenuOrTheGalleryUntilThereIsAMenu(string? asked, bool hasMenu, string expected)
    {
        // The lookup knows only MainMenu, so the Cones row shows that a scene asked for is
        // returned without being looked up here.
        Assert.Equal(expected, GameSession.StartScene(asked, name => hasMenu && name == "MainMenu"));
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLineAndPointsToHeadless()
    {
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        try
        {
            // Setting a variable to null removes it. The finally block relies on this too: one
            // that was unset before ends up unset again.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var output = new StringWriter();
            var error = new StringWriter();
            int code = Program.Run(["--frames", "1"], output, error);
            // The message is checked on Linux only, where these two variables name the display
            // server.
            if (!OperatingSystem.IsLinux()) return;
            Assert.Equal(ExitCode.Failure, code);
            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("no display", lines[0]);
            Assert.Contains("--headless", lines[0]);
            // Lines of a .NET stack trace begin this way, so an exception printed raw would be
            // caught here.
            Assert.DoesNotContain("   at ", error.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }

    [Fact]
    public void AnUnknownSceneIsAUsageError()
    {
        var error = new StringWriter();
        Assert.Equal(ExitCode.Usage, Program.Run(["--headless", "--scene", "NoSuchScene"], new StringWriter(), error));
        Assert.Contains("there is no scene named 'NoSuchScene'", error.ToString());
        Assert.Contains("Gallery", error.ToString());
    }

    [Fact]
    public void AHeadlessRunPlaysItsFramesAndExits()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-headless-");
        var saved = (Environment.GetEnvironmentVariable("KERBSIDE_DATA_DIR"), Environment.GetEnvironmentVariable("KERBSIDE_CACHE_DIR"));
        try
        {
            Environment.SetEnvironmentVariable("KERBSIDE_DATA_DIR", Path.Combine(dir.FullName, "data"));
            // The data folder is new, so the log found there must come from this run; the cache is
            // the fixture's, which saves making the assets again.
            Environment.SetEnvironmentVariable("KERBSIDE_CACHE_DIR", cache.CacheDir);
            var output = new StringWriter();
            Assert.Equal(ExitCode.Ok, Program.Run(["--headless", "--frames", "12", "--scene", "Gallery"], output, new StringWriter()));
            Assert.Contains("ran 12 frames headless in scene Gallery", output.ToString());
            Assert.True(File.Exists(Path.Combine(dir.FullName, "data", "kerbside.log")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("KERBSIDE_DATA_DIR", saved.Item1);
            Environment.SetEnvironmentVariable("KERBSIDE_CACHE_DIR", saved.Item2);
            dir.Delete(recursive: true);
        }
    }
}
