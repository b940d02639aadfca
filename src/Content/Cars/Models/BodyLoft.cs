using System.Numerics;

namespace Kerbside.Content.Cars.Models;

/// <summary>A wheel arch: the roof of the wheel's well follows a circle of <see cref="Radius"/> about (z, y).</summary>
public readonly record struct ArchCut(float Z, float Y, float Radius);

/// <summary>Paints one band of the outline with a slot between two z stations (band −1: every band).</summary>
public readonly record struct BodyZone(float Z0, float Z1, int Band, int Slot);

/// <summary>
/// A car body lofted through cross-sections from the rear face to the front face, its right half
/// built and mirrored. The ends close on the centre line a little behind and ahead of the last
/// sections, which gives the bumpers their faces. Over each axle the outline dips into a wheel
/// well: its inner wall stands at <c>wellX</c> and its roof follows the arch, so the wheel sits in
/// a closed pocket. Positions on the skin are addressed as (u, v): u runs along the loft (0 = the
/// centre of the rear face, 1 = the rear section, ..., <see cref="FrontU"/> = the centre of the
/// front face), v along the outline points (see <see cref="V"/>).
/// </summary>
public sealed class BodyLoft
{
    /// <summary>Outline points of a section, in order; fractional v lies between two of them.</summary>
    public static class V
    {
        public const float Centre = 0, WellFoot = 1, WellTop = 2, Sill = 3, Side = 4, Belt = 5, Shoulder = 6, Edge = 7, Top = 8;
    }

    /// <summary>Bands between outline points: band k runs from point k to point k + 1.</summary>
    public static class Band
    {
        public const int Underside = 0, WellWall = 1, WellRoof = 2, Lower = 3, Upper = 4, Ledge = 5, Glass = 6, Top = 7;
        public const int Count = 8;
    }

    private const float SillInset = 0.07f;
    private readonly float _wellX;
    private readonly Station[] _keys;
    private readonly Vector3[][] _rings;
    private readonly float[] _z;
    private readonly bool _lean;
    private readonly ArchCut[] _arches;

