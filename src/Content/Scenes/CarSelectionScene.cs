using System.Numerics;
using Kerbside.Content.Art;
using Kerbside.Content.Cars;
using Kerbside.Content.Cars.Models;
using Kerbside.Engine;
using Kerbside.Game;

namespace Kerbside.Content.Scenes;

/// <summary>
/// "Car-Selection": the showroom. The eight display cars stand in a row along +x, each on a
/// turntable with a lit rim, under <c>CarShop</c> in the game's car order, in front of a wall of
/// posters and light strips. The camera looks along +z, a little down, at a fixed angle; the
/// screen only moves it from car to car. Paint comes from the five colours of the palette.
/// </summary>
public sealed class CarSelectionScene : ISceneBuilder, ITourStops
{
    public const string SceneName = SceneNames.CarSelection;

    /// <summary>Distance between two display cars along x, metres.</summary>
    public const float Spacing = 8f;

    /// <summary>How far the camera looks down, degrees.</summary>
    public const float CameraPitch = 14f;

    /// <summary>Height of the turntables' top, where the cars stand, metres.</summary>
    public const float StageTop = 0.14f;

    private const float TableRadius = 2.9f;
    private const float WallZ = 7.5f;

    public string Name => SceneName;
    string ITourStops.Scene => SceneName;

    /// <summary>The tour: the first car in colour 0, then three more, one of them repainted blue, one that cannot be painted.</summary>
    public IEnumerable<TourStep> Stops(Runtime runtime)
    {
        yield return new TourStep(SceneName, "Car-Selection-1-Aventador", Frames: 90);
        yield return new TourStep(null, "Car-Selection-2-Road-Streamer", Frames: 90, Act: rt => Show(rt, 2));
        yield return new TourStep(null, "Car-Selection-3-Houdu-GT-blue", Frames: 90, Act: rt => Show(rt, 4, paint: 1));
        yield return new TourStep(null, "Car-Selection-4-Sky-Diver", Frames: 90, Act: rt => Show(rt, 6));
    }

    /// <summary>What browsing to car <paramref name="index"/> does, and a grid choice to apply in the next pass.</summary>
    private static void Show(Runtime runtime, int index, int? paint = null)
    {
        var list = new List<CarsSelection>();
        runtime.Scene?.FindComponents(list);
        if (list.Count == 0 || list[0].CarObjects.Length <= index) return;
        var shop = list[0];
        shop.Paint.ResetCarSelfColor(shop.activeObjectIdx);
        shop.activeObjectIdx = index;
        shop.SetActiveObject(shop.CarObjects[index]);
        if (paint is { } cell) shop.Paint.selGridInt = cell;
    }

    public void Build(Scene scene)
    {
        var assets = scene.Runtime.Assets;
        Light(scene);
        var camera = MenuLook.AddCamera(scene, new Vector3(-3f, 4.5f, -13f));
        camera.Placement.Rotation = Angles.FromEuler(new Vector3(CameraPitch, 0f, 0f));
        camera.GetComponent<SceneCamera>()!.FieldOfView = 48f;

        int count = CarModels.Names.Count;
        BuildRoom(scene, assets, count);

        var shop = scene.Create("CarShop");
        for (int i = 0; i < count; i++)
        {
            var model = CarModels.Build(scene, AppManager.AllCarNames[i], CarForm.Showroom, shop);
            var car = model.Root;
            car.Tag = car.Name;
            // Three-quarters from the front, nose to the camera's left.
            car.Placement.LocalPosition = new Vector3(i * Spacing, StageTop, 0f);
            car.Placement.LocalRotation = Angles.FromEuler(new Vector3(0f, 215f, 0f));
        }

        var o = scene.Create("CarsSelection");
        o.AddComponent<AudioPlayer>();
        o.AddComponent(new CarsSelection
        {
            CarShop = shop,
            MainCamera = camera.GetComponent<SceneCamera>(),
            Paint = { CarMaterials = PaintMaterials(), ColorTextures = PaintSwatches(assets) },
            turnAnglePerSecond = 40f,
            // Further back and higher than the shown car's own size, so the neighbours' turntables show at the edges.
            cameraOffset = new Vector3(0f, 1.5f, -3f),
            btnPrev = new Style { Active = new StyleLook { Background = assets.Picture("b-on") } },
            btnSelectStyle = new Style { Active = new StyleLook { Background = assets.Picture("select_button_off") } },
            mLabelStyle = new Style { Font = "K.O. Activista Font", Alignment = Align.Left },
        });

        var music = scene.Create("Music");
        music.AddComponent(new AudioPlayer { Channel = AudioChannel.Music });
        music.AddComponent(new GamesSounds { mClips = MenuLook.Tracks(assets) });
    }

    /// <summary>The palette as materials: entry k's main colour is paint colour k.</summary>
    public static Material[] PaintMaterials()
    {
        var m = new Material[Palette.Colors.Count];
        for (int k = 0; k < m.Length; k++)
        {
            var (r, g, b) = Palette.Colors[k];
            m[k] = new Material($"Paint {k}", new Rgba(r, g, b)) { Gloss = 0.7f };
        }
        return m;
    }

