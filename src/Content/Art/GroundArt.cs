using SkiaSharp;

namespace Kerbside.Content.Art;

/// <summary>
/// Tiling detail pictures of the worlds' surfaces: asphalt, concrete slabs, grass, stone paving
/// and gravel. Each is a light, nearly neutral picture that the surface's material colour tints,
/// so a mode keeps its own tone; everything drawn near an edge is drawn again one tile over, so
/// the pictures repeat without seams. One tile covers <see cref="TileMetres"/> of ground.
/// </summary>
internal static class GroundArt
{
    /// <summary>Metres of ground one tile covers.</summary>
    public const float TileMetres = 4f;

    /// <summary>The average brightness of the pictures (0 to 1): material colours are divided by it to keep their tone.</summary>
    public const float MeanBrightness = 0.86f;

    public static void Asphalt(SKCanvas c, int w, int h)
    {
        Base(c, w, h, 0.86f);
        Grain(c, w, h, seed: 3, strength: 0.7f, frequency: 0.09f);
        var rng = new Random(11);
        // Patches of newer and older surface, then aggregate specks.
        for (int i = 0; i < 7; i++)
            Wrapped(c, w, h, rng.NextSingle() * w, rng.NextSingle() * h, (cv, x, y) =>
            {
                using var p = Kit.Blurred(Grey(rng.Next(2) == 0 ? 0.74f : 0.95f, 0.25f), w * 0.05f);
                cv.DrawOval(new SKRect(x - w * 0.14f, y - h * 0.09f, x + w * 0.14f, y + h * 0.09f), p);
            });
        Specks(c, w, h, rng, 5200, 0.6f, 1.8f, 0.35f, 1.0f);
        // A few oil stains where cars stood.
        for (int i = 0; i < 2; i++)
            Wrapped(c, w, h, rng.NextSingle() * w, rng.NextSingle() * h, (cv, x, y) =>
            {
                using var p = Kit.Blurred(Grey(0.55f, 0.22f), w * 0.02f);
                cv.DrawOval(new SKRect(x - w * 0.05f, y - h * 0.035f, x + w * 0.05f, y + h * 0.035f), p);
            });
    }

