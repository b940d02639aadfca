/*
 * Draws cars as vector pictures on a Skia canvas, from the side and from above. The side view
 * looks up a table of outline points for the model, switches the canvas to a 100-unit space and
 * paints from back to front, so later steps cover the edges of earlier ones. The view from above
 * uses no table and derives its sizes from the length it is given. No state is kept between calls,
 * and both views restore the canvas transform and clip before returning.
 */
using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>
/// Muscle is served by the default arm of Of, so a value added here draws as Muscle until it gets
/// an arm of its own.
/// </summary>
internal enum CarModel { Wedge, Hatchback, Suv, Muscle }

/// <summary>
/// Our own simple cars seen from the side, drawn from a handful of profile points each. A profile is laid out
/// over a length of 100 units facing right (the nose at x = 100), with the ground at y = 0 and up negative.
/// </summary>
internal static class Cars
{
    /// <summary>
    /// Pillars, RearWheel and FrontWheel are x positions. Height is a positive size, while Shoulder
    /// is a y coordinate and therefore negative. Pillars may be empty, and Side then places the
    /// door details from the glass bounds.
    /// </summary>
    private sealed record Profile(SKPoint[] Body, SKPoint[] Glass, float[] Pillars, float RearWheel, float FrontWheel, float WheelRadius, float Height, float Shoulder);

    private static SKPoint P(float x, float y) => new(x, y);

    /// <summary>
    /// Body points start low at the tail, run over the roof to the nose and return along the
    /// underside. Height is typed in, not measured, so a change to the roof points needs a matching
    /// change there: the Suv roof lies at y = -52 and its Height is 52.
    /// </summary>
    private static Profile Of(CarModel m) => m switch
    {
        CarModel.Wedge => new Profile(
            [P(1, -5), P(0.5f, -15), P(0.5f, -15), P(6, -18), P(30, -22), P(44, -28), P(54, -28), P(72, -18.5f), P(92, -13), P(99.5f, -10.5f), P(100.5f, -8), P(100.5f, -4.5f), P(100.5f, -4.5f), P(98, -3), P(98, -3), P(1, -3), P(1, -3)],
            [P(40, -20), P(46, -26.2f), P(53, -26.2f), P(67, -19.5f), P(67, -19.5f)],
            [], 19, 81, 8.6f, 28, -18),
        CarModel.Hatchback => new Profile(
            [P(1.5f, -7), P(1, -28), P(1, -28), P(6, -41), P(13, -44), P(52, -44), P(58, -42), P(74, -28.5f), P(94, -24), P(100, -18), P(100, -9), P(100, -9), P(98, -4), P(98, -4), P(2, -4), P(2, -4)],
            [P(6.5f, -28.5f), P(9.5f, -39.5f), P(15, -41), P(51, -41), P(56, -39.5f), P(69, -28.5f), P(69, -28.5f)],
            [27, 47], 18, 82, 11.5f, 44, -28),
        CarModel.Suv => new Profile(
            [P(0.5f, -9), P(0.5f, -40), P(0.5f, -40), P(3, -50), P(7, -52), P(62, -52), P(66, -50), P(79, -37), P(96, -33.5f), P(100, -28), P(100, -11), P(100, -11), P(98, -5), P(98, -5), P(2, -5), P(2, -5)],
            [P(4.5f, -36.5f), P(6, -46.5f), P(9, -48.5f), P(60, -48.5f), P(64, -46.5f), P(74, -36.5f), P(74, -36.5f)],
            [24, 46], 19, 81, 13, 52, -36),
        _ => new Profile(
            [P(0.5f, -8), P(0, -21), P(0, -21), P(3, -23.5f), P(22, -24.5f), P(38, -34), P(54, -34.5f), P(64, -25), P(70, -24.4f), P(72.5f, -26.8f), P(80, -26.8f), P(82, -24), P(96, -23), P(100.5f, -19), P(100.5f, -9), P(100.5f, -9), P(98.5f, -4), P(98.5f, -4), P(1.5f, -4), P(1.5f, -4)],
            [P(30, -25), P(39.5f, -32), P(53, -32.5f), P(61, -25.2f), P(61, -25.2f)],
            [49], 17, 82, 10.5f, 35, -23),
    };

    /// <summary>Height of a model against its length (for laying pictures out).</summary>
    public static float HeightRatio(CarModel m) => Of(m).Height / 100f;