    /// <summary>One swatch picture per palette colour, in palette order.</summary>
    public static Picture?[] PaintSwatches(AssetRegistry assets)
    {
        var p = new Picture?[Palette.Colors.Count];
        for (int k = 0; k < p.Length; k++) p[k] = assets.Picture($"paint_{k}");
        return p;
    }

    private static void Light(Scene scene)
    {
        var look = scene.Look;
        look.SkyTop = new Rgba(0.06f, 0.07f, 0.11f);
        look.SkyHorizon = new Rgba(0.12f, 0.13f, 0.18f);
        look.Ground = new Rgba(0.2f, 0.21f, 0.24f);
        look.SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        look.SunColor = new Rgba(1f, 0.97f, 0.92f);
        look.SunIntensity = 1.05f;
        look.Ambient = new Rgba(0.42f, 0.44f, 0.52f);
        look.FogDistance = 220f;
    }

    /// <summary>The floor, a turntable and a spot lamp per car, and the back wall with posters and light strips.</summary>
    private static void BuildRoom(Scene scene, AssetRegistry assets, int cars)
    {
        float x0 = -Spacing * 2f, x1 = (cars - 1) * Spacing + Spacing * 2f;
        float midX = (x0 + x1) * 0.5f, halfX = (x1 - x0) * 0.5f;
        var stage = scene.Create("Stage");

        // Polished tiles (their picture tiled in metres), a pool of light under each spot lamp and
        // the wall's light strips glinting on the floor in front of them, so the floor reads glossy.
        var floorPicture = Optional(assets, "showroom_floor");
        var floorMat = floorPicture is null
            ? new Material("Showroom Floor", new Rgba(0.24f, 0.25f, 0.29f)) { Gloss = 0.6f }
            : new Material("Showroom Floor", Rgba.White) { Gloss = 0.75f, MainPicture = floorPicture, PictureScale = new Vector2(1f / ShowroomArt.TileMetres) };
        var floor = new ParkLevels.Building.MeshMaker();
        floor.Flat(0, x0, -18f, x1, 18f, 0f);
        var floorMesh = floor.Build("Floor");
        var floorObject = scene.Create("Floor", stage);
        var fr = floorObject.AddComponent<MeshRenderer>();
        fr.Mesh = floorMesh.Mesh;
        fr.SetMaterials(floorMat);
        fr.CastsShadow = false;
        if (Optional(assets, "showroom_pool") is { } pool)
        {
            var poolMat = new Material("Spot Pool", new Rgba(1f, 0.97f, 0.9f, 0.6f)) { MainPicture = pool, Unlit = true, Transparent = true };
            var poolMesh = Flat("Spot Pool", 2f * TableRadius + 6f, 2f * TableRadius + 5f);
            for (int i = 0; i < cars; i++)
            {
                var o = scene.Create($"Spot Pool {i + 1}", new Vector3(i * Spacing, 0.004f, -0.3f), stage);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = poolMesh;
                r.SetMaterials(poolMat);
                r.CastsShadow = false;
            }
        }
        if (Optional(assets, "showroom_glint") is { } glint)
        {
            var glintMat = new Material("Strip Glint", new Rgba(1f, 1f, 1f, 0.45f)) { MainPicture = glint, Unlit = true, Transparent = true };
            var glintMesh = Flat("Strip Glint", 0.6f, 7f);
            for (int i = -1; i < cars; i++)
            {
                var o = scene.Create("Strip Glint", new Vector3(i * Spacing + Spacing * 0.5f, 0.006f, WallZ - 0.66f - 3.5f), stage);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = glintMesh;
                r.SetMaterials(glintMat);
                r.CastsShadow = false;
            }
        }

        var wallMat = new Material("Showroom Wall", new Rgba(0.22f, 0.24f, 0.33f)) { Gloss = 0.15f };
        var trimMat = new Material("Showroom Wall Trim", new Rgba(0.1f, 0.11f, 0.15f)) { Gloss = 0.3f };
        var pillarMat = new Material("Showroom Pillar", new Rgba(0.3f, 0.32f, 0.42f)) { Gloss = 0.35f };
        var stripMat = new Material("Showroom Light Strip", new Rgba(0.45f, 0.9f, 1f)) { Emission = new Rgba(0.3f, 0.75f, 0.95f), Unlit = true };
        var wall = new MeshKit(4);
        wall.Box(0, new Vector3(midX, 4f, WallZ + 0.2f), new Vector3(halfX, 4f, 0.2f));
        wall.Box(1, new Vector3(midX, 0.2f, WallZ - 0.05f), new Vector3(halfX, 0.2f, 0.08f));
        // A pillar with a light strip between every two bays.
        for (int i = -1; i < cars; i++)
        {
            float px = i * Spacing + Spacing * 0.5f;
            wall.Box(2, new Vector3(px, 4f, WallZ - 0.3f), new Vector3(0.45f, 4f, 0.3f), 0.05f);
            wall.Box(3, new Vector3(px, 3f, WallZ - 0.62f), new Vector3(0.08f, 2.6f, 0.03f));
        }
        AddMesh(scene, stage, "Wall", wall, wallMat, trimMat, pillarMat, stripMat).CastsShadow = false;

        var tableMat = new Material("Turntable", new Rgba(0.32f, 0.33f, 0.37f)) { Gloss = 0.8f };
        var rimMat = new Material("Turntable Rim", new Rgba(0.35f, 0.85f, 1f)) { Emission = new Rgba(0.2f, 0.7f, 0.95f), Unlit = true };
        var baseMat = new Material("Turntable Base", new Rgba(0.08f, 0.08f, 0.1f)) { Gloss = 0.4f };
        var table = new MeshKit(3);
        table.Pose = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        // Turned onto the y axis, the cylinder's x offsets become heights.
        table.Cylinder(2, new Vector3(0.03f, 0f, 0f), TableRadius + 0.16f, 0.03f, 48);
        table.Cylinder(1, new Vector3(0.075f, 0f, 0f), TableRadius + 0.09f, 0.025f, 48);
        table.Cylinder(0, new Vector3(StageTop * 0.5f + 0.02f, 0f, 0f), TableRadius, StageTop * 0.5f - 0.02f, 48);
        var tableMesh = table.ToMesh("Turntable", out var tableStarts);

        var posterFrame = new Material("Poster Frame", new Rgba(0.08f, 0.08f, 0.1f)) { Gloss = 0.5f };
        for (int i = 0; i < cars; i++)
        {
            float x = i * Spacing;
            var t = scene.Create($"Turntable {i + 1}", new Vector3(x, 0f, 0f), stage);
            var r = t.AddComponent<MeshRenderer>();
            r.Mesh = tableMesh;
            r.SubMeshStarts = tableStarts;
            r.SetMaterials(tableMat, rimMat, baseMat);
            r.CastsShadow = false;

            var lamp = scene.Create($"Spot {i + 1}", new Vector3(x, 7f, -2.5f), stage);
            lamp.Placement.LookAt(new Vector3(x, 0.5f, 0f));
            lamp.AddComponent(new Lamp { Kind = LampKind.Spot, Color = new Rgba(1f, 0.96f, 0.9f), Intensity = 1.4f, Range = 14f });

            var poster = scene.Create($"Poster {i + 1}", new Vector3(x, 1.75f, WallZ - 0.06f), stage);
            var picture = assets.Picture($"poster_{i % 4}");
            var posterMat = new Material($"Poster {i + 1}", Rgba.White) { MainPicture = picture, Unlit = true };
            var pr = poster.AddComponent<MeshRenderer>();
            pr.Mesh = Panel($"Poster {i + 1}", 4.4f, 2.2f);
            pr.SetMaterials(posterMat);
            pr.CastsShadow = false;
            var frame = new MeshKit(1);
            frame.Box(0, new Vector3(0f, 0f, 0.03f), new Vector3(2.32f, 1.22f, 0.02f));
            AddMesh(scene, poster, "Frame", frame, posterFrame).CastsShadow = false;
        }
    }

