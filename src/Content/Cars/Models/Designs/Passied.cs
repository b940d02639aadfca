using System.Numerics;
using Kerbside.Engine;
using static Kerbside.Content.Cars.Models.Station;

namespace Kerbside.Content.Cars.Models.Designs;

/// <summary>
/// A classic muscle car: a long flat bonnet with a scoop, twin white stripes from nose to tail, a
/// fastback roof, a black grille face with round lamps, chrome bumpers, a rear spoiler and a
/// full-width tail lamp bar. Midnight blue.
/// </summary>
public sealed class Passied : CarDesign
{
    public override string Name => "Passied";
    public override CarSlot[] Slots { get; } = [CarSlot.Paint, CarSlot.Accent, CarSlot.Glass, CarSlot.Chrome, CarSlot.Trim, CarSlot.HeadLamp, CarSlot.TailLamp];
    public override CarLook Look { get; } = new(new Rgba(0.07f, 0.12f, 0.36f), new Rgba(0.82f, 0.83f, 0.86f), CarLook.Trim, new Rgba(0.95f, 0.95f, 0.93f), 0.8f, 0.92f);
    public override WheelLayout Wheels { get; } = new(0.34f, 0.26f, 0.79f, 1.45f, -1.35f, 5, 0.66f);
    public override string? PaintChild => null;
    public override bool Paintable => false;

    protected internal override void Shape(CarSketch s)
    {
        var loft = s.Body(
        [
            Deck(-2.33f, 0.3f, 0.55f, 0.88f, 0.78f, 0.88f, 0.82f, 0f, 0.2f),
            Deck(-2.2f, 0.22f, 0.52f, 0.94f, 0.8f, 0.93f, 0.86f, 0.01f, 0.2f),
            Deck(-1.35f, 0.2f, 0.52f, 0.95f, 0.82f, 0.94f, 0.9f, 0.03f, 0.25f),
            Deck(-1.05f, 0.2f, 0.52f, 0.95f, 0.83f, 0.93f, 0.93f, 0.02f, 0.25f),
            Cabin(-0.3f, 0.2f, 0.52f, 0.95f, 0.84f, 0.9f, 1.35f, 0.62f, 0.07f),
            Cabin(0.35f, 0.2f, 0.52f, 0.95f, 0.84f, 0.9f, 1.35f, 0.64f, 0.07f),
            Deck(0.95f, 0.2f, 0.52f, 0.95f, 0.84f, 0.9f, 0.9f, 0.01f, 0.2f),
            Deck(2.16f, 0.2f, 0.54f, 0.94f, 0.82f, 0.9f, 0.84f, 0f, 0.18f),
            Deck(2.36f, 0.26f, 0.54f, 0.9f, 0.8f, 0.86f, 0.8f, 0f, 0.18f),
        ], [-0.75f]);

        s.Zone(-0.75f, 0.95f, 6, CarSlot.Glass);
        s.Zone(-1.05f, -0.3f, 7, CarSlot.Glass);
        s.Zone(0.35f, 0.95f, 7, CarSlot.Glass);
        s.FrontFace(4, CarSlot.Trim);
        s.FrontFace(5, CarSlot.Trim);

        // Twin stripes over bonnet, roof and boot.
        const float v0 = 7.35f, v1 = 7.72f;
        s.Plate(CarSlot.Accent, loft.U(0.97f), loft.FrontU - 0.02f, v0, v1, 0.006f, always: true);
        s.Plate(CarSlot.Accent, loft.U(-0.3f), loft.U(0.35f), v0, v1, 0.006f);
        s.Plate(CarSlot.Accent, s.Lean ? 1f : 0.02f, loft.U(-1.07f), v0, v1, 0.006f, always: true);
        // Round lamps in the black grille face, tail lamp bar, chrome bumpers.
        s.Tube(CarSlot.HeadLamp, new Vector3(0.64f, 0.63f, loft.FrontZ + 0.04f), 0.09f, 0.03f, 12);
        s.TailLamp(loft.RearFaceU(0.02f), loft.RearFaceU(0.9f), 4.55f, 5.1f);
        s.Part(CarSlot.Chrome, new Vector3(0, 0.36f, loft.FrontZ + 0.07f), new Vector3(0.86f, 0.05f, 0.05f), 0.015f, mirror: false);
        s.Part(CarSlot.Chrome, new Vector3(0, 0.38f, loft.RearZ - 0.06f), new Vector3(0.86f, 0.05f, 0.05f), 0.015f, mirror: false);
        // Bonnet scoop and spoiler.
        // The scoop is a wedge rising towards its open mouth.
        if (s.Lean) s.Part(CarSlot.Paint, new Vector3(0, 0.9f, 1.6f), new Vector3(0.24f, 0.05f, 0.28f), mirror: false);
        else s.Slab(CarSlot.Paint, [new(1.3f, 0.86f), new(1.86f, 0.85f), new(1.86f, 0.96f), new(1.5f, 0.93f)], 0f, 0.24f, 0.12f);
        s.Part(CarSlot.Trim, new Vector3(0, 0.93f, -2.12f), new Vector3(0.84f, 0.018f, 0.12f), 0.008f, mirror: false);
        if (!s.Lean)
        {
            s.Part(CarSlot.Trim, new Vector3(0, 0.905f, 1.862f), new Vector3(0.19f, 0.035f, 0.006f), 0f, mirror: false);
            s.Part(CarSlot.Trim, new Vector3(0.62f, 0.89f, -2.1f), new Vector3(0.02f, 0.03f, 0.06f));
            s.Tube(CarSlot.Chrome, new Vector3(0.45f, 0.28f, loft.RearZ - 0.05f), 0.045f, 0.1f, 8);
            s.Mirror(CarSlot.Chrome, 0.82f, 0.85f);
        }
    }
}
