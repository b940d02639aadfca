/*
 * Immutable colour value whose helpers return new colours by plain per-channel arithmetic; nothing
 * here clamps, so callers keep channels within 0 to 1.
 */
namespace Kerbside.Engine;

/// <summary>A colour as four floats, each 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0, 1);
    public static readonly Rgba Green = new(0, 1, 0, 1);
    public static readonly Rgba Cyan = new(0, 1, 1, 1);
    public static readonly Rgba Yellow = new(1, 235f / 255f, 4f / 255f, 1);

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Unlike Angles.Lerp, t is not clamped: 1.5 from Black to White gives 1.5 per colour channel.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Rgba WithAlpha(float a) => new(R, G, B, a);
    /// <summary>
    /// Alpha stays as it is, so scaling changes brightness without changing opacity.
    /// </summary>
    public Rgba Scaled(float k) => new(R * k, G * k, B * k, A);
}
