using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Content.ParkLevels.Building;

/// <summary>
/// The meshes and materials the levels and the scenery of one scene share: one material per
/// surface look, and one mesh per kind of object and size, made on first use. Kept on the scene,
/// so forty levels built into one scene cost one set.
/// </summary>
internal sealed class LevelKit
{
    private const string Key = "Kerbside.ParkLevels.Kit";
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Mesh Mesh, int[] Starts)> _meshes = new(StringComparer.Ordinal);

    private readonly AssetRegistry? _assets;

    private LevelKit(string mode, AssetRegistry? assets)
    {
        Mode = mode;
        Look = LevelLook.For(mode);
        _assets = assets;
    }

    public string Mode { get; }
    public LevelLook Look { get; }

    public static LevelKit Of(Scene scene, string mode)
    {
        var kit = scene.GetShared<LevelKit>(Key + mode);
        if (kit is null)
        {
            kit = new LevelKit(mode, scene.Runtime?.Assets);
            scene.SetShared(Key + mode, kit);
        }
        return kit;
    }

    public Material Mat(string name, Rgba colour, float gloss = 0.15f, bool unlit = false, Rgba? emission = null)
    {
        if (_materials.TryGetValue(name, out var m)) return m;
        m = new Material(name, colour) { Gloss = gloss, Unlit = unlit };
        if (emission is { } e) m.Emission = e;
        _materials[name] = m;
        return m;
    }

    /// <summary>
    /// A ground material with a tiling detail picture (see <see cref="Kerbside.Content.Art.GroundArt"/>), for
    /// meshes whose flat faces carry their position in metres as texture coordinates. The
    /// colour is raised by the picture's mean brightness so the surface keeps its tone; without
    /// the picture (assets missing) it is the plain colour.
    /// </summary>
    public Material Surface(string name, Rgba colour, float gloss, string picture)
    {
        if (_materials.TryGetValue(name, out var m)) return m;
        m = Mat(name, colour, gloss);
        if (_assets is { } a && a.HasPicture(picture) && a.Picture(picture) is { } pic)
        {
            float k = 1f / Kerbside.Content.Art.GroundArt.MeanBrightness;
            m.Color = new Rgba(MathF.Min(1f, colour.R * k), MathF.Min(1f, colour.G * k), MathF.Min(1f, colour.B * k), colour.A);
            m.MainPicture = pic;
            m.PictureScale = new Vector2(1f / Kerbside.Content.Art.GroundArt.TileMetres);
        }
        return m;
    }

    public Material Asphalt => Surface("Asphalt", Look.Asphalt, 0.05f, "ground_asphalt");
    public Material Concrete => Mat("Concrete", Look.Concrete, 0.08f);
    public Material DeckTop => Surface("Deck Top", Look.DeckTop, 0.06f, "ground_concrete");
    public Material DeckSide => Mat("Deck Side", Look.DeckSide, 0.06f);
    public Material Paint(string colour) => Mat("Paint " + colour, LevelColours.Get(colour, Rgba.White), 0.1f, unlit: true);
    public Material Coloured(string colour, float gloss = 0.2f) => Mat("Colour " + colour, LevelColours.Get(colour, Rgba.White), gloss);
    public Material Accent => Mat("Accent", Look.Accent, 0.25f);
    public Material Rail => Mat("Rail", Mode == "Plaza" ? new Rgba(0.25f, 0.27f, 0.26f) : new Rgba(0.95f, 0.74f, 0.12f), 0.4f);
    public Material Metal => Mat("Metal", new Rgba(0.35f, 0.37f, 0.40f), 0.5f);
    public Material Dark => Mat("Dark", new Rgba(0.10f, 0.10f, 0.11f), 0.1f);
    public Material Glass => Mat("Glass", new Rgba(0.16f, 0.22f, 0.28f), 0.9f);
    public Material LampGlow => Mat("Lamp", new Rgba(1f, 0.95f, 0.8f), 0.2f, emission: new Rgba(1f, 0.9f, 0.65f));
    public Material White => Mat("White", new Rgba(0.93f, 0.93f, 0.9f), 0.2f);

    /// <summary>A mesh made once per key.</summary>
    public (Mesh Mesh, int[] Starts) Mesh(string key, Action<MeshMaker> make)
    {
        if (_meshes.TryGetValue(key, out var m)) return m;
        var maker = new MeshMaker();
        make(maker);
        m = maker.Build(key);
        _meshes[key] = m;
        return m;
    }

    /// <summary>A box from y = 0 to 1 and −0.5 to 0.5 across, to scale.</summary>
    public Mesh UnitBox => Mesh("unit box", mk => mk.Box(0, new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f))).Mesh;

    /// <summary>A flat rectangle at y = 0 facing up, centred, its texture coordinates in metres (for the tiled grounds).</summary>
    public Mesh Flat(float width, float length) =>
        Mesh($"flat {width:0.###} {length:0.###}", mk => mk.Flat(0, -0.5f * width, -0.5f * length, 0.5f * width, 0.5f * length, 0f)).Mesh;

    /// <summary>A flat square of side 1 at y = 0, facing up, to scale.</summary>
    public Mesh UnitQuad => Mesh("unit quad", mk => mk.Flat(0, -0.5f, -0.5f, 0.5f, 0.5f, 0f)).Mesh;

    /// <summary>Adds a renderer drawing <paramref name="mesh"/> with the given materials.</summary>
    public static MeshRenderer Draw(SceneObject o, (Mesh Mesh, int[] Starts) mesh, params Material[] materials)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh.Mesh;
        r.SubMeshStarts = mesh.Starts;
        r.SetMaterials(materials);
        return r;
    }

    public static MeshRenderer Draw(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SetMaterials(material);
        return r;
    }
}
