/*
 * Paints level-selection pictures and car-paint chips straight onto a canvas the caller supplies,
 * from a pixel width and height. The tiles, frame and title get their geometry from Kit helpers:
 * PillButton draws the button and returns its face rectangle, and the content is then sized from
 * that face, not from the picture. The star and the paint chip are built here layer by layer, so
 * draw order matters: later layers cover parts of earlier ones. No state is kept between calls,
 * and each clip or translation is undone by a matching Restore.
 */
using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>Level-selection pictures and the paint swatches of the showroom.</summary>
internal static class LevelArt
{
    public static void LevelFrame(SKCanvas c, int w, int h)
    {
        // The bottom margin is twice the top one, because the panel's shadow is shifted downwards.
        float pad = Math.Min(w, h) * 0.03f;
        var r = new SKRect(pad, pad * 0.7f, w - pad, h - pad * 1.4f);
        Kit.GoldPanel(c, r, Math.Min(w, h) * 0.06f, Math.Min(w, h) * 0.02f, 0.8f);
    }

    public static void LevelsTitle(SKCanvas c, int w, int h)
    {
        // The width limit leaves cap * 0.25 free on each side for the outlines that Wordmark
        // strokes outside the letters. At 400×100, cap is 58 and the word may be 371 wide. If the
        // width limit shrinks the word, outline and gloss are still sized from the full cap.
        float cap = h * 0.58f;
        using var word = Kit.Word("LEVELS", w / 2f, h * 0.46f, cap, w - cap * 0.5f);
        MenuArt.Wordmark(c, word, cap, word.TightBounds.Top);
    }

    public static void Locked(SKCanvas c, int w, int h)
    {
        // The roundness matches Unlocked, so locked and open tiles of one size share the same
        // outline.
        var f = Kit.PillButton(c, w, h, Themes.Slate, false, roundness: 0.2f);
        // a recessed plate behind the lock
        using (var plate = Kit.Gradient(Kit.Linear(0, f.Top, 0, f.Bottom, (0, Kit.Alpha(Kit.Hex(0x1A2030), 0.28f)), (1, Kit.Alpha(Kit.Hex(0x1A2030), 0.1f)))))
            c.DrawCircle(f.MidX, f.MidY, f.Height * 0.4f, plate);
        using var raw = Icons.Lock();
        using var lockPath = Kit.Place(raw, f.MidX, f.MidY, f.Height * 0.66f);
        Kit.Glyph(c, lockPath, Themes.Slate.Ink, Math.Max(1.5f, f.Height * 0.02f), Kit.Hex(0xF2F5FA));
    }

    /// <summary>An open level tile. The game writes the number in the lower middle and three stars across the top, so it stays plain.</summary>
    public static void Unlocked(SKCanvas c, int w, int h, bool on)
    {
        var f = Kit.PillButton(c, w, h, Themes.Teal, on, roundness: 0.2f);
        // two thin inset lines frame the free area without crowding it
        var inset = new SKRect(f.Left + f.Height * 0.07f, f.Top + f.Height * 0.07f, f.Right - f.Height * 0.07f, f.Bottom - f.Height * 0.07f);
        // The corner radius of 0.13 is the face's 0.2 less the 0.07 inset, which keeps the two
        // curves concentric while height is the shorter side: a face 100 high has radius 20, inset
        // 7 and inner radius 13.
        using var line = Kit.Stroke(Kit.Alpha(SKColors.White, on ? 0.45f : 0.3f), Math.Max(1, f.Height * 0.012f));
        c.DrawRoundRect(inset, f.Height * 0.13f, f.Height * 0.13f, line);
    }

