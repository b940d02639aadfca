using System.Numerics;

namespace Kerbside.Content.Cars.Models;

/// <summary>
/// The drawing board a design builds its body on: the body loft with its wheel arches, zones of
/// other materials on it, plates (lamps, grilles, stripes) lying on its skin and separate parts
/// (bumpers, mirrors, spoilers). Slots are named by <see cref="CarSlot"/> and mapped to the
/// design's material order. Lean sketches get fewer sections and should skip small parts.
/// </summary>
public sealed class CarSketch
{
    private readonly CarDesign _design;
    private readonly int[] _slotIndex;
    private BodyLoft? _loft;
    private Vector3 _indicator;
    private bool _hasIndicator;

    internal CarSketch(CarDesign design, bool lean)
    {
        _design = design;
        Lean = lean;
        var slots = design.Slots;
        _slotIndex = new int[Enum.GetValues<CarSlot>().Length];
        Array.Fill(_slotIndex, -1);
        for (int i = 0; i < slots.Length; i++) _slotIndex[(int)slots[i]] = i;
        Kit = new MeshKit(slots.Length);
    }

    public bool Lean { get; }
    public MeshKit Kit { get; }
    public WheelLayout Wheels => _design.Wheels;
    public BodyLoft Loft => _loft ?? throw new InvalidOperationException("draw the body first");

    /// <summary>The kit slot of a material; a design may only use the materials it lists.</summary>
    public int this[CarSlot slot] =>
        _slotIndex[(int)slot] is var i and >= 0 ? i : throw new InvalidOperationException($"{_design.Name} lists no {slot} material");

    /// <summary>
    /// Lofts the body through <paramref name="keys"/> (rear to front) with arches over both axles.
    /// The underside and the wheel wells are trim, everything else paint until zones say otherwise.
    /// </summary>
    public BodyLoft Body(Station[] keys, float[]? extraZ = null, float rearBulge = 0.04f, float frontBulge = 0.05f)
    {
        var w = Wheels;
        ArchCut[] arches = [new(w.RearZ, w.Radius, w.ArchRadius), new(w.FrontZ, w.Radius, w.ArchRadius)];
        float wellX = w.TrackHalf - w.Width * 0.5f - 0.03f;
        // Lean bodies skip the extra sections (pillars, bumper ends): zones then snap to the key sections.
        _loft = new BodyLoft(keys, arches, Lean ? [] : extraZ ?? [], Lean ? 2 : 4, Lean, wellX, rearBulge, frontBulge);
        int paint = this[CarSlot.Paint], trim = this[CarSlot.Trim];
        for (int b = 0; b < BodyLoft.Band.Count; b++)
        {
            int slot = b < BodyLoft.Band.Lower ? trim : paint;
            _loft.BandSlots[b] = slot;
            _loft.FrontFaceSlots[b] = slot;
            _loft.RearFaceSlots[b] = slot;
        }
        return _loft;
    }

    /// <summary>Gives band <paramref name="band"/> (−1: all bands) of the sides between two z stations another material.</summary>
    public void Zone(float z0, float z1, int band, CarSlot slot) => Loft.Zones.Add(new BodyZone(z0, z1, band, this[slot]));

    public void FrontFace(int band, CarSlot slot) => Loft.FrontFaceSlots[band] = this[slot];

    public void RearFace(int band, CarSlot slot) => Loft.RearFaceSlots[band] = this[slot];

    /// <summary>
    /// A plate on the skin, mirrored to the left half. Lean sketches leave it out unless it is a
    /// lamp or <paramref name="always"/> is set (glass, the marks that make a car recognisable from afar).
    /// </summary>
    public void Plate(CarSlot slot, float u0, float u1, float v0, float v1, float lift = 0.012f, bool always = false)
    {
        if (Lean && !always && slot is not (CarSlot.HeadLamp or CarSlot.TailLamp)) return;
        Kit.MirrorX = true;
        Loft.Plate(Kit, this[slot], u0, u1, v0, v1, lift);
        Kit.MirrorX = false;
    }