    private static MeshRenderer AddMesh(Scene scene, SceneObject parent, string name, MeshKit kit, params Material[] materials)
    {
        var o = scene.Create(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kit.ToMesh(name, out var starts);
        r.SubMeshStarts = starts;
        r.SetMaterials(materials);
        return r;
    }

    private static Picture? Optional(AssetRegistry assets, string name) => assets.HasPicture(name) ? assets.Picture(name) : null;

    /// <summary>A flat picture panel lying on the floor, <paramref name="width"/> across x by <paramref name="length"/> along z, facing up, the picture's top towards +z.</summary>
    private static Mesh Flat(string name, float width, float length)
    {
        float hx = width * 0.5f, hz = length * 0.5f;
        Vector3[] p = [new(-hx, 0f, hz), new(hx, 0f, hz), new(hx, 0f, -hz), new(-hx, 0f, -hz)];
        var n = Vector3.UnitY;
        Vector3[] normals = [n, n, n, n];
        Vector2[] uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        // Clockwise seen from above, the side the panel faces.
        int[] idx = [0, 1, 2, 0, 2, 3];
        return new Mesh(name, p, normals, uv, idx);
    }

    /// <summary>A picture panel of <paramref name="width"/> × <paramref name="height"/> metres facing −z, the picture upright.</summary>
    public static Mesh Panel(string name, float width, float height)
    {
        float hx = width * 0.5f, hy = height * 0.5f;
        Vector3[] p = [new(-hx, hy, 0f), new(hx, hy, 0f), new(hx, -hy, 0f), new(-hx, -hy, 0f)];
        var n = -Vector3.UnitZ;
        Vector3[] normals = [n, n, n, n];
        Vector2[] uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        // Clockwise seen from −z, the side the panel faces.
        int[] idx = [0, 1, 2, 0, 2, 3];
        return new Mesh(name, p, normals, uv, idx);
    }
}
