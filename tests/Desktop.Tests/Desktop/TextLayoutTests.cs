/*
 * Checks where text lines land inside a fixed box, how a block of lines stacks, and how a line's
 * width adds up. The layout functions are static and take their inputs as arguments, so the tests
 * share only the box, and the expected numbers are worked out from it.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests.Desktop;

public class TextLayoutTests
{
    private static readonly Rect Box = new(100, 50, 200, 100);

    [Theory]
    [InlineData(Align.TopLeft, 100, 50)]
    [InlineData(Align.Top, 160, 50)]
    [InlineData(Align.TopRight, 220, 50)]
    [InlineData(Align.Left, 100, 90)]
    [InlineData(Align.Center, 160, 90)]
    [InlineData(Align.Right, 220, 90)]
    [InlineData(Align.BottomLeft, 100, 130)]
    [InlineData(Align.Bottom, 160, 130)]
    [InlineData(Align.BottomRight, 220, 130)]
    public void OneLineSitsAtItsAnchor(Align align, float x, float y)
    {
        // The line leaves 200 - 80 = 120 spare across and 100 - 20 = 80 down. Centring takes half
        // of each, giving 160 and 90; right and bottom take it all, giving 220 and 130.
        Assert.Equal(new Vector2(x, y), TextLayout.LineOrigin(align, Box, lineWidth: 80, line: 0, lines: 1, size: 20));
    }

    [Fact]
    public void LinesOfABlockStackAndTheBlockCentresAsAWhole()
    {
        float block = TextLayout.BlockHeight(3, 20);
        // Three lines have only two advances between them; the last adds its bare size.
        Assert.Equal(20 + 2 * 20 * TextLayout.LineAdvance, block, 3);
        var first = TextLayout.LineOrigin(Align.Center, Box, 50, 0, 3, 20);
        var last = TextLayout.LineOrigin(Align.Center, Box, 120, 2, 3, 20);
        Assert.Equal(Box.Y + (Box.Height - block) / 2, first.Y, 3);
        Assert.Equal(first.Y + 2 * 20 * TextLayout.LineAdvance, last.Y, 3);
        // Each line centres by its own width: 100 + (200 - 50) / 2 = 175, and 140 for the 120-wide
        // one.
        Assert.Equal(175f, first.X);
        Assert.Equal(140f, last.X);
        Assert.Equal(3, TextLayout.LineCount("a\nb\nc"));
    }

    [Fact]
    public void LineWidthsAddAdvancesAndSpacingAndReadSurrogatePairs()
    {
        var seen = new List<int>();
        // The emoji is two UTF-16 chars but must be measured once, as one code point.
        float w = TextLayout.LineWidth("ab\U0001F697", 10f, 1f, cp => { seen.Add(cp); return 0.5f; });
        Assert.Equal(3 * 5f + 2 * 1f, w);
        Assert.Equal(['a', 'b', 0x1F697], seen);
    }
}
