using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Content.Cars.Models;
using Kerbside.Content.Cars.Models.Designs;
using Kerbside.Engine;

namespace Kerbside.Content.Cars;

/// <summary>
/// Builds the eight cars' visual models. Geometry is computed once per process and design (one
/// full and one lean version); each scene gets its own meshes and materials, made on the first
/// car of a kind and shared by every later one, so a level with its templates and dozens of
/// parked cars stays cheap.
/// </summary>
public static class CarModels
{
    private const string CacheKey = "Kerbside.Cars.SceneParts";

    private static readonly CarDesign[] Designs =
    [
        new Aventador(), new Lingo(), new RoadStreamer(), new Lolvo(),
        new HouduGt(), new Ferrociari(), new SkyDiver(), new Passied(),
    ];

    private static readonly ConcurrentDictionary<(string Name, bool Lean), Lazy<CarGeometry>> Geometry = new();

    /// <summary>The car names in the game's order (ids 0 to 7).</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Designs, d => d.Name);

    /// <summary>The design of a car by name.</summary>
    public static CarDesign Design(string carName)
    {
        foreach (var d in Designs)
            if (d.Name == carName) return d;
        throw new ArgumentException($"there is no car named '{carName}'; the cars are {string.Join(", ", Names)}", nameof(carName));
    }

    /// <summary>The shared geometry of a car: full detail, or lean for parked cars.</summary>
    public static CarGeometry GeometryOf(string carName, bool lean)
    {
        var design = Design(carName);
        return Geometry.GetOrAdd((carName, lean), key => new Lazy<CarGeometry>(() => design.Build(key.Lean))).Value;
    }

    /// <summary>Builds a car in its own colours.</summary>
    public static CarModel Build(Scene scene, string carName, CarForm form, SceneObject? parent = null) =>
        Build(scene, carName, form, (Rgba?)null, parent);

