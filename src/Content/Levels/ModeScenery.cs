/*
 * Builds the surroundings of a mode under one "Scenery" object, working outwards from the ground
 * to the fence, street lights, buildings and trees. Build takes the materials, meshes and colours
 * from the LevelKit for the mode and hands that kit to each step. Buildings and Trees also share
 * one random generator seeded from the mode, so a mode gets the same layout each time, and the
 * order and number of draws decide it. Positions are measured from the centre through
 * FenceHalfSize and BuildingLine, so a larger play area pushes everything outwards together.
 */
using System.Numerics;
using Kerbside.Content.ParkLevels.Building;
using Kerbside.Engine;
using Kerbside.Game;
using Kerbside.Engine.Physics;

namespace Kerbside.Content.ParkLevels;

/// <summary>
/// The world around a mode's levels, so it does not end at the lane: the ground (one large plane
/// tagged "Path", with a darker apron under the play area), a fence along the play area's edge,
/// and beyond it buildings, trees and street lights with lens flares on their heads. Also sets the
/// scene's sky and sun for the mode.
/// </summary>
public static class ModeScenery
{
    /// <summary>Half the side of the square fence around the play area; the levels lie within <see cref="LevelValidator.PlayAreaHalfSize"/>.</summary>
    public const float FenceHalfSize = LevelValidator.PlayAreaHalfSize + 4f;
    /// <summary>Buildings stand at least this far from the parking centre along x or z.</summary>
    public const float BuildingLine = FenceHalfSize + 8f;
    /// <summary>
    /// Full side length, so the ground ends 450 from the centre, farther out than the fog distance
    /// of 420 set in Build.
    /// </summary>
    public const float GroundSize = 900f;

    /// <summary>
    /// Overwrites the scene's look settings as well as creating objects, and returns the root that
    /// all of the created scenery hangs from.
    /// </summary>
    public static SceneObject Build(Scene scene, string mode)
    {
        var kit = LevelKit.Of(scene, mode);
        var look = kit.Look;
        scene.Look.SkyTop = look.SkyTop;
        scene.Look.SkyHorizon = look.SkyHorizon;
        scene.Look.Ground = look.Ground;
        scene.Look.SunColor = look.Sun;
        scene.Look.SunIntensity = look.SunIntensity;
        scene.Look.Ambient = look.Ambient;
        // The sun's direction and the fog distance are the same for all modes, while the colours
        // and intensities above come from the mode's look. The negative y makes the light point
        // downwards.
        scene.Look.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        scene.Look.FogDistance = 420f;

        var root = scene.Create("Scenery");
        // The seed depends on the mode's index alone: index 0 gives 17 and index 1 gives 7936.
        // Changing this formula rearranges every building and tree.
        var rng = new Random(LevelTables.ModeIndex(mode) * 7919 + 17);

        var ground = scene.Create("Ground", root);
        ground.Tag = LevelBuilder.PathTag;
        // The box is 1 thick and centred at -0.5, which puts its top face at y = 0, level with the
        // surface drawn below.
        ground.AddComponent(new BoxCollider { Size = new Vector3(GroundSize, 1f, GroundSize), Center = new Vector3(0f, -0.5f, 0f) });
        var groundTop = scene.Create("Ground Surface", Vector3.Zero, ground);
        var (groundPicture, apronPicture) = mode switch
        {
            "Blocks" => ("ground_concrete", "ground_asphalt"),
            "Cars" => ("ground_concrete", "ground_asphalt"),
            "Cones" => ("ground_grass", "ground_gravel"),
            _ => ("ground_paving", "ground_paving"),
        };
        LevelKit.Draw(groundTop, kit.Flat(GroundSize, GroundSize), kit.Surface("Ground", look.Ground, 0.03f, groundPicture));
        if (mode != "Cones")
        {
            // Lifted by 0.006 so it does not flicker against the ground surface, which lies at y =
            // 0. Its side is chosen to reach 1 past the fence on every side.
            var apron = scene.Create("Apron", new Vector3(0f, 0.006f, 0f), ground);
            float side = 2f * FenceHalfSize + 2f;
            LevelKit.Draw(apron, kit.Flat(side, side), kit.Surface("Apron", look.Apron, 0.04f, apronPicture));
        }
        else
        {
            // A gravel path around the training ground.
            foreach (var (c, s) in RingStrips(FenceHalfSize - 1.5f, 3f))
            {
                // The ring's centre line runs 1.5 inside the fence and the strips are 3 wide, so
                // the path's outer edge meets the fence line. The second component of each 2D
                // centre is the world z.
                var strip = scene.Create("Path Strip", new Vector3(c.X, 0.006f, c.Y), ground);
                LevelKit.Draw(strip, kit.Flat(s.X, s.Y), kit.Surface("Gravel", new Rgba(0.66f, 0.62f, 0.55f), 0.03f, "ground_gravel"));
            }
        }

        Fence(scene, kit, root, mode);
        StreetLights(scene, kit, root);
        Buildings(scene, kit, root, mode, rng);
        Trees(scene, kit, root, mode, rng);
        return root;
    }

