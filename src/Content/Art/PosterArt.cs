/*
 * Paints three kinds of picture straight onto a canvas the caller supplies: a poster chosen by
 * index, the park-mode advert and the icon. Each is built back to front, so the order of the
 * drawing calls decides what covers what. Sizes are mostly fractions of the width and height, with
 * some fixed pixel amounts. A poster takes its car, colours and tagline from one row of a table,
 * and that row's car model also selects the scenery Horizon draws. Shapes, lettering, cars and
 * cards come from the shared drawing helpers.
 */
using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>Billboard posters, the full-screen advert for the park modes, and the application icon.</summary>
internal static class PosterArt
{
    /// <summary>
    /// Paint is an index into Palette.Colors, and Model chooses both the car and the horizon.
    /// </summary>
    private sealed record PosterLook(CarModel Model, int Paint, SKColor SkyTop, SKColor SkyBottom, SKColor Ground, string Tagline, bool Stripes);

    /// <summary>
    /// A row's position is the index Poster takes, so reordering rows changes which poster a number
    /// gives. An index outside 0 to 3 throws.
    /// </summary>
    private static readonly PosterLook[] Looks =
    [
        new(CarModel.Wedge, 2, Kit.Hex(0x2A1460), Kit.Hex(0xE0508A), Kit.Hex(0x2A1840), "LOW. FAST. PARKED.", false),
        new(CarModel.Hatchback, 0, Kit.Hex(0x2C8CF0), Kit.Hex(0xBFEAFF), Kit.Hex(0x3C4458), "SMALL CAR, BIG SPACES", false),
        new(CarModel.Suv, 4, Kit.Hex(0x0E7A7A), Kit.Hex(0x9AE8C8), Kit.Hex(0x2E4A3E), "ROOM FOR EVERYONE", false),
        new(CarModel.Muscle, 1, Kit.Hex(0xC8301E), Kit.Hex(0xFFC060), Kit.Hex(0x5A2A1A), "PURE MUSCLE", true),
    ];

    private static SKPoint P(float x, float y) => new(x, y);

