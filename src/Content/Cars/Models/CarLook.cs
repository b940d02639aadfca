/*
 * Supplies the colours and gloss that CarModels turns into materials: the record's values vary by
 * design, the static colours serve every design.
 */
using Kerbside.Engine;

namespace Kerbside.Content.Cars.Models;

/// <summary>A design's own colours. Everything else (glass, trim, lamps, tyres) is common to all cars.</summary>
public sealed record CarLook(Rgba Paint, Rgba Rim, Rgba Interior, Rgba Accent, float PaintGloss = 0.75f, float RimGloss = 0.85f)
{
    public static readonly Rgba Glass = new(0.07f, 0.1f, 0.14f);
    public static readonly Rgba Trim = new(0.075f, 0.078f, 0.085f);
    public static readonly Rgba Chrome = new(0.83f, 0.85f, 0.88f);
    public static readonly Rgba HeadLamp = new(0.96f, 0.97f, 0.92f);
    /// <summary>
    /// Used as the head lamp material's emission, with HeadLamp as its base colour.
    /// </summary>
    public static readonly Rgba HeadGlow = new(0.85f, 0.86f, 0.78f);
    public static readonly Rgba TailLamp = new(0.78f, 0.03f, 0.04f);
    public static readonly Rgba TailGlow = new(0.55f, 0.02f, 0.02f);
    public static readonly Rgba Tyre = new(0.085f, 0.085f, 0.09f);
    /// <summary>
    /// Third in WheelMaterials, after tyre and rim; that order pairs with the wheel's sub-meshes.
    /// </summary>
    public static readonly Rgba WheelShadow = new(0.035f, 0.035f, 0.04f);
}