    /// <summary>Four strips forming a square ring of the given half size and width: centres and sizes.</summary>
    private static IEnumerable<(Vector2 Center, Vector2 Size)> RingStrips(float half, float width)
    {
        // The first two strips run the full width including the corners, and the other two are
        // shortened to fit between them, so nothing overlaps at the same height. With half 10 and
        // width 2 the long strips measure 22 and the short ones 18, ending at 9 where the long
        // ones begin.
        yield return (new Vector2(0f, half), new Vector2(2f * half + width, width));
        yield return (new Vector2(0f, -half), new Vector2(2f * half + width, width));
        yield return (new Vector2(half, 0f), new Vector2(width, 2f * half - width));
        yield return (new Vector2(-half, 0f), new Vector2(width, 2f * half - width));
    }

    private static void Fence(Scene scene, LevelKit kit, SceneObject root, string mode)
    {
        var fence = scene.Create("Fence", root);
        float half = FenceHalfSize;
        const float panel = 6f;
        (float Height, Material Post, Material Panel) style = mode switch
        {
            "Blocks" => (2.2f, kit.Metal, kit.Mat("Mesh Fence", new Rgba(0.55f, 0.6f, 0.58f, 0.55f), 0.3f)),
            "Cars" => (1.1f, kit.Concrete, kit.Accent),
            "Cones" => (1.0f, kit.White, kit.White),
            _ => (0.9f, kit.Mat("Hedge", new Rgba(0.2f, 0.42f, 0.2f), 0.05f), kit.Mat("Hedge", new Rgba(0.2f, 0.42f, 0.2f), 0.05f)),
        };
        // The mesh fence colour has an alpha of 0.55, so its material has to be drawn as
        // transparent for that to show.
        if (mode == "Blocks") style.Panel.Transparent = true;
        float h = style.Height;
        // One mesh serves all the panels of a mode. Its name includes the mode because both the
        // profile and the height h depend on it.
        var panelMesh = kit.Mesh($"fence panel {mode}", mk =>
        {
            if (mode == "Cones")
            {
                // Two thin rails instead of a solid panel, placed as fractions of the height: at h
                // = 1 they span 0.45 to 0.55 and 0.85 to 0.95.
                mk.Block(0, 0.5f * panel, 0.04f, 0.45f * h, 0.55f * h);
                mk.Block(0, 0.5f * panel, 0.04f, 0.85f * h, 0.95f * h);
            }
            else if (mode == "Cars") mk.Block(0, 0.5f * panel, 0.12f, 0f, h);
            else if (mode == "Plaza") mk.Block(0, 0.5f * panel, 0.45f, 0f, h);
            else mk.Block(0, 0.5f * panel, 0.02f, 0.05f, h);
        });
        var postMesh = kit.Mesh($"fence post {mode}", mk => mk.Block(0, 0.07f, 0.07f, 0f, h + 0.1f));
        // Rounded up so that a side which is not a multiple of the panel length is still closed:
        // 60 takes 10 panels, and 64 takes 11, the last running past the corner.
        int per = (int)MathF.Ceiling(2f * half / panel);
        for (int side = 0; side < 4; side++)
        {
            for (int i = 0; i < per; i++)
            {
                // Centre of panel i, counted from the side's start. With half 30 the centres run
                // from -27 to 27 in steps of 6.
                float t = -half + panel * (i + 0.5f);
                // Panels are made along their own x axis: the sides along x keep it, the sides along z turn it.
                var (p, yaw) = side switch
                {
                    0 => (new Vector2(t, half), 0f),
                    1 => (new Vector2(t, -half), 0f),
                    2 => (new Vector2(half, t), 90f),
                    _ => (new Vector2(-half, t), 90f),
                };
                var o = scene.Create("Fence Panel", new Vector3(p.X, 0f, p.Y), fence);
                o.Placement.LocalRotation = Angles.FromEuler(0f, yaw, 0f);
                LevelKit.Draw(o, panelMesh, style.Panel);
                if (mode is "Blocks" or "Cones")
                {
                    // The post is a child at the panel's local +x end, so it turns with the panel
                    // and one post per panel is enough to mark each joint.
                    var post = scene.Create("Fence Post", new Vector3(0.5f * panel, 0f, 0f), o);
                    LevelKit.Draw(post, postMesh, style.Post);
                }
            }
        }
    }

