namespace Kerbside.Release.Tests.BadInput;

/// <summary>
/// What the player types: a bad flag or a bad level file of their own is refused with one line
/// naming the problem and the help hint, exit code 2; no display is one line, exit code 1.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class CommandLineTests(GameProcess game)
{
    // A level of one's own that the validator passes (player files are checked like the game's
    // own): the game's first Cones level, copied out of its file.
    private static readonly string OwnLevel = "mode Cones\n" + ShippedLevel("Cones", 1);

    /// <summary>The text of level <paramref name="n"/> of a mode's file beside the game, from its "level" line to the next.</summary>
    public static string ShippedLevel(string mode, int n)
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Levels", mode + ".txt"));
        int from = Array.IndexOf(lines, $"level {n}");
        int to = Array.FindIndex(lines, from + 1, l => l.StartsWith("level ", StringComparison.Ordinal));
        return string.Join('\n', lines[from..(to < 0 ? lines.Length : to)]) + "\n";
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames", "-3" }, "--frames wants a number")]
    [InlineData(new[] { "--size", "0x0" }, "--size wants WIDTHxHEIGHT")]
    [InlineData(new[] { "--level", "41", "--headless" }, "--level wants a level from 1 to 40")]
    [InlineData(new[] { "--mode", "Parking", "--headless" }, "--mode wants one of Blocks, Cars, Cones, Plaza")]
    [InlineData(new[] { "--scene", "Nowhere", "--headless" }, "there is no scene named 'Nowhere'")]
    [InlineData(new[] { "--headless", "--headless" }, "--headless is given more than once")]
    [InlineData(new[] { "--levels", "no-such-file.txt" }, "there is no file 'no-such-file.txt'")]
    public void A_bad_flag_is_named_in_one_line_with_the_help_hint(string[] args, string expected)
    {
        var run = game.Run(args, game.NewHome());
        AssertRefused(run, expected);
    }

    public static TheoryData<string, string, string> BadLevelFiles => new()
    {
        { "an unknown item", "mode Blocks\nlevel 1\nstart 0 0 heading 0\nblok 1 2\n", "own.txt:4: unknown item 'blok'" },
        { "no mode line", "level 1\nstart 0 0 heading 0\n", "own.txt:1: expected 'mode NAME'" },
        { "a level without a start", "mode Plaza\nlevel 7\nroad 0 0 8 40\n", "own.txt:2: level 7 has no start" },
        { "a level number out of range", "mode Cars\nlevel 41\n", "own.txt:2: a level number is a whole number from 1 to 40" },
        { "a number that is not one", "mode Cars\nlevel 2\nstart zero 0 heading 0\n", "own.txt:3:" },
        { "an empty file", "", "own.txt:1: the file has no 'mode' line" },
        { "no levels", "mode Cones\n# nothing yet\n", "own.txt holds no levels" },
        { "levels of another mode than --mode", OwnLevel.Replace("Cones", "Blocks"), "holds levels of Blocks, not of Cones" },
        { "binary garbage", "\u0001\u0002PK\u0003\u0004\u00ff\u00fe", "own.txt:1:" },
        // Sizes that overflowed the physics' broad phase and ended the game.
        { "a road a billion kilometres long", "mode Blocks\nlevel 1\nstart 0 0 heading -90\nroad 0 0 8 1e30\n", "own.txt:4: '1e30' is out of range" },
        // Rows that had the game build a hundred million cones until the machine ran out of memory.
        { "a row of a hundred million cones", "mode Blocks\nlevel 1\nstart 0 0 heading -90\nrow cone 0 0 100000 0 step 0.001\n", "own.txt:4: this 'row' puts down 99999996 obstacles" },
        { "an arc of a million cones", "mode Blocks\nlevel 1\nstart 0 0 heading -90\narc cone 0 0 radius 1000 from 0 to 360 step 0.005\n", "own.txt:4: this 'arc' puts down" },
        { "a level of six thousand cones", "mode Blocks\nlevel 1\nstart 0 0 heading -90\n" + string.Concat(Enumerable.Range(0, 6000).Select(i => $"cone {i % 50} {i / 50}\n")), "own.txt:5004: level 1 has more than 5000 obstacles" },
        { "an oversized file", "mode Blocks\n" + new string('#', 9_000_000), "own.txt:0: the file is 8.6 MB, more than a level file holds" },
    };

    [Theory]
    [MemberData(nameof(BadLevelFiles))]
    public void A_bad_level_file_is_refused_with_its_file_and_line(string what, string text, string expected)
    {
        var home = game.NewHome();
        string file = home.Write("own.txt", System.Text.Encoding.UTF8.GetBytes(text));
        string[] args = what.Contains("--mode") ? ["--headless", "--levels", file, "--mode", "Cones"] : ["--headless", "--levels", file];

        var run = game.Run(args, home);

        AssertRefused(run, expected);
        Assert.StartsWith("kerbside: --levels: ", run.ErrorLines[0]);
    }

    [Fact]
    public void A_good_level_file_of_ones_own_is_played_in_its_mode()
    {
        var home = game.NewHome();
        string file = home.Write("own.txt", System.Text.Encoding.UTF8.GetBytes(OwnLevel));

        var run = game.Run(["--headless", "--frames", "30", "--levels", file, "--scene", "Cones"], home);

        Assert.False(run.Crashed, run.ToString());
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.Contains("Cones plays the 1 levels of", StringComparison.Ordinal));
        Assert.Contains("ran 30 frames headless in scene Cones", run.Output);
    }

    [Theory]
    [InlineData("damaged", "mode Blocks\nlevel 1\nstart 0 0 heading -90\nblok 3\n", "Blocks.txt:4: unknown item 'blok'")]
    [InlineData("emptied", "", "Blocks.txt:1: the file has no 'mode' line")]
    [InlineData("deleted", null, "Blocks.txt:0: cannot read the file")]
    public void A_damaged_level_file_of_the_game_is_named_and_its_mode_scene_still_runs(string what, string? text, string expected)
    {
        string dll = game.CopyOfGame();
        string file = Path.Combine(Path.GetDirectoryName(dll)!, "Levels", "Blocks.txt");
        if (text is null) File.Delete(file);
        else File.WriteAllText(file, text);

        var run = game.Run(["--headless", "--scene", "Blocks", "--frames", "300"], game.NewHome(), gameDll: dll);

        Assert.False(run.Crashed, $"{what}: {run}");
        Assert.Equal(0, run.ExitCode);
        var said = Assert.Single(run.ErrorLines, l => l.StartsWith("Mode scene Blocks:", StringComparison.Ordinal));
        Assert.Contains(expected, said);
        Assert.Contains("ran 300 frames headless in scene Blocks", run.Output);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_points_to_headless()
    {
        if (!OperatingSystem.IsLinux()) return;
        var run = game.Run(["--frames", "5"], game.NewHome(), unset: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.False(run.Crashed, run.ToString());
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("no display", line);
        Assert.Contains("--headless", line);
        Assert.Empty(run.Output);
    }

    private static void AssertRefused(GameRun run, string expected)
    {
        Assert.False(run.Crashed, run.ToString());
        Assert.True(run.ExitCode == 2, run.ToString());
        // One line, as the README promises: what is wrong, and where the options are.
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains(expected, line);
        Assert.StartsWith("kerbside: ", line);
        Assert.EndsWith("; try 'kerbside --help' for the options", line);
        Assert.Empty(run.Output);
    }
}
