namespace Kerbside.Engine.Tests.Robustness.Diagnostics;

/// <summary>Text from a file quoted in a message: nothing in it can drive a terminal or make the line endless.</summary>
public class SafeTextTests
{
    public static TheoryData<string, string, string> Cases => new()
    {
        { "plain text stays", "unknown item 'blok'", "unknown item 'blok'" },
        { "a terminal title and clear", "item '\u001b]0;pwned\u0007\u001b[2J'", "item '\\x1b]0;pwned\\x07\\x1b[2J'" },
        { "line breaks and tabs", "a\nb\r\tc", "a\\x0ab\\x0d\\x09c" },
        { "a bidirectional override", "x\u202Eexe.txt", "x\\u202eexe.txt" },
        { "a whole surrogate pair stays", "car \U0001F697", "car \U0001F697" },
        { "C1 controls", "a\u009bb", "a\\x9bb" },
        { "a long word is cut with an ellipsis", "word " + new string('x', 100) + " end", "word " + new string('x', 60) + "… end" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Text_is_shown_escaped_and_cut(string _, string text, string shown) =>
        Assert.Equal(shown, SafeText.Line(text));

    [Fact]
    public void A_line_is_at_most_300_characters_and_a_cut_is_marked()
    {
        string words = string.Concat(Enumerable.Repeat("word ", 200));
        string line = SafeText.Line(words);
        Assert.Equal(SafeText.MaxLine, line.Length);
        Assert.EndsWith("…", line);
        Assert.Equal(new string('a', 300), SafeText.Line(new string('a', 300), maxWord: 1000)); // exactly at the limit: not cut
        Assert.True(SafeText.Line(new string('\u0001', 1000)).Length <= SafeText.MaxLine); // escapes count too
        Assert.Equal("k\\ud800y", SafeText.Line("k\uD800y")); // broken UTF-16 (not in the table: test data cannot carry it)
    }
}
