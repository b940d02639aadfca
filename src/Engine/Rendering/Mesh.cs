using System.Numerics;

namespace Kerbside.Engine;

/// <summary>Axis-aligned bounds.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static Bounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return new Bounds(min, max);
    }

    /// <summary>The world bounds of these local bounds under a transform.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z), m);
        return Of(c);
    }

    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>
/// Triangles with per-vertex normals, texture coordinates and optional colours, in the object's
/// own space (x right, y up, z forward; triangles wound clockwise seen from their front).
/// Shared by every renderer that uses it; bump <see cref="Version"/> after changing the arrays.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Rgba[]? colors = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
            throw new ArgumentException("every vertex array of a mesh must have one entry per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException("a mesh's indices must come in triangles");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException("a mesh index points past its vertices");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Bounds = Bounds.Of(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Rgba[]? Colors { get; }
    public int[] Indices { get; }
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }
    public int TriangleCount => Indices.Length / 3;
    public object? BackendHandle { get; set; }

    public void MarkChanged()
    {
        Bounds = Bounds.Of(Positions);
        Version++;
    }
}

/// <summary>
/// How a surface looks: a main colour, named colours (for example a light's tint), a main
/// picture, an emissive colour for lights, and whether it is see-through. Renderers share a
/// material unless they ask for an own copy.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Rgba> _colors = new(StringComparer.Ordinal);

    public Material(string name, Rgba color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    /// <summary>The main colour.</summary>
    public Rgba Color { get; set; }
    public Picture? MainPicture { get; set; }
    /// <summary>Light the surface gives off itself, added after shading (lamps, indicators).</summary>
    public Rgba Emission { get; set; } = Rgba.Black;
    /// <summary>Drawn after opaque surfaces, blended by its alpha.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores the sun: shows its colour as is (road markings, screens).</summary>
    public bool Unlit { get; set; }
    /// <summary>Shininess 0 (matte) to 1 (glossy paint, glass).</summary>
    public float Gloss { get; set; } = 0.2f;
    /// <summary>Repeats of the main picture across the surface.</summary>
    public Vector2 PictureScale { get; set; } = Vector2.One;

    public Rgba GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : name == "_Color" ? Color : Rgba.Black;

    /// <summary>Sets a named colour; "_Color" is the main colour.</summary>
    public void SetColor(string name, Rgba color)
    {
        if (name == "_Color") Color = color;
        else _colors[name] = color;
    }

    public bool HasColor(string name) => name == "_Color" || _colors.ContainsKey(name);

    public Material Copy()
    {
        var m = new Material(Name, Color)
        {
            MainPicture = MainPicture,
            Emission = Emission,
            Transparent = Transparent,
            Unlit = Unlit,
            Gloss = Gloss,
            PictureScale = PictureScale,
        };
        foreach (var kv in _colors) m._colors[kv.Key] = kv.Value;
        return m;
    }
}
