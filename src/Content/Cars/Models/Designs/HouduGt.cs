using System.Numerics;
using Kerbside.Engine;
using static Kerbside.Content.Cars.Models.Station;

namespace Kerbside.Content.Cars.Models.Designs;

/// <summary>
/// A grand-tourer coupe: a long bonnet, the cabin set well back, a fastback roof sweeping into a
/// short tail with a ducktail lip, wide rear haunches, a chrome window line and one slim lamp
/// across the whole tail.
/// </summary>
public sealed class HouduGt : CarDesign
{
    public override string Name => "Houdu GT";
    public override CarSlot[] Slots { get; } = [CarSlot.Paint, CarSlot.Glass, CarSlot.Trim, CarSlot.Chrome, CarSlot.HeadLamp, CarSlot.TailLamp];
    public override CarLook Look { get; } = new(new Rgba(0.36f, 0.44f, 0.55f), new Rgba(0.3f, 0.31f, 0.34f), CarLook.Trim, CarLook.Trim, 0.85f, 0.9f);
    public override WheelLayout Wheels { get; } = new(0.35f, 0.26f, 0.8f, 1.5f, -1.25f, 6, 0.7f);
    public override string? PaintChild => "car_body";

    protected internal override void Shape(CarSketch s)
    {
        var loft = s.Body(
        [
            Deck(-2.3f, 0.3f, 0.55f, 0.84f, 0.88f, 0.82f, 0.95f, 0f, 0.25f),
            Deck(-2.12f, 0.2f, 0.52f, 0.92f, 0.86f, 0.9f, 0.91f, 0.02f, 0.25f),
            Deck(-1.4f, 0.18f, 0.52f, 0.97f, 0.86f, 0.93f, 0.96f, 0.04f, 0.3f),
            Cabin(-0.45f, 0.18f, 0.5f, 0.96f, 0.86f, 0.9f, 1.26f, 0.58f, 0.1f),
            Cabin(0.25f, 0.18f, 0.5f, 0.95f, 0.85f, 0.89f, 1.26f, 0.6f, 0.1f),
            Deck(0.95f, 0.18f, 0.5f, 0.95f, 0.82f, 0.89f, 0.86f, 0.03f, 0.3f),
            Deck(2.0f, 0.18f, 0.46f, 0.92f, 0.74f, 0.85f, 0.74f, 0.04f, 0.3f),
            Deck(2.38f, 0.22f, 0.4f, 0.8f, 0.6f, 0.72f, 0.62f, 0f, 0.28f),
        ], [-0.95f]);

        s.Zone(-0.95f, 0.95f, 6, CarSlot.Glass);
        s.Zone(-1.4f, -0.45f, 7, CarSlot.Glass);
        s.Zone(0.25f, 0.95f, 7, CarSlot.Glass);
        s.Zone(-0.95f, 0.95f, 5, CarSlot.Chrome);
        s.FrontFace(3, CarSlot.Trim);
        s.RearFace(3, CarSlot.Trim);

        // A wide low grille, lamps swept round the front corners, a lamp bar under the lip.
        s.Plate(CarSlot.Trim, loft.FrontFaceU(0.25f), loft.FrontFaceU(1f), 3.35f, 4.55f);
        s.Plate(CarSlot.HeadLamp, loft.U(2.12f), loft.FrontFaceU(0.2f), 4.45f, 5.45f);
        s.TailLamp(loft.RearFaceU(0.02f), loft.RearFaceU(1f), 4.72f, 4.98f);
        s.Tube(CarSlot.Chrome, new Vector3(0.4f, 0.3f, loft.RearZ - 0.02f), 0.045f, 0.08f, 8);
        if (!s.Lean)
            s.Mirror(CarSlot.Paint, 0.82f);
    }
}
