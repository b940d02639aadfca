/*
 * Paints large pictures from code onto a canvas the caller passes in, placing things by fractions
 * of the width and height and, for small details, by fixed pixels. Skyline works from back to
 * front, since each layer covers part of the one before, and hands the houses, lamps and cars to
 * Buildings, StreetLamp and CarRear. SkylineLot gives the same ground measures to code that draws
 * over that picture, while MenuCar and LampGlow paint single pieces for it. ParkModes has
 * AerialCarPark draw on a separate surface, blurs the result onto the canvas and sets the heading
 * on top. No state is kept between calls.
 */
using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>The full-screen backgrounds: the evening skyline of the title and the blurred car park behind the mode cards.</summary>
internal static class Backdrops
{
    private static SKPoint P(float x, float y) => new(x, y);

    /// <summary>
    /// Evening city skyline over a car park with painted bays and a red-and-white kerb in front. The top-left,
    /// where the logo sits, holds only sky and low roofs so the wordmark stays readable.
    /// </summary>
    /// <summary>
    /// Where things stand on the title picture (w × h pixels): the row of bays seen in
    /// perspective, its lamps and bays, for the title screen's moving parts drawn over it.
    /// </summary>
    internal readonly record struct SkylineLot(float W, float H)
    {
        /// <summary>
        /// Skyline works out these same fractions in its own locals, so a change here needs the
        /// same change there, or parts drawn over the picture slip off it. At 1920 × 1080 the
        /// horizon is at 702, the back of the row at 799.2 and its front at 928.8.
        /// </summary>
        public float Horizon => H * 0.65f;
        public float RowBack => Horizon + H * 0.09f;
        public float RowFront => Horizon + H * 0.21f;
        public float VanishX => W * 0.5f;
        /// <summary>
        /// The dividers meet above the horizon, not on it. With H = 1080 this is 486, so a width on
        /// the back line is (799.2 - 486) / (928.8 - 486) = 0.707 of the same width on the front
        /// edge.
        /// </summary>
        public float VanishY => Horizon - H * 0.2f;
        /// <summary>
        /// Width of a bay on the front edge of the row; further back it shrinks by the factor in
        /// Along.
        /// </summary>
        public float Bay => W / 9.5f;
        /// <summary>Where the parked cars' wheels touch the ground.</summary>
        public float CarY => RowBack + (RowFront - RowBack) * 0.72f;
        public float LampHeight => H * 0.3f;

        /// <summary>x of a point on the ground that lies at xFront on the front edge of the row, seen at height y.</summary>
        public float Along(float xFront, float y) => VanishX + (xFront - VanishX) * ((y - VanishY) / (RowFront - VanishY));
        /// <summary>
        /// x on the front edge, so pass it through Along for any other height. 4.5 is the middle of
        /// the picture and a half number is the middle of a bay: Divider(2.5f) is the centre of bay
        /// 2. Dividers 0 to 9 lie inside the picture, with a quarter of a bay left over at each
        /// side.
        /// </summary>
        public float Divider(float i) => W * 0.5f + (i - 4.5f) * Bay;
        /// <summary>Width of a car whose wheels touch the ground at height y.</summary>
        public float CarWidth(float y) => Bay * ((y - VanishY) / (RowFront - VanishY)) * 0.7f;
        /// <summary>The dividers the lamps stand on.</summary>
        public static readonly int[] LampDividers = [1, 4, 7, 10];
        /// <summary>Centre of a lamp's head glow, and the glow's radius.</summary>
        public (float X, float Y, float R) LampHead(int divider)
        {
            // The 2 pixels, and the 8 and the two factors below, match how Skyline places
            // StreetLamp and how that draws its halo; they must change together for a glow to sit
            // on the painted head.
            float x = Along(Divider(divider), RowBack), top = RowBack + 2 - LampHeight;
            return (x + LampHeight * 0.08f, top + 8, LampHeight * 0.2f);
        }
        /// <summary>The bays with a parked car.</summary>
        public static readonly int[] Taken = [0, 2, 3, 6, 8];
    }

    /// <summary>A car seen from behind with its tail lamps lit, for the title screen's car that parks.</summary>
    public static void MenuCar(SKCanvas c, int w, int h) => CarRear(c, w / 2f, h * 0.76f, w * 0.78f, Kit.FromUnit(Palette.Colors[4 % Palette.Colors.Count]));