    /// <summary>
    /// Builds a car under <paramref name="parent"/> (or as a root object). <paramref name="paint"/>
    /// colours a parked car (null: the car's own colour); the level and showroom forms always
    /// start in the car's own colour, which the game then repaints.
    /// </summary>
    public static CarModel Build(Scene scene, string carName, CarForm form, Rgba? paint, SceneObject? parent = null)
    {
        var design = Design(carName);
        bool lean = form == CarForm.Parked;
        var g = GeometryOf(carName, lean);
        var parts = PartsOf(scene, design, lean, g);

        var root = scene.Create(design.Name, parent);
        var materials = new Material[design.Slots.Length];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = design.Slots[i] == CarSlot.Paint ? PaintFor(parts, design, form, paint) : parts.Materials[(int)design.Slots[i]];

        SceneObject holder;
        if (design.Paintable && design.PaintChild is null) holder = root;
        else if (!design.Paintable) holder = scene.Create("Body", root);
        else holder = scene.Create(form == CarForm.Showroom ? "CarBody" : design.PaintChild!, root);
        var body = holder.AddComponent<MeshRenderer>();
        body.Mesh = parts.Body;
        body.SubMeshStarts = g.Body.SubMeshStarts;
        body.SetMaterials(materials);

        var wheels = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var w = scene.Create(WheelNames[i], g.WheelCenters[i], root);
            var r = w.AddComponent<MeshRenderer>();
            r.Mesh = (i & 1) == 0 ? parts.LeftWheel : parts.RightWheel;
            r.SubMeshStarts = g.RightWheel.SubMeshStarts;
            r.SetMaterials(parts.WheelMaterials);
            wheels[i] = w;
        }
        return new CarModel(root, wheels, g.BodyCenter, g.BodySize, g.WheelRadius, g.LeftIndicator, g.RightIndicator);
    }

    private static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    private static Material PaintFor(ScenePart parts, CarDesign design, CarForm form, Rgba? paint)
    {
        var look = design.Look;
        switch (form)
        {
            case CarForm.Level:
                // One paint per car and scene: the staging repaints it and every panel follows.
                return parts.LevelPaint ??= Paint(design, look.Paint);
            case CarForm.Showroom:
                // The showroom repaints each display car alone.
                return Paint(design, look.Paint);
            default:
                var colour = paint ?? look.Paint;
                if (!parts.ParkedPaints.TryGetValue(colour, out var m))
                    parts.ParkedPaints[colour] = m = Paint(design, colour);
                return m;
        }
    }

    private static Material Paint(CarDesign design, Rgba colour) =>
        new($"{design.Name} Paint", colour) { Gloss = design.Look.PaintGloss };

    private static ScenePart PartsOf(Scene scene, CarDesign design, bool lean, CarGeometry g)
    {
        var cache = scene.GetShared<Dictionary<(string, bool), ScenePart>>(CacheKey);
        if (cache is null) scene.SetShared(CacheKey, cache = new Dictionary<(string, bool), ScenePart>());
        if (cache.TryGetValue((design.Name, lean), out var p)) return p;
        // Both levels of detail of one car share their materials.
        ScenePart? sibling = cache.TryGetValue((design.Name, !lean), out var s) ? s : null;
        var suffix = lean ? " Lean" : "";
        p = new ScenePart(
            g.Body.ToMesh($"{design.Name} Body{suffix}"),
            g.RightWheel.ToMesh($"{design.Name} Wheel R{suffix}"),
            g.LeftWheel.ToMesh($"{design.Name} Wheel L{suffix}"),
            sibling?.Materials ?? CommonMaterials(design),
            sibling?.WheelMaterials ?? WheelMaterials(design),
            sibling?.ParkedPaints ?? new Dictionary<Rgba, Material>());
        p.LevelPaint = sibling?.LevelPaint;
        cache[(design.Name, lean)] = p;
        return p;
    }

    private static Material[] CommonMaterials(CarDesign design)
    {
        var look = design.Look;
        string n = design.Name;
        var m = new Material[Enum.GetValues<CarSlot>().Length];
        m[(int)CarSlot.Paint] = Paint(design, look.Paint);
        m[(int)CarSlot.Glass] = new($"{n} Glass", CarLook.Glass) { Gloss = 0.92f };
        m[(int)CarSlot.Trim] = new($"{n} Trim", CarLook.Trim) { Gloss = 0.25f };
        m[(int)CarSlot.Chrome] = new($"{n} Chrome", CarLook.Chrome) { Gloss = 0.95f };
        m[(int)CarSlot.HeadLamp] = new($"{n} Head Lamp", CarLook.HeadLamp) { Gloss = 0.9f, Emission = CarLook.HeadGlow };
        m[(int)CarSlot.TailLamp] = new($"{n} Tail Lamp", CarLook.TailLamp) { Gloss = 0.8f, Emission = CarLook.TailGlow };
        m[(int)CarSlot.Interior] = new($"{n} Interior", look.Interior) { Gloss = 0.15f };
        m[(int)CarSlot.Accent] = new($"{n} Accent", look.Accent) { Gloss = look.PaintGloss };
        return m;
    }

    private static Material[] WheelMaterials(CarDesign design) =>
    [
        new($"{design.Name} Tyre", CarLook.Tyre) { Gloss = 0.08f },
        new($"{design.Name} Rim", design.Look.Rim) { Gloss = design.Look.RimGloss },
        new($"{design.Name} Wheel Shadow", CarLook.WheelShadow) { Gloss = 0.05f },
    ];

    /// <summary>One car's meshes and materials in one scene.</summary>
    private sealed class ScenePart(Mesh body, Mesh rightWheel, Mesh leftWheel, Material[] materials, Material[] wheelMaterials, Dictionary<Rgba, Material> parkedPaints)
    {
        public Mesh Body { get; } = body;
        public Mesh RightWheel { get; } = rightWheel;
        public Mesh LeftWheel { get; } = leftWheel;
        public Material[] Materials { get; } = materials;
        public Material[] WheelMaterials { get; } = wheelMaterials;
        public Dictionary<Rgba, Material> ParkedPaints { get; } = parkedPaints;
        public Material? LevelPaint { get; set; }
    }
}
