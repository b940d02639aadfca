namespace Kerbside.Engine.Physics;

/// <summary>
/// The grip of a tyre as a function of its slip (the speed, metres per second, at which the tread
/// slides over the ground): from nothing at zero slip it rises smoothly to
/// <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>, then eases towards
/// <see cref="AsymptoteValue"/>, which holds from <see cref="AsymptoteSlip"/> on. Values are
/// friction coefficients: multiplied by the wheel's load they give a force in newtons.
/// Everything is scaled by <see cref="Stiffness"/>.
/// </summary>
public struct FrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    /// <summary>Slips below this are treated as this, so a zero extremum slip cannot divide by zero.</summary>
    internal const float MinimumSlip = 1e-3f;

    public FrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>
    /// The friction coefficient at a slip of either sign. Below the extremum the curve is a parabola
    /// with its top at the extremum; between extremum and asymptote a smooth step. An asymptote slip
    /// at or below the extremum slip means the grip drops to the asymptote value right after the
    /// extremum. Never negative; NaN slips read as zero grip.
    /// </summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (!(s >= 0f)) return 0f;
        float xe = MathF.Max(ExtremumSlip, MinimumSlip);
        float value;
        if (s <= xe)
        {
            float t = s / xe;
            value = ExtremumValue * t * (2f - t);
        }
        else if (s >= AsymptoteSlip)
        {
            value = AsymptoteValue;
        }
        else
        {
            float t = (s - xe) / (AsymptoteSlip - xe);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * t * t * (3f - 2f * t);
        }
        float scaled = value * Stiffness;
        return scaled > 0f ? scaled : 0f;
    }

    /// <summary>The largest coefficient anywhere on the curve.</summary>
    public readonly float Peak => MathF.Max(0f, MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness);

    /// <summary>
    /// Solves u + k·Evaluate(u) = <paramref name="target"/> for the smallest u in [0, target]:
    /// the slip left after the tyre force that this slip produces has acted for one step, where
    /// <paramref name="k"/> is the slip removed per unit of coefficient (inverse mass × load × step).
    /// The result makes the tyre force implicit in the slip, so stiff tyres stay stable.
    /// </summary>
    internal readonly float SolveSlip(float target, float k)
    {
        if (!(target > 0f)) return 0f;
        if (!(k > 0f)) return target;
        float xe = MathF.Max(ExtremumSlip, MinimumSlip);
        float a = k * ExtremumValue * Stiffness / xe;
        float hAtExtremum = xe + k * ExtremumValue * Stiffness;
        if (target <= hAtExtremum && a >= 0f)
        {
            // Rising part: u + 2a·u − (a/xe)·u² = target, increasing on [0, xe].
            float b = 1f + 2f * a;
            float disc = b * b - 4f * (a / xe) * target;
            float u = 2f * target / (b + MathF.Sqrt(MathF.Max(disc, 0f)));
            return MathF.Min(u, target);
        }
        // Past the extremum h(u) = u + k·Evaluate(u) may fall before it rises again: take the first
        // crossing, found by a coarse scan and then halving.
        const int scan = 8;
        float lo = xe, step = (target - xe) / scan;
        if (H(lo, k) >= target) return lo;
        for (int i = 1; i <= scan; i++)
        {
            float hi = i == scan ? target : xe + step * i;
            if (H(hi, k) >= target)
            {
                for (int j = 0; j < 14; j++)
                {
                    float mid = 0.5f * (lo + hi);
                    if (H(mid, k) >= target) hi = mid; else lo = mid;
                }
                return hi;
            }
            lo = hi;
        }
        return target;
    }

    private readonly float H(float u, float k) => u + k * Evaluate(u);

    public override readonly string ToString() =>
        $"extremum {ExtremumSlip}/{ExtremumValue}, asymptote {AsymptoteSlip}/{AsymptoteValue}, stiffness {Stiffness}";
}