    /// <summary>A soft warm glow, brightest in the middle, for the title screen's lamps.</summary>
    public static void LampGlow(SKCanvas c, int w, int h)
    {
        // The radius is half the width, so a square picture holds the whole circle, while one
        // lower than it is wide cuts the glow at top and bottom. The last stop has no opacity,
        // which leaves no visible rim.
        using var glow = Kit.Gradient(Kit.Radial(w / 2f, h / 2f, w / 2f, (0, Kit.Alpha(Kit.Hex(0xFFFFFF), 1f)), (0.2f, Kit.Alpha(Kit.Hex(0xFFF0B8), 0.85f)), (0.6f, Kit.Alpha(Kit.Hex(0xFFB860), 0.4f)), (1, Kit.Alpha(Kit.Hex(0xFF9040), 0))));
        c.DrawRect(0, 0, w, h, glow);
    }

    public static void Skyline(SKCanvas c, int w, int h)
    {
        float horizon = h * 0.65f;
        // The sky goes 2 pixels past the horizon, under the ground painted later, so no gap shows
        // at the seam.
        using (var sky = Kit.Gradient(Kit.Linear(0, 0, 0, horizon, (0, Kit.Hex(0x121846)), (0.42f, Kit.Hex(0x35307E)), (0.7f, Kit.Hex(0x8E4A92)), (0.88f, Kit.Hex(0xEE6F7C)), (1, Kit.Hex(0xFFB472)))))
            c.DrawRect(0, 0, w, horizon + 2, sky);
        // The sun's centre lies on the horizon and the rectangle ends just below it, so only the
        // upper half of the glow is seen.
        using (var sun = Kit.Gradient(Kit.Radial(w * 0.72f, horizon, w * 0.32f, (0, Kit.Alpha(Kit.Hex(0xFFE7A0), 0.95f)), (0.25f, Kit.Alpha(Kit.Hex(0xFFB070), 0.55f)), (1, Kit.Alpha(Kit.Hex(0xFF8070), 0)))))
            c.DrawRect(0, 0, w, horizon + 2, sun);

        // The stars, the far houses and the near houses each have an ArtRandom of their own, so
        // taking more numbers for one layer does not shift the others.
        var rng = new ArtRandom(1);
        for (int i = 0; i < 150; i++)
        {
            float x = rng.Unit() * w, y = rng.Unit() * horizon * 0.55f;
            // Stars fade towards the horizon. The lowest lie at 0.55 of its height, where the
            // factor is 1 - 0.55 / 0.6 = 0.083; the 0.6 must stay above the 0.55 or the opacity
            // would drop to zero or below.
            float a = rng.Range(0.25f, 0.9f) * (1 - y / (horizon * 0.6f));
            using var star = Kit.Fill(Kit.Alpha(SKColors.White, a));
            c.DrawCircle(x, y, rng.Range(0.8f, 2.0f), star);
        }
        // Each entry is centre x, centre y and width as shares of the picture; the height is 22
        // pixels at any size.
        using (var cloud = Kit.Blurred(Kit.Alpha(Kit.Hex(0xFFB8C8), 0.28f), 10))
            foreach (var (x, y, cw) in new[] { (0.55f, 0.33f, 0.22f), (0.84f, 0.27f, 0.16f), (0.18f, 0.5f, 0.18f), (0.40f, 0.45f, 0.12f) })
                c.DrawOval(new SKRect(w * (x - cw / 2), h * y - 10, w * (x + cw / 2), h * y + 12), cloud);

        // far skyline in violet haze, kept low on the left under the logo
        Buildings(c, w, horizon, new ArtRandom(2), Kit.Hex(0x5A437E), Kit.Hex(0x6C4E8A), 70, 150, 0.62f, windows: false);
        // a tall tower with a spire, right of centre
        float tx = w * 0.8f, tTop = horizon - h * 0.52f;
        using (var tower = Kit.Gradient(Kit.Linear(tx - 40, 0, tx + 40, 0, (0, Kit.Hex(0x2B2252)), (1, Kit.Hex(0x3C2F66)))))
        {
            c.DrawRect(new SKRect(tx - 38, tTop + 70, tx + 38, horizon), tower);
            // The crown's foot reaches 2 pixels into the tower's body, and the spire below starts
            // under the crown's tip, so the three shapes join without a gap.
            using var crown = Kit.Polygon(P(tx - 38, tTop + 72), P(tx, tTop + 20), P(tx + 38, tTop + 72));
            c.DrawPath(crown, tower);
            c.DrawRect(new SKRect(tx - 3, tTop - 40, tx + 3, tTop + 30), tower);
        }
        using (var beacon = Kit.Gradient(Kit.Radial(tx, tTop - 42, 14, (0, Kit.Hex(0xFF6060)), (1, Kit.Alpha(Kit.Hex(0xFF2020), 0)))))
            c.DrawCircle(tx, tTop - 42, 14, beacon);
        // Four columns of windows, from 28 pixels left of the centre to 28 right. The row number
        // (int)y / 22 grows by one per row, so the dark windows run in diagonals: in row 10 only k
        // = -1 is dark (9 divides by 3), in row 11 k = -2 and k = 1 are.
        using (var lit = Kit.Fill(Kit.Alpha(Kit.Hex(0xFFD880), 0.8f)))
            for (float y = tTop + 90; y < horizon - 20; y += 22)
                for (int k = -2; k <= 1; k++)
                    if (((int)y / 22 + k) % 3 != 0) c.DrawRect(new SKRect(tx + k * 16 + 4, y, tx + k * 16 + 12, y + 10), lit);
        // near skyline, dark with lit windows
        Buildings(c, w, horizon, new ArtRandom(3), Kit.Hex(0x221A44), Kit.Hex(0x2C2254), 90, 230, 0.7f, windows: true);
        // Painted after both rows of houses so that it veils their feet, and before the ground so
        // that the car park stays clear.
        using (var haze = Kit.Gradient(Kit.Linear(0, horizon - h * 0.12f, 0, horizon, (0, Kit.Alpha(Kit.Hex(0xFF9A7A), 0)), (1, Kit.Alpha(Kit.Hex(0xFF9A7A), 0.35f)))))
            c.DrawRect(0, horizon - h * 0.12f, w, h * 0.12f, haze);

        // the car park
        using (var ground = Kit.Gradient(Kit.Linear(0, horizon, 0, h, (0, Kit.Hex(0x474A6C)), (0.35f, Kit.Hex(0x34374F)), (1, Kit.Hex(0x1E2034)))))
            c.DrawRect(0, horizon, w, h - horizon, ground);
        // Covers the line where houses and ground meet, from 4 pixels above the horizon to 16
        // below.
        using (var hedge = Kit.Gradient(Kit.Linear(0, horizon - 6, 0, horizon + 16, (0, Kit.Hex(0x2E5A4C)), (1, Kit.Hex(0x173028)))))
            c.DrawRect(0, horizon - 4, w, 20, hedge);
        using (var glowLine = Kit.Fill(Kit.Alpha(Kit.Hex(0xFFB08A), 0.35f))) c.DrawRect(0, horizon + 16, w, 2, glowLine);

        // These measures, the two functions below, the lamps' dividers and the taken bays are
        // repeated in SkylineLot; keep both alike.
        float vpx = w * 0.5f, vpy = horizon - h * 0.2f;
        float rowBack = horizon + h * 0.09f, rowFront = horizon + h * 0.21f;
        float bay = w / 9.5f;
        // x of a point on the ground that lies at xFront on the front edge of the row, seen at height y
        float Along(float xFront, float y) => vpx + (xFront - vpx) * ((y - vpy) / (rowFront - vpy));
        float Divider(float i) => w * 0.5f + (i - 4.5f) * bay;
        using (var paint = Kit.Fill(Kit.Alpha(SKColors.White, 0.85f)))
        {
            // Dividers -1 and 10 leave the picture at the front edge (10 is at 1.079 w) but are
            // inside it at the back line (0.909 w), so they are needed to fill the corners.
            for (int i = -1; i <= 10; i++)
            {
                float xf = Divider(i), xb = Along(xf, rowBack);
                using var line = Kit.Polygon(P(xb - 2.5f, rowBack), P(xb + 2.5f, rowBack), P(xf + 5, rowFront), P(xf - 5, rowFront));
                c.DrawPath(line, paint);
            }
            c.DrawRect(new SKRect(0, rowBack - 2, w, rowBack + 2), paint);
        }
        // lamps stand along the back line of the bays, between them, so no parked car hides behind a pole
        float[] lamps = [Along(Divider(1), rowBack), Along(Divider(4), rowBack), Along(Divider(7), rowBack), Along(Divider(10), rowBack)];
        foreach (float x in lamps)
        {
            using var pool = Kit.Gradient(Kit.Radial(x, rowBack + h * 0.05f, w * 0.12f, (0, Kit.Alpha(Kit.Hex(0xFFD890), 0.32f)), (1, Kit.Alpha(Kit.Hex(0xFFD890), 0))));
            c.DrawOval(new SKRect(x - w * 0.12f, rowBack - h * 0.03f, x + w * 0.12f, rowBack + h * 0.13f), pool);
        }
        // A second pass, so the poles stand over the light on the ground.
        foreach (float x in lamps)
            StreetLamp(c, x, rowBack + 2, h * 0.3f);
        // cars parked in some bays, seen from behind with their tail lamps lit
        int[] taken = [0, 2, 3, 6, 8];
        float carY = rowBack + (rowFront - rowBack) * 0.72f;
        // Scale at the wheels' height: 0.3764 / 0.41 = 0.918, whatever the picture's size. A
        // parked car is thus 0.7 × 0.918 = 0.64 of a front-edge bay wide.
        float depth = (carY - vpy) / (rowFront - vpy);
        for (int n = 0; n < taken.Length; n++)
        {
            float x = Along(Divider(taken[n] + 0.5f), carY);
            // The paint follows the car's place in the list, not its bay number, and starts over
            // when the palette runs out. The fifth car has the same paint as MenuCar.
            CarRear(c, x, carY, bay * depth * 0.7f, Kit.FromUnit(Palette.Colors[n % Palette.Colors.Count]));
        }

        // lane markings in front of the bays
        using (var dash = Kit.Fill(Kit.Alpha(Kit.Hex(0xFFD24A), 0.8f)))
            for (float x = 20; x < w; x += 150)
                c.DrawRect(new SKRect(x, h * 0.89f, x + 80, h * 0.89f + 7), dash);
        // The ends lie outside the picture at both sides and below, so the kerb seems to run on.
        MenuArt.DrawKerb(c, new SKRect(-30, h * 0.925f, w + 30, h + 4), 26, 0.6f);
    }

