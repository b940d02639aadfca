/*
 * Turns one level's data into a tree of scene objects under a single root. Build fetches a kit of
 * shared meshes and materials and a layout that answers surface heights and lists the solid boxes,
 * then hands each item to a helper that creates its object, collider and drawing. Level positions
 * are flat pairs, so their Y becomes world z, and headings are degrees about the vertical axis.
 * The static pass comes last, because it reads the components that the earlier steps attached.
 */
using System.Numerics;
using Kerbside.Content.ParkLevels.Building;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Content.ParkLevels.Props;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Content.ParkLevels;

/// <summary>
/// Builds a level's objects into a scene: a root "Level N" holding "start", the drivable surfaces
/// (tagged "Path"), the painted bay, "parkarea", the trigger "LevelComplete", the obstacles with
/// box colliders, the decks and ramps with their rails and kerbs, and the props (marked with
/// <see cref="LevelProp"/>, each moving one carrying its behaviour). Meshes and materials are shared per
/// scene, so a scene with all forty levels of a mode stays cheap to build.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// Put on the objects that hold the colliders of roads, bends, decks and ramps, not on their
    /// "Surface" children.
    /// </summary>
    public const string PathTag = "Path";
    /// <summary>Heights of the road surfaces' and the paint's visible tops above the surface under them.</summary>
    private const float RoadLift = 0.02f, PaintLift = 0.035f;

    /// <param name="parkedCarFactory">Builds the visual model of a parked car under the object given (null: a simple car of boxes).</param>
    /// <param name="mode">The park mode whose look to use; by default the level's own, else the scene's name.</param>
    public static SceneObject Build(Scene scene, LevelData level, SceneObject? parent,
        Func<Scene, SceneObject?, SceneObject>? parkedCarFactory = null, string? mode = null)
    {
        // The first that applies wins: the argument, the level's own mode, the scene's name if it
        // is a known mode, then "Blocks".
        mode ??= level.Mode.Length > 0 ? level.Mode : LevelTables.IsMode(scene.Name) ? scene.Name : "Blocks";
        var kit = LevelKit.Of(scene, mode);
        var layout = LevelLayout.Of(level);
        var root = scene.Create("Level " + level.Number, parent);

        var s = level.Start;
        var start = scene.Create("start", new Vector3(s.Position.X, layout.SurfaceHeight(s.Position), s.Position.Y), root);
        start.Placement.LocalRotation = Yaw(s.Heading);

        foreach (var r in level.Roads) Road(scene, kit, root, r);
        foreach (var b in level.Bends) Bend(scene, kit, root, b);
        foreach (var d in level.Decks) Deck(scene, kit, root, d);
        foreach (var r in level.Ramps) Ramp(scene, kit, root, r);
        foreach (var m in level.Markings) Marking(scene, kit, root, m, layout);

        if (level.Bay is { } bay)
        {
            float h = layout.SurfaceHeight(bay.Center);
            PaintBay(scene, kit, root, bay, level.Trigger, h);
            var park = scene.Create("parkarea", new Vector3(bay.Center.X, h, bay.Center.Y), root);
            park.Placement.LocalRotation = Yaw(bay.Heading);
        }
        if (level.Trigger is { } t)
        {
            float h = layout.SurfaceHeight(t.Center);
            // The trigger's box has no centre offset, so the object itself is raised to the middle
            // of the span from Bottom to Top above the surface.
            var trig = scene.Create("LevelComplete", new Vector3(t.Center.X, h + 0.5f * (TriggerItem.Bottom + TriggerItem.Top), t.Center.Y), root);
            trig.Placement.LocalRotation = Yaw(t.Yaw);
            trig.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(t.Width, TriggerItem.Top - TriggerItem.Bottom, t.Length) });
        }

        // Level 3 starts at 21 and each solid built takes the next number, so a level looks the
        // same at every build. Rails and kerbs use up numbers too, so adding one shifts the
        // variant of the obstacles after it.
        int variant = level.Number * 7;
        foreach (var solid in layout.Solids)
        {
            // The layout also lists the solids of props; PropParts builds those below, so building
            // them here would double them.
            if (solid.Source == SolidSource.Prop) continue;
            Solid(scene, kit, root, solid, variant++, parkedCarFactory);
        }
        foreach (var p in level.Props) PropParts.Build(scene, kit, root, p, layout, level.Number);
        // Must follow the props: a behaviour added after this pass would move renderers already
        // marked static.
        MarkStatic(root, moves: false);
        return root;
    }

    /// <summary>
    /// Marks as static every renderer that nothing moves: no behaviour or body on it or on any
    /// object between it and the level's root. The renderer may then merge them by material.
    /// </summary>
    private static void MarkStatic(SceneObject o, bool moves)
    {
        var comps = o.Components;
        // The whole component list is searched before any renderer is marked, so their order on
        // the object doesn't matter. Once true, the flag passes down to every descendant, while
        // siblings keep the parent's value.
        for (int i = 0; i < comps.Count && !moves; i++) moves = comps[i] is Behavior or RigidBody;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer r) r.Static = !moves;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) MarkStatic(children[i], moves);
    }

    private static Quaternion Yaw(float degrees) => Angles.FromEuler(0f, degrees, 0f);

    private static void Road(Scene scene, LevelKit kit, SceneObject root, RoadItem r)
    {
        var o = scene.Create("Road", new Vector3(r.Center.X, 0f, r.Center.Y), root);
        o.Tag = PathTag;
        o.Placement.LocalRotation = Yaw(r.Yaw);
        // The box is 0.2 m thick and centred 0.1 m down, so its top is exactly at height 0; only
        // the drawn surface is lifted.
        o.AddComponent(new BoxCollider { Size = new Vector3(r.Width, 0.2f, r.Length), Center = new Vector3(0f, -0.1f, 0f) });
        var top = scene.Create("Surface", new Vector3(0f, RoadLift, 0f), o);
        LevelKit.Draw(top, kit.Flat(r.Width, r.Length), kit.Asphalt);
    }

    private static void Bend(Scene scene, LevelKit kit, SceneObject root, BendItem b)
    {
        var o = scene.Create("Bend", new Vector3(b.Center.X, 0f, b.Center.Y), root);
        o.Tag = PathTag;
        // The ends may come in either order: from 90 to 0 gives lo 0 and sweep 90, the same mesh
        // as from 0 to 90.
        float lo = MathF.Min(b.From, b.To), sweep = MathF.Abs(b.To - b.From);
        float inner = b.Radius - 0.5f * b.Width, outer = b.Radius + 0.5f * b.Width;
        // The name holds every number the shape depends on, so bends of different shape never
        // share a name. A new dimension used in the mesh must join it; the same goes for decks,
        // ramps and rails.
        var mesh = kit.Mesh($"bend {b.Radius} {b.Width} {lo} {sweep}", mk =>
        {
            // Pieces span at most 6 degrees: a sweep of 90 makes 15, one of 5 still makes 2.
            // LevelBudget estimates triangles from the same 6 degrees, so finer pieces need a
            // change there too.
            int n = Math.Max(2, (int)MathF.Ceiling(sweep / 6f));
            for (int i = 0; i < n; i++)
            {
                var d0 = Dir(lo + sweep * i / n);
                var d1 = Dir(lo + sweep * (i + 1) / n);
                mk.Quad(0, d0 * inner, d1 * inner, d1 * outer, d0 * outer, Vector3.UnitY);
            }
        });
        // The bearings are already in the vertices, so the object stays unrotated. The collider
        // uses the mesh at height 0 and the child draws it slightly higher.
        o.AddComponent(new MeshCollider { Mesh = mesh.Mesh });
        var top = scene.Create("Surface", new Vector3(0f, RoadLift, 0f), o);
        LevelKit.Draw(top, mesh, kit.Asphalt);
    }

    /// <summary>
    /// Bearing 0 points along +z and 90 along +x, hence sine for x and cosine for z.
    /// </summary>
    private static Vector3 Dir(float bearing)
    {
        float a = bearing * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    private static void Deck(Scene scene, LevelKit kit, SceneObject root, DeckItem d)
    {
        var o = scene.Create("Deck", new Vector3(d.Center.X, 0f, d.Center.Y), root);
        o.Tag = PathTag;
        o.Placement.LocalRotation = Yaw(d.Yaw);
        // The deck is solid from height 0 to its top, and the collider matches the drawn box.
        o.AddComponent(new BoxCollider { Size = new Vector3(d.Width, d.Height, d.Length), Center = new Vector3(0f, 0.5f * d.Height, 0f) });
        var mesh = kit.Mesh($"deck {d.Width} {d.Height} {d.Length}", mk =>
            mk.Box(0, new Vector3(-0.5f * d.Width, 0f, -0.5f * d.Length), new Vector3(0.5f * d.Width, d.Height, 0.5f * d.Length), topSlot: 1));
        LevelKit.Draw(o, mesh, kit.DeckSide, kit.DeckTop);
    }

    private static void Ramp(Scene scene, LevelKit kit, SceneObject root, RampItem r)
    {
        var o = scene.Create("Ramp", new Vector3(r.Center.X, 0f, r.Center.Y), root);
        o.Tag = PathTag;
        o.Placement.LocalRotation = Yaw(r.Yaw);
        float hx = 0.5f * r.Width, hz = 0.5f * r.Length, h0 = r.FromHeight, h1 = r.ToHeight;
        // Corners 0 to 3 are the foot and 4 to 7 lie above them in the same order. FromHeight
        // belongs to the -z end and ToHeight to the +z end, before the yaw turns them.
        var corners = new[]
        {
            new Vector3(-hx, 0f, -hz), new Vector3(hx, 0f, -hz), new Vector3(hx, 0f, hz), new Vector3(-hx, 0f, hz),
            new Vector3(-hx, h0, -hz), new Vector3(hx, h0, -hz), new Vector3(hx, h1, hz), new Vector3(-hx, h1, hz),
        };
        o.AddComponent(new ConvexCollider { Points = corners });
        var mesh = kit.Mesh($"ramp {r.Width} {r.Length} {h0} {h1}", mk =>
        {
            // Perpendicular to the slope: 8 m long and rising from 0 to 2 m gives (0, 8, -2),
            // whose dot product with the slope (0, 2, 8) is 0.
            var up = Vector3.Normalize(new Vector3(0f, 2f * hz, -(h1 - h0)));
            mk.Quad(1, corners[4], corners[5], corners[6], corners[7], up);
            mk.Quad(0, corners[0], corners[1], corners[5], corners[4], -Vector3.UnitZ);
            mk.Quad(0, corners[3], corners[2], corners[6], corners[7], Vector3.UnitZ);
            mk.Quad(0, corners[1], corners[2], corners[6], corners[5], Vector3.UnitX);
            mk.Quad(0, corners[0], corners[3], corners[7], corners[4], -Vector3.UnitX);
        });
        // A ramp with both ends at height 0 lies flat and gets the look of a road.
        LevelKit.Draw(o, mesh, kit.DeckSide, h0 > 0f || h1 > 0f ? kit.DeckTop : kit.Asphalt);
    }

    private static void Marking(Scene scene, LevelKit kit, SceneObject root, MarkingItem m, LevelLayout layout)
    {
        var d = m.To - m.From;
        float len = d.Length();
        // Also keeps the division by len below away from zero.
        if (len < 1e-3f) return;
        float yaw = RouteTracer.YawOf(d);
        var mat = kit.Paint(m.Colour);
        if (m.Dash <= 0f)
        {
            Stripe(scene, kit, root, mat, 0.5f * (m.From + m.To), yaw, m.Width, len, layout);
            return;
        }
        // Gaps are as long as dashes, so n dashes need 2n - 1 dash lengths. A 10 m line with 1 m
        // dashes gets floor(11 / 2) = 5, the last ending at 9 m. A line shorter than one dash
        // still gets a whole one, running past its end. LevelBudget caps dashes with the same
        // division, so keep the two in step.
        int count = Math.Max(1, (int)MathF.Floor((len + m.Dash) / (2f * m.Dash)));
        var dir = d / len;
        for (int i = 0; i < count; i++)
        {
            var c = m.From + dir * (m.Dash * (2f * i + 0.5f));
            Stripe(scene, kit, root, mat, c, yaw, m.Width, m.Dash, layout);
        }
    }

    private static void Stripe(Scene scene, LevelKit kit, SceneObject parent, Material mat, Vector2 center, float yaw, float width, float length, LevelLayout layout)
    {
        // The height is sampled once, at the stripe's centre. Size comes from scaling the unit
        // quad, so stripes of all sizes share one mesh.
        var o = scene.Create("Paint", new Vector3(center.X, layout.SurfaceHeight(center) + PaintLift, center.Y), parent);
        o.Placement.LocalRotation = Yaw(yaw);
        o.Placement.LocalScale = new Vector3(width, 1f, length);
        LevelKit.Draw(o, kit.UnitQuad, mat);
    }

    /// <summary>The bay's two side lines and its far line, with a "P" near the entrance, seen upright by a driver coming in.</summary>
    private static void PaintBay(Scene scene, LevelKit kit, SceneObject root, BayItem bay, TriggerItem? trigger, float height)
    {
        var o = scene.Create("Bay", new Vector3(bay.Center.X, height + PaintLift, bay.Center.Y), root);
        float far = 1f;
        // Makes local +z point at the far end. With the trigger 1 m behind the bay's centre the
        // dot product is -1 and the frame turns by 180 degrees; without a trigger, or with both
        // centres equal, the heading stands.
        if (trigger is not null && Vector2.Dot(trigger.Center - bay.Center, RouteTracer.Forward(bay.Heading)) < 0f) far = -1f;
        o.Placement.LocalRotation = Yaw(far > 0 ? bay.Heading : bay.Heading + 180f);
        var mat = kit.Paint(bay.Colour);
        const float line = 0.14f;
        float hw = 0.5f * bay.Width, hl = 0.5f * bay.Length;
        void Part(float x0, float z0, float x1, float z1)
        {
            var p = scene.Create("Line", new Vector3(0.5f * (x0 + x1), 0f, 0.5f * (z0 + z1)), o);
            p.Placement.LocalScale = new Vector3(MathF.Abs(x1 - x0), 1f, MathF.Abs(z1 - z0));
            LevelKit.Draw(p, kit.UnitQuad, mat);
        }
        // The lines lie outside the bay's own area: a bay 3 m wide has its left line from x -1.64
        // to -1.5. The far line covers both corners, and the near end stays open.
        Part(-hw - line, -hl, -hw, hl);
        Part(hw, -hl, hw + line, hl);
        Part(-hw - line, hl, hw + line, hl + line);
        // The letter P, 1.4 m tall, its top towards the far line.
        float cz = -0.2f * hl, s = 0.7f;
        // Stem, top bar, right side and middle bar only touch at their edges, so no two quads
        // overlap in the same plane. In a bay 5 m long, cz is -0.5 and the letter runs from z -1.2
        // to 0.2.
        Part(-0.35f * s, cz - s, -0.13f * s, cz + s);
        Part(-0.13f * s, cz + 0.8f * s, 0.3f * s, cz + s);
        Part(0.3f * s, cz + 0.08f * s, 0.52f * s, cz + s);
        Part(-0.13f * s, cz + 0.08f * s, 0.3f * s, cz + 0.28f * s);
    }

    private static void Solid(Scene scene, LevelKit kit, SceneObject root, Solid solid, int variant, Func<Scene, SceneObject?, SceneObject>? parked)
    {
        string name = solid.Source switch
        {
            SolidSource.Rail => "Rail",
            SolidSource.RampKerb => "Ramp Kerb",
            _ => solid.Kind switch
            {
                ObstacleKind.Parked => "Parked Car",
                _ => solid.Kind.ToString(),
            },
        };
        // The origin is the middle of the solid's underside, so the box colliders below are raised
        // by half the height.
        var o = scene.Create(name, new Vector3(solid.Position.X, solid.Base, solid.Position.Y), root);
        o.Placement.LocalRotation = Angles.FromEuler(solid.Pitch, solid.Yaw, 0f);
        var size = solid.Size;
        // Source is tested before Kind, so a rail or kerb is built as a plain block whatever its
        // kind says.
        if (solid.Source is SolidSource.Rail or SolidSource.RampKerb)
        {
            o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, 0.5f * size.Y, 0f) });
            var mesh = kit.Mesh($"rail {size.X} {size.Y} {size.Z}", mk => mk.Block(0, 0.5f * size.X, 0.5f * size.Z, 0f, size.Y));
            LevelKit.Draw(o, mesh, solid.Source == SolidSource.Rail ? kit.Rail : kit.Concrete);
            return;
        }
        if (solid.Kind == ObstacleKind.Parked && parked is not null)
        {
            var model = parked(scene, o);
            // The model is reset to the holder's frame before it is measured, since ModelBox reads
            // world matrices. Without a factory, a parked car falls through to the shapes below.
            model.Placement.LocalPosition = Vector3.Zero;
            model.Placement.LocalRotation = Quaternion.Identity;
            var box = ModelBox(model, o, size);
            o.AddComponent(new BoxCollider { Size = box.Size, Center = box.Center });
            return;
        }
        o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, 0.5f * size.Y, 0f) });
        var (shape, materials) = ObstacleShapes.Of(kit, solid.Kind, size, solid.Paint, variant);
        LevelKit.Draw(o, shape, materials);
        if (solid.Kind == ObstacleKind.Lamp)
        {
            // Set 0.25 m below the lamp's top and 1 m out along its local +z, so the lamp's yaw
            // decides which way the head hangs.
            var head = scene.Create("Lamp Head", new Vector3(0f, size.Y - 0.25f, 1.0f), o);
            head.AddComponent(new LensFlare { Color = new Rgba(1f, 0.88f, 0.62f), Brightness = 0.7f, Size = 1.4f });
            head.AddComponent<LENZ>();
        }
    }

    /// <summary>The box around a car model's renderers in its holder's frame, no larger than the level's own box for it.</summary>
    private static (Vector3 Center, Vector3 Size) ModelBox(SceneObject model, SceneObject holder, Vector3 limit)
    {
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Matrix4x4.Invert(holder.Placement.WorldMatrix, out var toHolder);
        foreach (var r in renderers)
        {
            if (r.Mesh is null) continue;
            // Vectors multiply from the left here, so the product takes the mesh's bounds to world
            // space first and then into the holder's frame.
            var b = r.Mesh.Bounds.Transformed(r.Placement.WorldMatrix * toHolder);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        // With no mesh found, min and max keep their starting values and stay crossed; the level's
        // own box is used instead.
        if (min.X > max.X) return (new Vector3(0f, 0.5f * limit.Y, 0f), limit);
        // Clamps to the level's box: with a limit 2 m wide, a model from x -1.1 to 1.1 is cut to
        // -1 to 1, and anything below the holder's origin is cut at 0.
        min = Vector3.Max(min, new Vector3(-0.5f * limit.X, 0f, -0.5f * limit.Z));
        max = Vector3.Min(max, new Vector3(0.5f * limit.X, limit.Y, 0.5f * limit.Z));
        // Each side is at least 0.1 m, even where clamping leaves a flat or negative extent
        // because the model lies outside the limit.
        return ((min + max) * 0.5f, Vector3.Max(max - min, new Vector3(0.1f)));
    }
}
