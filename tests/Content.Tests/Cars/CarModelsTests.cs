/*
 * Checks the finished car models: where their paint sits, what they share within a scene, and
 * whether their meshes, sizes, wheels and lamps are plausible. Most tests build cars with
 * CarModels.Build in a fresh scene and inspect the resulting objects and renderers, with
 * MeshChecks doing the measuring; the silhouette test reads the geometry directly. The form
 * matters throughout, as it decides the paint holder's name, how paint is shared and the triangle
 * budget. Fresh scenes matter too, because meshes and shared materials are reused within one
 * scene.
 */
using System.Numerics;
using Kerbside.Content.Cars;
using Kerbside.Engine;

namespace Kerbside.Content.Tests.Cars;

public class CarModelsTests
{
    public static TheoryData<string> Names => new(CarModels.Names);

    /// <summary>
    /// Crosses each car with each value of CarForm, so a form added to the enum is tested without
    /// touching this list.
    /// </summary>
    public static TheoryData<string, CarForm> AllBuilds()
    {
        var d = new TheoryData<string, CarForm>();
        foreach (var n in CarModels.Names)
            foreach (var f in Enum.GetValues<CarForm>()) d.Add(n, f);
        return d;
    }

    /// <summary>Where the game looks for each car's paint: the object (null = the car itself) and the material index.</summary>
    public static TheoryData<string, CarForm, string?, int> PaintSlots => new()
    {
        { "Aventador", CarForm.Level, "polySurface4", 0 },
        { "Lingo", CarForm.Level, "Car_Body_LOD0", 1 },
        { "Lolvo", CarForm.Level, "Car_Body_LOD0", 2 },
        { "Houdu GT", CarForm.Level, "car_body", 0 },
        { "Ferrociari", CarForm.Level, null, 0 },
        { "Sky Diver", CarForm.Level, "car_body", 0 },
        { "Aventador", CarForm.Parked, "polySurface4", 0 },
        { "Lingo", CarForm.Parked, "Car_Body_LOD0", 1 },
        { "Lolvo", CarForm.Parked, "Car_Body_LOD0", 2 },
        { "Houdu GT", CarForm.Parked, "car_body", 0 },
        { "Ferrociari", CarForm.Parked, null, 0 },
        { "Sky Diver", CarForm.Parked, "car_body", 0 },
        { "Aventador", CarForm.Showroom, "CarBody", 0 },
        { "Lingo", CarForm.Showroom, "CarBody", 1 },
        { "Lolvo", CarForm.Showroom, "CarBody", 2 },
        { "Houdu GT", CarForm.Showroom, "CarBody", 0 },
        { "Ferrociari", CarForm.Showroom, null, 0 },
        { "Sky Diver", CarForm.Showroom, "CarBody", 0 },
    };

    /// <summary>
    /// The holder names that occur in PaintSlots. A new name there must be added here as well, or
    /// the checks that the other names are absent would not look for it.
    /// </summary>
    private static readonly string[] PaintNames = ["CarBody", "polySurface4", "Car_Body_LOD0", "car_body"];

    [Fact]
    public void The_eight_cars_come_in_the_games_order()
    {
        Assert.Equal(["Aventador", "Lingo", "Road Streamer", "Lolvo", "Houdu GT", "Ferrociari", "Sky Diver", "Passied"], CarModels.Names);
        Assert.Throws<ArgumentException>(() => CarModels.Build(MeshChecks.NewScene(), "Lambo", CarForm.Level));
    }

    [Theory]
    [MemberData(nameof(PaintSlots))]
    public void Paint_sits_where_the_game_looks_for_it_and_covers_the_body(string name, CarForm form, string? holder, int index)
    {
        var scene = MeshChecks.NewScene();
        var car = CarModels.Build(scene, name, form);
        Assert.Equal(name, car.Root.Name);
        // A null holder means that the renderer sits on the car's root object itself.
        var obj = holder is null ? car.Root : car.Root.FindChild(holder);
        Assert.NotNull(obj);
        var r = obj!.GetComponent<MeshRenderer>();
        Assert.NotNull(r);
        var paint = r!.SharedMaterials[index];
        Assert.Equal(CarModels.Design(name).Look.Paint, paint.Color);
        // The paint is the body: of what can be seen from outside, it covers more than any other material.
        var areas = MeshChecks.SubMeshAreas(r.Mesh!, r.SubMeshStarts);
        // One area per material, so an index into areas is also a material index, which the
        // comparison below depends on.
        Assert.Equal(r.MaterialCount, areas.Length);
        for (int k = 0; k < areas.Length; k++)
            if (k != index) Assert.True(areas[index] > areas[k], $"{name}: material {k} ({r.SharedMaterials[k].Name}) covers more than the paint");
        // Nothing else of the car uses the paint except body panels of the same renderer tree (wheels never).
        foreach (var w in car.WheelVisuals)
            Assert.DoesNotContain(paint, w.GetComponent<MeshRenderer>()!.SharedMaterials);
        // Only the named holder carries a paint name; the other forms' names are absent.
        foreach (var other in PaintNames)
            if (other != holder) Assert.Null(car.Root.FindChild(other));
    }