    /// <summary>
    /// Fills the width with a row of houses from left to right, standing on the horizon. The random
    /// numbers are taken in a fixed order (width, height, roof box, windows, gap), so a draw added
    /// or left out changes every house after it.
    /// </summary>
    private static void Buildings(SKCanvas c, int w, float horizon, ArtRandom rng, SKColor colour, SKColor edgeColour, float minW, float maxW, float maxHeight, bool windows)
    {
        using var fill = Kit.Fill(colour);
        using var edge = Kit.Fill(edgeColour);
        float x = -20;
        while (x < w)
        {
            float bw = rng.Range(minW, maxW);
            // low roofs under the logo, taller towards the right
            float cap = x < w * 0.36f ? 0.3f : x < w * 0.45f ? 0.55f : 1f;
            // The cap goes by the house's left edge. With maxHeight 0.7 a house under the logo
            // reaches at most 0.7 × 0.3 + 0.06 = 0.27 of the horizon's height, one at the right
            // 0.76.
            float bh = horizon * rng.Range(0.12f, maxHeight) * cap + horizon * 0.06f;
            var r = new SKRect(x, horizon - bh, x + bw, horizon + 4);
            c.DrawRect(r, fill);
            c.DrawRect(new SKRect(r.Right - 6, r.Top, r.Right, r.Bottom), edge);
            if (rng.Unit() < 0.3f) c.DrawRect(new SKRect(r.Left + bw * 0.3f, r.Top - 18, r.Left + bw * 0.45f, r.Top), fill);
            if (windows)
            {
                var warm = Kit.Hex(0xFFD27A);
                for (float wy = r.Top + 16; wy < horizon - 14; wy += 24)
                    for (float wx = r.Left + 12; wx < r.Right - 20; wx += 22)
                    {
                        // One number settles three things: above 0.42 the window stays dark, below
                        // 0.1 it is bluish, otherwise warm, and it sets the opacity too. The
                        // brightest is 0.55 + 0.42 = 0.97, so raising the limit past 0.45 would
                        // exceed full opacity.
                        float roll = rng.Unit();
                        if (roll > 0.42f) continue;
                        using var lamp = Kit.Fill(Kit.Alpha(roll < 0.1f ? Kit.Hex(0xA8E0FF) : warm, 0.55f + roll));
                        c.DrawRect(new SKRect(wx, wy, wx + 10, wy + 12), lamp);
                    }
            }
            // A negative gap lets the next house overlap this one. minW must stay above 10, or x
            // might not advance and the loop might not end.
            x += bw + rng.Range(-10, 14);
        }
    }

