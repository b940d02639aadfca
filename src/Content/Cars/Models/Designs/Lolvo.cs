using System.Numerics;
using Kerbside.Engine;
using static Kerbside.Content.Cars.Models.Station;

namespace Kerbside.Content.Cars.Models.Designs;

/// <summary>
/// A long boxy estate: an upright chrome grille, a flat bonnet, an upright screen, a long flat
/// roof with rails running to a vertical tailgate, tall lamps up the rear pillars, black
/// rubbing strips along the sides.
/// </summary>
public sealed class Lolvo : CarDesign
{
    public override string Name => "Lolvo";
    public override CarSlot[] Slots { get; } = [CarSlot.Trim, CarSlot.Chrome, CarSlot.Paint, CarSlot.Glass, CarSlot.HeadLamp, CarSlot.TailLamp];
    public override CarLook Look { get; } = new(new Rgba(0.42f, 0.08f, 0.13f), new Rgba(0.8f, 0.81f, 0.83f), CarLook.Trim, CarLook.Trim, 0.7f, 0.8f);
    public override WheelLayout Wheels { get; } = new(0.33f, 0.22f, 0.79f, 1.45f, -1.35f, 6, 0.64f);
    public override string? PaintChild => "Car_Body_LOD0";

    protected internal override void Shape(CarSketch s)
    {
        var loft = s.Body(
        [
            Cabin(-2.35f, 0.3f, 0.5f, 0.86f, 0.86f, 0.84f, 1.37f, 0.72f, 0.05f, 0.02f),
            Cabin(-2.2f, 0.22f, 0.5f, 0.92f, 0.9f, 0.9f, 1.43f, 0.77f, 0.05f, 0.02f),
            Cabin(0.3f, 0.2f, 0.5f, 0.93f, 0.92f, 0.9f, 1.45f, 0.77f, 0.05f, 0.02f),
            Deck(0.95f, 0.2f, 0.52f, 0.93f, 0.92f, 0.9f, 0.95f, 0.01f, 0.15f),
            Deck(2.15f, 0.2f, 0.54f, 0.92f, 0.88f, 0.88f, 0.9f, 0f, 0.12f),
            Deck(2.34f, 0.28f, 0.53f, 0.86f, 0.84f, 0.82f, 0.84f, 0f, 0.12f),
        ], [-2.0f, -1.25f, -1.12f, -0.2f, -0.1f]);

        s.Zone(-2.0f, 0.95f, 6, CarSlot.Glass);
        s.Zone(0.3f, 0.95f, 7, CarSlot.Glass);
        s.Zone(-1.25f, -1.12f, 6, CarSlot.Trim);
        s.Zone(-0.2f, -0.1f, 6, CarSlot.Trim);
        s.Zone(-2.0f, 0.95f, 5, CarSlot.Chrome);
        s.FrontFace(3, CarSlot.Trim);
        s.RearFace(3, CarSlot.Trim);

        // Tailgate glass, tall lamps up the pillars; chrome grille with a dark mesh, square lamps.
        s.Plate(CarSlot.Glass, loft.RearFaceU(0.16f), loft.RearFaceU(1f), 6.05f, 6.92f, always: true);
        s.TailLamp(loft.RearFaceU(0f), loft.RearFaceU(0.1f), 4.3f, 6.7f);
        s.Plate(CarSlot.Chrome, loft.FrontFaceU(0.36f), loft.FrontFaceU(1f), 4f, 5.3f, always: true);
        s.Plate(CarSlot.Trim, loft.FrontFaceU(0.41f), loft.FrontFaceU(1f), 4.12f, 5.15f, 0.02f);
        s.Plate(CarSlot.HeadLamp, loft.FrontFaceU(0.04f), loft.FrontFaceU(0.32f), 4.25f, 5.3f);

        // Rubbing strips along the doors.
        s.Plate(CarSlot.Trim, loft.U(-1.35f + Wheels.ArchRadius + 0.08f), loft.U(1.45f - Wheels.ArchRadius - 0.08f), 3.78f, 4f);

        // Roof rails, mirrors.
        s.Part(CarSlot.Trim, new Vector3(0.62f, 1.47f, -0.9f), new Vector3(0.025f, 0.025f, 1.2f), 0.008f);
        if (!s.Lean)
        {
            s.Part(CarSlot.Trim, new Vector3(0.62f, 1.45f, 0.25f), new Vector3(0.025f, 0.03f, 0.06f));
            s.Part(CarSlot.Trim, new Vector3(0.62f, 1.45f, -2.05f), new Vector3(0.025f, 0.03f, 0.06f));
            s.Mirror(CarSlot.Paint, 0.82f, 1.15f);
        }
    }
}
