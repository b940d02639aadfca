/*
 * Checks the judgement that tells a drawn frame from a blank one, first on pixel arrays made in
 * memory and then on PNG files. Frame and its two painters, White and Shaded, build the arrays
 * that Frames pairs with the expected verdict for PngCheck.Judge. The file test writes its
 * pictures to a temporary folder and sends them through PngCheck.Check.
 */
using Kerbside.App;
using Raylib_cs;

namespace Kerbside.Desktop.Tests.App;

/// <summary>
/// The screenshot check of the window checks: a picture passes only with something drawn on a
/// good share of it; a flat frame, or a flat frame with a speck or a plain block, is blank.
/// </summary>
public class PngCheckTests
{
    private const int W = 1280, H = 720;

    /// <summary>A black 1280 × 720 frame with <paramref name="paint"/> applied to each pixel inside the rectangle.</summary>
    private static uint[] Frame(int x0, int y0, int w, int h, Func<int, int, uint> paint)
    {
        // Pixels lie row by row, so (x, y) is at y * W + x. The rectangle must stay inside the
        // frame: too wide, it would run on into the next row. A size of zero leaves the frame
        // black.
        var p = new uint[W * H];
        Array.Fill(p, PngCheck.Pack(0, 0, 0));
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) p[y * W + x] = paint(x, y);
        return p;
    }

    private static uint White(int x, int y) => PngCheck.Pack(255, 255, 255);
    /// <summary>
    /// Neighbouring pixels differ, and the remainder keeps each channel within 0 to 255: the pixel
    /// (40, 100) gives 280 % 256 = 24, 300 % 256 = 44 and 140.
    /// </summary>
    private static uint Shaded(int x, int y) => PngCheck.Pack(x * 7 % 256, y * 3 % 256, (x + y) % 256);

    /// <summary>
    /// The frame has 921600 pixels. The 96 × 96 patch is 9216 of them, 1 %, and the 240 × 192 patch
    /// 46080, 5 %, so the limit lies between. The white block covers 26 % and still fails, so area
    /// alone is not enough.
    /// </summary>
    public static TheoryData<string, uint[], bool> Frames() => new()
    {
        { "flat black", Frame(0, 0, 0, 0, White), false },
        { "a 20 x 20 white square on black", Frame(600, 300, 20, 20, White), false },
        { "a plain white block on black (two colours)", Frame(100, 100, 600, 400, White), false },
        { "a shaded patch on 1 % of the frame", Frame(0, 0, 96, 96, Shaded), false },
        { "a shaded patch on 5 % of the frame", Frame(300, 200, 240, 192, Shaded), true },
        { "shading over the whole frame", Frame(0, 0, W, H, Shaded), true },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Only_a_frame_with_enough_drawn_on_it_passes(string what, uint[] pixels, bool drawn)
    {
        var (ok, message) = PngCheck.Judge(pixels, W, H);
        Assert.True(ok == drawn, $"{what}: {message}");
    }

    [Fact]
    public void Files_are_read_and_judged_and_a_missing_or_unreadable_one_fails()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-png-");
        try
        {
            string gradient = Path.Combine(dir.FullName, "gradient.png"), flat = Path.Combine(dir.FullName, "flat.png");
            // Raylib images are held in unmanaged memory, so they are unloaded by hand, and only
            // after the export has read them.
            var g = Raylib.GenImageGradientLinear(320, 180, 45, Color.Black, Color.SkyBlue);
            var f = Raylib.GenImageColor(320, 180, Color.DarkGray);
            Assert.True(Raylib.ExportImage(g, gradient));
            Assert.True(Raylib.ExportImage(f, flat));
            Raylib.UnloadImage(g);
            Raylib.UnloadImage(f);
            string junk = Path.Combine(dir.FullName, "junk.png");
            File.WriteAllText(junk, "not a picture");

            Assert.True(PngCheck.Check(gradient).Ok, PngCheck.Check(gradient).Message);
            Assert.False(PngCheck.Check(flat).Ok);
            Assert.Contains("blank", PngCheck.Check(flat).Message);
            Assert.False(PngCheck.Check(junk).Ok);
            Assert.Equal("missing", PngCheck.Check(Path.Combine(dir.FullName, "none.png")).Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
