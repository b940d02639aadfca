/*
 * Checks how raw level text and file paths reach LevelFile before any level rule matters. One test
 * joins the same lines with each line ending, another feeds unfriendly words to the parser and
 * inspects the resulting message, and the last hands Load a folder. Failures surface as
 * LevelFormatException, whose message opens with the file name and line.
 */
using Kerbside.Content.ParkLevels;

namespace Kerbside.Content.Tests.ParkLevels;

/// <summary>How a level file's text reaches the reader: line ends of every kind, and messages that quote it safely.</summary>
public class LevelFileInputTests
{
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Lines_end_with_LF_CRLF_or_a_lone_CR(string end)
    {
        // The empty last element ends the text with a line break too, so the final road line is
        // also read with the ending under test.
        var set = LevelFile.Parse(string.Join(end, "mode Cones", "level 3", "title Three", "start 1 2 heading 90", "road 0 0 8 20", ""), "own.txt");
        var level = Assert.Single(set.Levels);
        Assert.Equal(("Three", 1), (level.Title, level.Roads.Count));
    }

    /// <summary>
    /// Each expected text is just the start of the message. In the second row a word of a million
    /// letters is quoted as 59 of them plus an ellipsis, 60 characters in all.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "terminal escapes as an item", "\u001b]0;pwned\u0007\u001b[2J 1 2", "own.txt:2: unknown item '\\x1b]0;pwned\\x07\\x1b[2J' (items:" },
        { "a megabyte word", new string('x', 1_000_000), "own.txt:2: unknown item '" + new string('x', 59) + "…" },
        { "a bidirectional override in a colour", "level 1\nstart 0 0 heading 90\ncone 0 0 paint r\u202Eed", "own.txt:4: unknown colour 'r\\u202eed'" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_message_quotes_the_file_escaped_and_cut_to_one_short_line(string what, string line, string expected)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse("mode Cones\n" + line + "\n", "own.txt"));
        Assert.StartsWith(expected, e.Message);
        Assert.True(e.Message.Length <= 300, $"{what}: {e.Message.Length} characters");
        Assert.DoesNotContain(e.Message, c => char.IsControl(c));
    }

    [Fact]
    public void A_folder_given_as_a_level_file_is_named_as_one()
    {
        // The folder stays empty, which lets the plain Directory.Delete below succeed.
        string dir = Directory.CreateTempSubdirectory("kerbside-levels-").FullName;
        try
        {
            var e = Assert.Throws<LevelFormatException>(() => LevelFile.Load(dir));
            Assert.Contains("it is a folder, not a file", e.Message);
            Assert.Equal(0, e.Line);
        }
        finally { Directory.Delete(dir); }
    }
}