    public static void StarPicture(SKCanvas c, int w, int h, bool lit)
    {
        float size = Math.Min(w, h) * 0.78f;
        float cx = w / 2f, cy = h / 2f;
        using var raw = Icons.Star(48, 22, 5);
        using var star = Kit.Place(raw, cx, cy - size * 0.02f, size);
        var b = star.Bounds;
        // Base unit for the shadow and outline widths, so they scale with the star.
        float o = size * 0.035f;
        using (var sh = Kit.Blurred(Kit.Alpha(Kit.Hex(0x0A0E28), 0.45f), o))
        {
            c.Save();
            c.Translate(0, o * 1.2f);
            c.DrawPath(star, sh);
            c.Restore();
        }
        if (lit)
        {
            using (var glow = Kit.Blurred(Kit.Alpha(Kit.Hex(0xFFE27A), 0.7f), size * 0.04f)) c.DrawPath(star, glow);
            // Stroked before the fill, which hides the inner half; only o * 0.8 shows outside the
            // star.
            using (var edge = Kit.Stroke(Kit.Hex(0x9A4A00), o * 1.6f)) c.DrawPath(star, edge);
            using (var fill = Kit.Gradient(Kit.Linear(0, b.Top, 0, b.Bottom, (0, Kit.Hex(0xFFF6A0)), (0.45f, Kit.Hex(0xFFCC1E)), (1, Kit.Hex(0xFF8A00)))))
                c.DrawPath(star, fill);
            c.Save();
            c.ClipPath(star, SKClipOperation.Intersect, true);
            using (var gloss = Kit.Gradient(Kit.Linear(0, b.Top, 0, b.MidY, (0, Kit.Alpha(SKColors.White, 0.7f)), (1, Kit.Alpha(SKColors.White, 0.05f)))))
                c.DrawOval(new SKRect(b.Left + size * 0.12f, b.Top - size * 0.1f, b.Right - size * 0.12f, b.MidY + size * 0.02f), gloss);
            // The clip removes the outer half of this stroke, leaving a light rim o * 0.6 wide
            // inside the edge.
            using (var rim = Kit.Stroke(Kit.Alpha(Kit.Hex(0xFFF8D0), 0.9f), o * 1.2f)) c.DrawPath(star, rim);
            c.Restore();
            // a small four-point sparkle near the upper left arm
            float sx = b.Left + b.Width * 0.3f, sy = b.Top + b.Height * 0.3f, sr = size * 0.09f;
            // Four tips at distance sr alternate with inner points at 0.22 * sr on both axes,
            // giving concave sides. It is drawn after Restore, so the star does not clip it.
            using var sparkle = Kit.Polygon(new SKPoint(sx, sy - sr), new SKPoint(sx + sr * 0.22f, sy - sr * 0.22f), new SKPoint(sx + sr, sy),
                new SKPoint(sx + sr * 0.22f, sy + sr * 0.22f), new SKPoint(sx, sy + sr), new SKPoint(sx - sr * 0.22f, sy + sr * 0.22f),
                new SKPoint(sx - sr, sy), new SKPoint(sx - sr * 0.22f, sy - sr * 0.22f));
            using var sp = Kit.Fill(SKColors.White);
            c.DrawPath(sparkle, sp);
        }
        else
        {
            using (var edge = Kit.Stroke(Kit.Hex(0x2A3042), o * 1.6f)) c.DrawPath(star, edge);
            using (var fill = Kit.Gradient(Kit.Linear(0, b.Top, 0, b.Bottom, (0, Kit.Hex(0x6E7890)), (1, Kit.Hex(0x454D62)))))
                c.DrawPath(star, fill);
            // a lighter inner ring makes the unlit star look like an empty slot
            c.Save();
            c.ClipPath(star, SKClipOperation.Intersect, true);
            using (var inner = Kit.Stroke(Kit.Alpha(Kit.Hex(0xC4CCDC), 0.9f), o * 2.4f)) c.DrawPath(star, inner);
            using (var hollow = Kit.Gradient(Kit.Linear(0, b.Top, 0, b.Bottom, (0, Kit.Hex(0x3A4256)), (1, Kit.Hex(0x5A6378)))))
            {
                // The scaling pivot lies 0.03 * size below the point the star was placed on, so
                // the core shrinks to 62% and also sinks a little: for size 100, by 0.38 * 3 =
                // 1.14 pixels.
                using var core = Kit.Transformed(star, SKMatrix.CreateScale(0.62f, 0.62f, cx, cy - size * 0.02f + size * 0.03f));
                c.DrawPath(core, hollow);
            }
            c.Restore();
        }
    }

