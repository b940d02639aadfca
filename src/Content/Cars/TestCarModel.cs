using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Content.Cars;

/// <summary>
/// A simple stand-in car for the test track: a wedge-nosed body, a tapered glass cabin, bumpers,
/// head and tail lights, and four wheels with hubs, all flat-shaded low-poly. About 4.2 m long,
/// 1.8 m wide, wheelbase 2.6 m, wheel radius 0.34 m.
/// </summary>
public static class TestCarModel
{
    public const float WheelRadius = 0.34f;
    public const float Wheelbase = 2.6f;
    public const float Track = 1.56f;

    /// <summary>Builds the model under <paramref name="parent"/> (or at the scene root), painted <paramref name="paint"/>.</summary>
    public static CarModel Build(Scene scene, string name, Rgba? paint = null, SceneObject? parent = null)
    {
        var root = scene.Create(name, parent);
        var body = new Material("test car paint", paint ?? new Rgba(0.86f, 0.2f, 0.16f)) { Gloss = 0.75f };
        var glass = new Material("test car glass", new Rgba(0.12f, 0.16f, 0.22f)) { Gloss = 0.9f };
        var trim = new Material("test car trim", new Rgba(0.1f, 0.1f, 0.11f)) { Gloss = 0.3f };
        var head = new Material("test car headlight", new Rgba(1f, 0.97f, 0.85f)) { Emission = new Rgba(0.9f, 0.88f, 0.75f) };
        var tail = new Material("test car taillight", new Rgba(0.55f, 0.05f, 0.05f)) { Emission = new Rgba(0.35f, 0.02f, 0.02f) };
        var tyre = new Material("test car tyre", new Rgba(0.07f, 0.07f, 0.08f)) { Gloss = 0.1f };
        var rim = new Material("test car rim", new Rgba(0.78f, 0.8f, 0.83f)) { Gloss = 0.8f };

        // Body: a slab with a sloped bonnet, seen from the side.
        var side = new[]
        {
            new Vector2(-2.1f, 0.3f), new Vector2(-2.12f, 0.78f), new Vector2(-1.6f, 0.92f), new Vector2(1.05f, 0.9f),
            new Vector2(2.05f, 0.72f), new Vector2(2.12f, 0.32f),
        };
        Part(scene, root, "CarBody", TestShapes.Prism(side, 1.8f, 0.0f), body);
        var cabin = new[]
        {
            new Vector2(-1.55f, 0.9f), new Vector2(-1.25f, 1.42f), new Vector2(0.2f, 1.44f), new Vector2(0.95f, 0.9f),
        };
        Part(scene, root, "Cabin", TestShapes.Prism(cabin, 1.58f, 0.18f), glass);
        Part(scene, root, "Roof", TestShapes.Box(new Vector3(0f, 1.445f, -0.55f), new Vector3(1.3f, 0.04f, 1.3f)), body);
        Part(scene, root, "FrontBumper", TestShapes.Box(new Vector3(0f, 0.36f, 2.1f), new Vector3(1.82f, 0.16f, 0.12f)), trim);
        Part(scene, root, "RearBumper", TestShapes.Box(new Vector3(0f, 0.36f, -2.12f), new Vector3(1.82f, 0.16f, 0.12f)), trim);
        Part(scene, root, "Sills", TestShapes.Box(new Vector3(0f, 0.3f, 0f), new Vector3(1.84f, 0.08f, 2.4f)), trim);
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            Part(scene, root, "Headlight", TestShapes.Box(new Vector3(x, 0.66f, 2.1f), new Vector3(0.42f, 0.1f, 0.06f)), head);
            Part(scene, root, "Taillight", TestShapes.Box(new Vector3(x, 0.7f, -2.13f), new Vector3(0.4f, 0.1f, 0.05f)), tail);
        }

