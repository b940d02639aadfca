/*
 * Turns one prop item into scene objects under the level's root. Build skips traffic, then picks a
 * case by the item's type; each case creates the main object, its drawing and, for axes, gates,
 * poles, boards and hurdles, a box collider. After the switch, shared steps turn that object by
 * the item's yaw and attach the LevelProp marker, so a case must assign the main object and leave
 * rotation to the end. Gates and hurdles share the Striped mesh.
 */
using System.Numerics;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Content.ParkLevels.Building;

/// <summary>
/// Builds the still form of a level's props: their shapes and colliders, each object marked with
/// a <see cref="LevelProp"/> naming its item. The behaviours that move them are the mode scene's.
/// </summary>
internal static class PropBuilder
{
    public static void Build(Scene scene, LevelKit kit, SceneObject root, PropItem p, LevelLayout layout)
    {
        if (p is TrafficItem) return;   // traffic cars belong to the scene's traffic group
        // Height of the deck or ramp top under the prop, or 0. Only the axe post and the arrow
        // start from it; the other props stand at the item's own Base.
        float ground = layout.SurfaceHeight(p.Position);
        var pos = new Vector3(p.Position.X, p.Base, p.Position.Y);
        var rot = Angles.FromEuler(0f, p.Yaw, 0f);
        var size = p.Size;
        SceneObject o;
        switch (p)
        {
            case AxeItem axe:
            {
                // A post from the ground to the pivot, and the moving bar on it.
                if (axe.Base - ground > 0.3f)
                {
                    // The post hangs under the root and not under the axe, so it neither takes the
                    // yaw nor moves with the bar. With a pivot 0.3 m or less above the surface
                    // there is no post.
                    var post = scene.Create("Axe Post", new Vector3(pos.X, ground, pos.Z), root);
                    // The post stops short of the pivot by half the bar's smaller cross measure:
                    // base 1.5, ground 0 and a 0.4 by 0.4 bar give 1.3 m, just touching its
                    // underside.
                    float h = axe.Base - ground - 0.5f * MathF.Min(size.X, size.Y);
                    post.AddComponent(new BoxCollider { Size = new Vector3(0.25f, h, 0.25f), Center = new Vector3(0f, 0.5f * h, 0f) });
                    LevelKit.Draw(post, kit.Mesh($"post {h}", mk => mk.Block(0, 0.125f, 0.125f, 0f, h)), kit.Metal);
                }
                o = scene.Create("Axe", pos, root);
                // No centre offset here, unlike the props that stand on their origin: the axe's
                // origin is its pivot, in the middle of the bar.
                o.AddComponent(new BoxCollider { Size = size });
                LevelKit.Draw(o, kit.Mesh($"axe {size}", mk =>
                {
                    // Three boxes split the length 35, 30 and 35 percent, so a 4 m bar has 1.4 m
                    // red ends around a 1.2 m white middle. The first argument picks the material,
                    // in the order handed to Draw.
                    mk.Box(0, -0.5f * size, new Vector3(0.5f * size.X, 0.5f * size.Y, -0.15f * size.Z));
                    mk.Box(1, new Vector3(-0.5f * size.X, -0.5f * size.Y, -0.15f * size.Z), new Vector3(0.5f * size.X, 0.5f * size.Y, 0.15f * size.Z));
                    mk.Box(0, new Vector3(-0.5f * size.X, -0.5f * size.Y, 0.15f * size.Z), 0.5f * size);
                }), kit.Mat("Hazard", new Rgba(0.86f, 0.12f, 0.1f), 0.4f), kit.White);
                break;
            }
            case GateItem:
                o = scene.Create("Gate", pos, root);
                // The origin is at the gate's foot, so the box is raised by half its height to
                // stand on it.
                o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, 0.5f * size.Y, 0f) });
                LevelKit.Draw(o, Striped(kit, "gate", size), kit.Mat("Hazard", new Rgba(0.86f, 0.12f, 0.1f), 0.4f), kit.White);
                break;
            case PoleItem:
                o = scene.Create("Pole", pos, root);
                o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, 0.5f * size.Y, 0f) });
                LevelKit.Draw(o, kit.Mesh($"pole {size}", mk => mk.Frustum(0, Vector3.Zero, 0.5f * size.X, 0.5f * size.X, 0f, size.Y, 8)),
                    kit.Mat("Hazard", new Rgba(0.86f, 0.12f, 0.1f), 0.4f));
                break;
            case ArrowItem arrow:
            {
                // The parent stands on the surface, so the heights below are taken relative to the
                // ground. With ground 1, Low 3 and High 4, Down sits at 2, Up at 3 and the head's
                // tip at 2.5.
                o = scene.Create("Pointing Arrow", new Vector3(pos.X, ground, pos.Z), root);
                var head = scene.Create("Arrow", new Vector3(0f, arrow.Low - ground + 0.5f, 0f), o);
                LevelKit.Draw(head, kit.Mesh($"arrow {size}", mk =>
                {
                    // A downward chevron: a shaft and a pointed head.
                    mk.Block(0, 0.15f * size.X, 0.5f * size.Z, 0.45f * size.Y, size.Y);
                    mk.Frustum(0, Vector3.Zero, 0.5f * size.X, 0.5f * size.X, 0.45f * size.Y, 0.45f * size.Y, 4, cap: false);
                    // The same triangle is added twice with opposite normals, giving the flat head
                    // a face towards each side.
                    mk.Triangle(0, new Vector3(-0.5f * size.X, 0.45f * size.Y, 0f), new Vector3(0.5f * size.X, 0.45f * size.Y, 0f), new Vector3(0f, 0f, 0f), -Vector3.UnitZ);
                    mk.Triangle(0, new Vector3(-0.5f * size.X, 0.45f * size.Y, 0f), new Vector3(0.5f * size.X, 0.45f * size.Y, 0f), new Vector3(0f, 0f, 0f), Vector3.UnitZ);
                }), kit.Mat("Arrow", new Rgba(0.2f, 0.9f, 0.3f), 0.3f, emission: new Rgba(0.05f, 0.35f, 0.1f)));
                scene.Create("Up", new Vector3(0f, arrow.High - ground, 0f), o);
                scene.Create("Down", new Vector3(0f, arrow.Low - ground, 0f), o);
                break;
            }
            case BoardItem:
            {
                o = scene.Create("Car Board", pos, root);
                o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, 0.5f * size.Y, 0f) });
                LevelKit.Draw(o, kit.Mesh($"board legs {size}", mk =>
                {
                    // Two legs, each 0.12 m thick and centred 40 percent of the length either side
                    // of the middle, reach up to 0.45 of the height.
                    foreach (float z in new[] { -0.4f, 0.4f })
                        mk.Box(0, new Vector3(-0.06f, 0f, z * size.Z - 0.06f), new Vector3(0.06f, 0.45f * size.Y, z * size.Z + 0.06f));
                }), kit.Metal);
                // The panel is a child of its own with its own material. It starts where the legs
                // end and fills the other 0.55 of the height, so its top meets the top of the
                // parent's collider.
                var panel = scene.Create("Panel", new Vector3(0f, 0.45f * size.Y, 0f), o);
                LevelKit.Draw(panel, kit.Mesh($"board panel {size}", mk => mk.Block(0, 0.5f * size.X, 0.5f * size.Z, 0f, 0.55f * size.Y)),
                    kit.Mat("Board", new Rgba(0.95f, 0.95f, 0.95f), 0.2f)).OwnMaterial();
                break;
            }
            case FlareItem flare:
                o = scene.Create(flare.Fast ? "Flare Fast" : "Flare", pos, root);
                o.AddComponent(new LensFlare { Color = new Rgba(1f, 0.9f, 0.7f), Brightness = 1f, Size = 1.6f });
                break;
            case HurdleItem:
                o = scene.Create("Hurdle", pos, root);
                o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, 0.5f * size.Y, 0f) });
                LevelKit.Draw(o, Striped(kit, "hurdle", size), kit.Mat("Hazard", new Rgba(0.86f, 0.12f, 0.1f), 0.4f), kit.White);
                break;
            default:
            {
                // An item type without a case above also lands here: it is named Blinker and gets
                // a plain box with no collider, but no material of its own.
                string name = p switch { RotatorItem => "Rotator", SpinnerItem => "Spinner", _ => "Blinker" };
                o = scene.Create(name, pos, root);
                var r = LevelKit.Draw(o, kit.Mesh($"prop box {size}", mk => mk.Block(0, 0.5f * size.X, 0.5f * size.Z, 0f, size.Y)), kit.Accent);
                if (p is BlinkerItem) r.OwnMaterial();
                break;
            }
        }
        // Set once for every case. The arrow's head and end points and the board's panel are
        // children, so they turn along with their parent.
        o.Placement.LocalRotation = rot;
        var marker = o.AddComponent<LevelProp>();
        marker.Item = p;
        // Only an axe with a target gets this empty object. It lies at the axe's height under the
        // root, so the axe's motion does not carry it along.
        if (p is AxeItem { Target: { } t })
            marker.Target = scene.Create("Axe Target", new Vector3(t.X, p.Base, t.Y), root);
    }

    /// <summary>A bar standing on y = 0 with red and white bands along its length.</summary>
    private static (Mesh, int[]) Striped(LevelKit kit, string name, Vector3 size) => kit.Mesh($"{name} {size}", mk =>
    {
        // Bands are about 0.5 m long and at least two, so both materials have something to cover:
        // 4 m gives eight of 0.5 m, and 0.6 m gives two of 0.3 m.
        int bands = Math.Max(2, (int)MathF.Round(size.Z / 0.5f));
        for (int i = 0; i < bands; i++)
        {
            float z0 = -0.5f * size.Z + size.Z * i / bands, z1 = -0.5f * size.Z + size.Z * (i + 1) / bands;
            mk.Box(i % 2, new Vector3(-0.5f * size.X, 0f, z0), new Vector3(0.5f * size.X, size.Y, z1));
        }
    });
}
