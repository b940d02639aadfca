using System.Numerics;
using Kerbside.Engine;
using static Kerbside.Content.Cars.Models.Station;

namespace Kerbside.Content.Cars.Models.Designs;

/// <summary>
/// A curvy sports car: a long sculpted bonnet dipping between high wing crests, a bubble cabin,
/// rear haunches rising over the wheels, side scoops, a cut-off tail with four round lamps.
/// </summary>
public sealed class Ferrociari : CarDesign
{
    public override string Name => "Ferrociari";
    public override CarSlot[] Slots { get; } = [CarSlot.Paint, CarSlot.Glass, CarSlot.Trim, CarSlot.Chrome, CarSlot.HeadLamp, CarSlot.TailLamp];
    public override CarLook Look { get; } = new(new Rgba(0.8f, 0.05f, 0.06f), new Rgba(0.78f, 0.79f, 0.82f), CarLook.Trim, CarLook.Trim, 0.85f, 0.9f);
    public override WheelLayout Wheels { get; } = new(0.34f, 0.28f, 0.81f, 1.4f, -1.25f, 5, 0.7f);
    public override string? PaintChild => null;

    protected internal override void Shape(CarSketch s)
    {
        var loft = s.Body(
        [
            Deck(-2.25f, 0.28f, 0.5f, 0.8f, 0.74f, 0.78f, 0.8f, 0f, 0.3f),
            Deck(-2.0f, 0.18f, 0.5f, 0.92f, 0.8f, 0.9f, 0.86f, 0.04f, 0.32f),
            Deck(-1.3f, 0.15f, 0.48f, 0.98f, 0.86f, 0.95f, 0.88f, 0.1f, 0.4f),
            Deck(-0.8f, 0.15f, 0.46f, 0.96f, 0.84f, 0.92f, 0.92f, 0.06f, 0.42f),
            Cabin(-0.35f, 0.15f, 0.45f, 0.93f, 0.82f, 0.88f, 1.14f, 0.5f, 0.14f, 0.05f),
            Cabin(0.25f, 0.15f, 0.45f, 0.93f, 0.8f, 0.87f, 1.16f, 0.5f, 0.14f, 0.05f),
            Deck(0.75f, 0.15f, 0.45f, 0.94f, 0.8f, 0.9f, 0.8f, 0.06f, 0.4f),
            Deck(1.4f, 0.15f, 0.44f, 0.96f, 0.8f, 0.93f, 0.7f, 0.1f, 0.42f),
            Deck(1.95f, 0.15f, 0.4f, 0.9f, 0.7f, 0.84f, 0.6f, 0.06f, 0.38f),
            Deck(2.3f, 0.17f, 0.33f, 0.72f, 0.5f, 0.64f, 0.5f, 0f, 0.28f),
        ]);

        s.Zone(-0.8f, 0.75f, 6, CarSlot.Glass);
        s.Zone(-0.8f, -0.35f, 7, CarSlot.Glass);
        s.Zone(0.25f, 0.75f, 7, CarSlot.Glass);
        s.FrontFace(3, CarSlot.Trim);
        s.RearFace(3, CarSlot.Trim);

        // Scoops ahead of the rear wheels, a mouth-like grille, lamps on the wing crests.
        s.Plate(CarSlot.Trim, loft.U(-0.75f), loft.U(-0.25f), 4.15f, 4.9f);
        s.Plate(CarSlot.Trim, loft.FrontFaceU(0.35f), loft.FrontFaceU(1f), 3.3f, 4.4f);
        s.Plate(CarSlot.HeadLamp, loft.U(1.9f), loft.U(2.22f), 5.1f, 6.3f);
        // Four round tail lamps on the cut-off tail, twin exhausts.
        var rear = loft.StationAt(loft.RearZ);
        s.TailLamp(loft.RearFaceU(0.06f), loft.RearFaceU(0.2f), 4.55f, 5.25f);
        s.Tube(CarSlot.TailLamp, new Vector3(rear.BeltW * 0.78f, 0.64f, loft.RearZ - 0.03f), 0.065f, 0.03f, 10);
        s.Tube(CarSlot.TailLamp, new Vector3(rear.BeltW * 0.5f, 0.64f, loft.RearZ - 0.03f), 0.065f, 0.03f, 10);
        s.Tube(CarSlot.Chrome, new Vector3(0.18f, 0.3f, loft.RearZ - 0.02f), 0.045f, 0.08f, 8);
        if (!s.Lean)
            s.Mirror(CarSlot.Paint, 0.6f, 0.9f);
    }
}