    /// <summary>
    /// Sizes follow from width; cx is the middle and bottom the height at which the wheels touch
    /// the ground. The shadow reaches 0.56 of the width to each side, so a picture holding one car
    /// needs room beyond the body, as MenuCar leaves.
    /// </summary>
    private static void CarRear(SKCanvas c, float cx, float bottom, float width, SKColor paint)
    {
        float hgt = width * 0.62f;
        using (var sh = Kit.Blurred(Kit.Alpha(SKColors.Black, 0.55f), width * 0.04f))
            c.DrawOval(new SKRect(cx - width * 0.56f, bottom - width * 0.06f, cx + width * 0.56f, bottom + width * 0.07f), sh);
        using (var tyre = Kit.Fill(Kit.Hex(0x101218)))
        {
            // The tyres go in before the body, which hides all but their lowest part: they rise
            // 0.3 of the height, the body starts at 0.12.
            c.DrawRoundRect(new SKRect(cx - width * 0.46f, bottom - hgt * 0.3f, cx - width * 0.3f, bottom), 4, 4, tyre);
            c.DrawRoundRect(new SKRect(cx + width * 0.3f, bottom - hgt * 0.3f, cx + width * 0.46f, bottom), 4, 4, tyre);
        }
        using var body = Kit.Smooth(P(cx - width * 0.5f, bottom - hgt * 0.12f), P(cx - width * 0.5f, bottom - hgt * 0.6f), P(cx - width * 0.34f, bottom - hgt * 0.66f),
            P(cx - width * 0.28f, bottom - hgt), P(cx + width * 0.28f, bottom - hgt), P(cx + width * 0.34f, bottom - hgt * 0.66f), P(cx + width * 0.5f, bottom - hgt * 0.6f),
            P(cx + width * 0.5f, bottom - hgt * 0.12f), P(cx + width * 0.5f, bottom - hgt * 0.12f), P(cx - width * 0.5f, bottom - hgt * 0.12f));
        // dusk light: the cars are a shade darker than in daylight
        var dusk = Kit.Mix(paint, Kit.Hex(0x2A2050), 0.35f);
        // The shading is fitted to the finished path's bounds, not to the points given, since a
        // smoothed outline need not keep to them.
        var bb = body.Bounds;
        using (var bp = Kit.Gradient(Kit.Linear(0, bb.Top, 0, bb.Bottom, (0, Kit.Mix(dusk, SKColors.White, 0.2f)), (1, Kit.Mix(dusk, SKColors.Black, 0.4f)))))
            c.DrawPath(body, bp);
        using (var edge = Kit.Stroke(Kit.Alpha(SKColors.Black, 0.6f), 1.5f)) c.DrawPath(body, edge);
        using var glass = Kit.Smooth(P(cx - width * 0.3f, bottom - hgt * 0.66f), P(cx - width * 0.24f, bottom - hgt * 0.93f), P(cx + width * 0.24f, bottom - hgt * 0.93f), P(cx + width * 0.3f, bottom - hgt * 0.66f), P(cx + width * 0.3f, bottom - hgt * 0.66f), P(cx - width * 0.3f, bottom - hgt * 0.66f));
        using (var gp = Kit.Gradient(Kit.Linear(0, bottom - hgt, 0, bottom - hgt * 0.66f, (0, Kit.Hex(0x6A7AB0)), (1, Kit.Hex(0x1A2040)))))
            c.DrawPath(glass, gp);
        foreach (int side in new[] { -1, 1 })
        {
            // The lamps end at 0.47 of the width, just inside the body's side at 0.5; the bloom
            // reaches 0.59 and so spills past the car.
            float lx = cx + side * width * 0.37f, ly = bottom - hgt * 0.5f;
            using (var bloom = Kit.Gradient(Kit.Radial(lx, ly, width * 0.22f, (0, Kit.Alpha(Kit.Hex(0xFF3030), 0.6f)), (1, Kit.Alpha(Kit.Hex(0xFF3030), 0)))))
                c.DrawCircle(lx, ly, width * 0.22f, bloom);
            using var lamp = Kit.Fill(Kit.Hex(0xFF4A3A));
            c.DrawRoundRect(new SKRect(lx - width * 0.1f, ly - hgt * 0.06f, lx + width * 0.1f, ly + hgt * 0.06f), 3, 3, lamp);
        }
        using (var plate = Kit.Fill(Kit.Hex(0xF2F2E6)))
            c.DrawRoundRect(new SKRect(cx - width * 0.12f, bottom - hgt * 0.38f, cx + width * 0.12f, bottom - hgt * 0.26f), 2, 2, plate);
    }