    /// <summary>
    /// Draws a car standing on the bottom edge of <paramref name="box"/>, scaled so its length fills the box width.
    /// </summary>
    public static void Side(SKCanvas c, SKRect box, CarModel model, SKColor paint, bool facingRight = true, bool stripes = false)
    {
        var pr = Of(model);
        // Only the width sets the scale, and box.Height is not read. A box 200 wide gives s = 2,
        // so a Suv stands 104 high, which a caller can work out beforehand from HeightRatio.
        float s = box.Width / 100f;
        c.Save();
        c.Translate(box.Left, box.Bottom);
        // Mirroring about x = 0 would throw the car out to the left of the box, so the origin
        // first moves to the right edge. With a width of 200, the nose at x = 100 then lands on
        // box.Left.
        if (!facingRight)
        {
            c.Translate(box.Width, 0);
            c.Scale(-1, 1);
        }
        c.Scale(s, s);
        float ink = 0.55f; // outline width in profile units

        // ground shadow
        using (var sh = Kit.Blurred(Kit.Alpha(Kit.Hex(0x050814), 0.55f), 2.2f))
            c.DrawOval(new SKRect(2, -2.2f, 98, 2.2f), sh);

        using var raw = Kit.Smooth(pr.Body);
        // The arches share the wheel centres but are 16% larger, which leaves a dark ring around
        // the tyre. For the Hatchback that is 13.34 against 11.5.
        using var rearArch = Kit.Circle(pr.RearWheel, -pr.WheelRadius, pr.WheelRadius * 1.16f);
        using var frontArch = Kit.Circle(pr.FrontWheel, -pr.WheelRadius, pr.WheelRadius * 1.16f);
        // Both outlines are needed later: body, with the arches cut out, for paint and edge, and
        // raw, still whole, as the clip for the wheel wells.
        using var body = Kit.Cut(raw, rearArch, frontArch);
        var bb = body.Bounds;

        var light = Kit.Mix(paint, SKColors.White, 0.35f);
        var dark = Kit.Mix(paint, SKColors.Black, 0.45f);
        using (var fill = Kit.Gradient(Kit.Linear(0, bb.Top, 0, bb.Bottom, (0, light), (0.45f, paint), (0.8f, Kit.Mix(paint, SKColors.Black, 0.2f)), (1, dark))))
            c.DrawPath(body, fill);

        // dark wheel wells inside the arches
        c.Save();
        // Clipping to body would hide the wells, because the arches are missing from it. Some clip
        // is needed, since a well circle reaches 0.16 of the wheel radius below the ground line.
        c.ClipPath(raw, SKClipOperation.Intersect, true);
        foreach (var x in new[] { pr.RearWheel, pr.FrontWheel })
        {
            using var well = Kit.Gradient(Kit.Radial(x, -pr.WheelRadius, pr.WheelRadius * 1.16f, (0.7f, Kit.Hex(0x06070B)), (1, Kit.Hex(0x23262E))));
            c.DrawCircle(x, -pr.WheelRadius, pr.WheelRadius * 1.16f, well);
        }
        c.Restore();

        c.Save();
        // The bands below are plain rectangles over the full length, and this clip trims them to
        // the car's outline and keeps them out of the arches.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // shoulder highlight, a bright line where the side panel turns towards the roof
        using (var hl = Kit.Gradient(Kit.Linear(0, pr.Shoulder - 2.5f, 0, pr.Shoulder + 2.5f, (0, Kit.Alpha(SKColors.White, 0)), (0.5f, Kit.Alpha(SKColors.White, 0.55f)), (1, Kit.Alpha(SKColors.White, 0)))))
            c.DrawRect(new SKRect(0, pr.Shoulder - 2.5f, 101, pr.Shoulder + 2.5f), hl);
        // dark sill along the bottom
        using (var sill = Kit.Fill(Kit.Alpha(Kit.Hex(0x10131C), 0.55f))) c.DrawRect(new SKRect(0, -7, 101, 0), sill);
        if (stripes)
        {
            using var st = Kit.Fill(Kit.Alpha(SKColors.White, 0.92f));
            // Down is positive, so adding to Shoulder moves below it. For the Hatchback, with
            // Shoulder -28, this stripe runs from -24.5 to -22.7.
            c.DrawRect(new SKRect(0, pr.Shoulder + 3.5f, 101, pr.Shoulder + 5.3f), st);
            c.DrawRect(new SKRect(0, pr.Shoulder + 6.3f, 101, pr.Shoulder + 7.3f), st);
        }
        c.Restore();

        // Drawn after the clip is restored, because a stroke is centred on its path and the clip
        // would cut off its outer half.
        using (var edge = Kit.Stroke(Kit.Mix(paint, Kit.Hex(0x05070F), 0.7f), ink)) c.DrawPath(body, edge);

        // glass with a sky reflection and a diagonal glint
        using var glass = Kit.Smooth(pr.Glass);
        // The glint, pillars, seams and door handle are all placed from these bounds, so moving
        // the glass points moves them too.
        var gb = glass.Bounds;
        using (var gp = Kit.Gradient(Kit.Linear(0, gb.Top, 0, gb.Bottom, (0, Kit.Hex(0x9FD4FF)), (0.5f, Kit.Hex(0x3A6FB0)), (1, Kit.Hex(0x16284E)))))
            c.DrawPath(glass, gp);
        c.Save();
        c.ClipPath(glass, SKClipOperation.Intersect, true);
        using (var glint = Kit.Fill(Kit.Alpha(SKColors.White, 0.35f)))
        {
            using var g1 = Kit.Polygon(P(gb.Left + gb.Width * 0.5f, gb.Top), P(gb.Left + gb.Width * 0.62f, gb.Top), P(gb.Left + gb.Width * 0.42f, gb.Bottom), P(gb.Left + gb.Width * 0.30f, gb.Bottom));
            c.DrawPath(g1, glint);
        }
        // Each pillar overshoots the glass by 1 unit above and below, and the clip trims it, so it
        // meets the curved window edge without a gap.
        using (var pillar = Kit.Fill(Kit.Mix(paint, SKColors.Black, 0.25f)))
            foreach (var x in pr.Pillars) c.DrawRect(new SKRect(x - 1.4f, gb.Top - 1, x + 1.4f, gb.Bottom + 1), pillar);
        c.Restore();
        using (var ge = Kit.Stroke(Kit.Alpha(Kit.Hex(0x05070F), 0.8f), ink * 0.8f)) c.DrawPath(glass, ge);

        // door seams and a handle
        using (var seam = Kit.Stroke(Kit.Alpha(Kit.Mix(paint, SKColors.Black, 0.6f), 0.8f), ink * 0.6f))
        {
            float top = gb.Bottom + 1, bottom = -6;
            // Without pillars, a single seam goes 55% of the way along the glass. For the Wedge,
            // whose glass points span 40 to 67, that is about x = 54.85.
            foreach (var x in pr.Pillars.Length > 0 ? pr.Pillars : [gb.Left + gb.Width * 0.55f])
                c.DrawLine(x + 0.5f, top, x + 1.5f, bottom, seam);
            // Smaller x is nearer the tail, so this second seam lies behind the first pillar: for
            // the Hatchback at 27 - 16 = 11.
            float front = pr.Pillars.Length > 0 ? pr.Pillars[0] - 16 : gb.Left - 2;
            c.DrawLine(front, top, front - 1, bottom, seam);
        }
        using (var handle = Kit.Fill(Kit.Alpha(Kit.Mix(paint, SKColors.White, 0.6f), 0.9f)))
        {
            float hx = (pr.Pillars.Length > 0 ? pr.Pillars[0] : gb.Left + gb.Width * 0.55f) - 6;
            c.DrawRoundRect(new SKRect(hx - 2.5f, gb.Bottom + 3, hx + 2.5f, gb.Bottom + 4.3f), 0.6f, 0.6f, handle);
        }

        // lamps: a warm headlight at the nose, a red tail lamp at the back
        float noseY = NoseY(pr);
        using (var head = Kit.Gradient(Kit.Radial(98, noseY, 5, (0, SKColors.White), (0.6f, Kit.Hex(0xFFF4C0)), (1, Kit.Hex(0xFFD860)))))
            c.DrawRoundRect(new SKRect(94.5f, noseY - 1.6f, 100.2f, noseY + 1.6f), 1.4f, 1.4f, head);
        float tailY = TailY(pr);
        using (var tail = Kit.Gradient(Kit.Linear(0, tailY - 2, 0, tailY + 2, (0, Kit.Hex(0xFF6A6A)), (1, Kit.Hex(0xB00818)))))
            c.DrawRoundRect(new SKRect(0.4f, tailY - 2, 4.5f, tailY + 2), 1, 1, tail);

        // The wheels come last so that the tyres cover the middle of the wells and any part of a
        // door seam that crosses them.
        Wheel(c, pr.RearWheel, -pr.WheelRadius, pr.WheelRadius);
        Wheel(c, pr.FrontWheel, -pr.WheelRadius, pr.WheelRadius);
        c.Restore();
    }