    public static void Poster(SKCanvas c, int w, int h, int index)
    {
        var look = Looks[index];
        float road = h * 0.84f;
        // The sky runs 2 pixels below the road line, and the ground painted later covers that
        // overlap, so no gap can show at the join.
        using (var sky = Kit.Gradient(Kit.Linear(0, 0, 0, road, (0, look.SkyTop), (1, look.SkyBottom))))
            c.DrawRect(0, 0, w, road + 2, sky);
        // sun rays fanning out behind the car
        float rx = w * 0.66f, ry = road;
        using (var ray = Kit.Fill(Kit.Alpha(SKColors.White, 0.09f)))
            for (int i = 0; i < 18; i++)
            {
                // The 18 rays start 10 degrees apart and are 5 degrees wide. Angles run from 180
                // degrees (left) towards 360, which is upwards here because y grows downwards; the
                // last ray spans 350 to 355.
                float a0 = MathF.PI + i * MathF.PI / 18, a1 = a0 + MathF.PI / 36;
                using var p = Kit.Polygon(P(rx, ry), P(rx + w * MathF.Cos(a0), ry + w * MathF.Sin(a0)), P(rx + w * MathF.Cos(a1), ry + w * MathF.Sin(a1)));
                c.DrawPath(p, ray);
            }
        using (var sun = Kit.Gradient(Kit.Radial(rx, road - h * 0.1f, h * 0.5f, (0, Kit.Alpha(Kit.Hex(0xFFF4C8), 0.8f)), (1, Kit.Alpha(Kit.Hex(0xFFF4C8), 0)))))
            c.DrawRect(0, 0, w, road, sun);
        Horizon(c, w, road, index, look);

        using (var ground = Kit.Gradient(Kit.Linear(0, road, 0, h, (0, look.Ground), (1, Kit.Mix(look.Ground, SKColors.Black, 0.45f)))))
            c.DrawRect(0, road, w, h - road, ground);
        // Each dash is 64 pixels long in a step of 120, leaving gaps of 56.
        using (var dash = Kit.Fill(Kit.Alpha(SKColors.White, 0.8f)))
            for (float x = 16; x < w; x += 120) c.DrawRect(new SKRect(x, h * 0.93f, x + 64, h * 0.93f + h * 0.012f), dash);
        // speed streaks behind the car
        using (var streak = Kit.Fill(Kit.Alpha(SKColors.White, 0.45f)))
            for (int i = 0; i < 4; i++)
            {
                // Each streak is 0.08h higher than the last. Its left end moves 30 pixels and its
                // right end only 20, so higher streaks start further right and are 10 pixels
                // shorter.
                float y = road - h * (0.1f + i * 0.08f);
                c.DrawRoundRect(new SKRect(w * 0.2f + i * 30, y, w * 0.38f + i * 20, y + h * 0.012f), 3, 3, streak);
            }

        // long low cars get the full width, tall ones are kept below the tagline's height
        float len = Math.Min(w * 0.58f, h * 0.47f / Cars.HeightRatio(look.Model));
        // The bottom edge lies 0.04h below the road line, which puts the car on the ground and not
        // on the horizon itself.
        var box = new SKRect(w * 0.965f - len, road + h * 0.04f - len, w * 0.965f, road + h * 0.04f);
        Cars.Side(c, box, look.Model, Kit.FromUnit(Palette.Colors[look.Paint]), facingRight: true, stripes: look.Stripes);

        // the brand and the tagline
        float cap = h * 0.11f;
        using var brand = Kit.Word("KERBSIDE", w * 0.05f + 0, 0, cap, w * 0.5f);
        using var motors = Kit.Word("MOTORS", 0, 0, cap * 0.62f, w * 0.5f);
        // The words are measured after layout and then shifted by their tight bounds, so the
        // visible ink, not the text origin, lands on the margin. The positions passed to Kit.Word
        // above cancel out.
        var bb = brand.TightBounds;
        var mb = motors.TightBounds;
        using var brandAt = Kit.Transformed(brand, SKMatrix.CreateTranslation(w * 0.05f - bb.Left, h * 0.1f - bb.Top));
        using var motorsAt = Kit.Transformed(motors, SKMatrix.CreateTranslation(w * 0.05f - mb.Left + 4, h * 0.1f + cap * 1.25f - mb.Top));
        using var both = Kit.Union(brandAt, motorsAt);
        // The two words are merged into one path, so their separate tops are passed along too.
        MenuArt.Wordmark(c, both, cap, brandAt.TightBounds.Top, motorsAt.TightBounds.Top);
        var tagBox = new SKRect(w * 0.045f, h * 0.42f, w * 0.045f + w * 0.4f, h * 0.52f);
        using (var pill = Kit.Fill(Kit.Alpha(Kit.DeepNavy, 0.8f))) c.DrawRoundRect(tagBox, tagBox.Height / 2, tagBox.Height / 2, pill);
        using (var pillRim = Kit.Stroke(Kit.Alpha(Kit.Gold, 0.9f), 3)) c.DrawRoundRect(tagBox, tagBox.Height / 2, tagBox.Height / 2, pillRim);
        using var tag = Kit.Word(look.Tagline, tagBox.MidX, tagBox.MidY, tagBox.Height * 0.42f, tagBox.Width * 0.86f);
        using (var tp = Kit.Fill(SKColors.White)) c.DrawPath(tag, tp);

        // a white border, as printed posters have
        using var border = Kit.Stroke(SKColors.White, h * 0.025f, false);
        // The stroke is 0.025h wide and centred half that far in, so its outer side meets the
        // canvas edge. Drawn last, it covers whatever reaches the rim.
        c.DrawRect(new SKRect(h * 0.0125f, h * 0.0125f, w - h * 0.0125f, h - h * 0.0125f), border);
    }