    /// <summary>
    /// x is the middle of the pole; arm and head reach out to the right only. Lengths along the arm
    /// grow with hgt, while thicknesses stay in pixels.
    /// </summary>
    private static void StreetLamp(SKCanvas c, float x, float bottom, float hgt)
    {
        float top = bottom - hgt;
        // SkylineLot.LampHead returns this centre and radius, so move them together.
        using (var halo = Kit.Gradient(Kit.Radial(x + hgt * 0.08f, top + 8, hgt * 0.2f, (0, Kit.Alpha(Kit.Hex(0xFFF0B0), 0.75f)), (1, Kit.Alpha(Kit.Hex(0xFFE0A0), 0)))))
            c.DrawCircle(x + hgt * 0.08f, top + 8, hgt * 0.2f, halo);
        using var pole = Kit.Fill(Kit.Hex(0x1A1C2C));
        c.DrawRect(new SKRect(x - 4, top, x + 4, bottom), pole);
        c.DrawRect(new SKRect(x - 10, bottom - 12, x + 10, bottom), pole);
        using var arm = Kit.Stroke(Kit.Hex(0x1A1C2C), 6, false);
        c.DrawLine(x, top + 2, x + hgt * 0.1f, top + 2, arm);
        c.DrawRoundRect(new SKRect(x + hgt * 0.04f, top - 2, x + hgt * 0.13f, top + 8), 4, 4, pole);
        using var bulb = Kit.Fill(Kit.Hex(0xFFF6D0));
        c.DrawRoundRect(new SKRect(x + hgt * 0.05f, top + 6, x + hgt * 0.12f, top + 11), 2, 2, bulb);
    }