    /// <param name="keys">Sections from the rear to the front, sorted by z.</param>
    /// <param name="arches">Wheel arches, one well under each.</param>
    /// <param name="extraZ">More section positions (where a zone starts or ends).</param>
    /// <param name="archSteps">Straight pieces in each arch's upper half-circle.</param>
    /// <param name="lean">
    /// Keeps only the underside centre, sill, belt, edge and top centre of each section (fewer
    /// triangles for far-away cars), the sill moved out to the widest point: over the wheels the
    /// underside then slopes up from the centre line to the arch, which hides the tyres' inner
    /// tops inside the body.
    /// </param>
    /// <param name="rearBulge">How far the rear face bulges behind the rearmost section.</param>
    /// <param name="frontBulge">How far the front face bulges ahead of the foremost section.</param>
    /// <param name="wellX">Half-width of the body between the wheel wells.</param>
    public BodyLoft(IReadOnlyList<Station> keys, IReadOnlyList<ArchCut> arches, IReadOnlyList<float> extraZ,
        int archSteps, bool lean, float wellX, float rearBulge = 0.04f, float frontBulge = 0.05f)
    {
        _wellX = wellX;
        if (keys.Count < 2) throw new ArgumentException("a body needs at least two sections", nameof(keys));
        _keys = keys.ToArray();
        for (int i = 1; i < _keys.Length; i++)
            if (_keys[i].Z < _keys[i - 1].Z) throw new ArgumentException("body sections must be sorted from the rear to the front", nameof(keys));
        _lean = lean;
        _arches = arches.ToArray();

        // Each section with the height of its well roof (its underside where there is no well).
        var samples = new List<(float Z, int Order, float Roof)>();
        void Plain(float z)
        {
            if (z < _keys[0].Z || z > _keys[^1].Z) return;
            foreach (var a in _arches)
                if (MathF.Abs(z - (a.Z - a.Radius)) < 0.01f || MathF.Abs(z - (a.Z + a.Radius)) < 0.01f) return;
            samples.Add((z, 1, WellRoofAt(z)));
        }
        foreach (var k in _keys) Plain(k.Z);
        foreach (var z in extraZ) Plain(z);
        foreach (var a in _arches)
        {
            float z0 = a.Z - a.Radius, z1 = a.Z + a.Radius;
            samples.Add((z0, 0, StationAt(z0).Bottom));
            samples.Add((z0, 2, a.Y));
            for (int k = 1; k < archSteps; k++)
            {
                float th = MathF.PI * (1f - (float)k / archSteps);
                float z = a.Z + a.Radius * MathF.Cos(th);
                samples.Add((z, 1, WellRoofAt(z)));
            }
            samples.Add((z1, 0, a.Y));
            samples.Add((z1, 2, StationAt(z1).Bottom));
        }
        samples.Sort(static (p, q) => p.Z != q.Z ? p.Z.CompareTo(q.Z) : p.Order.CompareTo(q.Order));
        for (int i = samples.Count - 1; i > 0; i--)
            if (MathF.Abs(samples[i].Z - samples[i - 1].Z) < 0.004f && MathF.Abs(samples[i].Roof - samples[i - 1].Roof) < 0.004f)
                samples.RemoveAt(i);

        int n = samples.Count + 2;
        _rings = new Vector3[n][];
        _z = new float[n];
        for (int i = 0; i < samples.Count; i++)
        {
            _rings[i + 1] = Ring(StationAt(samples[i].Z), samples[i].Roof);
            _z[i + 1] = samples[i].Z;
        }
        _rings[0] = Collapse(_rings[1], -rearBulge);
        _z[0] = _z[1] - rearBulge;
        _rings[n - 1] = Collapse(_rings[n - 2], frontBulge);
        _z[n - 1] = _z[n - 2] + frontBulge;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in _rings)
            foreach (var p in r)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        Min = new Vector3(-max.X, min.Y, min.Z);
        Max = max;
    }

    /// <summary>Slots of the outline's bands (see <see cref="Band"/>).</summary>
    public int[] BandSlots { get; } = new int[Band.Count];
    public int[] FrontFaceSlots { get; } = new int[Band.Count];
    public int[] RearFaceSlots { get; } = new int[Band.Count];
    /// <summary>Zones applied in order over the band slots; a later zone wins.</summary>
    public List<BodyZone> Zones { get; } = new();

    /// <summary>Corners of the body's box (both halves).</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }

    public int RingCount => _rings.Length;
    public float FrontU => _rings.Length - 1;
    public float RearZ => _z[1];
    public float FrontZ => _z[^2];

    /// <summary>The key sections interpolated at <paramref name="z"/> (clamped to the body).</summary>
    public Station StationAt(float z)
    {
        if (z <= _keys[0].Z) return _keys[0] with { Z = z };
        for (int i = 1; i < _keys.Length; i++)
            if (z <= _keys[i].Z)
            {
                float len = _keys[i].Z - _keys[i - 1].Z;
                return Station.Lerp(_keys[i - 1], _keys[i], len > 0 ? (z - _keys[i - 1].Z) / len : 1f) with { Z = z };
            }
        return _keys[^1] with { Z = z };
    }

    /// <summary>u of the section at <paramref name="z"/> along the body's sides.</summary>
    public float U(float z)
    {
        if (z <= _z[1]) return 1;
        for (int i = 1; i < _z.Length - 2; i++)
            if (z <= _z[i + 1] && _z[i + 1] > _z[i]) return i + (z - _z[i]) / (_z[i + 1] - _z[i]);
        return _z.Length - 2;
    }

    /// <summary>u on the front face, from its outer edge (0) to the centre line (1).</summary>
    public float FrontFaceU(float toCentre) => _rings.Length - 2 + toCentre;

    /// <summary>u on the rear face, from its outer edge (0) to the centre line (1).</summary>
    public float RearFaceU(float toCentre) => 1 - toCentre;

    /// <summary>A point of the right half's skin.</summary>
    public Vector3 Point(float u, float v)
    {
        float av = ActualV(v);
        u = Math.Clamp(u, 0, _rings.Length - 1);
        int last = _rings[0].Length - 1;
        av = Math.Clamp(av, 0, last);
        int i = Math.Min((int)u, _rings.Length - 2);
        int j = Math.Min((int)av, last - 1);
        float fu = u - i, fv = av - j;
        var a = Vector3.Lerp(_rings[i][j], _rings[i][j + 1], fv);
        var b = Vector3.Lerp(_rings[i + 1][j], _rings[i + 1][j + 1], fv);
        return Vector3.Lerp(a, b, fu);
    }

    /// <summary>The outward normal of the right half's skin at (u, v).</summary>
    public Vector3 Normal(float u, float v)
    {
        for (float e = 0.02f; e < 0.6f; e *= 2)
        {
            var pu = Point(u + e, v) - Point(u - e, v);
            var pv = Point(u, v + e) - Point(u, v - e);
            var n = Vector3.Cross(pv, pu);
            if (n.LengthSquared() > 1e-12f) return Vector3.Normalize(n);
        }
        return Vector3.UnitX;
    }

    /// <summary>Adds the skin, both halves.</summary>
    public void Emit(MeshKit kit)
    {
        bool was = kit.MirrorX;
        kit.MirrorX = true;
        int last = _rings.Length - 2;
        int[] logical = _lean ? [Band.Underside, Band.Upper, Band.Glass, Band.Top] : [0, 1, 2, 3, 4, 5, 6, 7];
        kit.Grid(_rings, (i, j) => SlotOf(i, logical[j], last));
        kit.MirrorX = was;
    }

    private int SlotOf(int span, int band, int last)
    {
        if (span == 0) return RearFaceSlots[band];
        if (span == last) return FrontFaceSlots[band];
        float mid = (_z[span] + _z[span + 1]) * 0.5f;
        int slot = BandSlots[band];
        foreach (var zn in Zones)
            if ((zn.Band < 0 || zn.Band == band) && mid >= zn.Z0 && mid <= zn.Z1) slot = zn.Slot;
        return slot;
    }

    /// <summary>
    /// A thin plate lying on the skin over (u0..u1, v0..v1), standing <paramref name="lift"/> proud
    /// of it: lamps, grilles, stripes, intakes. Closed, so it reads as a solid inlay. Mirrored with
    /// the kit. It follows the skin's facets; a lean body's plates are single flat quads.
    /// </summary>
    public void Plate(MeshKit kit, int slot, float u0, float u1, float v0, float v1, float lift = 0.012f)
    {
        Span<float> us = stackalloc float[_rings.Length + 2];
        Span<float> vs = stackalloc float[FullPoints.Length + 2];
        // A lean plate is one flat piece: it must not run onto the end faces.
        if (_lean) u1 = MathF.Min(u1, MathF.Max(u0 + 0.01f, _rings.Length - 2));
        int nu = _lean ? Ends(u0, u1, us) : Cuts(u0, u1, us, 1f);
        // Cuts in v follow the outline points actually present.
        int nv = 0;
        vs[nv++] = v0;
        if (!_lean)
            foreach (float k in FullPoints)
                if (k > v0 + 1e-4f && k < v1 - 1e-4f) vs[nv++] = k;
        vs[nv++] = v1;
        var top = new Vector3[nu, nv];
        var bot = new Vector3[nu, nv];
        for (int i = 0; i < nu; i++)
            for (int j = 0; j < nv; j++)
            {
                bot[i, j] = Point(us[i], vs[j]);
                top[i, j] = bot[i, j] + Normal(us[i], vs[j]) * lift;
            }
        for (int i = 0; i + 1 < nu; i++)
            for (int j = 0; j + 1 < nv; j++)
            {
                var n = Normal((us[i] + us[i + 1]) * 0.5f, (vs[j] + vs[j + 1]) * 0.5f);
                kit.QuadFacing(slot, top[i, j], top[i, j + 1], top[i + 1, j + 1], top[i + 1, j], n);
                kit.QuadFacing(slot, bot[i, j], bot[i, j + 1], bot[i + 1, j + 1], bot[i + 1, j], -n);
            }
        // Side walls, each facing away from the plate's middle.
        var centre = Point((u0 + u1) * 0.5f, (v0 + v1) * 0.5f);
        for (int i = 0; i + 1 < nu; i++)
        {
            Wall(kit, slot, bot[i, 0], bot[i + 1, 0], top[i + 1, 0], top[i, 0], centre);
            Wall(kit, slot, bot[i, nv - 1], bot[i + 1, nv - 1], top[i + 1, nv - 1], top[i, nv - 1], centre);
        }
        for (int j = 0; j + 1 < nv; j++)
        {
            Wall(kit, slot, bot[0, j], bot[0, j + 1], top[0, j + 1], top[0, j], centre);
            Wall(kit, slot, bot[nu - 1, j], bot[nu - 1, j + 1], top[nu - 1, j + 1], top[nu - 1, j], centre);
        }
    }

    private static void Wall(MeshKit kit, int slot, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre)
    {
        var mid = (a + b + c + d) * 0.25f;
        kit.QuadFacing(slot, a, b, c, d, mid - centre);
    }

    private static int Ends(float from, float to, Span<float> into)
    {
        into[0] = from;
        into[1] = to;
        return 2;
    }

    private static int Cuts(float from, float to, Span<float> into, float step)
    {
        int n = 0;
        into[n++] = from;
        for (float k = MathF.Floor(from / step) * step + step; k < to - 1e-4f; k += step)
            if (k > from + 1e-4f) into[n++] = k;
        into[n++] = to;
        return n;
    }

    private static readonly float[] FullPoints = [V.Centre, V.WellFoot, V.WellTop, V.Sill, V.Side, V.Belt, V.Shoulder, V.Edge, V.Top];
    private static readonly float[] LeanPoints = [V.Centre, V.Sill, V.Belt, V.Edge, V.Top];

    /// <summary>The index along the built outline of outline position <paramref name="v"/>.</summary>
    private float ActualV(float v)
    {
        if (!_lean) return v;
        var pts = LeanPoints;
        if (v <= pts[0]) return 0;
        for (int i = 1; i < pts.Length; i++)
            if (v <= pts[i]) return i - 1 + (v - pts[i - 1]) / (pts[i] - pts[i - 1]);
        return pts.Length - 1;
    }

    private float WellRoofAt(float z)
    {
        float b = StationAt(z).Bottom;
        foreach (var a in _arches)
        {
            float d = z - a.Z;
            if (MathF.Abs(d) < a.Radius) b = MathF.Max(b, a.Y + MathF.Sqrt(a.Radius * a.Radius - d * d));
        }
        return b;
    }

    private Vector3[] Ring(in Station s, float arch)
    {
        float b = s.Bottom;
        float sill = MathF.Max(_wellX + 0.02f, s.SideW - SillInset);
        // The well's roof stays under the skin above it (a low bonnet between the wings).
        float a = MathF.Min(MathF.Max(arch, b), LowestAbove(s, _wellX, sill) - 0.03f);
        a = MathF.Max(a, b);
        var p0 = new Vector3(0, b, s.Z);
        var p1 = new Vector3(_wellX, b, s.Z);
        var p2 = new Vector3(_wellX, a, s.Z);
        // A lean outline has no widest point, so its sill stands out there instead: same width, a plainer flank.
        var p3 = new Vector3(_lean ? s.SideW : sill, a, s.Z);
        var p4 = new Vector3(s.SideW, Math.Clamp(s.SideY, a, s.BeltY), s.Z);
        var p5 = new Vector3(s.BeltW, s.BeltY, s.Z);
        var p6 = new Vector3(s.ShoulderW, s.ShoulderY, s.Z);
        var p7 = new Vector3(s.EdgeW, s.EdgeY, s.Z);
        var p8 = new Vector3(0, s.TopY, s.Z);
        return _lean ? [p0, p3, p5, p7, p8] : [p0, p1, p2, p3, p4, p5, p6, p7, p8];
    }

    /// <summary>The lowest height of the section's upper outline (belt to top centre) between two half-widths.</summary>
    private static float LowestAbove(in Station s, float x0, float x1)
    {
        ReadOnlySpan<Vector2> upper = [new(s.BeltW, s.BeltY), new(s.ShoulderW, s.ShoulderY), new(s.EdgeW, s.EdgeY), new(0, s.TopY)];
        float low = s.BeltY;
        for (int i = 0; i + 1 < upper.Length; i++)
        {
            var p = upper[i];
            var q = upper[i + 1];
            float lo = MathF.Min(p.X, q.X), hi = MathF.Max(p.X, q.X);
            if (hi < x0 || lo > x1) continue;
            foreach (float x in (ReadOnlySpan<float>)[MathF.Max(lo, x0), MathF.Min(hi, x1)])
            {
                float t = hi - lo > 1e-6f ? (x - p.X) / (q.X - p.X) : 0;
                low = MathF.Min(low, p.Y + (q.Y - p.Y) * Math.Clamp(t, 0, 1));
            }
        }
        return low;
    }

    private static Vector3[] Collapse(Vector3[] ring, float dz)
    {
        var r = new Vector3[ring.Length];
        for (int i = 0; i < ring.Length; i++) r[i] = new Vector3(0, ring[i].Y, ring[i].Z + dz);
        return r;
    }
}
