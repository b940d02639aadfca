using System.Globalization;
using System.Text;

namespace Kerbside.Engine;

/// <summary>
/// Text taken from a file, made safe to print in one message line: control and formatting
/// characters (terminal escapes, bidirectional overrides, line breaks) and broken UTF-16 are
/// shown escaped ("\x1b", "\u202e"), a word longer than <see cref="MaxWord"/> characters is cut
/// with an ellipsis, and the whole line is cut at <see cref="MaxLine"/> characters.
/// </summary>
public static class SafeText
{
    /// <summary>Longest word kept whole, characters.</summary>
    public const int MaxWord = 60;
    /// <summary>Longest line, characters.</summary>
    public const int MaxLine = 300;

    public static string Line(string? text, int maxLine = MaxLine, int maxWord = MaxWord)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLine + 16));
        int word = 0, i = 0;
        for (; i < text.Length && sb.Length < maxLine; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (c == ' ') word = 0;
            else if (++word > maxWord)
            {
                // Skip the rest of an overlong word, leaving one ellipsis in its place.
                if (word == maxWord + 1) sb.Append('…');
                if (pair) i++;
                continue;
            }
            if (pair)
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            var category = char.GetUnicodeCategory(c);
            if (char.IsSurrogate(c) || char.IsControl(c) || category is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                sb.Append(c <= 0xFF ? $"\\x{(int)c:x2}" : $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        if (i < text.Length || sb.Length > maxLine)
        {
            sb.Length = Math.Min(sb.Length, maxLine - 1);
            if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
            sb.Append('…');
        }
        return sb.ToString();
    }
}