    [Theory]
    [InlineData("Road Streamer")]
    [InlineData("Passied")]
    public void The_two_unpaintable_cars_offer_no_paint_slot_in_any_form(string name)
    {
        var scene = MeshChecks.NewScene();
        foreach (var form in Enum.GetValues<CarForm>())
        {
            var car = CarModels.Build(scene, name, form);
            // With neither a renderer on the root nor a child under a known paint name, both ways
            // of finding paint that PaintSlots describes come up empty. The body is still drawn,
            // but under the name Body.
            Assert.Null(car.Root.GetComponent<MeshRenderer>());
            foreach (var n in PaintNames) Assert.Null(car.Root.FindDescendant(n));
            Assert.NotNull(car.Root.FindChild("Body")?.GetComponent<MeshRenderer>());
        }
    }

    [Fact]
    public void Paint_sharing_follows_each_form()
    {
        var scene = MeshChecks.NewScene();
        // Reads material 0, which is right for the Aventador used here but not for every car: the
        // table above has paint at index 1 for the Lingo and 2 for the Lolvo.
        Material PaintOf(CarModel c, string holder) => c.Root.FindChild(holder)!.GetComponent<MeshRenderer>()!.SharedMaterials[0];

        // Level templates share one paint per car: the staging paints it and every user follows.
        var a1 = CarModels.Build(scene, "Aventador", CarForm.Level);
        var a2 = CarModels.Build(scene, "Aventador", CarForm.Level);
        // Identity is what counts, not equal colour: recolouring a shared material changes each
        // car that uses it.
        Assert.Same(PaintOf(a1, "polySurface4"), PaintOf(a2, "polySurface4"));
        // Each display car has its own paint.
        var s1 = CarModels.Build(scene, "Aventador", CarForm.Showroom);
        var s2 = CarModels.Build(scene, "Aventador", CarForm.Showroom);
        Assert.NotSame(PaintOf(s1, "CarBody"), PaintOf(s2, "CarBody"));
        // A display car must not share with the level template either, or choosing a colour in the
        // showroom would repaint the level's car.
        Assert.NotSame(PaintOf(a1, "polySurface4"), PaintOf(s1, "CarBody"));
        // Parked cars share a paint per colour, never the level template's.
        var red = new Rgba(0.8f, 0.1f, 0.1f);
        // Two builds with an equal colour and one with another show that the colour decides which
        // parked cars share a material.
        var p1 = CarModels.Build(scene, "Aventador", CarForm.Parked, red);
        var p2 = CarModels.Build(scene, "Aventador", CarForm.Parked, red);
        var p3 = CarModels.Build(scene, "Aventador", CarForm.Parked, new Rgba(0.1f, 0.2f, 0.9f));
        var own = CarModels.Build(scene, "Aventador", CarForm.Parked);
        Assert.Same(PaintOf(p1, "polySurface4"), PaintOf(p2, "polySurface4"));
        Assert.Equal(red, PaintOf(p1, "polySurface4").Color);
        Assert.NotSame(PaintOf(p1, "polySurface4"), PaintOf(p3, "polySurface4"));
        // Without a colour, a parked car takes the design's own paint colour, yet on a material
        // separate from the template's, so painting the template leaves it unchanged.
        Assert.NotSame(PaintOf(a1, "polySurface4"), PaintOf(own, "polySurface4"));
        Assert.Equal(CarModels.Design("Aventador").Look.Paint, PaintOf(own, "polySurface4").Color);
    }

