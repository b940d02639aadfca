using System.Numerics;
using Kerbside.Engine;
using static Kerbside.Content.Cars.Models.Station;

namespace Kerbside.Content.Cars.Models.Designs;

/// <summary>
/// A small, tall hatchback: short bonnet, big glasshouse, a black roof floating on black pillars,
/// a near-upright hatch and round lamps, its wheels pushed out to the corners.
/// </summary>
public sealed class Lingo : CarDesign
{
    public override string Name => "Lingo";
    public override CarSlot[] Slots { get; } = [CarSlot.Trim, CarSlot.Paint, CarSlot.Glass, CarSlot.Chrome, CarSlot.HeadLamp, CarSlot.TailLamp];
    public override CarLook Look { get; } = new(new Rgba(0.12f, 0.72f, 0.7f), new Rgba(0.85f, 0.86f, 0.88f), CarLook.Trim, CarLook.Trim);
    public override WheelLayout Wheels { get; } = new(0.31f, 0.2f, 0.72f, 1.2f, -1.27f, 4 + 2, 0.62f);
    public override string? PaintChild => "Car_Body_LOD0";

    protected internal override void Shape(CarSketch s)
    {
        float b = 0.2f;
        var loft = s.Body(
        [
            Cabin(-1.85f, 0.3f, 0.5f, 0.8f, 0.86f, 0.77f, 1.3f, 0.56f),
            Cabin(-1.62f, b, 0.5f, 0.85f, 0.9f, 0.82f, 1.45f, 0.66f),
            Cabin(0.2f, b, 0.5f, 0.86f, 0.92f, 0.83f, 1.47f, 0.68f),
            Deck(0.9f, b, 0.52f, 0.86f, 0.92f, 0.82f, 0.96f, 0.02f, 0.2f),
            Deck(1.55f, b, 0.55f, 0.84f, 0.86f, 0.78f, 0.86f),
            Deck(1.82f, 0.27f, 0.52f, 0.78f, 0.78f, 0.7f, 0.77f),
        ], [-1.5f, -0.42f, -0.3f, 1.5f]);

        // Glass all round the cabin and down the sloping hatch, split by a black B-pillar; a
        // black roof floating on it; black bumpers.
        s.Zone(-1.9f, 0.9f, 6, CarSlot.Glass);
        s.Zone(0.2f, 0.9f, 7, CarSlot.Glass);
        s.Zone(-1.85f, -1.62f, 7, CarSlot.Glass);
        s.Zone(-0.42f, -0.3f, 6, CarSlot.Trim);
        s.Zone(-1.62f, 0.2f, 7, CarSlot.Trim);
        s.Zone(-1.9f, -1.5f, 3, CarSlot.Trim);
        s.Zone(1.5f, 1.9f, 3, CarSlot.Trim);
        s.FrontFace(3, CarSlot.Trim);
        s.RearFace(3, CarSlot.Trim);
        s.RearFace(6, CarSlot.Glass);
        s.RearFace(7, CarSlot.Trim);

        // Tail lamps high on the corners, a grille between round head lamps.
        s.TailLamp(loft.RearFaceU(0f), loft.RearFaceU(0.2f), 4.3f, 5.6f);
        s.Plate(CarSlot.Trim, loft.FrontFaceU(0.42f), loft.FrontFaceU(1f), 3.35f, 4.2f);
        var front = loft.StationAt(loft.FrontZ);
        s.Tube(CarSlot.HeadLamp, new Vector3(front.SideW * 0.7f, 0.64f, loft.FrontZ + 0.02f), 0.085f, 0.03f, 10);
        s.Tube(CarSlot.Chrome, new Vector3(0.36f, 0.34f, loft.RearZ - 0.04f), 0.03f, 0.05f, 8);
        if (!s.Lean)
            s.Mirror(CarSlot.Paint, 0.78f);
    }
}