    /// <summary>Street lights just outside the fence, every 16 m, their heads reaching in over it.</summary>
    private static void StreetLights(Scene scene, LevelKit kit, SceneObject root)
    {
        var lights = scene.Create("Street Lights", root);
        const float h = 7f, spacing = 16f;
        float line = FenceHalfSize + 1.5f;
        var (mesh, mats) = ObstacleShapes.Of(kit, ObstacleKind.Lamp, new Vector3(0.3f, h, 0.3f), null, 0);
        // The count of gaps is cut down to a whole number and the lights are then spread evenly
        // from corner to corner, so the real distance is 16 or more. A line of 36 gives 72 / 16 =
        // 4 gaps of 18, hence 5 lights.
        int per = (int)(2f * line / spacing);
        for (int side = 0; side < 4; side++)
            for (int i = 0; i <= per; i++)
            {
                float t = -line + 2f * line * i / per;
                // Each yaw turns the lamp's local +z, the side its head is on, towards the play
                // area.
                var (p, yaw) = side switch
                {
                    0 => (new Vector2(t, line), 180f),
                    1 => (new Vector2(t, -line), 0f),
                    2 => (new Vector2(line, t), -90f),
                    _ => (new Vector2(-line, t), 90f),
                };
                if (side >= 2 && (i == 0 || i == per)) continue;   // corners are lit once
                var o = scene.Create("Street Light", new Vector3(p.X, 0f, p.Y), lights);
                o.Placement.LocalRotation = Angles.FromEuler(0f, yaw, 0f);
                LevelKit.Draw(o, mesh, mats);
                // The head is a child of the light, so its offset of 1 along z follows the yaw.
                // Which component it gets besides the flare comes from i and side, not from the
                // random generator: on side 1 the lamp with i = 1 is picked, as 4 + 1 = 5.
                var head = scene.Create("Lamp Head", new Vector3(0f, h - 0.25f, 1.0f), o);
                head.AddComponent(new LensFlare { Color = new Rgba(1f, 0.88f, 0.62f), Brightness = 0.8f, Size = 1.6f });
                // The lamps' flares turn and change colour every few seconds; now and then one flickers.
                if ((i * 4 + side) % 9 == 5) head.AddComponent<lenz2>();
                else head.AddComponent<LENZ>();
            }
    }