    /// <summary>An aerial view of a busy car park, out of focus, dimmed, with the heading on a ribbon at the top.</summary>
    public static void ParkModes(SKCanvas c, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        // Drawn apart first because the blur has to work on the finished picture; blurring each
        // shape by itself would let sharp layers show through one another.
        using (var surface = SKSurface.Create(info))
        {
            AerialCarPark(surface.Canvas, w, h);
            using var image = surface.Snapshot();
            // Clamp repeats the border pixels outwards, so the blur does not mix in transparency
            // and fade the picture's edges.
            using var blur = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(10, 10, SKShaderTileMode.Clamp) };
            c.DrawImage(image, 0, 0, blur);
        }
        using (var tint = Kit.Gradient(Kit.Linear(0, 0, 0, h, (0, Kit.Alpha(Kit.Hex(0x0C1648), 0.75f)), (0.3f, Kit.Alpha(Kit.Hex(0x14306A), 0.45f)), (0.75f, Kit.Alpha(Kit.Hex(0x14306A), 0.4f)), (1, Kit.Alpha(Kit.Hex(0x0C1648), 0.75f)))))
            c.DrawRect(0, 0, w, h, tint);
        // Clear up to 0.55 of the radius, then darker outwards. Tint and vignette both come before
        // the ribbon, which therefore keeps its full colour.
        using (var vignette = Kit.Gradient(Kit.Radial(w / 2f, h * 0.55f, w * 0.62f, (0.55f, Kit.Alpha(SKColors.Black, 0)), (1, Kit.Alpha(SKColors.Black, 0.5f)))))
            c.DrawRect(0, 0, w, h, vignette);

