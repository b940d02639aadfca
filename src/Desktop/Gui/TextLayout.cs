using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Desktop;

/// <summary>
/// Where lines of text sit in their rectangle for each of the nine anchors. A block of n lines
/// is size + (n − 1) × line advance tall; each line is placed by its own width.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance between the tops of two lines, as a multiple of the text size.</summary>
    public const float LineAdvance = 1.15f;

    public static int LineCount(ReadOnlySpan<char> text)
    {
        int n = 1;
        foreach (var c in text) if (c == '\n') n++;
        return n;
    }

    public static float BlockHeight(int lines, float size) => size + (lines - 1) * size * LineAdvance;

    /// <summary>Top-left corner of line <paramref name="line"/> (0-based) of a block of <paramref name="lines"/>.</summary>
    public static Vector2 LineOrigin(Align align, Rect r, float lineWidth, int line, int lines, float size)
    {
        float block = BlockHeight(lines, size);
        float top = align switch
        {
            Align.TopLeft or Align.Top or Align.TopRight => r.Y,
            Align.Left or Align.Center or Align.Right => r.Y + (r.Height - block) * 0.5f,
            _ => r.YMax - block,
        };
        float x = align switch
        {
            Align.TopLeft or Align.Left or Align.BottomLeft => r.X,
            Align.Top or Align.Center or Align.Bottom => r.X + (r.Width - lineWidth) * 0.5f,
            _ => r.XMax - lineWidth,
        };
        return new Vector2(x, top + line * size * LineAdvance);
    }

    /// <summary>Width of one line at a size, from per-character advances at size 1 plus a spacing per gap.</summary>
    public static float LineWidth(ReadOnlySpan<char> line, float size, float spacing, Func<int, float> advance)
    {
        float w = 0f;
        int count = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
                cp = char.ConvertToUtf32(line[i], line[++i]);
            w += advance(cp) * size;
            count++;
        }
        return count > 1 ? w + spacing * (count - 1) : w;
    }
}
