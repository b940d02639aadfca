using System.Numerics;

namespace Kerbside.Content.Cars.Models;

/// <summary>
/// A wheel turned about its axle (the x axis) with its outer face towards +x: a tyre with rounded
/// shoulders and a dished rim whose spokes alternate with dark openings. Material slots: 0 tyre,
/// 1 rim, 2 the dark of the openings and the hub.
/// </summary>
public static class WheelShape
{
    public const int TyreSlot = 0;
    public const int RimSlot = 1;
    public const int ShadowSlot = 2;

    public static MeshArrays Build(in WheelLayout w, bool lean)
    {
        var kit = new MeshKit(3);
        if (lean)
        {
            // Eight flat sides, a plain sidewall and a shallow rim cone.
            float lr = Circumscribed(w.Radius, 8), lhw = w.Width * 0.5f, lrr = lr * w.RimFraction * 0.85f;
            ReadOnlySpan<Vector2> p = [new(-lhw, 0), new(-lhw, lr), new(lhw, lr), new(lhw, lrr), new(lhw - 0.03f, 0)];
            kit.Lathe(Vector3.Zero, p, 8, static (seg, _) => seg switch { 0 => ShadowSlot, 3 => RimSlot, _ => TyreSlot }, MathF.PI / 8);
            return kit.ToArrays();
        }
        int spokes = Math.Clamp(w.Spokes, 3, 10);
        int segments = spokes * 2;
        float r = Circumscribed(w.Radius, segments), hw = w.Width * 0.5f, rr = r * w.RimFraction;
        float c = MathF.Min(0.035f, hw * 0.3f);
        float dish = MathF.Min(0.06f, hw * 0.5f);
        ReadOnlySpan<Vector2> full =
        [
            new(-hw, 0), new(-hw, r - c), new(-hw + c, r), new(hw - c, r), new(hw, r - c),
            new(hw, rr), new(hw - dish, rr * 0.8f), new(hw - dish * 0.8f, rr * 0.28f), new(hw - dish * 0.5f, 0),
        ];
        kit.Lathe(Vector3.Zero, full, segments, (seg, around) => seg switch
        {
            5 => RimSlot,
            6 => (around & 1) == 0 ? RimSlot : ShadowSlot,
            7 => RimSlot,
            _ => TyreSlot,
        }, MathF.PI / segments);
        return kit.ToArrays();
    }

    /// <summary>
    /// The corner radius of a polygon whose flat sides lie at <paramref name="radius"/>: the
    /// wheels are turned with a flat at the bottom, so it stands exactly on the ground.
    /// </summary>
    private static float Circumscribed(float radius, int sides) => radius / MathF.Cos(MathF.PI / sides);
}
