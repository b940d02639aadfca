/*
 * Checks the list of stops that ScreenshotTour.For builds from scene names and ITourStops
 * contributions, and the gallery it pages through. The gallery test runs a stop's action against a
 * headless host and reads the draw list to see which pictures were drawn. The remaining tests
 * cover the arithmetic of file names, page counts and picture fitting.
 */
using Kerbside.Content.Scenes;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests.Content;

public class ScreenshotTourTests
{
    private sealed class TwoStops : ITourStops
    {
        public string Scene => "Menu";
        /// <summary>
        /// Both steps leave the scene null. The tour fills in "Menu" on the first and keeps null on
        /// the second, as the expected scene list below shows.
        /// </summary>
        public IEnumerable<TourStep> Stops(Runtime runtime) =>
            [new TourStep(null, "Menu-start", 10), new TourStep(null, "Menu-pressed", 5, rt => rt.Input.PressBack())];
    }

    [Fact]
    public void EveryRegisteredSceneIsVisitedOnceUnlessItDeclaresItsOwnStops()
    {
        var runtime = new Runtime();
        // The names go in unsorted and the steps come out in alphabetical order, with Menu's own
        // two stops in Menu's place.
        var steps = ScreenshotTour.For(runtime, ["Zoo", "Menu", "Alpha"], [new TwoStops()]);
        Assert.Equal(["Alpha", "Menu-start", "Menu-pressed", "Zoo"], steps.Select(s => s.Name));
        Assert.Equal(["Alpha", "Menu", null, "Zoo"], steps.Select(s => s.Scene));
        Assert.Equal(ScreenshotTour.DefaultFrames, steps[0].Frames);
        Assert.NotNull(steps[2].Act);
        Assert.Equal(["Menu-start", "Menu-pressed"], ScreenshotTour.For(runtime, ["Zoo", "Menu"], [new TwoStops()], onlyScene: "Menu").Select(s => s.Name));
    }

    [Fact]
    public void TheGalleryShowsOnePagePerStop()
    {
        var runtime = new Runtime();
        // Two full pages plus one picture: 12 * 2 + 1 = 25, named p00 to p24, so the third page
        // holds p24 alone.
        for (int i = 0; i < GalleryScene.PerPage * 2 + 1; i++) runtime.Assets.Register(new Picture($"p{i:00}", 64, 32));
        LoadGallery(runtime);
        var stops = ScreenshotTour.For(runtime, ["Gallery"], ScreenshotTour.Contributions);
        Assert.Equal(["Gallery-01", "Gallery-02", "Gallery-03"], stops.Select(s => s.Name));
        var host = new HeadlessHost(runtime);
        var board = runtime.Scene!.FindAny("Gallery")!.GetComponent<GalleryScene.Board>()!;
        // The board steps once before the stop's action turns the page, and the step after it
        // draws the new page. Page counts from zero, so Gallery-03 is page 2.
        host.Step();
        stops[2].Act!(runtime);
        host.Step();
        Assert.Equal(2, board.Page);
        Assert.True(runtime.Gui.DrawList.Drew("p24"));
        Assert.False(runtime.Gui.DrawList.Drew("p00"));
        Assert.Contains("p24  64×32", runtime.Gui.DrawList.Texts());
    }

    private static Scene LoadGallery(Runtime runtime)
    {
        runtime.Scenes.Register("Gallery", new GalleryScene().Build);
        runtime.Scenes.Load("Gallery");
        return runtime.Scenes.Current!;
    }

    [Theory]
    [InlineData("Gallery-01", "Gallery-01.png")]
    [InlineData("Car-Selection", "Car-Selection.png")]
    [InlineData("../../etc/passwd", ".._.._etc_passwd.png")]
    [InlineData("a b/c", "a_b_c.png")]
    [InlineData("..", "screen...png")]
    [InlineData("", "screen.png")]
    public void PictureFileNamesCannotLeaveTheDirectory(string name, string file)
    {
        // Slashes and spaces become underscores while dots stay. A name that is empty or just dots
        // gets "screen" in front, so ".." gives "screen" + ".." + ".png".
        Assert.Equal(file, ScreenshotTour.FileName(new TourStep(null, name)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(12, 1)]
    [InlineData(13, 2)]
    [InlineData(75, 7)]
    public void PagesHoldTwelvePictures(int pictures, int pages)
    {
        // The division rounds up, 75 / 12 = 6.25 giving 7, and an empty gallery still counts as
        // one page.
        Assert.Equal(pages, GalleryScene.PageCount(pictures));
    }

    [Theory]
    [InlineData(100, 50, 0, 0, 200, 200, 50, 75, 100, 50)]     // smaller than the box: shown at its size, centred
    [InlineData(400, 100, 0, 0, 200, 200, 0, 75, 200, 50)]     // wider: scaled to the width
    [InlineData(100, 400, 10, 10, 200, 200, 85, 10, 50, 200)]  // taller: scaled to the height
    public void PicturesFitTheirCellWithoutStretching(float pw, float ph, float bx, float by, float bw, float bh, float x, float y, float w, float h)
    {
        // The scale is the smallest of 1, bw / pw and bh / ph, and the rest is split evenly. For
        // 100 x 400 in the box at 10,10 it is 0.5, giving 50 x 200 at x = 10 + (200 - 50) / 2 =
        // 85.
        Assert.Equal(new Rect(x, y, w, h), GalleryScene.Fit(new Rect(bx, by, bw, bh), pw, ph));
    }
}
