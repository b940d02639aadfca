/*
 * Runs the game as a child process on awkward level files and settings stores, and judges it by
 * its exit code and printed lines. A test takes a fresh home from the shared GameProcess, puts the
 * input in place, calls Run once and asserts on the GameRun it returns. Refused level files end in
 * AssertRefused, while the other tests expect exit code 0 and the line counting the frames. A hang
 * surfaces as the TimeoutException that Run throws after three minutes.
 */
using System.Diagnostics;

namespace Kerbside.Release.Tests.BadInput;

/// <summary>
/// Files that are not plain small files, and level files within every limit of the reader that
/// would cost too much to build: each is one line naming the file and what is wrong (exit code 2
/// for a level file), or the game runs normally; nothing hangs and nothing runs out of memory.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class SpecialFileTests(GameProcess game)
{
    private const string Start = "mode Cones\nlevel 1\nstart 0 -20 heading 90\n";

    // How each special level file is made in the home; the wrap (if any) feeds the game's standard input.
    public static TheoryData<string, string> SpecialLevelFiles => new()
    {
        { "a pipe nobody writes to", "it is a pipe, not a regular file" },
        { "/dev/zero", "it is a device, not a regular file" },
        { "a link to /dev/zero", "it is a device, not a regular file" },
        { "a folder", "it is a folder, not a file" },
        { "endless standard input", "standard input:0: cannot read the file: it holds more than a level file holds (8 MB)" },
    };

    [Theory]
    [MemberData(nameof(SpecialLevelFiles))]
    public void A_level_file_that_is_no_plain_file_is_refused_in_one_line(string what, string expected)
    {
        // Returning early counts as a pass, so elsewhere than on Linux these rows check nothing.
        if (!OperatingSystem.IsLinux()) return;
        var home = game.NewHome();
        string path = Path.Combine(home.Root, "levels");
        string[]? wrap = null;
        switch (what)
        {
            // Opening a pipe for reading normally blocks until someone opens it for writing, so a
            // game that did so unchecked would hang. mkfifo must finish first, or the path might
            // not exist yet.
            case "a pipe nobody writes to": Process.Start("mkfifo", path).WaitForExit(); break;
            case "/dev/zero": path = "/dev/zero"; break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // sh takes the last word as $0, and the game's command, which Run appends, becomes
            // "$@". The pipe from yes replaces the standard input that Run closes, and the exit
            // code is that of the pipeline's last command, the game.
            case "endless standard input": path = "/dev/stdin"; wrap = ["sh", "-c", "yes '#' | \"$@\"", "sh"]; break;
        }

        var run = game.Run(["--headless", "--levels", path], home, wrap: wrap);

        AssertRefused(run, expected);
    }

    public static TheoryData<string, string, string> CostlyLevels => new()
    {
        { "a line of two billion dashes", "line -100000 0 100000 0 dash 0.0001\n", "own.txt:4: the line reaches 100,000.1 m from the parking centre" },
        { "400 turns of a 100 km circle", string.Concat(Enumerable.Repeat("drive turn 360 radius 99999\n", 400)), "own.txt:4: the route of level 1 is 628,312.2 m long" },
        { "fifty decks of 100 km", string.Concat(Enumerable.Repeat("deck 0 0 100000 100000 height 1\n", 50)), "own.txt:4: the deck reaches" },
        { "traffic across the world", "traffic -100000 -100000 to 100000 100000\n", "own.txt:4: the traffic reaches" },
        { "an axe of 100 km", "axe 0 0 size 100000 1 1\n", "own.txt:4: the axe is 100,000 m across" },
        { "a gate of 100 km", "gate 0 0 open 90 size 1 1 100000\n", "own.txt:4: the gate is 100,000 m across" },
        { "a level the validator refuses", "road 0 0 8 20\n", "own.txt:3: level 1: " },
        { "terminal escapes", "\u001b]0;pwned\u0007\u001b[2J 1 2\n", "own.txt:4: unknown item '\\x1b]0;pwned\\x07\\x1b[2J'" },
        { "a megabyte word", new string('x', 1_000_000) + "\n", "own.txt:4: unknown item 'xxxxxxxx" },
    };

    [Theory]
    [MemberData(nameof(CostlyLevels), DisableDiscoveryEnumeration = true)] // megabytes of data: not copied into every test case at discovery
    public void A_level_that_would_cost_too_much_to_build_is_refused_on_its_line(string what, string items, string expected)
    {
        var home = game.NewHome();
        string file = home.Write("own.txt", System.Text.Encoding.UTF8.GetBytes(Start + items));

        var run = game.Run(["--headless", "--levels", file], home);

        AssertRefused(run, expected);
        // The megabyte word must come back shortened to pass this.
        Assert.True(run.ErrorLines[0].Length <= 400, $"{what}: a line of {run.ErrorLines[0].Length} characters");
        // Looks at the raw stderr, where escape and bell characters may appear only spelled out,
        // as \x1b and \x07. Line ends are control characters too, hence the exceptions.
        Assert.DoesNotContain(run.Error, c => char.IsControl(c) && c is not '\n' and not '\r');
    }

    [Theory]
    [InlineData("read from standard input as -")]
    [InlineData("with lines ended by a lone CR")]
    public void A_good_level_file_reaches_the_game_however_it_comes(string how)
    {
        var home = game.NewHome();
        string text = "mode Cones\n" + CommandLineTests.ShippedLevel("Cones", 1);
        // Turning each LF into a CR leaves no LF in the file, so a reader splitting on LF alone
        // would see one long line.
        string file = home.Write("own.txt", System.Text.Encoding.UTF8.GetBytes(how.Contains("CR") ? text.Replace('\n', '\r') : text));
        bool stdin = how.Contains("standard input");

        // The file name follows the script and so becomes $0, which the shell opens as standard
        // input before exec turns the shell into the game.
        var run = game.Run(["--headless", "--frames", "30", "--levels", stdin ? "-" : file, "--scene", "Cones"], home,
            wrap: stdin ? ["sh", "-c", "exec \"$@\" < \"$0\"", file] : null);

        Assert.False(run.Crashed, run.ToString());
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.Contains("Cones plays the 1 levels of", StringComparison.Ordinal));
        Assert.Contains("ran 30 frames headless in scene Cones", run.Output);
    }

    [Theory]
    [InlineData("a pipe nobody writes to", "it is a pipe")]
    [InlineData("a link to /dev/zero", "it is a device")]
    public void A_store_that_is_no_plain_file_is_named_in_one_line_and_the_game_plays_on(string what, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var home = game.NewHome();
        // NewHome leaves the data directory unmade, and neither a pipe nor a link can be created
        // in a missing directory.
        Directory.CreateDirectory(home.DataDir);
        if (what.Contains("pipe")) Process.Start("mkfifo", home.StorePath).WaitForExit();
        else File.CreateSymbolicLink(home.StorePath, "/dev/zero");

        var run = game.Run(["--headless", "--frames", "5"], home);

        Assert.False(run.Crashed, $"{what}: {run}");
        Assert.Equal(0, run.ExitCode);
        var said = Assert.Single(run.ErrorLines, l => l.StartsWith("Settings store:", StringComparison.Ordinal));
        Assert.Contains(expected, said);
        Assert.Contains("kept in memory", said);
        Assert.Contains("ran 5 frames headless", run.Output);
    }

    [Fact]
    public void A_full_disk_gives_the_log_up_in_one_line_and_leaves_the_exit_code_alone()
    {
        if (!OperatingSystem.IsLinux()) return;
        var home = game.NewHome();
        // The mount needs an existing directory to cover. It lives in the child's own mount
        // namespace, and dd writes until the 64 KB are used up, its failure swallowed by true.
        Directory.CreateDirectory(home.DataDir);
        // The data directory becomes a small file system of its own, filled up before the game starts.
        string[] full = ["unshare", IsRoot() ? "-m" : "-rm", "sh", "-c",
            "mount -t tmpfs -o size=64k tmpfs \"$0\" && (dd if=/dev/zero of=\"$0/fill\" bs=4k 2>/dev/null; true) && exec \"$@\"", home.DataDir];

        var run = game.Run(["--headless", "--frames", "30"], home, wrap: full);
        if (run.Error.Contains("unshare failed", StringComparison.Ordinal) || run.Error.Contains("mount:", StringComparison.Ordinal)) return; // no mount namespace here

        Assert.False(run.Crashed, run.ToString());
        Assert.Equal(0, run.ExitCode);
        // Assert.Single fails on a second match, so a complaint for every failed write would not
        // pass.
        var said = Assert.Single(run.ErrorLines, l => l.Contains("the log file", StringComparison.Ordinal));
        Assert.Contains("cannot be written", said);
        Assert.Contains("ran 30 frames headless", run.Output);
    }

    private static void AssertRefused(GameRun run, string expected)
    {
        Assert.False(run.Crashed, run.ToString());
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("kerbside: --levels: ", run.ErrorLines[0]);
        Assert.Contains(expected, run.ErrorLines[0]);
        // One line only (besides "yes" saying its pipe closed, where it fed standard input).
        Assert.Equal(1, run.ErrorLines.Count(l => !l.StartsWith("yes: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Root can make a mount namespace with -m alone; another user also needs -r, which maps it to
    /// root inside a new user namespace.
    /// </summary>
    private static bool IsRoot() => Environment.UserName == "root";
}