    /// <summary>What stands on the horizon of each poster: a city, hills, mesas or nothing but speed.</summary>
    private static void Horizon(SKCanvas c, int w, float road, int index, PosterLook look)
    {
        var far = Kit.Alpha(Kit.Mix(look.SkyTop, look.SkyBottom, 0.4f), 0.9f);
        using var fill = Kit.Fill(far);
        // The seed comes from the poster index alone: 41 for the hatchback's city, 42 for the
        // hills. The other two scenes draw no random numbers.
        var rng = new ArtRandom((ulong)index + 40);
        switch (look.Model)
        {
            case CarModel.Hatchback:
                // The loop advances by each building's random width inside the body. The 4 pixels
                // left off each rectangle make the gap, and the last building may run off the
                // right edge.
                for (float x = 0; x < w;)
                {
                    float bw = rng.Range(40, 90), bh = rng.Range(40, 150);
                    c.DrawRect(new SKRect(x, road - bh, x + bw - 4, road), fill);
                    x += bw;
                }
                break;
            case CarModel.Suv:
                using (var hills = new SKPath())
                {
                    hills.MoveTo(0, road);
                    // Each curve is 128 pixels wide and starts where the last ended. The hill
                    // stays below its control point: with ends 40 and 60 above the road and a
                    // control at 200, the middle is 0.25 * 40 + 0.5 * 200 + 0.25 * 60 = 125. The
                    // final curve reaches or passes the right edge, so no sky is left bare there.
                    for (float x = 0; x <= w; x += 128) hills.QuadTo(x + 64, road - rng.Range(120, 240), x + 128, road - rng.Range(20, 80));
                    hills.LineTo(w, road);
                    hills.Close();
                    c.DrawPath(hills, fill);
                }
                break;
            case CarModel.Muscle:
                // Each entry is centre, width and height, the first two as fractions of w and the
                // height as a fraction of road. The first mesa spans 0.01w to 0.19w.
                foreach (var (x, mw, mh) in new[] { (0.1f, 0.18f, 0.24f), (0.42f, 0.12f, 0.16f), (0.8f, 0.22f, 0.3f) })
                {
                    var r = new SKRect(w * (x - mw / 2), road - road * mh, w * (x + mw / 2), road);
                    using var mesa = Kit.Polygon(P(r.Left, r.Bottom), P(r.Left + r.Width * 0.15f, r.Top), P(r.Right - r.Width * 0.15f, r.Top), P(r.Right, r.Bottom));
                    c.DrawPath(mesa, fill);
                }
                break;
            default:
                using (var grid = Kit.Stroke(Kit.Alpha(Kit.Hex(0xFF8AD0), 0.35f), 2, false))
                    for (int i = 1; i < 6; i++) c.DrawLine(0, road - i * i * 6, w, road - i * i * 6, grid);
                break;
        }
    }

    /// <summary>A full-screen advert for the four park modes: logo, headline, the four cards and a play call.</summary>
    public static void Interstitial(SKCanvas c, int w, int h)
    {
        using (var bg = Kit.Gradient(Kit.Radial(w / 2f, h * 0.45f, w * 0.7f, (0, Kit.Hex(0x3A8CFF)), (0.55f, Kit.Hex(0x1A4AB8)), (1, Kit.Hex(0x0C1A5A)))))
            c.DrawRect(0, 0, w, h, bg);
        using (var ray = Kit.Fill(Kit.Alpha(SKColors.White, 0.06f)))
            for (int i = 0; i < 24; i++)
            {
                float a0 = i * MathF.Tau / 24, a1 = a0 + MathF.Tau / 48;
                using var p = Kit.Polygon(P(w / 2f, h * 0.45f), P(w / 2f + w * MathF.Cos(a0), h * 0.45f + w * MathF.Sin(a0)), P(w / 2f + w * MathF.Cos(a1), h * 0.45f + w * MathF.Sin(a1)));
                c.DrawPath(p, ray);
            }
        // The seed is fixed, and each piece draws x, y, colour and angle in that order; adding or
        // moving a draw rearranges the confetti.
        var rng = new ArtRandom(9);
        var confettiColours = new[] { Kit.Hex(0xFFD84D), Kit.Hex(0xFF6A5A), Kit.Hex(0x7CF25A), Kit.Hex(0x55E6EC), SKColors.White };
        for (int i = 0; i < 90; i++)
        {
            float x = rng.Unit() * w, y = rng.Unit() * h;
            using var bit = Kit.Fill(Kit.Alpha(confettiColours[rng.Below(confettiColours.Length)], 0.7f));
            c.Save();
            // Turning about the piece's own centre keeps it in place, and Save and Restore stop
            // the turns adding up.
            c.RotateDegrees(rng.Range(0, 180), x, y);
            c.DrawRoundRect(new SKRect(x - 9, y - 4, x + 9, y + 4), 2, 2, bit);
            c.Restore();
        }

        // the wordmark, smaller, at the top centre
        float logoScale = 0.62f;
        c.Save();
        // The move comes before the scale, so it is in canvas pixels: the logo is 672 * 0.62,
        // about 417 wide, and shifts left by half that.
        c.Translate(w / 2f - 672 * logoScale / 2, h * 0.015f);
        c.Scale(logoScale);
        MenuArt.Logo(c, 672, 362);
        c.Restore();

        var band = new SKRect(w * 0.22f, h * 0.25f, w * 0.78f, h * 0.345f);
        Kit.Ribbon(c, band, Themes.Red, h * 0.05f);
        using (var headline = Kit.Word("TRY ALL FOUR MODES", band.MidX, band.MidY, band.Height * 0.5f, band.Width * 0.88f))
            Kit.Glyph(c, headline, Themes.Red.Ink, band.Height * 0.035f);

        const int cw = 365, ch = 367;
        // The 4 and 3 must match the number of modes below. The row is 4 * 365 + 3 * 60 = 1640
        // pixels whatever the canvas, so a width of 1920 leaves 140 at each side.
        float gap = 60, total = 4 * cw + 3 * gap;
        float x0 = (w - total) / 2, y0 = h * 0.405f;
        var modes = new[] { ParkMode.Blocks, ParkMode.Cars, ParkMode.Cones, ParkMode.Plaza };
        for (int i = 0; i < modes.Length; i++)
        {
            c.Save();
            c.Translate(x0 + i * (cw + gap), y0);
            // alternate a slight tilt so the row feels lively
            c.RotateDegrees(i % 2 == 0 ? -2.5f : 2.5f, cw / 2f, ch / 2f);
            ModeArt.Card(c, cw, ch, modes[i]);
            c.Restore();
        }

        var cta = new SKRect(w / 2f - 330, h * 0.79f, w / 2f + 330, h * 0.95f);
        // The face stops short of the button's bottom by its lift. The triangle and words are
        // placed from the face's bounds, so they centre on the face and not on the whole button.
        using (var face = Kit.RoundRect(new SKRect(cta.Left, cta.Top, cta.Right, cta.Bottom - Kit.LiftOf(cta.Height)), cta.Height * 0.4f))
        {
            Kit.Button(c, face, Themes.Green, true);
            var fb = face.Bounds;
            using var raw = Icons.Play();
            using var tri = Kit.Place(raw, fb.Left + fb.Height * 0.75f, fb.MidY, fb.Height * 0.55f);
            Kit.Glyph(c, tri, Themes.Green.Ink, fb.Height * 0.025f);
            // The words sit right of centre to leave room for the triangle.
            using var word = Kit.Word("PLAY NOW", fb.MidX + fb.Height * 0.35f, fb.MidY, fb.Height * 0.38f, fb.Width * 0.62f);
            Kit.Glyph(c, word, Themes.Green.Ink, fb.Height * 0.03f);
        }
    }