    /// <summary>A glossy rounded chip of one car paint: a deep base coat, metallic flake, and a clear-coat reflection.</summary>
    public static void PaintSwatch(SKCanvas c, int w, int h, int index)
    {
        // The index must be a valid position in Palette.Colors; it also seeds the flakes below.
        var paint = Kit.FromUnit(Palette.Colors[index]);
        float pad = w * 0.08f;
        var r = new SKRect(pad, pad * 0.8f, w - pad, h - pad * 1.2f);
        float rad = r.Width * 0.24f;
        using (var sh = Kit.Blurred(Kit.Alpha(Kit.Hex(0x050A20), 0.5f), w * 0.018f))
            c.DrawRoundRect(new SKRect(r.Left, r.Top + w * 0.03f, r.Right, r.Bottom + w * 0.03f), rad, rad, sh);
        using var chip = Kit.RoundRect(r, rad);
        // Pale paints shade towards blue-grey, since halving them to black would look dirty. White
        // (sum 765) gets a deep tone of (191, 196, 207), while grey 200, 200, 200 sums to exactly
        // 600, is not pale and darkens to 100 per channel.
        bool pale = paint.Red + paint.Green + paint.Blue > 600;
        var deep = Kit.Mix(paint, pale ? Kit.Hex(0x8A94A8) : SKColors.Black, pale ? 0.55f : 0.5f);
        var bright = Kit.Mix(paint, SKColors.White, 0.3f);
        using (var baseCoat = Kit.Gradient(Kit.Linear(r.Left, r.Top, r.Right, r.Bottom, (0, bright), (0.45f, paint), (1, deep))))
            c.DrawPath(chip, baseCoat);
        c.Save();
        c.ClipPath(chip, SKClipOperation.Intersect, true);
        // Seeding from the index gives each paint the same flakes on every run. Each flake draws
        // x, y and radius in that order, so changing the order or adding a draw moves the later
        // ones. Radii are in pixels and do not grow with the chip.
        var rng = new ArtRandom((ulong)index + 11);
        using (var flake = Kit.Fill(Kit.Alpha(SKColors.White, 0.22f)))
            for (int i = 0; i < 60; i++) c.DrawCircle(rng.Range(r.Left, r.Right), rng.Range(r.Top, r.Bottom), rng.Range(0.4f, 1.0f), flake);
        // reflection of the sky: a curved band across the upper part of the clear coat
        using var refl = new SKPath();
        // The band has square top corners and relies on the clip to round them. Its lower edge
        // falls from 22% of the height on the right to 46% on the left, within the gradient's 50%
        // span.
        refl.MoveTo(r.Left, r.Top);
        refl.LineTo(r.Right, r.Top);
        refl.LineTo(r.Right, r.Top + r.Height * 0.22f);
        refl.CubicTo(r.Right - r.Width * 0.3f, r.Top + r.Height * 0.34f, r.Left + r.Width * 0.35f, r.Top + r.Height * 0.5f, r.Left, r.Top + r.Height * 0.46f);
        refl.Close();
        using (var rp = Kit.Gradient(Kit.Linear(0, r.Top, 0, r.Top + r.Height * 0.5f, (0, Kit.Alpha(SKColors.White, 0.65f)), (1, Kit.Alpha(SKColors.White, 0.12f)))))
            c.DrawPath(refl, rp);
        using (var lower = Kit.Gradient(Kit.Linear(0, r.Bottom - r.Height * 0.25f, 0, r.Bottom, (0, Kit.Alpha(SKColors.White, 0)), (1, Kit.Alpha(SKColors.White, 0.22f)))))
            c.DrawRect(new SKRect(r.Left, r.Bottom - r.Height * 0.25f, r.Right, r.Bottom), lower);
        using (var rim = Kit.Stroke(Kit.Alpha(SKColors.White, 0.55f), w * 0.03f)) c.DrawPath(chip, rim);
        c.Restore();
        // Drawn outside the clip so the full stroke shows, covering the outer part of the white
        // rim. At w = 200 the rim shows 3 pixels inside the chip and this edge covers 1.6 of them.
        using (var edge = Kit.Stroke(Kit.Mix(deep, SKColors.Black, 0.4f), Math.Max(1.2f, w * 0.016f))) c.DrawPath(chip, edge);
        // The gradient reaches zero alpha at the circle's own radius, so the glint has no visible
        // border.
        using var glint = Kit.Gradient(Kit.Radial(r.Left + r.Width * 0.26f, r.Top + r.Height * 0.2f, w * 0.08f, (0, SKColors.White), (1, Kit.Alpha(SKColors.White, 0))));
        c.DrawCircle(r.Left + r.Width * 0.26f, r.Top + r.Height * 0.2f, w * 0.08f, glint);
    }
}
