/*
 * Checks the catalog's pictures against a hand-kept table of names and sizes and against
 * measurements of their pixels. Theories take their names from that table or from short lists,
 * draw each picture with PictureCatalog.Draw and pass the bitmap to PictureSheet for coverage,
 * brightness, border and white-pixel figures. The fixture supplies the same pictures as cached PNG
 * files, which are compared with fresh drawings. A picture added, renamed or resized in the
 * catalog needs the same change in BuildExpected, and in FullBleed if it fills its rectangle.
 */
using Kerbside.Content.Art;
using SkiaSharp;

namespace Kerbside.Content.Tests.Art;

/// <summary>What every picture must look like, measured on the pixels the catalog draws.</summary>
public class PictureCatalogTests(GeneratedPicturesFixture cache) : IClassFixture<GeneratedPicturesFixture>
{
    /// <summary>Every picture the game loads, with the size of its rectangle on a 1920×1080 screen.</summary>
    private static readonly Dictionary<string, (int W, int H)> Expected = BuildExpected();

    /// <summary>Pictures that fill their rectangle edge to edge; every other one is a shape on a transparent ground.</summary>
    private static readonly HashSet<string> FullBleed = ["bg", "park_mode_bg", "interstitial", "poster_0", "poster_1", "poster_2", "poster_3", "dialog_bar",
        "ground_asphalt", "ground_concrete", "ground_grass", "ground_paving", "ground_gravel"];

    /// <summary>The gold frame is stretched into a screen-wide line, so its rim runs to the very edge of the picture.</summary>
    private const string EdgeToEdge = "frame_new";

    /// <summary>
    /// Pictures with one look, and names such as "play-off-b" whose state is not at the end, are
    /// entered directly; the rest go through Pair or a numbered loop.
    /// </summary>
    private static Dictionary<string, (int, int)> BuildExpected()
    {
        var d = new Dictionary<string, (int, int)>
        {
            ["bg"] = (1920, 864), ["logo"] = (672, 362), ["frame_new"] = (512, 128),
            ["soundon"] = (230, 216), ["soundoff"] = (230, 216), ["achievement"] = (230, 216), ["highscore"] = (230, 216),
            ["loading"] = (576, 108), ["park_mode_bg"] = (1920, 1080),
            ["block_mode"] = (365, 367), ["car_mode"] = (365, 367), ["cone_mode"] = (365, 367), ["plaza_mode"] = (365, 367),
            ["select_button_on"] = (461, 173), ["select_button_off"] = (461, 173),
            ["level_frame"] = (1824, 985), ["levels"] = (328, 73), ["locked"] = (422, 324),
            ["off-stars"] = (128, 128), ["on-stars"] = (128, 128),
            ["parking"] = (346, 346), ["reverse"] = (346, 346),
            ["speed"] = (134, 134), ["slider"] = (365, 54), ["slider_thumb"] = (64, 64),
            ["camera"] = (192, 108), ["cam"] = (134, 134),
            ["play-off-b"] = (230, 194), ["play-on-b"] = (230, 194), ["steering_wheel"] = (538, 538),
            ["dialog_panel"] = (900, 640), ["dialog_bar"] = (1920, 120),
            ["interstitial"] = (1920, 1080), ["icon"] = (256, 256),
            ["ground_asphalt"] = (512, 512), ["ground_concrete"] = (512, 512), ["ground_grass"] = (512, 512),
            ["ground_paving"] = (512, 512), ["ground_gravel"] = (256, 256),
        };
        // Both states share one size: Pair("back", 480, 76) adds "back-off" and "back-on", each
        // 480 by 76.
        void Pair(string stem, int w, int h) { d[stem + "-off"] = (w, h); d[stem + "-on"] = (w, h); }
        foreach (var stem in new[] { "play", "rate", "more", "exit" }) Pair(stem, 480, 216);
        Pair("back", 480, 76);
        Pair("n", 154, 154);
        Pair("b", 154, 154);
        Pair("unlocked", 307, 216);
        Pair("accel", 192, 324);
        Pair("brakes", 384, 130);
        Pair("pause", 173, 162);
        foreach (var stem in new[] { "restart", "menu", "next", "resume" }) Pair(stem, 200, 200);
        Pair("close", 128, 128);
        for (int k = 0; k < 5; k++) d[$"paint_{k}"] = (128, 128);
        for (int k = 0; k < 4; k++) d[$"poster_{k}"] = (1024, 512);
        return d;
    }

