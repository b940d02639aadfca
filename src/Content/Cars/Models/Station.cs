namespace Kerbside.Content.Cars.Models;

/// <summary>
/// One cross-section of a car body at <see cref="Z"/> (metres, +z forward): the outline of its
/// right half, walked from the underside's centre line up the side to the top's centre line.
/// Heights are above the ground, half-widths from the centre line. The outline points are the
/// underside edge (<see cref="Bottom"/>), the widest point (side), the shoulder or belt line, the
/// fender top or greenhouse base (shoulder), the hood or roof edge (edge) and the top's centre.
/// </summary>
public readonly record struct Station(
    float Z,
    float Bottom,
    float SideY, float SideW,
    float BeltY, float BeltW,
    float ShoulderY, float ShoulderW,
    float EdgeY, float EdgeW,
    float TopY)
{
    public static Station Lerp(in Station a, in Station b, float t) => new(
        a.Z + (b.Z - a.Z) * t,
        a.Bottom + (b.Bottom - a.Bottom) * t,
        a.SideY + (b.SideY - a.SideY) * t, a.SideW + (b.SideW - a.SideW) * t,
        a.BeltY + (b.BeltY - a.BeltY) * t, a.BeltW + (b.BeltW - a.BeltW) * t,
        a.ShoulderY + (b.ShoulderY - a.ShoulderY) * t, a.ShoulderW + (b.ShoulderW - a.ShoulderW) * t,
        a.EdgeY + (b.EdgeY - a.EdgeY) * t, a.EdgeW + (b.EdgeW - a.EdgeW) * t,
        a.TopY + (b.TopY - a.TopY) * t);

    /// <summary>
    /// A section whose top is a hood or boot lid between two fender tops: the fenders rise
    /// <paramref name="fender"/> above the belt line, the lid's edge lies <paramref name="edgeIn"/>
    /// inside the belt, and its centre is at <paramref name="top"/>.
    /// </summary>
    public static Station Deck(float z, float bottom, float sideY, float sideW, float beltY, float beltW,
        float top, float fender = 0.02f, float edgeIn = 0.22f, float crown = 0.015f) =>
        new(z, bottom, sideY, sideW, beltY, beltW,
            beltY + fender, beltW - 0.05f,
            top - crown, MathF.Max(0.05f, beltW - edgeIn),
            top);

    /// <summary>
    /// A section through the greenhouse: the glass starts <paramref name="ledge"/> inside the belt
    /// line and leans in to the roof edge at <paramref name="roofW"/>, the roof centre at
    /// <paramref name="roof"/> with a little crown.
    /// </summary>
    public static Station Cabin(float z, float bottom, float sideY, float sideW, float beltY, float beltW,
        float roof, float roofW, float ledge = 0.04f, float crown = 0.03f) =>
        new(z, bottom, sideY, sideW, beltY, beltW,
            beltY + 0.015f, beltW - ledge,
            roof - crown, roofW,
            roof);
}
