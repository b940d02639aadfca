/*
 * Builds small shapes with MeshKit and checks the resulting meshes through MeshChecks, with
 * expected values that can be worked out by hand. Solid makes the closed convex shapes that the
 * theory runs through one shared set of checks. The other tests each build their own kit to cover
 * mirroring, concave polygons, dropped triangles, sub-mesh order and facing.
 */
using System.Numerics;
using Kerbside.Content.Cars.Models;

namespace Kerbside.Content.Tests.Cars;

public class MeshKitTests
{
    /// <summary>
    /// Each name must match a case in Solid; one that matches none leaves the kit without
    /// triangles, and zero volume cannot pass the theory.
    /// </summary>
    public static TheoryData<string> Solids => new() { "box", "bevelled box", "turned box", "cylinder", "tapered extrusion", "lathe" };

    private static MeshKit Solid(string name, out float volume)
    {
        var kit = new MeshKit(1);
        volume = 0;
        switch (name)
        {
            case "box":
                kit.Box(0, new Vector3(1, 2, 3), new Vector3(0.5f, 0.25f, 1f));
                // The size vector holds half extents, so the sides are 1, 0.5 and 2 and the volume
                // is 1. The other shapes leave volume at 0, which tells the theory to check only
                // its sign.
                volume = 1f * 0.5f * 2f;
                break;
            case "bevelled box":
                kit.Box(0, new Vector3(-1, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), 0.1f);
                break;
            case "turned box":
                kit.Box(0, Vector3.Zero, new Vector3(0.3f, 0.2f, 0.6f), 0.05f, Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 0.2f));
                break;
            case "cylinder":
                kit.Cylinder(0, new Vector3(0, 1, 0), 0.4f, 0.1f, 16);
                break;
            case "tapered extrusion":
                kit.Extrude(0, [new(0, 0), new(0, 1), new(2, 1.2f), new(2.5f, 0)], 0.2f, 0.9f, 0.2f);
                break;
            case "lathe":
                kit.Lathe(Vector3.Zero, [new(-0.1f, 0), new(-0.1f, 0.3f), new(0.1f, 0.35f), new(0.12f, 0.1f), new(0.1f, 0)], 10, static (_, _) => 0);
                break;
        }
        return kit;
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Convex_solids_are_closed_and_every_face_looks_away_from_their_middle(string name)
    {
        var kit = Solid(name, out float expected);
        var mesh = kit.ToMesh(name, out var starts);
        Assert.Empty(MeshChecks.Faults(mesh, starts));
        Assert.True(MeshChecks.Openness(mesh) < 1e-4f, $"{name} is not closed");
        // This works only for convex shapes: the middle lies behind every outward face, while a
        // concave solid could fail here with correct winding.
        var mid = mesh.Bounds.Center;
        foreach (var (a, b, c) in MeshChecks.Triangles(mesh))
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - mid) > 0, $"a face of the {name} looks inwards");
        if (expected > 0) Assert.Equal(expected, MeshChecks.Volume(mesh), 3);
        else Assert.True(MeshChecks.Volume(mesh) > 0);
    }

    [Fact]
    public void Mirroring_keeps_faces_outward_and_doubles_the_part()
    {
        var kit = new MeshKit(1) { MirrorX = true };
        kit.Box(0, new Vector3(1, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), 0.05f);
        var mesh = kit.ToMesh("pair", out _);
        var single = new MeshKit(1);
        single.Box(0, new Vector3(1, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), 0.05f);
        Assert.Equal(2 * single.TriangleCount, kit.TriangleCount);
        Assert.Equal(2 * MeshChecks.Volume(single.ToMesh("one", out _)), MeshChecks.Volume(mesh), 4);
        // The box spans x from 0.8 to 1.2, so its mirrored copy has to reach -1.2.
        Assert.Equal(-1.2f, mesh.Bounds.Min.X, 4);

        // MirroredX replaces the part where MirrorX adds a copy, so the volume stays that of one
        // box. A reflection reverses winding; unless the triangles are turned back, the signed
        // volume comes out negative.
        var mirrored = single.ToArrays().MirroredX().ToMesh("left");
        Assert.Empty(MeshChecks.Faults(mirrored, [0]));
        Assert.Equal(MeshChecks.Volume(single.ToMesh("one", out _)), MeshChecks.Volume(mirrored), 4);
        Assert.Equal(-1.2f, mirrored.Bounds.Min.X, 4);
    }

    [Fact]
    public void Concave_polygon_is_covered_exactly_and_faces_its_winding()
    {
        // An L-shaped floor, clockwise seen from above (from +y), so it faces up.
        Vector3[] ring = [new(0, 0, 0), new(0, 0, 2), new(2, 0, 2), new(2, 0, 1), new(1, 0, 1), new(1, 0, 0)];
        var kit = new MeshKit(1);
        kit.Polygon(0, ring);
        var mesh = kit.ToMesh("floor", out _);
        // Six corners give 6 - 2 = 4 triangles, and the area is the 2 by 2 square less its 1 by 1
        // notch. The area check matters: a plain fan from the first corner also has four
        // triangles, but they overlap and add up to 4.
        Assert.Equal(4, mesh.TriangleCount);
        Assert.Equal(3f, MeshChecks.Area(mesh), 4);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Y, 4));
    }

    [Fact]
    public void Collapsed_corners_drop_their_triangle_and_slots_become_ordered_sub_meshes()
    {
        var kit = new MeshKit(3);
        kit.Quad(2, new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 1, 0));
        kit.Quad(0, new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0));
        kit.Triangle(1, new(0, 0, 0), new(1, 0, 0), new(2, 0, 0));
        var mesh = kit.ToMesh("strip", out var starts);
        Assert.Equal(3, mesh.TriangleCount);
        // Slot 0 keeps two triangles (6 indices), slot 1 loses its only one because the points lie
        // on a line, and slot 2 keeps one of two. The empty slot 1 therefore starts at 6, the same
        // place as slot 2, although slot 2 was filled first.
        Assert.Equal([0, 6, 6], starts);
        Assert.All(mesh.Normals, n => Assert.Equal(-1f, n.Z, 4));
    }

    [Fact]
    public void QuadFacing_turns_a_quad_towards_the_given_side()
    {
        var kit = new MeshKit(1);
        // In the order given, this quad winds to face down and has to be flipped; the next one
        // already faces up and must be left alone.
        kit.QuadFacing(0, new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), Vector3.UnitY);
        kit.QuadFacing(0, new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), Vector3.UnitY);
        var mesh = kit.ToMesh("floor", out _);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Y, 4));
    }
}