        // The heading's place and size are taken from this band, so it moves and scales with it.
        var band = new SKRect(w * 0.25f, h * 0.1f, w * 0.75f, h * 0.215f);
        Kit.Ribbon(c, band, Themes.Amber, h * 0.06f);
        using var word = Kit.Word("CHOOSE A MODE", band.MidX, band.MidY, band.Height * 0.5f, band.Width * 0.86f);
        Kit.Glyph(c, word, Themes.Amber.Ink, band.Height * 0.035f);
    }

    private static void AerialCarPark(SKCanvas c, int w, int h)
    {
        c.Clear(Kit.Hex(0x5A6178));
        var rng = new ArtRandom(5);
        c.Save();
        // Turning the scene would bare the corners, so rows and bays start and end a margin
        // outside the picture. At 1920 × 1080 a corner needs about 159 pixels more in height, and
        // the margin gives 384.
        c.RotateDegrees(-10, w / 2f, h / 2f);
        float margin = w * 0.2f;
        using (var patch = Kit.Fill(Kit.Alpha(Kit.Hex(0x4A5066), 0.6f)))
            for (int i = 0; i < 40; i++)
            {
                float px = rng.Range(-margin, w + margin), py = rng.Range(-margin, h + margin), pr = rng.Range(60, 220);
                c.DrawOval(new SKRect(px - pr, py - pr * 0.6f, px + pr, py + pr * 0.6f), patch);
            }
        // Fixed pixels: a larger picture shows more bays, not larger ones. A double row with its
        // lane takes 2 × 230 + 200 = 660.
        float bayW = 120, bayH = 230, lane = 200;
        var colours = Palette.Colors.Select(Kit.FromUnit).Concat([Kit.Hex(0x3A3F4C), Kit.Hex(0xB8BEC8), Kit.Hex(0x7A2A9A)]).ToArray();
        using var line = Kit.Fill(Kit.Alpha(SKColors.White, 0.85f));
        float[] islands = [w * 0.32f, w * 0.71f];
        for (float rowY = -margin; rowY < h + margin; rowY += bayH * 2 + lane)
        {
            for (int half = 0; half < 2; half++)
            {
                float y0 = rowY + half * bayH;
                for (float x = -margin; x < w + margin; x += bayW)
                {
                    c.DrawRect(new SKRect(x - 3, y0, x + 3, y0 + bayH), line);
                    // An island is 60 pixels wide to each side, and cars centred within 90 are
                    // left out. At w = 1920 the first island is at 614.4: the bay centred at 636
                    // stays empty, the one at 516 may hold a car.
                    bool underIsland = islands.Any(ix => Math.Abs(x + bayW / 2 - ix) < 90);
                    // Unit is asked first, so every bay uses up a number, even under an island.
                    // The colour takes another only when a car is drawn, so moving an island also
                    // changes the cars after it.
                    if (rng.Unit() < 0.72f && !underIsland)
                        Cars.TopDown(c, x + bayW / 2, y0 + bayH / 2, bayH * 0.78f, colours[rng.Below(colours.Length)], half == 0 ? 0 : 180);
                }
                // The long line runs along the outer edge of each half, at the lanes; none is
                // drawn where the two halves meet.
                c.DrawRect(new SKRect(-margin, y0 + (half == 0 ? 0 : bayH) - 3, w + margin, y0 + (half == 0 ? 0 : bayH) + 3), line);
            }
            // a planted island at the end of every double row, and arrows down the lane
            float laneY = rowY + bayH * 2 + lane / 2;
            using (var arrow = Kit.Fill(Kit.Alpha(SKColors.White, 0.7f)))
                for (float x = -margin + 200; x < w + margin; x += 520)
                {
                    using var raw = Icons.ArrowRight();
                    using var a = Kit.Place(raw, x, laneY, 120);
                    c.DrawPath(a, arrow);
                }
            foreach (float ix in islands)
            {
                var island = new SKRect(ix - 60, rowY + 20, ix + 60, rowY + bayH * 2 - 20);
                using (var grass = Kit.Fill(Kit.Hex(0x4E9A4A))) c.DrawRoundRect(island, 50, 50, grass);
                using (var kerb = Kit.Stroke(Kit.Hex(0xD8DCE4), 8)) c.DrawRoundRect(island, 50, 50, kerb);
                for (int t = 0; t < 3; t++)
                {
                    // The island is 420 high, so the trees stand 70, 210 and 350 below its top,
                    // evenly spaced with equal room at both ends.
                    float ty = island.Top + 70 + t * (island.Height - 140) / 2;
                    using var tree = Kit.Gradient(Kit.Radial(ix - 12, ty - 12, 70, (0, Kit.Hex(0x8EDC6A)), (1, Kit.Hex(0x2A7A36))));
                    c.DrawCircle(ix, ty, 58, tree);
                }
            }
        }
        // Undoes the turn, so whatever is drawn on this canvas next is upright again.
        c.Restore();
    }
}