    /// <summary>The application icon: a blue parking sign with a big "P", a red car pulled up at a red-and-white kerb.</summary>
    public static void AppIcon(SKCanvas c, int w, int h)
    {
        var outer = new SKRect(w * 0.03f, w * 0.03f, w * 0.97f, h * 0.97f);
        float rad = w * 0.2f;
        using (var white = Kit.Gradient(Kit.Linear(0, outer.Top, 0, outer.Bottom, (0, SKColors.White), (1, Kit.Hex(0xC8D4E4)))))
            c.DrawRoundRect(outer, rad, rad, white);
        var inner = new SKRect(outer.Left + w * 0.045f, outer.Top + w * 0.045f, outer.Right - w * 0.045f, outer.Bottom - w * 0.045f);
        // The corner radius is 0.156w, close to the outer 0.2w less the 0.045w rim, so the white
        // rim keeps nearly the same thickness round the corners.
        using var innerPath = Kit.RoundRect(inner, rad * 0.78f);
        using (var blue = Kit.Gradient(Kit.Linear(0, inner.Top, 0, inner.Bottom, (0, Kit.Hex(0x4A9AFF)), (1, Kit.Hex(0x1440B8)))))
            c.DrawPath(innerPath, blue);
        c.Save();
        // The clip trims the gloss, kerb and car to the rounded panel, which lets the kerb
        // overshoot by 10 pixels at each side.
        c.ClipPath(innerPath, SKClipOperation.Intersect, true);
        using (var gloss = Kit.Gradient(Kit.Linear(0, inner.Top, 0, inner.MidY, (0, Kit.Alpha(SKColors.White, 0.35f)), (1, Kit.Alpha(SKColors.White, 0)))))
            c.DrawRect(new SKRect(inner.Left, inner.Top, inner.Right, inner.MidY), gloss);
        MenuArt.DrawKerb(c, new SKRect(inner.Left - 10, inner.Bottom - h * 0.12f, inner.Right + 10, inner.Bottom + 2), 7, 0.5f);
        float carLen = inner.Width * 0.62f;
        // The car's box ends 0.015h below the kerb's top edge, and the car is drawn second, so it
        // overlaps the kerb.
        Cars.Side(c, new SKRect(inner.Right - carLen - w * 0.03f, 0, inner.Right - w * 0.03f, inner.Bottom - h * 0.105f), CarModel.Hatchback, Kit.FromUnit(Palette.Colors[0]));
        c.Restore();
        // Drawn after Restore, so the letter and its outline are not clipped and lie over the car.
        using var p = Kit.Word("P", inner.Left + inner.Width * 0.34f, inner.Top + inner.Height * 0.36f, inner.Height * 0.5f, inner.Width * 0.6f);
        Kit.Glyph(c, p, Kit.Hex(0x0A2470), w * 0.012f);
    }
}
