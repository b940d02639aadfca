/*
 * Checks the rectangles that ModeDialogs.Layout computes for a screen size, without loading a
 * scene. Panel and bars must fit the screen, and the panel's parts must fit the panel and stay
 * clear of each other.
 */
using Kerbside.Content.Scenes;
using Kerbside.Engine;

namespace Kerbside.Content.Tests.Modes;

public sealed class DialogLayoutTests
{
    /// <summary>
    /// Shared edges count as inside, and 0.01 of a pixel is allowed for float rounding.
    /// </summary>
    private static bool Inside(Rect outer, Rect r) =>
        r.X >= outer.X - 0.01f && r.Y >= outer.Y - 0.01f && r.XMax <= outer.XMax + 0.01f && r.YMax <= outer.YMax + 0.01f;

    /// <summary>
    /// Strict comparisons: a box ending at 100 and one starting at 100 only touch.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The sizes cover 16:9 and 16:10 screens, small and large.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(854, 480)]
    [InlineData(1280, 800)]
    [InlineData(1680, 1050)]
    [InlineData(2560, 1600)]
    public void The_dialog_fits_the_screen_and_nothing_in_it_overlaps(int width, int height)
    {
        var l = ModeDialogs.Layout.For(width, height);
        var screen = new Rect(0, 0, width, height);
        Assert.All(new[] { l.Panel, l.TopBar, l.BottomBar }, r => Assert.True(Inside(screen, r)));
        Assert.False(Overlap(l.Panel, l.TopBar));
        Assert.False(Overlap(l.Panel, l.BottomBar));
        // The panel keeps its picture's shape (900 × 640), centred.
        Assert.Equal(900f / 640f, l.Panel.Width / l.Panel.Height, 2);
        Assert.Equal(width * 0.5f, l.Panel.Center.X, 1);

        // Nine parts make 36 pairs, each compared once. A new part of the dialog must be added
        // here to be checked.
        var parts = new[] { l.Title, l.Star1, l.Star2, l.Star3, l.Score, l.Best, l.Restart, l.Middle, l.Menu };
        Assert.All(parts, r => Assert.True(Inside(l.Panel, r), $"{r} leaves the panel {l.Panel}"));
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(Overlap(parts[i], parts[j]), $"{parts[i]} overlaps {parts[j]}");

        // Texts stay readable: sizes follow the screen, and each line's box holds its text.
        Assert.InRange(l.TitleSize, 0.05f * height, 0.09f * height);
        Assert.True(l.Score.Height >= l.ScoreSize && l.Title.Height >= l.TitleSize);
        // The buttons are big enough for a finger and square like their pictures.
        Assert.All(new[] { l.Restart, l.Middle, l.Menu }, r =>
        {
            Assert.Equal(r.Width, r.Height, 2);
            // On a screen 720 high this asks for at least 86.4 pixels.
            Assert.True(r.Width >= 0.12f * height);
        });
    }
}