        var tyreMesh = TestShapes.Cylinder(WheelRadius, 0.24f, 14);
        var rimMesh = TestShapes.Cylinder(WheelRadius * 0.58f, 0.26f, 8);
        var wheels = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * Track * 0.5f;
            float z = (i < 2 ? 1f : -1f) * Wheelbase * 0.5f;
            var w = scene.Create(i switch { 0 => "WheelFL", 1 => "WheelFR", 2 => "WheelRL", _ => "WheelRR" },
                new Vector3(x, WheelRadius, z), root);
            var r = w.AddComponent(new MeshRenderer { Mesh = tyreMesh });
            r.SetMaterials(tyre);
            var hub = scene.Create("Hub", w);
            hub.AddComponent(new MeshRenderer { Mesh = rimMesh }).SetMaterials(rim);
            wheels[i] = w;
        }

        return new CarModel(root, wheels,
            BodyCenter: new Vector3(0f, 0.86f, 0f), BodySize: new Vector3(1.82f, 1.12f, 4.3f),
            WheelRadius: WheelRadius,
            LeftIndicator: new Vector3(-0.62f, 0.7f, -2.17f), RightIndicator: new Vector3(0.62f, 0.7f, -2.17f));
    }

    private static void Part(Scene scene, SceneObject root, string name, Mesh mesh, Material material)
    {
        var o = scene.Create(name, root);
        o.AddComponent(new MeshRenderer { Mesh = mesh }).SetMaterials(material);
    }
}

/// <summary>
/// Flat-shaded low-poly shapes for the test track and its car: boxes, prisms from a side
/// profile, wedges and cylinders. Faces get their own vertices and normals; triangles are wound
/// clockwise seen from the front, as the engine's meshes are.
/// </summary>
public static class TestShapes
{
    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> I = new();

        /// <summary>A flat polygon (convex, corners in order either way) facing <paramref name="outward"/>.</summary>
        public void Face(Vector3 outward, params Vector3[] corners)
        {
            var n = Vector3.Normalize(outward);
            // Front-facing means the plain cross product of the first two edges points into the surface.
            var c = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
            bool flip = Vector3.Dot(c, n) > 0f;
            int start = P.Count;
            var tangent = Vector3.Normalize(corners[1] - corners[0]);
            var bitangent = Vector3.Cross(n, tangent);
            foreach (var p in corners)
            {
                P.Add(p);
                N.Add(n);
                U.Add(new Vector2(Vector3.Dot(p, tangent), Vector3.Dot(p, bitangent)));
            }
            for (int k = 1; k + 1 < corners.Length; k++)
            {
                I.Add(start);
                if (flip) { I.Add(start + k + 1); I.Add(start + k); }
                else { I.Add(start + k); I.Add(start + k + 1); }
            }
        }

