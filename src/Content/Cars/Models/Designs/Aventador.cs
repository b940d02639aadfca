using System.Numerics;
using Kerbside.Engine;
using static Kerbside.Content.Cars.Models.Station;

namespace Kerbside.Content.Cars.Models.Designs;

/// <summary>
/// A low wedge supercar: a knife-edge nose rising in one line to a steeply raked screen, a
/// narrow canopy between broad haunches, big side intakes, a louvred engine cover, a low wing
/// and slim lamps.
/// </summary>
public sealed class Aventador : CarDesign
{
    public override string Name => "Aventador";
    public override CarSlot[] Slots { get; } = [CarSlot.Paint, CarSlot.Glass, CarSlot.Trim, CarSlot.Chrome, CarSlot.HeadLamp, CarSlot.TailLamp];
    public override CarLook Look { get; } = new(new Rgba(0.96f, 0.74f, 0.04f), new Rgba(0.2f, 0.21f, 0.23f), CarLook.Trim, CarLook.Trim, 0.8f, 0.7f);
    public override WheelLayout Wheels { get; } = new(0.35f, 0.3f, 0.82f, 1.38f, -1.32f, 5, 0.7f);
    public override string? PaintChild => "polySurface4";

    protected internal override void Shape(CarSketch s)
    {
        var loft = s.Body(
        [
            Deck(-2.3f, 0.26f, 0.55f, 0.92f, 0.84f, 0.88f, 0.88f, 0f, 0.3f),
            Deck(-1.95f, 0.14f, 0.5f, 0.985f, 0.88f, 0.95f, 0.93f, 0.03f, 0.3f),
            Deck(-0.75f, 0.14f, 0.5f, 0.98f, 0.86f, 0.92f, 1.02f, 0.04f, 0.36f),
            Cabin(-0.55f, 0.14f, 0.48f, 0.97f, 0.84f, 0.88f, 1.1f, 0.5f, 0.12f),
            Cabin(-0.05f, 0.14f, 0.46f, 0.96f, 0.82f, 0.87f, 1.12f, 0.52f, 0.12f),
            Deck(0.85f, 0.14f, 0.45f, 0.96f, 0.8f, 0.9f, 0.78f, 0.04f, 0.32f),
            // Over the front wheels the bonnet dips between the wing crests.
            Deck(1.38f, 0.14f, 0.43f, 0.96f, 0.78f, 0.9f, 0.68f, 0.07f, 0.28f, -0.07f),
            Deck(1.9f, 0.14f, 0.4f, 0.92f, 0.7f, 0.86f, 0.56f, 0.04f, 0.32f),
            Deck(2.33f, 0.16f, 0.26f, 0.72f, 0.42f, 0.66f, 0.38f, 0f, 0.25f),
        ], [-0.95f, -0.3f, 2.15f], frontBulge: 0.08f);

        s.Zone(-0.75f, 0.85f, 6, CarSlot.Glass);
        s.Zone(-0.75f, -0.55f, 7, CarSlot.Glass);
        s.Zone(-0.05f, 0.85f, 7, CarSlot.Glass);
        s.FrontFace(3, CarSlot.Trim);
        s.RearFace(3, CarSlot.Trim);
        s.Plate(CarSlot.Trim, loft.RearFaceU(0.3f), loft.RearFaceU(1f), 4.15f, 4.8f);

        // Side intakes behind the doors, louvres on the engine cover.
        s.Plate(CarSlot.Trim, loft.U(-0.95f), loft.U(-0.35f), 4.1f, 4.95f);
        s.Plate(CarSlot.Trim, loft.U(-1.75f), loft.U(-0.95f), 7.15f, 7.85f, 0.008f);
        // Slim head lamps on the nose's shoulders, a lamp bar across the tail.
        s.Plate(CarSlot.HeadLamp, loft.U(1.95f), loft.U(2.32f), 5.05f, 6.4f);
        s.TailLamp(loft.RearFaceU(0f), loft.RearFaceU(0.45f), 4.72f, 5.3f);
        s.Plate(CarSlot.Trim, loft.FrontFaceU(0.3f), loft.FrontFaceU(1f), 4.2f, 5.3f);

        // Hexagonal exhausts, a low wing on two struts, mirrors on stalks.
        s.Tube(CarSlot.Chrome, new Vector3(0.14f, 0.36f, loft.RearZ - 0.01f), 0.055f, 0.06f, 6);
        s.Part(CarSlot.Paint, new Vector3(0, 1.0f, -2.05f), new Vector3(0.78f, 0.018f, 0.16f), 0.01f, mirror: false);
        if (!s.Lean)
        {
            s.Part(CarSlot.Trim, new Vector3(0.45f, 0.95f, -2.05f), new Vector3(0.02f, 0.06f, 0.08f));
            // End plates, swept back at the top.
            s.Slab(CarSlot.Paint, [new(-2.24f, 0.94f), new(-1.9f, 0.94f), new(-1.96f, 1.06f), new(-2.26f, 1.06f)], 0.76f, 0.79f);
            s.Mirror(CarSlot.Paint, 0.62f, 0.9f);
        }
    }
}
