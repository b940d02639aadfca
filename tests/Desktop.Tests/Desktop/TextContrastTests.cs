using Kerbside.Engine;

namespace Kerbside.Desktop.Tests.Desktop;

public class TextContrastTests
{
    private static readonly Rgba HudYellow = new(1f, 0.92f, 0.16f);
    private static readonly (byte R, byte G, byte B) BlocksGrey = (146, 146, 146), ConesGrass = (108, 186, 84), PanelNavy = (24, 40, 100);

    /// <summary>A 60×30 picture of the ground with two 6-pixel-wide strokes of the text colour, optionally ringed by a rim.</summary>
    private static byte[] Picture((byte R, byte G, byte B) ground, Rgba text, Rgba? rim, int rimWidth = 3)
    {
        const int w = 60, h = 30;
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool stroke = y >= 8 && y < 22 && ((x >= 14 && x < 20) || (x >= 34 && x < 40));
                bool ring = !stroke && y >= 8 - rimWidth && y < 22 + rimWidth &&
                            ((x >= 14 - rimWidth && x < 20 + rimWidth) || (x >= 34 - rimWidth && x < 40 + rimWidth));
                var c = stroke ? Bytes(text) : ring && rim is { } r ? Bytes(r) : ground;
                int i = (y * w + x) * 3;
                (rgb[i], rgb[i + 1], rgb[i + 2]) = c;
            }
        return rgb;
    }

    private static (byte, byte, byte) Bytes(Rgba c) => ((byte)(c.R * 255 + 0.5f), (byte)(c.G * 255 + 0.5f), (byte)(c.B * 255 + 0.5f));

    private static TextMeasure MeasureOn(byte[] rgb, Rgba color) => TextContrast.Measure(rgb, 60, 30, new Rect(10, 5, 40, 20), color);

    [Fact]
    public void YellowWithoutARimFailsOnLightGroundsAndTheRimMendsIt()
    {
        foreach (var ground in new[] { BlocksGrey, ConesGrass })
        {
            var bare = MeasureOn(Picture(ground, HudYellow, rim: null), HudYellow);
            Assert.True(bare.Seen);
            Assert.InRange(bare.Typical, 1f, 3f);

            var ringed = MeasureOn(Picture(ground, HudYellow, TextHalo.ColorFor(HudYellow).WithAlpha(1f)), HudYellow);
            Assert.True(ringed.Seen);
            Assert.True(ringed.Typical >= 4.5f, $"ringed yellow reads {ringed.Typical}:1");
        }
        // White on the dialogs' navy reads without any rim.
        Assert.True(MeasureOn(Picture(PanelNavy, Rgba.White, null), Rgba.White).Typical >= 4.5f);
    }

    [Fact]
    public void ATextCoveredByAnotherPictureIsNotSeen()
    {
        var rgb = Picture(PanelNavy, Rgba.White, null);
        var hidden = MeasureOn(rgb, HudYellow);
        Assert.False(hidden.Seen);
        // A box off the picture measures nothing rather than throwing.
        Assert.False(TextContrast.Measure(rgb, 60, 30, new Rect(200, 200, 20, 10), HudYellow).Seen);
    }

    [Theory]
    [InlineData(1f, 0.92f, 0.16f, true)]   // the HUD's yellow
    [InlineData(1f, 1f, 1f, true)]         // dialog white
    [InlineData(0.05f, 0.08f, 0.2f, false)] // dark text gets a light rim
    [InlineData(0.2f, 0.2f, 0.2f, false)]
    public void TheRimIsWhicheverOfDarkOrWhiteStandsFurtherFromTheLetters(float r, float g, float b, bool dark)
    {
        var text = new Rgba(r, g, b);
        var rim = TextHalo.ColorFor(text);
        Assert.Equal(dark ? TextHalo.Dark.WithAlpha(rim.A) : Rgba.White.WithAlpha(rim.A), rim);
        Assert.True(Contrast.Ratio(Contrast.Luminance(text), Contrast.Luminance(rim)) >= 4.5f);
        // The rim fades with its text (a dialog fading in or out).
        Assert.Equal(rim.A * 0.5f, TextHalo.ColorFor(text.WithAlpha(0.5f)).A, 4);
    }

    [Fact]
    public void ContrastFiguresMatchTheGuidelinesEndPoints()
    {
        Assert.Equal(21f, Contrast.Ratio(Contrast.Luminance(Rgba.White), Contrast.Luminance(Rgba.Black)), 2);
        Assert.Equal(1f, Contrast.Ratio(0.3f, 0.3f), 4);
        // #777 on white is the classic 4.48:1.
        Assert.Equal(4.48f, Contrast.Ratio(Contrast.Luminance(0x77, 0x77, 0x77), 1f), 2);
    }

    [Fact]
    public void SideFileRoundTripsTheTextsOfAFrame()
    {
        var texts = new DrawnTexts();
        texts.Add(new Rect(10.5f, 20, 100, 24), HudYellow, null);
        texts.Add(new Rect(0, 0, 50, 10), Rgba.White, new Rect(0, 0, 20, 10)); // clipped to its box
        texts.Add(new Rect(0, 0, 50, 10), Rgba.White, new Rect(100, 100, 20, 10)); // clipped away
        string path = Path.Combine(Path.GetTempPath(), $"texts-{Guid.NewGuid():N}.tsv");
        try
        {
            texts.Save(path);
            var read = TextContrast.ReadTexts(path);
            Assert.Equal(2, read.Count);
            Assert.Equal(new Rect(10.5f, 20, 100, 24), read[0].Box);
            Assert.Equal(HudYellow.G, read[0].Color.G, 3);
            Assert.Equal(new Rect(0, 0, 20, 10), read[1].Box);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
