/*
 * Describes one car as data plus a build routine: the properties give slots, colours and wheel
 * placement, and Shape draws the body. Shape first lofts cross-sections running from tail to nose,
 * then assigns material slots to lengthwise bands, and finally adds plates and solid parts
 * positioned from the returned loft. The lean variant leaves out small details.
 */
using System.Numerics;
using Kerbside.Engine;
using static Kerbside.Content.Cars.Models.Station;

namespace Kerbside.Content.Cars.Models.Designs;

/// <summary>
/// A tall off-road SUV: high ground clearance, black cladding round the arches and sills, a big
/// grille with square lamps, silver skid plates, a white roof with rails and a spare wheel on the tailgate.
/// </summary>
public sealed class SkyDiver : CarDesign
{
    public override string Name => "Sky Diver";
    public override CarSlot[] Slots { get; } = [CarSlot.Paint, CarSlot.Glass, CarSlot.Trim, CarSlot.Chrome, CarSlot.HeadLamp, CarSlot.TailLamp, CarSlot.Accent];
    public override CarLook Look { get; } = new(new Rgba(0.74f, 0.63f, 0.43f), new Rgba(0.22f, 0.23f, 0.25f), CarLook.Trim, new Rgba(0.93f, 0.93f, 0.9f), 0.55f, 0.6f);
    /// <summary>
    /// Tyres reach 0.79 + 0.27 / 2 = 0.925 m from the centre line, just inside the 0.95 to 0.96 m
    /// body sides. Changing the radius also changes ArchRadius, here 0.38 * 1.12 + 0.02 = 0.4456 m.
    /// </summary>
    public override WheelLayout Wheels { get; } = new(0.38f, 0.27f, 0.79f, 1.4f, -1.35f, 6, 0.6f);
    public override string? PaintChild => "car_body";

    protected internal override void Shape(CarSketch s)
    {
        // Sections must stay in rising z. The roof drops from 1.74 at z 0.35 to 1.15 at z 1.05,
        // which forms the windscreen slope. The trailing z values match the zone limits below that
        // fall on no section, so move both together.
        var loft = s.Body(
        [
            Cabin(-2.3f, 0.42f, 0.58f, 0.88f, 1.05f, 0.86f, 1.68f, 0.76f, 0.04f, 0.02f),
            Cabin(-2.15f, 0.32f, 0.58f, 0.95f, 1.08f, 0.92f, 1.74f, 0.8f, 0.04f, 0.02f),
            Cabin(0.35f, 0.3f, 0.58f, 0.96f, 1.1f, 0.93f, 1.74f, 0.8f, 0.04f, 0.02f),
            Deck(1.05f, 0.3f, 0.6f, 0.96f, 1.1f, 0.93f, 1.15f, 0.01f, 0.15f),
            Deck(2.1f, 0.32f, 0.6f, 0.95f, 1.06f, 0.92f, 1.09f, 0f, 0.12f),
            Deck(2.3f, 0.42f, 0.58f, 0.9f, 1.0f, 0.86f, 1.02f, 0f, 0.12f),
        ], [-1.95f, -1.3f, -1.18f, -0.15f, -0.05f]);

        s.Zone(-1.95f, 1.05f, 6, CarSlot.Glass);
        s.Zone(0.35f, 1.05f, 7, CarSlot.Glass);
        // Both trim spans lie within the glass span of band 6 and divide it into three side
        // windows.
        s.Zone(-1.3f, -1.18f, 6, CarSlot.Trim);
        s.Zone(-0.15f, -0.05f, 6, CarSlot.Trim);
        s.Zone(-2.5f, 2.5f, 3, CarSlot.Trim);
        s.Zone(-2.15f, 0.35f, 7, CarSlot.Accent);
        s.RearFace(7, CarSlot.Accent);
        s.FrontFace(3, CarSlot.Trim);
        s.RearFace(3, CarSlot.Trim);

        // Big grille and square lamps, skid plates, tailgate glass and tall tail lamps.
        s.Plate(CarSlot.Trim, loft.FrontFaceU(0.3f), loft.FrontFaceU(1f), 4.1f, 5.5f);
        s.Plate(CarSlot.Chrome, loft.FrontFaceU(0.3f), loft.FrontFaceU(1f), 4.7f, 4.85f, 0.02f);
        s.Plate(CarSlot.HeadLamp, loft.FrontFaceU(0.04f), loft.FrontFaceU(0.26f), 4.6f, 5.5f);
        s.Plate(CarSlot.Chrome, loft.FrontFaceU(0.35f), loft.FrontFaceU(1f), 2.4f, 3.4f, 0.02f, always: true);
        s.Plate(CarSlot.Chrome, loft.RearFaceU(0.35f), loft.RearFaceU(1f), 2.4f, 3.4f, 0.02f, always: true);
        // Starts at 0.14 because the tail lamp ends at 0.1 and their height ranges overlap.
        s.Plate(CarSlot.Glass, loft.RearFaceU(0.14f), loft.RearFaceU(1f), 6.08f, 6.9f, always: true);
        s.TailLamp(loft.RearFaceU(0f), loft.RearFaceU(0.1f), 4.4f, 6.4f);

        // Roof rails, spare wheel on the tailgate, mirrors.
        s.Part(CarSlot.Trim, new Vector3(0.66f, 1.76f, -0.85f), new Vector3(0.03f, 0.03f, 1.25f), 0.01f);
        // Centred on x = 0, so a mirrored copy would coincide with it.
        s.Tube(CarSlot.Trim, new Vector3(0, 0.95f, loft.RearZ - 0.12f), 0.34f, 0.1f, 12, mirror: false);
        if (!s.Lean) s.Tube(CarSlot.Chrome, new Vector3(0, 0.95f, loft.RearZ - 0.2f), 0.19f, 0.03f, 12, mirror: false);
        if (!s.Lean)
        {
            // The feet end flush with the rail: -0.85 ± 1.25 gives -2.1 and 0.4.
            s.Part(CarSlot.Trim, new Vector3(0.66f, 1.75f, 0.35f), new Vector3(0.03f, 0.03f, 0.05f));
            s.Part(CarSlot.Trim, new Vector3(0.66f, 1.75f, -2.05f), new Vector3(0.03f, 0.03f, 0.05f));
            s.Mirror(CarSlot.Trim, 0.92f, 1.3f);
        }
    }
}
