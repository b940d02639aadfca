/*
 * Tests the shape of the car bodies by casting rays through their triangles and counting
 * crossings. An even count from a tyre point means it lies outside the closed body, and a count of
 * zero in front of a lamp means nothing covers it. Both tests run for each car in full and lean
 * detail, and both rest on Crossings, which uses SlotOf to leave out one material slot. The last
 * test builds a plain box body by hand to check a plate that spans its whole outline.
 */
using System.Numerics;
using Kerbside.Content.Cars;
using Kerbside.Content.Cars.Models;
using Kerbside.Engine;

namespace Kerbside.Content.Tests.Cars;

public class CarGeometryTests
{
    /// <summary>
    /// Pairs each car with lean off and on, because the two detail levels produce different bodies
    /// and can fail separately.
    /// </summary>
    public static TheoryData<string, bool> Builds()
    {
        var d = new TheoryData<string, bool>();
        foreach (var n in CarModels.Names)
        {
            d.Add(n, false);
            d.Add(n, true);
        }
        return d;
    }

    /// <summary>How many times a ray from <paramref name="from"/> along <paramref name="dir"/> crosses the triangles of slots other than <paramref name="skipSlot"/>.</summary>
    private static int Crossings(MeshArrays m, Vector3 from, Vector3 dir, int skipSlot = -1)
    {
        // Möller-Trumbore intersection: u and v are the hit's barycentric coordinates in the
        // triangle, and Dot(e2, q) / det is its distance along dir. Both faces count, since the
        // sign of det is not tested.
        int hits = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            if (skipSlot >= 0 && SlotOf(m, i) == skipSlot) continue;
            var a = m.Positions[m.Indices[i]];
            var e1 = m.Positions[m.Indices[i + 1]] - a;
            var e2 = m.Positions[m.Indices[i + 2]] - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray runs parallel to the triangle or the triangle
            // has no area; dividing by it would give useless coordinates.
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            if (v < 0 || u + v > 1) continue;
            // Counts only hits ahead of the origin; the small margin drops a surface the ray
            // starts on.
            if (Vector3.Dot(e2, q) / det > 1e-5f) hits++;
        }
        return hits;
    }

    /// <summary>
    /// Takes an offset into Indices, not a triangle number, and relies on the starts being in
    /// ascending order.
    /// </summary>
    private static int SlotOf(MeshArrays m, int index)
    {
        int k = 0;
        // The last start not above the index wins, which also steps over empty slots: with starts
        // 0, 300, 300, 900, index 300 belongs to slot 2, as slot 1 is empty.
        for (int s = 0; s < m.SubMeshStarts.Length; s++) if (m.SubMeshStarts[s] <= index) k = s;
        return k;
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void Tyres_turn_in_open_wells_not_inside_the_bodywork(string name, bool lean)
    {
        var g = CarModels.GeometryOf(name, lean);
        var w = CarModels.Design(name).Wheels;
        foreach (var c in g.WheelCenters)
        {
            // The tread's top, and in full detail its front and rear edges too, just inside the tyre at its
            // middle and both shoulders; a lean body's well slopes down into the tyre's hidden inner
            // half, so there only the outer shoulder's top counts. The points sit a little off the
            // sections, so the rays never run along a shared edge.
            float side = MathF.Sign(c.X), shoulder = w.Width * 0.4f;
            float[] xs = lean ? [c.X + shoulder * side] : [c.X - shoulder * side, c.X, c.X + shoulder * side];
            Vector3[] offsets = lean
                ? [new(0, w.Radius - 0.02f, 0.013f)]
                : [new(0, w.Radius - 0.02f, 0.013f), new(0, 0.013f, w.Radius - 0.02f), new(0, 0.013f, -(w.Radius - 0.02f))];
            foreach (float x in xs)
                foreach (var off in offsets)
                {
                    var p = new Vector3(x, c.Y, c.Z) + off;
                    // A ray going up from an open well enters the body through the well's roof and
                    // leaves through the top, two crossings. From inside the bodywork it only
                    // leaves, which makes the count odd.
                    Assert.True(Crossings(g.Body, p, Vector3.UnitY) % 2 == 0, $"{name} (lean {lean}): the tyre at {p} is inside the body");
                }
        }
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void Head_and_tail_lamps_show_on_the_outside(string name, bool lean)
    {
        var g = CarModels.GeometryOf(name, lean);
        var slots = CarModels.Design(name).Slots;
        foreach (var lamp in (CarSlot[])[CarSlot.HeadLamp, CarSlot.TailLamp])
        {
            int slot = Array.IndexOf(slots, lamp);
            int start = g.Body.SubMeshStarts[slot];
            // A slot ends where the next begins; the last one runs to the end of the index list.
            int end = slot + 1 < slots.Length ? g.Body.SubMeshStarts[slot + 1] : g.Body.Indices.Length;
            bool left = false, right = false;
            for (int i = start; i < end; i += 3)
            {
                var a = g.Body.Positions[g.Body.Indices[i]];
                var b = g.Body.Positions[g.Body.Indices[i + 1]];
                var c = g.Body.Positions[g.Body.Indices[i + 2]];
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                // The car's front is towards +Z. A limit of 0.3 accepts normals up to about 72
                // degrees away from straight ahead or straight back, so lamps wrapped round a
                // corner still count.
                bool facesAway = lamp == CarSlot.HeadLamp ? n.Z > 0.3f : n.Z < -0.3f;
                var mid = (a + b + c) / 3;
                // The ray starts 1 mm off the triangle's middle and ignores the lamp's own slot,
                // so only other parts of the body can hide it. One uncovered triangle on a side is
                // enough for that side.
                if (!facesAway || Crossings(g.Body, mid + n * 1e-3f, n, slot) != 0) continue;
                if (mid.X < 0) left = true; else right = true;
            }
            Assert.True(left && right, $"{name} (lean {lean}): the {lamp}s are hidden on {(left ? "the right" : "the left")}");
        }
    }

    [Fact]
    public void A_plate_may_cover_the_whole_outline_of_a_plain_body()
    {
        Station box = new(0, 0.2f, 0.5f, 0.9f, 0.9f, 0.85f, 0.92f, 0.8f, 1.2f, 0.6f, 1.25f);
        foreach (bool lean in (bool[])[false, true])
        {
            var loft = new BodyLoft([box with { Z = -2 }, box with { Z = 2 }], [new ArchCut(1.2f, 0.32f, 0.4f)], [], 4, lean, 0.6f);
            var kit = new MeshKit(2);
            loft.Emit(kit);
            // Set between Emit and Plate, so the body is emitted before mirroring is switched on
            // and only the plate is emitted after it.
            kit.MirrorX = true;
            loft.Plate(kit, 1, loft.U(-1.5f), loft.U(-0.5f), BodyLoft.V.Centre, BodyLoft.V.Top);
            var mesh = kit.ToMesh("box", out var starts);
            Assert.Empty(MeshChecks.Faults(mesh, starts));
            Assert.True(MeshChecks.Openness(mesh) < 1e-4f);
            Assert.True(MeshChecks.Volume(mesh) > 0);
            // In full detail the well is a pocket whose roof follows the arch up to the given radius.
            if (!lean) Assert.Equal(0.72f, loft.Point(loft.U(1.2f), BodyLoft.V.WellTop).Y, 3);
        }
    }
}