    /// <summary>
    /// Sorted ordinally so the test cases come in the same order on any machine, whatever its
    /// culture.
    /// </summary>
    public static TheoryData<string> AllNames => new(Expected.Keys.Order(StringComparer.Ordinal));

    /// <summary>Resting and lit look of every two-state picture; "select_button" is named the other way round by the game.</summary>
    public static TheoryData<string, string> RestingAndLit
    {
        get
        {
            var data = new TheoryData<string, string>();
            // Cutting the last four characters removes "-off", so "play-off" becomes "play" and is
            // paired with "play-on". "play-off-b" does not end that way and is added by hand
            // below.
            foreach (var name in Expected.Keys.Where(n => n.EndsWith("-off", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
                data.Add(name, name[..^4] + "-on");
            data.Add("play-off-b", "play-on-b");
            data.Add("select_button_on", "select_button_off");
            return data;
        }
    }

    /// <summary>Pictures that carry a word, and the part of them the word sits in (as fractions of the picture).</summary>
    public static TheoryData<string, float, float, float, float> Worded => new()
    {
        { "play-off", 0.4f, 0.2f, 0.95f, 0.8f },
        { "rate-off", 0.4f, 0.2f, 0.95f, 0.8f },
        { "more-off", 0.4f, 0.2f, 0.95f, 0.8f },
        { "exit-off", 0.4f, 0.2f, 0.95f, 0.8f },
        { "back-off", 0.35f, 0.1f, 0.85f, 0.9f },
        { "select_button_on", 0.15f, 0.2f, 0.85f, 0.8f },
        { "play-off-b", 0.3f, 0.62f, 0.7f, 0.85f },
        { "loading", 0.25f, 0.15f, 0.9f, 0.85f },
        { "block_mode", 0.2f, 0.68f, 0.8f, 0.85f },
        { "plaza_mode", 0.2f, 0.68f, 0.8f, 0.85f },
        { "park_mode_bg", 0.3f, 0.1f, 0.7f, 0.22f },
    };

    [Fact]
    public void The_catalog_holds_exactly_the_pictures_the_game_loads_in_a_stable_order()
    {
        // Sorting both sides makes this a check of content only; the order is compared separately
        // with what the cache returned.
        Assert.Equal(Expected.Keys.Order(StringComparer.Ordinal), PictureCatalog.Names.Order(StringComparer.Ordinal));
        Assert.Equal(PictureCatalog.Names.Count, PictureCatalog.Names.Distinct().Count());
        Assert.Equal(PictureCatalog.Names, cache.Pictures.Select(p => p.Name));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_picture_has_its_size_real_content_and_the_same_pixels_drawn_alone_or_in_parallel(string name)
    {
        using var drawn = PictureCatalog.Draw(name);
        Assert.Equal(Expected[name], (drawn.Width, drawn.Height));

        // The figures cover just the pixels with alpha of 128 or more, so a transparent ground
        // affects the visible share but not colours or brightness.
        var s = PictureSheet.Measure(drawn);
        Assert.True(s.OpaqueShare > 0.1, $"{name}: only {s.OpaqueShare:P1} of the picture is visible");
        Assert.True(s.DistinctColours > 60, $"{name}: only {s.DistinctColours} colours");
        Assert.True(s.LumaSpread > 12, $"{name}: almost uniform (luma spread {s.LumaSpread:F1})");

        if (FullBleed.Contains(name))
        {
            // The limit of 150 out of 255 allows a full-bleed picture to be somewhat translucent,
            // but not to have rounded or empty corners.
            var corners = new[] { drawn.GetPixel(0, 0), drawn.GetPixel(drawn.Width - 1, 0), drawn.GetPixel(0, drawn.Height - 1), drawn.GetPixel(drawn.Width - 1, drawn.Height - 1) };
            Assert.All(corners, c => Assert.True(c.Alpha > 150, $"{name}: a corner is see-through"));
        }
        else if (name == EdgeToEdge)
        {
            // Its rim may touch the border, so the border check below would reject it; a clear
            // corner pixel still shows that it is a shape and not a filled rectangle.
            Assert.Equal(0, drawn.GetPixel(0, 0).Alpha);
        }
        else
        {
            // a shape on a transparent ground: nothing of it, shadow and glow included, may be cut by the picture's edge
            int edge = PictureSheet.MaxBorderAlpha(drawn);
            Assert.True(edge <= 8, $"{name}: something is cut off at the edge (alpha {edge} on the border)");
        }

        // the cache was drawn on many threads at once; it must hold exactly what one thread draws
        var cached = cache.Pictures.Single(p => p.Name == name);
        Assert.Equal(Expected[name], (cached.Width, cached.Height));
        using var loaded = PictureSheet.Load(cached.Path);
        // One step of difference is allowed because PNG stores straight alpha while the bitmaps
        // are premultiplied, and converting between them rounds. Pictures of unequal size yield
        // int.MaxValue and fail here.
        Assert.True(PictureSheet.MaxDifference(drawn, loaded) <= 1, $"{name}: the cached PNG differs from a fresh drawing");
    }

    [Theory]
    [InlineData("ground_asphalt")]
    [InlineData("ground_concrete")]
    [InlineData("ground_grass")]
    [InlineData("ground_paving")]
    [InlineData("ground_gravel")]
    public void Ground_pictures_repeat_without_a_seam_and_keep_their_surfaces_tone(string name)
    {
        using var drawn = PictureCatalog.Draw(name);
        int w = drawn.Width, h = drawn.Height;
        // Mean difference of the three colour channels, from 0 to 255; alpha is ignored.
        static double Diff(SKColor a, SKColor b) => (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue)) / 3.0;
        // Across the wrap (last column to first, last row to first) the picture changes no more
        // than between neighbouring columns and rows inside it.
        double seam = 0, inside = 0;
        // Each row adds one pair across the wrap and one pair across the middle, so the two sums
        // have equal counts and can be compared directly.
        for (int i = 0; i < h; i++) { seam += Diff(drawn.GetPixel(w - 1, i), drawn.GetPixel(0, i)); inside += Diff(drawn.GetPixel(w / 2 - 1, i), drawn.GetPixel(w / 2, i)); }
        // The same for the top and bottom edges, bringing both sums to w + h pairs.
        for (int i = 0; i < w; i++) { seam += Diff(drawn.GetPixel(i, h - 1), drawn.GetPixel(i, 0)); inside += Diff(drawn.GetPixel(i, h / 2 - 1), drawn.GetPixel(i, h / 2)); }
        // Per pair this allows 2.5 times the inner difference plus 2 levels: with 4 inside, the
        // seam may average 12. The fixed part keeps very smooth surfaces from failing over tiny
        // differences.
        Assert.True(seam <= inside * 2.5 + 2 * (w + h), $"{name}: seam {seam / (w + h):F1} against {inside / (w + h):F1} inside");
        // The material colour is divided by the mean brightness; the picture must be near it.
        double luma = PictureSheet.Measure(drawn).MeanLuma / 255.0;
        // Drifting out of this band would make the surface come out too dark or too light after
        // that division, so GroundArt.MeanBrightness and the drawings have to change together.
        Assert.InRange(luma, GroundArt.MeanBrightness - 0.1, GroundArt.MeanBrightness + 0.08);
    }

    [Theory]
    [MemberData(nameof(RestingAndLit))]
    public void The_lit_look_is_clearly_lighter_than_the_resting_look(string resting, string lit)
    {
        using var a = PictureCatalog.Draw(resting);
        using var b = PictureCatalog.Draw(lit);
        // Averages over visible pixels only, so a lit look passes by being brighter, not by
        // covering more of its rectangle.
        double dark = PictureSheet.Measure(a).MeanLuma, light = PictureSheet.Measure(b).MeanLuma;
        Assert.True(light > dark + 12, $"{lit} (luma {light:F0}) should be clearly lighter than {resting} (luma {dark:F0})");
    }

    [Theory]
    [MemberData(nameof(Worded))]
    public void Words_are_drawn_into_the_picture(string name, float left, float top, float right, float bottom)
    {
        using var b = PictureCatalog.Draw(name);
        // The fractions are scaled and cut to whole pixels: for "play-off" at 480 by 216 the area
        // runs from (192, 43) to (456, 172).
        var area = new SKRectI((int)(b.Width * left), (int)(b.Height * top), (int)(b.Width * right), (int)(b.Height * bottom));
        int white = PictureSheet.WhiteCount(b, area);
        // At least 6% of the area must be nearly opaque and nearly white; the 264 by 129 pixels of
        // "play-off" need more than 2043 such pixels.
        Assert.True(white > area.Width * area.Height * 0.06, $"{name}: only {white} white pixels where its word should be");
    }

    [Fact]
    public void The_palette_has_five_distinct_car_paints_and_each_swatch_shows_its_own()
    {
        var colours = Palette.Colors;
        Assert.Equal(5, colours.Count);
        Assert.All(colours, c => Assert.True(c.R is >= 0 and <= 1 && c.G is >= 0 and <= 1 && c.B is >= 0 and <= 1));
        // Starting j after i visits each pair once, ten pairs for five paints.
        for (int i = 0; i < colours.Count; i++)
            for (int j = i + 1; j < colours.Count; j++)
                Assert.True(Distance(colours[i], colours[j]) > 0.3, $"paints {i} and {j} look alike");

        for (int k = 0; k < colours.Count; k++)
        {
            using var swatch = PictureCatalog.Draw($"paint_{k}");
            // A 24 by 24 pixel patch near the middle of the 128-pixel swatch, averaged so that
            // shading and single pixels matter less.
            var m = PictureSheet.Mean(swatch, new SKRectI(52, 56, 76, 80));
            // Scales the mean from 0..255 to the palette's 0..1, which Distance needs on both
            // sides.
            var seen = ((float)(m.R / 255), (float)(m.G / 255), (float)(m.B / 255));
            // The swatch must be closest to its own paint among all five; the limit of 0.25
            // afterwards also rejects one that is nearest yet far off.
            int nearest = Enumerable.Range(0, colours.Count).MinBy(i => Distance(colours[i], seen));
            Assert.Equal(k, nearest);
            Assert.True(Distance(colours[k], seen) < 0.25, $"paint_{k} shows {seen}, far from its paint {colours[k]}");
        }
    }

    /// <summary>
    /// Straight-line distance between colours with channels in 0..1, so black to white gives about
    /// 1.73.
    /// </summary>
    private static double Distance((float R, float G, float B) a, (float R, float G, float B) b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Fact]
    public void The_steering_wheel_rim_is_solid_and_looks_the_same_at_every_angle()
    {
        using var wheel = PictureCatalog.Draw("steering_wheel");
        float cx = wheel.Width / 2f, cy = wheel.Height / 2f;
        // These proportions have to follow the wheel's drawing. At 538 pixels wide the centre is
        // 269, the outer radius about 258 and the inner about 207.
        float outer = wheel.Width * 0.48f, inner = outer * 0.8f;
        // between the two rings of stitching, the rim is shaded only by distance from the centre
        foreach (float at in new[] { 0.35f, 0.5f, 0.65f })
        {
            // Halfway across the rim, at 0.5, the radius is about 232 pixels.
            float r = inner + (outer - inner) * at;
            var lumas = new List<double>();
            // 120 samples put one every 3 degrees round the circle.
            for (int i = 0; i < 120; i++)
            {
                double a = i * Math.Tau / 120;
                var c = wheel.GetPixel((int)Math.Round(cx + r * Math.Cos(a)), (int)Math.Round(cy + r * Math.Sin(a)));
                Assert.Equal(255, c.Alpha);
                lumas.Add(PictureSheet.Luma(c));
            }
            // Sorting lets the check drop the six darkest and six brightest samples, so it
            // compares the 7th lowest with the 7th highest of 120.
            lumas.Sort();
            // the middle 90% of samples (leather grain aside) agree closely
            Assert.True(lumas[^7] - lumas[6] < 25, $"rim at {at:P0} of its width varies by {lumas[^7] - lumas[6]:F0} round the wheel");
        }
    }

    [Fact]
    public void Asking_for_an_unknown_picture_is_an_error()
    {
        // Assert.Throws wants exactly this type, so a derived exception such as
        // ArgumentNullException would fail the test.
        Assert.Throws<ArgumentException>(() => PictureCatalog.Draw("no-such-picture"));
    }
}