    private static void Buildings(Scene scene, LevelKit kit, SceneObject root, string mode, Random rng)
    {
        var town = scene.Create("Buildings", root);
        string[] walls = mode switch
        {
            "Blocks" => ["#8a8f96", "#a65d3f", "#6f7f8c", "#b8b3a8", "#5d6b5e"],
            "Cars" => ["#d6d2c8", "#9aa6b8", "#c9b28f", "#7e8a94", "#e0ddd5"],
            "Cones" => ["#e8e2d0", "#c8553d", "#d9c9a3", "#a9b8c4"],
            _ => ["#c8553d", "#e0b44c", "#7fa38a", "#d98c5f", "#e6d5b8", "#b56576"],
        };
        for (int side = 0; side < 4; side++)
        {
            // Each side is filled by a cursor that moves on by a building's width plus a gap. It
            // starts and stops 10 beyond the building line, so the rows reach past the corners.
            float along = -BuildingLine - 10f;
            while (along < BuildingLine + 10f)
            {
                // The draws for width, depth, height, gap and so on come from the shared generator
                // in this order. Adding, removing or swapping one changes all later buildings and
                // the trees as well.
                float width = mode switch { "Blocks" => 18f + 14f * (float)rng.NextDouble(), "Plaza" => 7f + 5f * (float)rng.NextDouble(), _ => 10f + 10f * (float)rng.NextDouble() };
                float depth = mode == "Blocks" ? 16f + 10f * (float)rng.NextDouble() : 9f + 7f * (float)rng.NextDouble();
                float height = mode switch
                {
                    "Blocks" => 7f + 6f * (float)rng.NextDouble(),
                    "Cars" => 10f + 22f * (float)rng.NextDouble(),
                    "Cones" => 5f + 5f * (float)rng.NextDouble(),
                    _ => 9f + 8f * (float)rng.NextDouble(),
                };
                float gap = mode == "Plaza" ? 0.2f : 3f + 6f * (float)rng.NextDouble();
                // Two of three plots stay empty here. The cursor has to advance before the
                // continue, or the same spot would be tried again.
                if (mode == "Cones" && rng.Next(3) > 0) { along += width + gap; continue; }   // open country between a few buildings
                float c = along + 0.5f * width;
                // Half the depth is added so that the front, not the centre, stands on the
                // building line: a depth of 10 puts the centre 5 behind it. Outside Plaza a random
                // setback of up to 4 follows, while Plaza keeps a straight street front.
                float set = BuildingLine + 0.5f * depth + (mode == "Plaza" ? 0f : 4f * (float)rng.NextDouble());
                // The rows on sides 1 to 3 are side 0's point (c, set) rotated by the same yaw as
                // the building, so its front keeps facing inwards. On side 2, c = 5 and set = 40
                // land at (40, -5).
                var (p, yaw) = side switch
                {
                    0 => (new Vector2(c, set), 0f),
                    1 => (new Vector2(-c, -set), 180f),
                    2 => (new Vector2(set, -c), 90f),
                    _ => (new Vector2(-set, c), -90f),
                };
                string colour = walls[rng.Next(walls.Length)];
                var o = scene.Create("Building", new Vector3(p.X, 0f, p.Y), town);
                o.Placement.LocalRotation = Angles.FromEuler(0f, yaw, 0f);
                var mesh = kit.Mesh($"building {mode} {width:0.0} {height:0.0} {depth:0.0}", mk => BuildingShape(mk, width, height, depth, mode));
                // The order of the materials must match the slots used in BuildingShape: 0 walls,
                // 1 windows, 2 roof, 3 awning or door.
                LevelKit.Draw(o, mesh, kit.Coloured(colour, 0.08f), kit.Glass, kit.Mat("Roof", new Rgba(0.35f, 0.32f, 0.3f), 0.05f), kit.Accent);
                along += width + gap;
            }
        }
    }

