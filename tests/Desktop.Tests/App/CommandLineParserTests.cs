using Kerbside.App;

namespace Kerbside.Desktop.Tests.App;

public class CommandLineParserTests
{
    /// <summary>
    /// Passing r.Error as the assertion message makes a refused line show the parser's own reason
    /// in the test report. Options is non-null once Ok is true; on failure it is null.
    /// </summary>
    private static LaunchOptions Good(params string[] args)
    {
        var r = CommandLineParser.Parse(args, fileExists: f => f == "mine.txt");
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        var o = Good();
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.False(o.Headless || o.Fullscreen || o.Help || o.ListAssets || o.Autopilot);
        Assert.Null(o.Frames);
        Assert.Null(o.Scene);
    }

    [Fact]
    public void EveryOptionIsReadInBothSpellings()
    {
        // The -3 after --seed must be read as a value although it starts with a dash. --check-png
        // may be repeated and keeps its files in the order given, whereas a second --frames is an
        // error.
        var spaced = Good("--size", "800x600", "--fullscreen", "--frames", "5", "--scene", "Gallery", "--screenshots", "out",
            "--level", "7", "--levels", "mine.txt", "--mode", "Cones", "--autopilot", "--seed", "-3", "--check-png", "a.png", "--check-png", "b.png");
        var joined = Good("--size=800x600", "--fullscreen", "--frames=5", "--scene=Gallery", "--screenshots=out",
            "--level=7", "--levels=mine.txt", "--mode=Cones", "--autopilot", "--seed=-3", "--check-png=a.png", "--check-png=b.png");
        foreach (var o in new[] { spaced, joined })
        {
            Assert.Equal((800, 600, true), (o.Width, o.Height, o.SizeGiven));
            Assert.True(o.Fullscreen && o.Autopilot);
            Assert.Equal(5, o.Frames);
            Assert.Equal("Gallery", o.Scene);
            Assert.Equal("out", o.ScreenshotsDir);
            Assert.Equal(7, o.Level);
            Assert.Equal("mine.txt", o.LevelsFile);
            Assert.Equal("Cones", o.Mode);
            Assert.Equal(-3, o.Seed);
            Assert.Equal(["a.png", "b.png"], o.CheckPng);
        }
    }

    /// <summary>
    /// The separator may be a small or a capital x. 160x160 is accepted while 100x100 is refused as
    /// out of range, so these rows hold the lower limit between them.
    /// </summary>
    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData("640X360", 640, 360)]
    [InlineData("160x160", 160, 160)]
    public void SizesAreReadAsWidthByHeight(string size, int w, int h)
    {
        var o = Good("--size", size);
        Assert.Equal((w, h), (o.Width, o.Height));
    }

    /// <summary>
    /// Each row holds one fault and a fragment of its message. After --size, a word starting with
    /// two dashes counts as a missing value, but -1280x720 is taken as the value and fails on its
    /// form. 99999999999 does not fit a 32-bit integer, whose largest value is 2147483647, and must
    /// give the ordinary message rather than an exception. The last two rows parse option by option
    /// and fail only on the combination.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "-x" }, "unknown option '-x'")]
    [InlineData(new[] { "play" }, "unexpected argument 'play'")]
    [InlineData(new[] { "--size" }, "--size needs a value")]
    [InlineData(new[] { "--size", "--headless" }, "--size needs a value")]
    [InlineData(new[] { "--size", "12x" }, "--size wants WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "x720" }, "--size wants WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "1280*720" }, "--size wants WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "-1280x720" }, "--size wants WIDTHxHEIGHT")]
    [InlineData(new[] { "--size", "100x100" }, "out of range")]
    [InlineData(new[] { "--size", "99999x720" }, "out of range")]
    [InlineData(new[] { "--frames", "0" }, "--frames wants a number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames wants a number")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames wants a number")]
    [InlineData(new[] { "--level", "-2" }, "--level wants a level number")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed wants a whole number")]
    [InlineData(new[] { "--levels", "missing.txt" }, "there is no file 'missing.txt'")]
    [InlineData(new[] { "--scene", "" }, "--scene needs a scene name")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--frames", "3", "--frames", "4" }, "--frames is given more than once")]
    [InlineData(new[] { "--headless", "--fullscreen" }, "cannot be combined")]
    [InlineData(new[] { "--headless", "--screenshots", "out" }, "--screenshots needs a window")]
    public void BadCommandLinesNameTheirFault(string[] args, string message)
    {
        var r = CommandLineParser.Parse(args, fileExists: f => f == "mine.txt");
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.Contains(message, r.Error);
    }

    /// <summary>
    /// Help and version answer on standard output with code 0; a bad line gives code 2 and a single
    /// line on the error stream. 0x0 is refused for its form, not as out of range like 100x100.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "Usage: kerbside", "")]
    [InlineData(new[] { "-h" }, 0, "--screenshots DIR", "")]
    [InlineData(new[] { "--version" }, 0, "kerbside 0.", "")]
    [InlineData(new[] { "--nope" }, 2, "", "kerbside: unknown option '--nope'; try 'kerbside --help' for the options\n")]
    [InlineData(new[] { "--size", "0x0" }, 2, "", "kerbside: --size wants WIDTHxHEIGHT (for example 1280x720), not '0x0'; try 'kerbside --help' for the options\n")]
    public void TheProgramAnswersWithExitCodesAndMessages(string[] args, int code, string stdout, string stderr)
    {
        // A fixed line ending keeps the exact comparison of the error text the same on systems
        // whose default is a carriage return and line feed.
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        Assert.Equal(code, Program.Run(args, output, error));
        // Standard output is checked for a fragment only, so the usage text can grow without
        // changing these rows; the error stream is compared whole.
        Assert.Contains(stdout, output.ToString());
        if (stderr.Length == 0) Assert.Equal("", error.ToString());
        else Assert.Equal(stderr, error.ToString()); // the whole of it: one line
    }

    /// <summary>
    /// The flags are written out by hand here, so a new option has to be added to this list before
    /// its place in the usage text is checked.
    /// </summary>
    [Fact]
    public void TheUsageListsEveryOption()
    {
        foreach (var flag in new[] { "--help", "--version", "--size", "--fullscreen", "--headless", "--frames", "--scene", "--screenshots",
                     "--list-assets", "--check-png", "--level", "--levels", "--mode", "--autopilot", "--seed" })
            Assert.Contains(flag, CommandLineParser.Usage);
    }
}
