/*
 * Describes an open two-seater: the properties supply its materials, look and wheel positions, and
 * Shape draws it into a CarSketch. Shape lofts the body first, because zones and plates need that
 * loft, then adds lamps, bumpers and cockpit parts, leaving small pieces out of lean sketches.
 */
using System.Numerics;
using Kerbside.Engine;
using static Kerbside.Content.Cars.Models.Station;

namespace Kerbside.Content.Cars.Models.Designs;

/// <summary>
/// A classic open two-seater: a long bonnet between rounded wings with round lamps, a
/// tan-trimmed cockpit behind a chromed screen, headrest fairings on a short tail, chrome
/// bumper bars and wire-look wheels. Racing green.
/// </summary>
public sealed class RoadStreamer : CarDesign
{
    public override string Name => "Road Streamer";
    /// <summary>
    /// The position in this list becomes the mesh slot, so Interior is 1. Drawing with an unlisted
    /// material throws, and Body itself needs Paint and Trim.
    /// </summary>
    public override CarSlot[] Slots { get; } = [CarSlot.Paint, CarSlot.Interior, CarSlot.Glass, CarSlot.Chrome, CarSlot.Trim, CarSlot.HeadLamp, CarSlot.TailLamp];
    public override CarLook Look { get; } = new(new Rgba(0.04f, 0.3f, 0.17f), new Rgba(0.86f, 0.87f, 0.9f), new Rgba(0.66f, 0.46f, 0.28f), CarLook.Trim, 0.8f, 0.95f);
    public override WheelLayout Wheels { get; } = new(0.32f, 0.2f, 0.73f, 1.28f, -1.12f, 8, 0.68f);
    public override string? PaintChild => null;
    public override bool Paintable => false;

    protected internal override void Shape(CarSketch s)
    {
        const float seat = 0.42f;
        // Cross-section of the open tub: past the belt the outline turns inwards and drops to the
        // seat height instead of rising to a roof. With beltY 0.8 the upper heights run 0.8, 0.81,
        // 0.44, 0.42.
        static Station Cockpit(float z, float beltY, float beltW) =>
            new(z, 0.2f, 0.48f, beltW + 0.03f, beltY, beltW, beltY + 0.01f, beltW - 0.07f, seat + 0.02f, beltW - 0.13f, seat);
        var loft = s.Body(
        [
            Deck(-1.95f, 0.3f, 0.5f, 0.76f, 0.7f, 0.7f, 0.72f, 0f, 0.25f),
            Deck(-1.6f, 0.2f, 0.48f, 0.85f, 0.79f, 0.82f, 0.82f, 0.03f, 0.25f),
            Deck(-0.88f, 0.2f, 0.48f, 0.87f, 0.8f, 0.84f, 0.84f, 0.02f, 0.25f),
            Cockpit(-0.78f, 0.8f, 0.84f),
            Cockpit(0.28f, 0.79f, 0.84f),
            Deck(0.4f, 0.2f, 0.48f, 0.87f, 0.8f, 0.84f, 0.83f, 0.02f, 0.3f),
            Deck(1.28f, 0.2f, 0.5f, 0.87f, 0.74f, 0.83f, 0.76f, 0.07f, 0.32f),
            Deck(1.75f, 0.22f, 0.47f, 0.8f, 0.67f, 0.75f, 0.68f, 0.05f, 0.3f),
            Deck(2.0f, 0.3f, 0.44f, 0.64f, 0.56f, 0.56f, 0.58f, 0f, 0.2f),
        ]);
        // Reaches the deck stations at -0.88 and 0.4, beyond the tub's own -0.78 and 0.28, so its
        // steep end walls are covered too.
        s.Zone(-0.88f, 0.4f, 6, CarSlot.Interior);
        s.Zone(-0.88f, 0.4f, 7, CarSlot.Interior);

        // Oval grille in a chrome surround; round lamps front and back.
        s.Plate(CarSlot.Chrome, loft.FrontFaceU(0.5f), loft.FrontFaceU(1f), 3.6f, 4.7f, 0.01f);
        // Lifted 0.02 against the chrome's 0.01 to lie on top, and inset so that a chrome rim
        // stays visible.
        s.Plate(CarSlot.Trim, loft.FrontFaceU(0.58f), loft.FrontFaceU(1f), 3.75f, 4.55f, 0.02f);
        if (!s.Lean) s.Tube(CarSlot.Chrome, new Vector3(0.6f, 0.62f, 1.9f), 0.105f, 0.06f, 12);
        // Ends at z 1.99, 0.03 ahead of the chrome ring's 1.96, so the lamp shows in front of it.
        s.Tube(CarSlot.HeadLamp, new Vector3(0.6f, 0.62f, 1.95f), 0.085f, 0.04f, 12);
        s.TailLamp(loft.RearFaceU(0.08f), loft.RearFaceU(0.22f), 4.4f, 4.9f);
        // Chrome bumper bars.
        s.Part(CarSlot.Chrome, new Vector3(0, 0.33f, 2.06f), new Vector3(0.66f, 0.035f, 0.04f), 0.012f, mirror: false);
        s.Part(CarSlot.Chrome, new Vector3(0, 0.36f, -2.0f), new Vector3(0.7f, 0.035f, 0.04f), 0.012f, mirror: false);

        // Windscreen in a chrome frame, seats, fairings, a steering wheel.
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.55f);
        s.Part(CarSlot.Glass, new Vector3(0, 0.95f, 0.36f), new Vector3(0.7f, 0.16f, 0.008f), 0f, mirror: false, rotation: lean);
        // Follows the tilted glass's top edge: 0.95 + 0.16 · cos 0.55 is about 1.086. Change the
        // tilt or glass height and this centre must move too.
        s.Part(CarSlot.Chrome, new Vector3(0, 1.085f, 0.29f), new Vector3(0.72f, 0.014f, 0.018f), 0f, mirror: false, rotation: lean);
        if (!s.Lean) s.Part(CarSlot.Interior, new Vector3(0.36f, 0.5f, -0.3f), new Vector3(0.2f, 0.06f, 0.22f), 0.03f);
        s.Part(CarSlot.Interior, new Vector3(0.36f, 0.72f, -0.58f), new Vector3(0.2f, 0.24f, 0.06f), 0.03f, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f));
        s.Part(CarSlot.Paint, new Vector3(0.36f, 0.88f, -1.2f), new Vector3(0.15f, 0.07f, 0.36f), 0.05f);
        if (!s.Lean)
        {
            // Unmirrored, so only the left seat gets a wheel.
            s.Tube(CarSlot.Trim, new Vector3(-0.36f, 0.8f, 0.12f), 0.17f, 0.015f, 12, mirror: false);
            s.Tube(CarSlot.Chrome, new Vector3(0.22f, 0.3f, -2.02f), 0.04f, 0.08f, 8);
        }
    }
}
