using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests.Desktop;

public class LetterboxTests
{
    [Theory]
    // window w, h → scale, view offset x, y, view w, h (logical 1280x720)
    [InlineData(1280, 720, 1.0f, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 1.5f, 0, 0, 1920, 1080)]
    [InlineData(1280, 1024, 1.0f, 0, 152, 1280, 720)]   // taller: bars above and below
    [InlineData(2560, 720, 1.0f, 640, 0, 1280, 720)]    // wider: bars left and right
    [InlineData(640, 480, 0.5f, 0, 60, 640, 360)]
    [InlineData(1000, 1000, 0.78125f, 0, 219, 1000, 562)]
    public void TheLogicalScreenFitsUniformlyAndCentred(int ww, int wh, float scale, int ox, int oy, int vw, int vh)
    {
        var b = Letterbox.Fit(ww, wh, 1280, 720);
        Assert.Equal(scale, b.Scale, 4);
        Assert.Equal((ox, oy, vw, vh), (b.OffsetX, b.OffsetY, b.ViewWidth, b.ViewHeight));
        Assert.True(b.OffsetX + b.ViewWidth <= ww && b.OffsetY + b.ViewHeight <= wh);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 720)]
    [InlineData(333, 999)]
    public void WindowAndLogicalPointsMapBackAndForth(int ww, int wh)
    {
        var b = Letterbox.Fit(ww, wh, 1280, 720);
        foreach (var p in new[] { Vector2.Zero, new Vector2(640, 360), new Vector2(1279, 719), new Vector2(10.5f, 700.25f) })
        {
            var back = b.WindowToLogical(b.LogicalToWindow(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
        // The centre of the window is the centre of the logical screen; the bars lie outside it.
        // (Within one window pixel: the view is a whole number of pixels.)
        var centre = b.WindowToLogical(new Vector2(ww / 2f, wh / 2f));
        Assert.InRange(centre.X, 640f - 1f / b.Scale, 640f + 1f / b.Scale);
        Assert.InRange(centre.Y, 360f - 1f / b.Scale, 360f + 1f / b.Scale);
        if (b.OffsetX > 0) Assert.True(b.WindowToLogical(new Vector2(b.OffsetX - 1, wh / 2f)).X < 0);
        if (b.OffsetY > 0) Assert.True(b.WindowToLogical(new Vector2(ww / 2f, b.OffsetY - 1)).Y < 0);
    }

    [Theory]
    [InlineData(1280, 720, 100, 50, 200, 80, 100, 50, 200, 80)]
    [InlineData(1920, 1080, 100, 50, 200, 80, 150, 75, 300, 120)]
    [InlineData(1280, 1024, 0, 0, 1280, 720, 0, 152, 1280, 720)]
    [InlineData(1280, 1024, -50, -50, 100, 100, 0, 152, 50, 50)]         // cut to the view
    [InlineData(1000, 1000, 10.2f, 10.2f, 10, 10, 7, 226, 9, 9)]          // edges round outwards
    public void ClipsBecomeScissorBoxesInWindowPixels(int ww, int wh, float x, float y, float w, float h, int sx, int sy, int sw, int sh)
    {
        var b = Letterbox.Fit(ww, wh, 1280, 720);
        Assert.Equal((sx, sy, sw, sh), b.LogicalToWindowPixels(new Rect(x, y, w, h)));
    }

    [Fact]
    public void ADegenerateWindowStillGivesAUsableBox()
    {
        var b = Letterbox.Fit(0, 0, 1280, 720);
        Assert.True(b.Scale > 0 && b.ViewWidth >= 1 && b.ViewHeight >= 1);
        Assert.False(float.IsNaN(b.WindowToLogical(Vector2.One).X));
    }
}