        public Mesh Build(string name) => new(name, P.ToArray(), N.ToArray(), U.ToArray(), I.ToArray());
    }

    /// <summary>An axis-aligned box around <paramref name="center"/>.</summary>
    public static Mesh Box(Vector3 center, Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Vector3 V(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.Face(Vector3.UnitX, V(1, -1, -1), V(1, 1, -1), V(1, 1, 1), V(1, -1, 1));
        b.Face(-Vector3.UnitX, V(-1, -1, -1), V(-1, -1, 1), V(-1, 1, 1), V(-1, 1, -1));
        b.Face(Vector3.UnitY, V(-1, 1, -1), V(-1, 1, 1), V(1, 1, 1), V(1, 1, -1));
        b.Face(-Vector3.UnitY, V(-1, -1, -1), V(1, -1, -1), V(1, -1, 1), V(-1, -1, 1));
        b.Face(Vector3.UnitZ, V(-1, -1, 1), V(1, -1, 1), V(1, 1, 1), V(-1, 1, 1));
        b.Face(-Vector3.UnitZ, V(-1, -1, -1), V(-1, 1, -1), V(1, 1, -1), V(1, -1, -1));
        return b.Build("box");
    }

    /// <summary>
    /// A side profile (z along, y up; a convex polygon) extruded across x, <paramref name="width"/>
    /// wide at the bottom and narrower by <paramref name="taper"/> on each side at the top.
    /// </summary>
    public static Mesh Prism(Vector2[] profile, float width, float taper)
    {
        var b = new Builder();
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in profile) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        float HalfAt(float y) => width * 0.5f - taper * (maxY > minY ? (y - minY) / (maxY - minY) : 0f);
        var left = new Vector3[profile.Length];
        var right = new Vector3[profile.Length];
        for (int i = 0; i < profile.Length; i++)
        {
            float hw = HalfAt(profile[i].Y);
            left[i] = new Vector3(-hw, profile[i].Y, profile[i].X);
            right[i] = new Vector3(hw, profile[i].Y, profile[i].X);
        }
        b.Face(-Vector3.UnitX, left);
        b.Face(Vector3.UnitX, right);
        var centre = Vector2.Zero;
        foreach (var p in profile) centre += p;
        centre /= profile.Length;
        for (int i = 0; i < profile.Length; i++)
        {
            int j = (i + 1) % profile.Length;
            var mid = (profile[i] + profile[j]) * 0.5f - centre;
            var edge = profile[j] - profile[i];
            var n2 = new Vector2(edge.Y, -edge.X);
            if (Vector2.Dot(n2, mid) < 0f) n2 = -n2;
            var outward = new Vector3(0f, n2.Y, n2.X);
            b.Face(outward, left[i], left[j], right[j], right[i]);
        }
        return b.Build("prism");
    }

    /// <summary>A wheel-like cylinder along x, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float width, int sides)
    {
        var b = new Builder();
        float hw = width * 0.5f;
        var ring = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            ring[i] = new Vector3(0f, MathF.Sin(a) * radius, MathF.Cos(a) * radius);
        }
        var outer = new Vector3[sides];
        var inner = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            outer[i] = ring[i] + new Vector3(hw, 0f, 0f);
            inner[i] = ring[i] - new Vector3(hw, 0f, 0f);
        }
        b.Face(Vector3.UnitX, outer);
        b.Face(-Vector3.UnitX, inner);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var mid = (ring[i] + ring[j]) * 0.5f;
            b.Face(mid, inner[i], inner[j], outer[j], outer[i]);
        }
        return b.Build("cylinder");
    }

    /// <summary>
    /// A ramp along +z standing on y = 0: up at <paramref name="slopeDegrees"/> to
    /// <paramref name="height"/>, a flat top <paramref name="topLength"/> long, and down again;
    /// <paramref name="width"/> wide, starting at z = 0.
    /// </summary>
    public static Mesh Ramp(float width, float height, float slopeDegrees, float topLength)
    {
        var b = new Builder();
        float run = height / MathF.Tan(slopeDegrees * MathF.PI / 180f);
        float hw = width * 0.5f;
        float[] z = { 0f, run, run + topLength, run + topLength + run };
        float[] y = { 0f, height, height, 0f };
        var left = new Vector3[4];
        var right = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            left[i] = new Vector3(-hw, y[i], z[i]);
            right[i] = new Vector3(hw, y[i], z[i]);
        }
        b.Face(-Vector3.UnitX, left);
        b.Face(Vector3.UnitX, right);
        for (int i = 0; i < 3; i++)
        {
            var edge = new Vector2(z[i + 1] - z[i], y[i + 1] - y[i]);
            var up = new Vector3(0f, edge.X, -edge.Y); // the upper side of the surface
            b.Face(up, left[i], left[i + 1], right[i + 1], right[i]);
        }
        b.Face(-Vector3.UnitY, left[0], left[3], right[3], right[0]);
        return b.Build("ramp");
    }

    /// <summary>A flat rectangle at <paramref name="center"/>, facing up.</summary>
    public static Mesh Plane(Vector3 center, float sizeX, float sizeZ)
    {
        var b = new Builder();
        float hx = sizeX * 0.5f, hz = sizeZ * 0.5f;
        b.Face(Vector3.UnitY, center + new Vector3(-hx, 0, -hz), center + new Vector3(-hx, 0, hz),
            center + new Vector3(hx, 0, hz), center + new Vector3(hx, 0, -hz));
        return b.Build("plane");
    }
}