    /// <summary>
    /// Three quarters of the mean height of the nose points plus a quarter of the shoulder. Points
    /// listed twice count twice. For the Wedge the mean is about -5.58, giving about -8.69. Average
    /// throws on an empty sequence, so a profile needs at least one body point beyond x = 95.
    /// </summary>
    private static float NoseY(Profile pr) => pr.Body.Where(p => p.X > 95).Average(p => p.Y) * 0.75f + pr.Shoulder * 0.25f;

    /// <summary>
    /// Weighs the tail points and the shoulder equally. For the Hatchback the mean is -14.2 and the
    /// shoulder -28, giving -21.1. A profile needs at least one body point with x below 4, or
    /// Average throws.
    /// </summary>
    private static float TailY(Profile pr) => pr.Body.Where(p => p.X < 4).Average(p => p.Y) * 0.5f + pr.Shoulder * 0.5f;

    /// <summary>A tyre with a five-spoke silver rim.</summary>
    public static void Wheel(SKCanvas c, float cx, float cy, float r)
    {
        // Sizes here are in whatever units the canvas currently has. Side calls this inside its
        // scaled space with cy = -r, which rests the tyre on the ground line.
        using (var tyre = Kit.Gradient(Kit.Radial(cx, cy, r, (0.6f, Kit.Hex(0x30343E)), (0.9f, Kit.Hex(0x1A1D24)), (1, Kit.Hex(0x0C0E12)))))
            c.DrawCircle(cx, cy, r, tyre);
        float rr = r * 0.64f;
        using (var rim = Kit.Gradient(Kit.Linear(cx, cy - rr, cx, cy + rr, (0, Kit.Hex(0xF4F7FB)), (0.5f, Kit.Hex(0xB4BCC8)), (1, Kit.Hex(0x7A8392)))))
            c.DrawCircle(cx, cy, rr, rim);
        using (var slot = Kit.Fill(Kit.Hex(0x262A33)))
        {
            for (int i = 0; i < 5; i++)
            {
                // The slots are 72 degrees apart, and the extra half step puts the first at -54
                // degrees. With y pointing down, -90 is straight up, so a spoke and not a slot
                // stands at the top.
                float a = -MathF.PI / 2 + i * 2 * MathF.PI / 5 + MathF.PI / 5;
                using var hole = new SKPath();
                // A half angle of 0.36 radians makes each slot about 41 degrees wide at its outer
                // end, which leaves about 31 degrees for the spoke before the slot goes through
                // Kit.Grow.
                float a0 = a - 0.36f, a1 = a + 0.36f;
                hole.MoveTo(cx + rr * 0.36f * MathF.Cos(a), cy + rr * 0.36f * MathF.Sin(a));
                hole.LineTo(cx + rr * 0.84f * MathF.Cos(a0), cy + rr * 0.84f * MathF.Sin(a0));
                hole.LineTo(cx + rr * 0.84f * MathF.Cos(a1), cy + rr * 0.84f * MathF.Sin(a1));
                hole.Close();
                using var holeR = Kit.Grow(hole, rr * 0.04f);
                c.DrawPath(holeR, slot);
            }
        }
        using (var hub = Kit.Gradient(Kit.Radial(cx - rr * 0.05f, cy - rr * 0.05f, rr * 0.22f, (0, Kit.Hex(0xFFFFFF)), (1, Kit.Hex(0x8A93A2)))))
            c.DrawCircle(cx, cy, rr * 0.2f, hub);
        using (var edge = Kit.Stroke(Kit.Hex(0x5A6270), r * 0.05f)) c.DrawCircle(cx, cy, rr, edge);
    }