    /// <summary>A tail lamp plate; its middle is where the car's indicator sits.</summary>
    public void TailLamp(float u0, float u1, float v0, float v1, float lift = 0.012f)
    {
        Plate(CarSlot.TailLamp, u0, u1, v0, v1, lift);
        if (_hasIndicator) return;
        float u = (u0 + u1) * 0.5f, v = (v0 + v1) * 0.5f;
        _indicator = Loft.Point(u, v) + Loft.Normal(u, v) * (lift + 0.01f);
        _hasIndicator = true;
    }

    /// <summary>A bevelled box; <paramref name="mirror"/> adds its twin on the left (for parts off the centre line).</summary>
    public void Part(CarSlot slot, Vector3 center, Vector3 half, float bevel = 0f, bool mirror = true, Quaternion? rotation = null)
    {
        Kit.MirrorX = mirror;
        Kit.Box(this[slot], center, half, Lean ? 0f : bevel, rotation);
        Kit.MirrorX = false;
    }

    /// <summary>
    /// A door mirror on each side at <paramref name="z"/>: a housing standing out from the door top
    /// on a short black arm. Left out of lean bodies.
    /// </summary>
    public void Mirror(CarSlot slot, float z, float size = 1f)
    {
        if (Lean) return;
        var st = Loft.StationAt(z);
        var half = new Vector3(0.07f, 0.045f, 0.05f) * size;
        Part(slot, new Vector3(st.BeltW + 0.03f + half.X, st.BeltY + 0.03f + half.Y, z), half, 0.015f);
        Part(CarSlot.Trim, new Vector3(st.BeltW + 0.01f, st.BeltY + 0.035f, z), new Vector3(0.04f, 0.014f, 0.025f));
    }

    /// <summary>A side profile (z, y) extruded across x, its outer face tapered; mirrored when off the centre line.</summary>
    public void Slab(CarSlot slot, ReadOnlySpan<Vector2> profile, float x0, float x1, float taper = 0f, bool mirror = true)
    {
        Kit.MirrorX = mirror;
        Kit.Extrude(this[slot], profile, x0, x1, taper);
        Kit.MirrorX = false;
    }

    /// <summary>
    /// A cylinder along z (round lamps, exhausts, a spare wheel) at <paramref name="center"/>; when
    /// lean, small ones become square blocks and big ones octagons.
    /// </summary>
    public void Tube(CarSlot slot, Vector3 center, float radius, float halfLength, int segments, bool mirror = true)
    {
        Kit.MirrorX = mirror;
        if (Lean && radius < 0.15f)
        {
            float h = radius * 0.85f;
            Kit.Box(this[slot], center, new Vector3(h, h, halfLength));
        }
        else
        {
            Kit.Pose = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(center);
            Kit.Cylinder(this[slot], Vector3.Zero, radius, halfLength, Lean ? 8 : segments);
            Kit.Pose = Matrix4x4.Identity;
        }
        Kit.MirrorX = false;
    }

    private static float Top(MeshArrays m)
    {
        float top = 0;
        foreach (var p in m.Positions) top = MathF.Max(top, p.Y);
        return top;
    }

    internal CarGeometry Finish()
    {
        var loft = Loft;
        loft.Emit(Kit);
        var w = Wheels;
        var body = Kit.ToArrays();
        var right = WheelShape.Build(w, Lean);
        var left = right.MirroredX();
        Vector3[] centres =
        [
            new(-w.TrackHalf, w.Radius, w.FrontZ), new(w.TrackHalf, w.Radius, w.FrontZ),
            new(-w.TrackHalf, w.Radius, w.RearZ), new(w.TrackHalf, w.Radius, w.RearZ),
        ];
        // The collider box: the body's length and width, up to the top of whatever stands on it (a screen, rails).
        var min = loft.Min;
        var max = new Vector3(loft.Max.X, MathF.Max(loft.Max.Y, Top(body)), loft.Max.Z);
        var ind = _hasIndicator ? _indicator : new Vector3(max.X * 0.8f, (min.Y + max.Y) * 0.5f, min.Z);
        if (ind.X < 0) ind.X = -ind.X;
        return new CarGeometry(body, right, left, centres, w.Radius, (min + max) * 0.5f, max - min,
            new Vector3(-ind.X, ind.Y, ind.Z), ind);
    }
}
