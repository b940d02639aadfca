namespace Kerbside.Content.Art;

/// <summary>
/// The five car paints offered in the showroom. Level staging uses the same list for parked cars,
/// and the paint-grid pictures ("paint_0" .. "paint_4") are drawn from it, so all three always agree.
/// Components are sRGB in [0, 1].
/// </summary>
public static class Palette
{
    public static IReadOnlyList<(float R, float G, float B)> Colors { get; } =
    [
        (0.86f, 0.08f, 0.12f), // racing red
        (0.07f, 0.36f, 0.84f), // cobalt blue
        (1.00f, 0.62f, 0.05f), // sunset orange
        (0.05f, 0.58f, 0.36f), // emerald green
        (0.93f, 0.94f, 0.96f), // pearl white
    ];
}