    /// <summary>A car seen from straight above, nose towards -y, centred on (cx, cy).</summary>
    public static void TopDown(SKCanvas c, float cx, float cy, float length, SKColor paint, float angleDeg = 0)
    {
        float w = length * 0.47f;
        c.Save();
        // Moving to the centre before rotating makes the car turn about its own middle, and
        // everything below is laid out around (0, 0). Positive angles turn clockwise, so 90 points
        // the nose right.
        c.Translate(cx, cy);
        c.RotateDegrees(angleDeg);
        var r = new SKRect(-w / 2, -length / 2, w / 2, length / 2);
        // The offset is in the car's own axes, so the shadow turns with angleDeg.
        using (var sh = Kit.Blurred(Kit.Alpha(Kit.Hex(0x000000), 0.45f), length * 0.04f))
            c.DrawRoundRect(new SKRect(r.Left + length * 0.02f, r.Top + length * 0.04f, r.Right + length * 0.04f, r.Bottom + length * 0.05f), w * 0.35f, w * 0.35f, sh);
        // The tyres straddle the sides and are drawn before the body, which hides their inner
        // halves. With a length of 200, w is 94 and each tyre shows 9.4 beyond the side.
        using (var tyre = Kit.Fill(Kit.Hex(0x15171C)))
            foreach (float y in new[] { -0.3f, 0.3f })
                foreach (float x in new[] { -1f, 1f })
                    c.DrawRoundRect(new SKRect(x * w / 2 - w * 0.1f, y * length - length * 0.09f, x * w / 2 + w * 0.1f, y * length + length * 0.09f), w * 0.05f, w * 0.05f, tyre);
        using (var body = Kit.Gradient(Kit.Linear(r.Left, 0, r.Right, 0, (0, Kit.Mix(paint, SKColors.Black, 0.3f)), (0.3f, Kit.Mix(paint, SKColors.White, 0.2f)), (0.7f, paint), (1, Kit.Mix(paint, SKColors.Black, 0.35f)))))
            c.DrawRoundRect(r, w * 0.38f, w * 0.32f, body);
        using (var edge = Kit.Stroke(Kit.Mix(paint, SKColors.Black, 0.6f), length * 0.012f)) c.DrawRoundRect(r, w * 0.38f, w * 0.32f, edge);
        using (var glass = Kit.Fill(Kit.Hex(0x1C2A48)))
        {
            using var wind = Kit.Smooth(P(-w * 0.40f, -length * 0.12f), P(-w * 0.36f, -length * 0.2f), P(w * 0.36f, -length * 0.2f), P(w * 0.40f, -length * 0.12f), P(w * 0.36f, -length * 0.05f), P(-w * 0.36f, -length * 0.05f));
            c.DrawPath(wind, glass);
            using var rear = Kit.Smooth(P(-w * 0.36f, length * 0.25f), P(-w * 0.34f, length * 0.33f), P(w * 0.34f, length * 0.33f), P(w * 0.36f, length * 0.25f), P(w * 0.3f, length * 0.2f), P(-w * 0.3f, length * 0.2f));
            c.DrawPath(rear, glass);
        }
        // Fits between the windscreen, which ends at -0.05 of the length, and the rear window,
        // which starts at 0.2, so changes to either need checking against this panel.
        using (var roof = Kit.Fill(Kit.Alpha(SKColors.White, 0.18f)))
            c.DrawRoundRect(new SKRect(-w * 0.32f, -length * 0.04f, w * 0.32f, length * 0.19f), w * 0.12f, w * 0.12f, roof);
        using (var lamp = Kit.Fill(Kit.Hex(0xFFF2B0)))
        {
            // The corner radius of 2 is in canvas units and does not scale with length, unlike the
            // lamp's position and size.
            c.DrawRoundRect(new SKRect(-w * 0.42f, -length * 0.49f, -w * 0.2f, -length * 0.455f), 2, 2, lamp);
            c.DrawRoundRect(new SKRect(w * 0.2f, -length * 0.49f, w * 0.42f, -length * 0.455f), 2, 2, lamp);
        }
        using (var tail = Kit.Fill(Kit.Hex(0xE01828)))
        {
            c.DrawRoundRect(new SKRect(-w * 0.42f, length * 0.46f, -w * 0.22f, length * 0.49f), 2, 2, tail);
            c.DrawRoundRect(new SKRect(w * 0.22f, length * 0.46f, w * 0.42f, length * 0.49f), 2, 2, tail);
        }
        c.Restore();
    }
}