    [Fact]
    public void Meshes_and_common_materials_are_made_once_per_scene()
    {
        var scene = MeshChecks.NewScene();
        var a = CarModels.Build(scene, "Lolvo", CarForm.Level);
        var b = CarModels.Build(scene, "Lolvo", CarForm.Showroom);
        // The two forms keep the same body mesh under different names, so the lookup picks the
        // name by which car it is given.
        var body = (CarModel c) => c.Root.FindDescendant(c == b ? "CarBody" : "Car_Body_LOD0")!.GetComponent<MeshRenderer>()!;
        Assert.Same(body(a).Mesh, body(b).Mesh);
        // Index 3 is used because the Lolvo's paint is at index 2, and paint is not shared between
        // these forms.
        Assert.Same(body(a).SharedMaterials[3], body(b).SharedMaterials[3]);
        // Wheels 0 and 2 are the front and rear wheels of the same side, so this shows one wheel
        // mesh serving both axles as well as both forms.
        Assert.Same(a.WheelVisuals[0].GetComponent<MeshRenderer>()!.Mesh, b.WheelVisuals[2].GetComponent<MeshRenderer>()!.Mesh);

        // A second scene gets meshes of its own, so the reuse is tied to the scene and not to the
        // process.
        var other = CarModels.Build(MeshChecks.NewScene(), "Lolvo", CarForm.Level);
        Assert.NotSame(body(a).Mesh, other.Root.FindChild("Car_Body_LOD0")!.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Theory]
    [MemberData(nameof(AllBuilds))]
    public void Every_mesh_is_valid_closed_and_within_its_triangle_budget(string name, CarForm form)
    {
        var car = CarModels.Build(MeshChecks.NewScene(), name, form);
        var renderers = new List<MeshRenderer>();
        car.Root.GetComponentsInChildren(renderers);
        int triangles = 0;
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            Assert.Empty(MeshChecks.Faults(mesh, r.SubMeshStarts));
            // Each material needs its own range of triangles, so the counts must agree.
            Assert.Equal(r.MaterialCount, r.SubMeshStarts.Length);
            Assert.True(MeshChecks.Openness(mesh) < 1e-3f, $"{name} {r.Owner.Name} has holes");
            Assert.True(MeshChecks.Volume(mesh) > 0, $"{name} {r.Owner.Name} is inside out");
            // Adds up per renderer, so a wheel mesh shared by four wheels counts four times, as it
            // is drawn four times.
            triangles += mesh.TriangleCount;
        }
        // The budget is for the whole car, not per mesh. Parked cars get less than a quarter of
        // the others' limit; the lower bound catches a car that is nearly empty.
        Assert.InRange(triangles, 200, form == CarForm.Parked ? 600 : 2500);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Size_wheels_and_lamps_are_those_of_a_real_car(string name)
    {
        foreach (var form in (CarForm[])[CarForm.Level, CarForm.Parked])
        {
            var car = CarModels.Build(MeshChecks.NewScene(), name, form);
            var size = car.BodySize;
            // The collider box rebuilt from centre and size, half the size to each side: a length
            // of 4.4 centred on 0 runs from -2.2 to 2.2.
            var box = new Bounds(car.BodyCenter - size * 0.5f, car.BodyCenter + size * 0.5f);
            var renderers = new List<MeshRenderer>();
            car.Root.GetComponentsInChildren(renderers);
            float top = 0;
            foreach (var r in renderers) top = MathF.Max(top, r.WorldBounds.Max.Y);
            // Length and width of the body (mirrors aside), height to the top of whatever is drawn (an open car's screen).
            Assert.InRange(size.Z, 3.7f, 4.8f);
            Assert.InRange(size.X, 1.7f, 2.0f);
            Assert.InRange(top, 1.1f, 1.85f);
            Assert.InRange(box.Max.Y, 0.8f, 1.8f);
            Assert.InRange(car.WheelRadius, 0.3f, 0.38f);

            // Everything drawn stays near the collider box (mirrors, bumpers, rails may stand out a little).
            foreach (var r in renderers)
            {
                var wb = r.WorldBounds;
                // The margins are 0.25 sideways, 0.3 at each end and 0.1 above. There is no limit
                // downwards, since the wheels reach the ground at Y = 0.
                Assert.True(wb.Min.X > box.Min.X - 0.25f && wb.Max.X < box.Max.X + 0.25f && wb.Min.Z > box.Min.Z - 0.3f && wb.Max.Z < box.Max.Z + 0.3f && wb.Max.Y < box.Max.Y + 0.1f,
                    $"{name} {r.Owner.Name} reaches far outside the body box");
            }

            Assert.Equal(4, car.WheelVisuals.Length);
            // Fixes the order of WheelVisuals: front left, front right, rear left, rear right,
            // with left at negative X. Code that indexes the wheels depends on it.
            int[] side = [-1, 1, -1, 1];
            for (int i = 0; i < 4; i++)
            {
                var w = car.WheelVisuals[i];
                Assert.Same(car.Root, w.Parent);
                var p = w.Placement.LocalPosition;
                Assert.Equal(side[i], MathF.Sign(p.X));
                // The first two must be in front. The body's centre is the divide rather than
                // zero, as the body need not be centred on the car's origin.
                Assert.Equal(i < 2, p.Z > car.BodyCenter.Z);
                // The hub sits one radius above the ground, so the wheel spans from 0 to 2 *
                // radius, which the bounds below confirm for the drawn mesh.
                Assert.Equal(car.WheelRadius, p.Y, 3);
                var wb = w.GetComponent<MeshRenderer>()!.WorldBounds;
                Assert.Equal(0f, wb.Min.Y, 2);
                Assert.Equal(2 * car.WheelRadius, wb.Max.Y, 2);
                // Inside the footprint.
                Assert.True(wb.Min.X >= box.Min.X && wb.Max.X <= box.Max.X && wb.Min.Z >= box.Min.Z && wb.Max.Z <= box.Max.Z,
                    $"{name} {form} wheel {w.Name} ({wb.Min}..{wb.Max}) sticks out of the body ({box.Min}..{box.Max})");
            }

            Assert.True(car.LeftIndicator.X < -0.3f && car.RightIndicator.X > 0.3f, $"{name} indicators not on both sides");
            // The indicators must mirror each other about X = 0, to four decimals.
            Assert.Equal(-car.LeftIndicator.X, car.RightIndicator.X, 4);
            Assert.True(car.LeftIndicator.Z < box.Min.Z + 0.4f, $"{name} indicators not at the rear");
            Assert.InRange(car.LeftIndicator.Y, 0.3f, 1.3f);
        }
    }

    [Fact]
    public void Each_wheel_shows_its_spokes_on_its_outer_face()
    {
        var car = CarModels.Build(MeshChecks.NewScene(), "Passied", CarForm.Level);
        for (int i = 0; i < 4; i++)
        {
            var r = car.WheelVisuals[i].GetComponent<MeshRenderer>()!;
            var mesh = r.Mesh!;
            // Even wheels are on the left, so their outside points to negative X.
            float outward = i % 2 == 0 ? -1 : 1;
            // The rim's triangles sit on the outer side and face outwards.
            int start = r.SubMeshStarts[1], end = r.SubMeshStarts[2];
            // Walks the indices of submesh 1, the rim, one corner at a time. Multiplying by
            // outward lets one test serve both sides: a left wheel's corner at X = -0.1 gives 0.1,
            // which passes.
            for (int k = start; k < end; k++)
            {
                Assert.True(mesh.Positions[mesh.Indices[k]].X * outward > 0);
                Assert.True(mesh.Normals[mesh.Indices[k]].X * outward > 0);
            }
        }
    }

    [Fact]
    public void The_eight_side_silhouettes_differ()
    {
        var profiles = new Dictionary<string, float[]>();
        foreach (var name in CarModels.Names)
        {
            var g = CarModels.GeometryOf(name, lean: false);
            var mesh = g.Body.ToMesh(name);
            // Takes 16 values per car, so the profiles compared below have equal length.
            profiles[name] = MeshChecks.TopProfile(mesh, 16);
        }
        var ratios = new List<(string Name, float Ratio)>();
        foreach (var name in CarModels.Names)
        {
            var b = CarModels.GeometryOf(name, false).BodySize;
            // Height of the body's top over its length; b.Y - b.Y * 0.5 is just half the height.
            // With height 1.0, centre at 0.7 and length 4, it is (1.0 + 0.7 - 0.5) / 4 = 0.3.
            ratios.Add((name, (b.Y + CarModels.GeometryOf(name, false).BodyCenter.Y - b.Y * 0.5f) / b.Z));
        }
        foreach (var (a, pa) in profiles)
            foreach (var (b, pb) in profiles)
            {
                // Skips a car paired with itself and the second order of each pair, leaving 28
                // comparisons for eight cars.
                if (string.CompareOrdinal(a, b) >= 0) continue;
                float rms = 0;
                for (int i = 0; i < pa.Length; i++) rms += (pa[i] - pb[i]) * (pa[i] - pb[i]);
                rms = MathF.Sqrt(rms / pa.Length);
                // The difference has to be spread out or large: if only one of the 16 values
                // differed, it would have to differ by more than 0.16 m, because the root mean
                // square divides it by 4.
                Assert.True(rms > 0.04f, $"{a} and {b} have nearly the same side silhouette (rms {rms:0.000} m)");
            }
        // Once sorted, the smallest gap lies between neighbours, so checking adjacent cars covers
        // all pairs. On a car 4.5 m long, 0.004 is 18 mm of height.
        ratios.Sort((p, q) => p.Ratio.CompareTo(q.Ratio));
        for (int i = 1; i < ratios.Count; i++)
            Assert.True(ratios[i].Ratio - ratios[i - 1].Ratio > 0.004f, $"{ratios[i - 1].Name} and {ratios[i].Name} have the same height to length");
    }
}