    public static void Concrete(SKCanvas c, int w, int h)
    {
        Base(c, w, h, 0.88f);
        var rng = new Random(23);
        // Slabs of 2 m, each a touch lighter or darker, with joints between.
        int n = 2;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                using var p = Kit.Fill(Grey(0.84f + 0.08f * rng.NextSingle(), 1f));
                c.DrawRect(x * w / n, y * h / n, w / n, h / n, p);
            }
        Grain(c, w, h, seed: 5, strength: 0.14f, frequency: 0.05f);
        Specks(c, w, h, rng, 900, 0.5f, 1.3f, 0.65f, 1.0f);
        for (int i = 0; i < 3; i++)
            Wrapped(c, w, h, rng.NextSingle() * w, rng.NextSingle() * h, (cv, x, y) =>
            {
                using var p = Kit.Blurred(Grey(0.62f, 0.25f), w * 0.03f);
                cv.DrawOval(new SKRect(x - w * 0.07f, y - h * 0.05f, x + w * 0.07f, y + h * 0.05f), p);
            });
        using var joint = Kit.Stroke(Grey(0.52f, 0.9f), Math.Max(2f, w * 0.006f), round: false);
        for (int i = 0; i <= n; i++)
        {
            float t = i * (float)w / n;
            c.DrawLine(t, 0, t, h, joint);
            c.DrawLine(0, t, w, t, joint);
        }
    }

    public static void Grass(SKCanvas c, int w, int h)
    {
        using (var bg = Kit.Fill(new SKColor(222, 230, 206))) c.DrawRect(0, 0, w, h, bg);
        var rng = new Random(37);
        // Clumps of lusher and drier grass, then blades in light and dark.
        for (int i = 0; i < 14; i++)
        {
            bool lush = rng.Next(2) == 0;
            Wrapped(c, w, h, rng.NextSingle() * w, rng.NextSingle() * h, (cv, x, y) =>
            {
                using var p = Kit.Blurred(lush ? new SKColor(176, 200, 160, 120) : new SKColor(246, 240, 196, 110), w * 0.06f);
                cv.DrawCircle(x, y, w * (0.06f + 0.05f * rng.NextSingle()), p);
            });
        }
        Grain(c, w, h, seed: 7, strength: 0.35f, frequency: 0.12f);
        for (int i = 0; i < 5200; i++)
        {
            float x = rng.NextSingle() * w, y = rng.NextSingle() * h, len = w * (0.008f + 0.012f * rng.NextSingle());
            float lean = (rng.NextSingle() - 0.5f) * len;
            var col = rng.Next(3) == 0 ? new SKColor(250, 255, 226, 150) : new SKColor(128, 160, 110, 150);
            Wrapped(c, w, h, x, y, (cv, px, py) =>
            {
                using var p = Kit.Stroke(col, Math.Max(1f, w * 0.0025f));
                cv.DrawLine(px, py, px + lean, py - len, p);
            });
        }
    }

    public static void Paving(SKCanvas c, int w, int h)
    {
        using (var bg = Kit.Fill(Grey(0.6f, 1f))) c.DrawRect(0, 0, w, h, bg);
        var rng = new Random(41);
        // Setts of 40 × 20 cm in running bond: 10 across and 20 down a 4 m tile.
        int cols = 10, rows = 20;
        float sw = (float)w / cols, sh = (float)h / rows, gap = Math.Max(1.5f, w * 0.004f);
        for (int r = 0; r < rows; r++)
            for (int k = 0; k <= cols; k++)
            {
                float x = k * sw - (r % 2 == 1 ? sw * 0.5f : 0f), y = r * sh;
                float tone = 0.84f + 0.14f * rng.NextSingle();
                var warm = new SKColor((byte)(255 * tone), (byte)(247 * tone), (byte)(236 * tone));
                Wrapped(c, w, h, x + sw * 0.5f, y + sh * 0.5f, (cv, cx, cy) =>
                {
                    using var p = Kit.Fill(warm);
                    cv.DrawRoundRect(new SKRect(cx - sw * 0.5f + gap, cy - sh * 0.5f + gap, cx + sw * 0.5f - gap, cy + sh * 0.5f - gap), gap * 1.5f, gap * 1.5f, p);
                });
            }
        Grain(c, w, h, seed: 9, strength: 0.12f, frequency: 0.08f);
    }

    public static void Gravel(SKCanvas c, int w, int h)
    {
        Base(c, w, h, 0.86f);
        var rng = new Random(53);
        Grain(c, w, h, seed: 13, strength: 0.4f, frequency: 0.1f);
        Specks(c, w, h, rng, 2600, 1.2f, 3.2f, 0.5f, 1.0f);
    }

    private static SKColor Grey(float v, float alpha)
    {
        byte b = (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return new SKColor(b, b, b, (byte)Math.Clamp((int)(alpha * 255f + 0.5f), 0, 255));
    }

    private static void Base(SKCanvas c, int w, int h, float v)
    {
        using var p = Kit.Fill(Grey(v, 1f));
        c.DrawRect(0, 0, w, h, p);
    }

    /// <summary>Fractal noise stitched to the tile, as light and dark grain over what is drawn.</summary>
    private static void Grain(SKCanvas c, int w, int h, int seed, float strength, float frequency)
    {
        // Stitching needs a whole number of noise periods across the tile.
        float fx = MathF.Max(1f, MathF.Round(frequency * w)) / w, fy = MathF.Max(1f, MathF.Round(frequency * h)) / h;
        using var noise = SKShader.CreatePerlinNoiseFractalNoise(fx, fy, 4, seed, new SKPointI(w, h));
        // Noise channels sit round 0.5: shift to −0.5..0.5 of grey and overlay it.
        using var grey = SKColorFilter.CreateColorMatrix(
        [
            0.6f, 0.3f, 0.1f, 0, 0,
            0.6f, 0.3f, 0.1f, 0, 0,
            0.6f, 0.3f, 0.1f, 0, 0,
            0, 0, 0, 0, 1,
        ]);
        using var p = new SKPaint { Shader = noise, ColorFilter = grey, BlendMode = SKBlendMode.Overlay, Color = new SKColor(255, 255, 255, (byte)(Math.Clamp(strength, 0f, 1f) * 255f)) };
        c.DrawRect(0, 0, w, h, p);
    }

    private static void Specks(SKCanvas c, int w, int h, Random rng, int count, float rMin, float rMax, float vMin, float vMax)
    {
        float scale = w / 512f;
        for (int i = 0; i < count; i++)
        {
            float x = rng.NextSingle() * w, y = rng.NextSingle() * h, r = (rMin + (rMax - rMin) * rng.NextSingle()) * scale;
            var col = Grey(vMin + (vMax - vMin) * rng.NextSingle(), 0.55f + 0.4f * rng.NextSingle());
            Wrapped(c, w, h, x, y, (cv, px, py) =>
            {
                using var p = Kit.Fill(col);
                cv.DrawCircle(px, py, r, p);
            });
        }
    }

    /// <summary>Draws at (x, y) and again at the copies one tile over, so what crosses an edge comes in at the other.</summary>
    private static void Wrapped(SKCanvas c, int w, int h, float x, float y, Action<SKCanvas, float, float> draw)
    {
        float margin = 0.25f * Math.Max(w, h);
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                float px = x + dx * w, py = y + dy * h;
                if (px < -margin || px > w + margin || py < -margin || py > h + margin) continue;
                draw(c, px, py);
            }
    }
}