    /// <summary>A building facing −z (towards the play area once turned): walls, rows of windows, a roof and, for shops, an awning.</summary>
    private static void BuildingShape(MeshMaker mk, float w, float h, float d, string mode)
    {
        float hx = 0.5f * w, hz = 0.5f * d;
        mk.Block(0, hx, hz, 0f, h, topSlot: 2);
        float floor = mode == "Blocks" ? 3.6f : 3.2f;
        // Whole storeys only, but at least one, and the bays follow the same rule. A height of 10
        // at 3.2 per floor gives 3 rows of windows.
        int floors = Math.Max(1, (int)(h / floor));
        int bays = Math.Max(1, (int)(w / 3.2f));
        for (int f = 0; f < floors; f++)
        {
            float y0 = f * floor + 1.0f, y1 = y0 + (mode == "Blocks" ? 1.0f : 1.6f);
            if (y1 > h - 0.4f) break;
            if (mode == "Blocks" && f > 0) break;   // warehouses: one row of high windows
            for (int b = 0; b < bays; b++)
            {
                // Each bay gets an equal share of the width with a margin of 0.5 at both ends. A
                // width of 10 makes 3 bays of 3.33, with windows 2.33 wide.
                float x0 = -hx + w * b / bays + 0.5f, x1 = -hx + w * (b + 1) / bays - 0.5f;
                var n = -Vector3.UnitZ;
                // Set 0.02 in front of the wall so that glass and wall do not share a plane and
                // flicker.
                float z = -hz - 0.02f;
                // The "or" belongs to the pattern, so this holds for both modes on the ground
                // floor only. It replaces the usual 1.0 to 2.6 with a taller window from 0.3 to
                // 2.4.
                if (mode is "Plaza" or "Cones" && f == 0) { y0 = 0.3f; y1 = 2.4f; }
                mk.Quad(1, new(x0, y0, z), new(x1, y0, z), new(x1, y1, z), new(x0, y1, z), n);
            }
        }
        // The awning starts at 2.6, just above the ground floor windows, and juts out 1.2 from the
        // front.
        if (mode == "Plaza") mk.Box(3, new Vector3(-hx + 0.3f, 2.6f, -hz - 1.2f), new Vector3(hx - 0.3f, 2.8f, -hz));
        // A door 60% of the width and 45% of the height. It stands out 0.05, farther than the
        // windows at 0.02, so it covers those behind it.
        if (mode == "Blocks") mk.Box(3, new Vector3(-0.3f * w, 0f, -hz - 0.05f), new Vector3(0.3f * w, 0.45f * h, -hz));
    }

    private static void Trees(Scene scene, LevelKit kit, SceneObject root, string mode, Random rng)
    {
        var trees = scene.Create("Trees", root);
        int count = mode switch { "Cones" => 70, "Plaza" => 26, "Cars" => 30, _ => 14 };
        // Both tree sizes are made once and shared by all the trees, which differ only in place,
        // yaw and the choice between the two.
        var (mesh, mats) = ObstacleShapes.Of(kit, ObstacleKind.Tree, new Vector3(0.5f, 6f, 0.5f), null, 0);
        var (small, smallMats) = ObstacleShapes.Of(kit, ObstacleKind.Tree, new Vector3(0.4f, 4.5f, 0.4f), null, 0);
        for (int i = 0; i < count; i++)
        {
            // A belt just outside the fence, clear of the lights and the building line.
            float along = (float)(rng.NextDouble() * 2 - 1) * (BuildingLine + 20f);
            // In most modes this gives 3.5 to 7.5 beyond the fence, between the lights at 1.5 and
            // the building line at 8. Cones spreads its trees up to 33.5 out.
            float off = FenceHalfSize + 3.5f + (float)rng.NextDouble() * (mode == "Cones" ? 30f : 4f);
            // In Cones, about half of the trees from 6 beyond the fence outwards move another 12
            // away. The extra draw happens only for those trees, because the conditions are tested
            // from left to right.
            if (mode == "Cones" && off > BuildingLine - 2f && rng.Next(2) == 0) off += 12f;
            int side = rng.Next(4);
            var p = side switch
            {
                0 => new Vector2(along, off),
                1 => new Vector2(along, -off),
                2 => new Vector2(off, along),
                _ => new Vector2(-off, along),
            };
            var o = scene.Create("Tree", new Vector3(p.X, 0f, p.Y), trees);
            o.Placement.LocalRotation = Angles.FromEuler(0f, (float)rng.NextDouble() * 360f, 0f);
            // About one tree in three is the smaller one.
            if (rng.Next(3) == 0) LevelKit.Draw(o, small, smallMats);
            else LevelKit.Draw(o, mesh, mats);
        }
    }
}
