/*
 * Turns one item of a level into scene objects with their meshes, colliders and behaviours. Build
 * asks PropRig.Of for a rig: with one, Hazard makes a turning or sliding arm and its posts, and
 * without one Scenery makes the object, through Board, Sign or Fan for the larger kinds. Both
 * return to Build, which tags the result with the item. Sizes, poses and opening angles come from
 * the same rig and item values that PropChecks tests, so a change of shape here has to be matched
 * there. The class keeps no state of its own; poster meshes are shared through the scene.
 */
using System.Numerics;
using Kerbside.Content.ParkLevels.Building;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Kerbside.Game;

namespace Kerbside.Content.ParkLevels.Props;

/// <summary>
/// Builds a level's props with the behaviours that move them. Moving hazards (axes, gates,
/// poles) are a kinematic body carrying one box collider per moving part, so touching any part
/// fails the attempt; their posts and gantries are still obstacles. Hazard parts are painted in
/// red and white bands, posts in yellow and black. Scenery props (the bobbing arrow over the
/// bay, car boards, beacons, turning signs, fans, blinkers) carry their animators; a hurdle is a
/// still obstacle. Every prop's object gets a <see cref="LevelProp"/> naming its item.
/// </summary>
internal static class PropParts
{
    /// <summary>
    /// Board appends an index from 0 to PosterCount - 1, so the pictures are asked for as
    /// "poster_0" to "poster_3".
    /// </summary>
    public const string PosterPrefix = "poster_";
    public const int PosterCount = 4;

    private static readonly Rgba HazardRed = new(0.86f, 0.12f, 0.1f);
    private static readonly Rgba PostYellow = new(0.98f, 0.78f, 0.08f);

    /// <returns>The prop's object: for a moving hazard, the still holder of its moving part, posts and target.</returns>
    public static SceneObject? Build(Scene scene, LevelKit kit, SceneObject root, PropItem p, LevelLayout layout, int level)
    {
        if (p is TrafficItem) return null; // traffic cars belong to the scene's traffic group
        float ground = layout.SurfaceHeight(p.Position);
        // A null rig means the item has no hazard to move and goes to Scenery. PropChecks.Check
        // calls PropRig.Of with the same mode, level number and surface height, so both work from
        // the same boxes.
        var rig = PropRig.Of(p, kit.Mode, level, ground);
        SceneObject o;
        SceneObject? target = null;
        if (rig is not null)
        {
            string name = rig.Item switch { GateItem => "Gate", PoleItem => "Pole", _ => "Axe" };
            // The holder stands on the ground below the prop and stays still; the arm inside it
            // gets the rig's own position, which may be higher.
            o = scene.Create(name, new Vector3(p.Position.X, ground, p.Position.Y), root);
            var moving = Hazard(scene, kit, o, rig, name);
            if (rig.Target is { } t)
            {
                // The target hangs under the still holder, not under the arm, or it would travel
                // along with the shuttle it is meant to guide.
                target = scene.Create("Axe Target", t, o);
                target.Placement.Position = t;
                // Hazard adds an AxeScript only for an AxeItem, so the "!" relies on a rig having
                // a target only when its item is an axe.
                moving.GetComponent<AxeScript>()!.Target = target;
                Track(scene, kit, o, rig.Position, t, ground);
            }
        }
        else o = Scenery(scene, kit, root, p, ground);
        var marker = o.AddComponent<LevelProp>();
        marker.Item = p;
        marker.Target = target;
        return o;
    }

    /// <summary>The moving part on its kinematic body, with its behaviour, and the still posts beside it, under <paramref name="holder"/>.</summary>
    private static SceneObject Hazard(Scene scene, LevelKit kit, SceneObject holder, PropRig rig, string name)
    {
        var root = holder;
        var o = scene.Create(name + " Arm", root);
        // The rig's pose is in world space, while the part centres below are in the arm's frame.
        // PropChecks places its boxes the same way, from part.Center with rig.Position and
        // rig.Rotation.
        o.Placement.Position = rig.Position;
        o.Placement.Rotation = rig.Rotation;
        for (int i = 0; i < rig.Moving.Count; i++)
        {
            var part = rig.Moving[i];
            var po = scene.Create(name + " Part", part.Center, o);
            // Set in the arm's frame so that the part and its collider follow when the arm turns
            // or slides.
            po.Placement.LocalPosition = part.Center;
            po.AddComponent(new BoxCollider { Size = part.Size });
            Paint(kit, po, part.Size, part.Look);
        }
        // Posts go under the holder instead of the arm, which keeps them still and outside the
        // arm's kinematic body. Fixed and FixedLooks are read by the same index, so the rig must
        // supply a look for every post.
        for (int i = 0; i < rig.Fixed.Count; i++)
        {
            var f = rig.Fixed[i];
            var fo = scene.Create(name + " Post", root);
            fo.Placement.Position = f.Center;
            fo.Placement.Rotation = f.Rotation;
            // A Box3 stores half extents and a collider takes the full size: a half of (0.1, 0.5,
            // 0.1) becomes 0.2 by 1 by 0.2 m.
            var size = 2f * f.Half;
            fo.AddComponent(new BoxCollider { Size = size });
            Paint(kit, fo, size, rig.FixedLooks[i]);
        }
        // Kinematic and without gravity, so the arm keeps to the path its behaviour gives it and
        // is not pushed aside by a car that hits it.
        o.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, Mass = 500f });
        // A new kind of item that gets a rig needs a case here; otherwise its arm is built with
        // colliders but no behaviour, and Build names it "Axe".
        switch (rig.Item)
        {
            case AxeItem a:
                // Any direction other than Left and Right is passed on as Center.
                o.AddComponent(new AxeScript
                {
                    RotateAngle = a.Tipped,
                    delayTime = a.Delay,
                    IsAroundCenter = a.AroundCenter,
                    RotateAngleDir = a.Direction switch
                    {
                        AxeDirection.Left => AxeScript.RotationAngle.Left,
                        AxeDirection.Right => AxeScript.RotationAngle.Right,
                        _ => AxeScript.RotationAngle.Center,
                    },
                    AxeRotateSpeed = a.Speed,
                });
                if (rig.Motion is AxeMotion.SpinUp or AxeMotion.Still) Hub(scene, kit, o, a.Size);
                break;
            case GateItem g:
                // The angle comes from the rig, not from g.Open, because PropChecks.OpenPose uses
                // rig.GateAngle to test that the open gate leaves the route free. The pole below
                // takes rig.TurnTo for the same reason.
                o.AddComponent(new GateScript { angle = rig.GateAngle, GateDistance = g.Distance });
                break;
            case PoleItem pole:
                o.AddComponent(new PoleScript { RotateAngle = rig.TurnTo, distance = pole.Distance });
                break;
        }
        return o;
    }

    /// <summary>A dark cap on top of a boom's middle, so its pivot reads at a glance.</summary>
    private static void Hub(Scene scene, LevelKit kit, SceneObject o, Vector3 size)
    {
        var hub = scene.Create("Hub", o);
        // Half the boom's height above the arm's origin, so a boom 0.4 m high carries its cap at
        // 0.2 m. As a child of the arm the cap turns with it, and it has no collider.
        hub.Placement.LocalPosition = new Vector3(0f, 0.5f * size.Y, 0f);
        LevelKit.Draw(hub, kit.Mesh("axe hub", mk => mk.Frustum(0, Vector3.Zero, 0.28f, 0.2f, 0f, 0.12f, 8)), kit.Dark);
    }

    /// <summary>The shuttle's path painted on the ground in yellow and black.</summary>
    private static void Track(Scene scene, LevelKit kit, SceneObject root, Vector3 from, Vector3 to, float ground)
    {
        // Only the ground plan of the path counts; a difference in height between its two ends is
        // dropped.
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float len = d.Length();
        // A path this short has no usable direction for the yaw below, so nothing is painted.
        if (len < 0.1f) return;
        var mid = 0.5f * (from + to);
        var o = scene.Create("Axe Track", root);
        // Lifted 4 cm so that the paint does not lie in the same plane as the ground. The strip is
        // flat, at the surface height found under the prop, over its whole length.
        o.Placement.Position = new Vector3(mid.X, ground + 0.04f, mid.Z);
        o.Placement.Rotation = Angles.FromEuler(0f, RouteTracer.YawOf(d), 0f);
        // The paint runs 0.7 m past each end of the path, since the shuttle's body reaches beyond
        // its centre.
        float l = len + 1.4f;
        LevelKit.Draw(o, kit.Mesh($"track {l:0.00}", mk =>
        {
            // At least two bands, so both colours show. A 6 m path gives l = 7.4, and 7.4 / 0.6
            // rounds to 12 bands of about 0.62 m.
            int bands = Math.Max(2, (int)MathF.Round(l / 0.6f));
            for (int i = 0; i < bands; i++)
            {
                // Both edges are worked out from the index instead of being added up, so
                // neighbouring bands meet and the last one ends at half of l.
                float z0 = -0.5f * l + l * i / bands, z1 = -0.5f * l + l * (i + 1) / bands;
                mk.Flat(i % 2, -0.45f, z0, 0.45f, z1, 0f);
            }
        }), kit.Mat("Post Yellow", PostYellow, 0.3f), kit.Dark);
    }

    /// <summary>Draws a part as a box with bands across its longest side.</summary>
    private static void Paint(LevelKit kit, SceneObject o, Vector3 size, PartLook look)
    {
        // Looks only: the callers add the colliders. Arm and any look not named here get the same
        // red and white bands.
        switch (look)
        {
            case PartLook.Blade:
                LevelKit.Draw(o, kit.Mesh($"box {size}", mk => mk.Box(0, -0.5f * size, 0.5f * size, bottom: true)),
                    kit.Mat("Blade", new Rgba(0.78f, 0.8f, 0.84f), 0.85f));
                return;
            case PartLook.Post:
                LevelKit.Draw(o, Banded(kit, size, 0.4f), kit.Mat("Post Yellow", PostYellow, 0.3f), kit.Dark);
                return;
            case PartLook.Arm:
                LevelKit.Draw(o, Banded(kit, size, 0.5f), kit.Mat("Hazard", HazardRed, 0.4f), kit.White);
                return;
            default:
                LevelKit.Draw(o, Banded(kit, size, 0.5f), kit.Mat("Hazard", HazardRed, 0.4f), kit.White);
                return;
        }
    }

    /// <summary>A box centred on its object, in alternating bands about <paramref name="band"/> long along its longest axis.</summary>
    private static (Mesh, int[]) Banded(LevelKit kit, Vector3 size, float band) => kit.Mesh($"banded {size} {band}", mk =>
    {
        var half = 0.5f * size;
        // On a tie X goes before Y and Y before Z, so a cube is banded along X.
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        float len = axis == 0 ? size.X : axis == 1 ? size.Y : size.Z;
        // The band length is stretched to fit a whole number: 3 m at 0.5 gives 6 bands, while 0.2
        // m rounds to 0 and is raised to one band in the first colour.
        int bands = Math.Max(1, (int)MathF.Round(len / band));
        for (int i = 0; i < bands; i++)
        {
            float a = -0.5f * len + len * i / bands, b = -0.5f * len + len * (i + 1) / bands;
            var min = -half;
            var max = half;
            if (axis == 0) { min.X = a; max.X = b; }
            else if (axis == 1) { min.Y = a; max.Y = b; }
            else { min.Z = a; max.Z = b; }
            // Even bands take the first material passed to Draw and odd bands the second.
            mk.Box(i % 2, min, max, bottom: true);
        }
    });

    // ---- scenery ------------------------------------------------------------------------

    private static SceneObject Scenery(Scene scene, LevelKit kit, SceneObject root, PropItem p, float ground)
    {
        var size = p.Size;
        // The arrow and the fan leave this yaw unused. For the fan that agrees with PropChecks,
        // which tests its box unturned.
        var rot = Angles.FromEuler(0f, p.Yaw, 0f);
        SceneObject o;
        switch (p)
        {
            case ArrowItem arrow:
            {
                o = scene.Create("Pointing Arrow", new Vector3(p.Position.X, ground, p.Position.Y), root);
                var head = scene.Create("Arrow", o);
                // The head's origin is the tip of the arrow, which starts half a metre above the
                // lower marker.
                head.Placement.LocalPosition = new Vector3(0f, arrow.Low - ground + 0.5f, 0f);
                LevelKit.Draw(head, kit.Mesh($"arrow {size}", mk =>
                {
                    // A square shaft on a pyramid pointing down at the bay.
                    float hw = 0.5f * size.X, hs = 0.18f * size.X, tip = 0.45f * size.Y;
                    // With a size of (1, 2, 1) the pyramid fills heights 0 to 0.9 and the shaft,
                    // 0.36 m wide, goes on from 0.9 to 2.
                    mk.Block(0, hs, hs, tip, size.Y);
                    var apex = Vector3.Zero;
                    var c = new[] { new Vector3(-hw, tip, -hw), new Vector3(hw, tip, -hw), new Vector3(hw, tip, hw), new Vector3(-hw, tip, hw) };
                    for (int i = 0; i < 4; i++)
                    {
                        var a = c[i];
                        var b = c[(i + 1) % 4];
                        // The corner order makes this cross product point outward: for the first
                        // side, with hw 0.5 and tip 0.9, it is (0, -0.5, -0.9), down and towards
                        // −z. Reversing the order would turn the normals inward.
                        mk.Triangle(0, a, b, apex, Vector3.Normalize(Vector3.Cross(b - a, apex - a)));
                    }
                    mk.Quad(0, c[0], c[1], c[2], c[3], Vector3.UnitY);
                }), kit.Mat("Arrow", new Rgba(0.2f, 0.9f, 0.3f), 0.3f, emission: new Rgba(0.06f, 0.4f, 0.12f)));
                // The two markers sit beside the head under the still holder, so they keep their
                // heights while the head bobs.
                var up = scene.Create("Up", o);
                up.Placement.LocalPosition = new Vector3(0f, arrow.High - ground, 0f);
                var down = scene.Create("Down", o);
                down.Placement.LocalPosition = new Vector3(0f, arrow.Low - ground, 0f);
                o.AddComponent<PointingArrow>();
                break;
            }
            case BoardItem:
                o = Board(scene, kit, root, p, ground, rot);
                break;
            case FlareItem flare:
            {
                o = scene.Create(flare.Fast ? "Beacon Fast" : "Beacon", new Vector3(p.Position.X, ground, p.Position.Y), root);
                o.Placement.LocalRotation = rot;
                // The mast stops 0.2 m below the lamp's height because the head's housing starts
                // there. With a base 3 m above the ground the mast is 2.8 m, the housing ends at
                // 2.95 and the lamp at 3.18.
                float mast = MathF.Max(0f, flare.Base - ground - 0.2f);
                // At 5 cm or less the mast is left out, collider included, and the beacon is just
                // its head.
                if (mast > 0.05f)
                {
                    o.AddComponent(new BoxCollider { Size = new Vector3(0.16f, mast, 0.16f), Center = new Vector3(0f, 0.5f * mast, 0f) });
                    LevelKit.Draw(o, kit.Mesh($"mast {mast:0.00}", mk => mk.Block(0, 0.08f, 0.08f, 0f, mast)), kit.Metal);
                }
                var head = scene.Create("Lamp Head", o);
                head.Placement.LocalPosition = new Vector3(0f, flare.Base - ground, 0f);
                LevelKit.Draw(head, kit.Mesh("beacon head", mk =>
                {
                    mk.Block(0, 0.16f, 0.16f, -0.2f, -0.05f);
                    mk.Block(1, 0.12f, 0.12f, -0.05f, 0.18f);
                }), kit.Dark, kit.LampGlow);
                head.AddComponent(new LensFlare { Color = new Rgba(1f, 0.85f, 0.4f), Brightness = 1f, Size = 1.6f });
                if (flare.Fast) head.AddComponent<lenz2>();
                else head.AddComponent<LENZ>();
                break;
            }
            case HurdleItem:
                // Placed at the item's base, not at the surface height as the other scenery is, so
                // heights inside the hurdle count from p.Base.
                o = scene.Create("Hurdle", new Vector3(p.Position.X, p.Base, p.Position.Y), root);
                o.Placement.LocalRotation = rot;
                // One box over the whole size, so the gap between the legs is solid to the car as
                // well.
                o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, 0.5f * size.Y, 0f) });
                LevelKit.Draw(o, kit.Mesh($"hurdle {size}", mk =>
                {
                    // Two legs and a banded top rail.
                    float hz = 0.5f * size.Z - 0.1f;
                    // The legs end where the 0.3 m rail begins, so a hurdle must be higher than
                    // 0.3 m. For a length of 2 m they span 0.82 to 0.98 on either side, just
                    // inside the rail's ends.
                    foreach (float z in new[] { -hz, hz }) mk.Box(2, new Vector3(-0.5f * size.X, 0f, z - 0.08f), new Vector3(0.5f * size.X, size.Y - 0.3f, z + 0.08f));
                    int bands = Math.Max(2, (int)MathF.Round(size.Z / 0.5f));
                    for (int i = 0; i < bands; i++)
                    {
                        float z0 = -0.5f * size.Z + size.Z * i / bands, z1 = -0.5f * size.Z + size.Z * (i + 1) / bands;
                        mk.Box(i % 2, new Vector3(-0.5f * size.X, size.Y - 0.3f, z0), new Vector3(0.5f * size.X, size.Y, z1), bottom: true);
                    }
                }), kit.Mat("Hazard", HazardRed, 0.4f), kit.White, kit.Metal);
                o.AddComponent<MovingHurdleScript>();
                break;
            case RotatorItem r:
                // A direction sign on a post that swings a quarter turn round to face the driver.
                o = Sign(scene, kit, root, p, ground, rot, "Turning Sign");
                // Found by the child name that Sign gives the panel; renaming it there makes this
                // lookup fail. Only the panel turns, while the post and its collider stay put.
                o.FindChild("Sign")!.AddComponent(new Rotate { speed = r.Speed, angle = r.Angle });
                break;
            case SpinnerItem s:
                o = Fan(scene, kit, root, p, ground);
                o.FindChild("Blades")!.AddComponent(new RotateScript { speed = s.Speed });
                break;
            // Takes every item without a case above, so a new kind of scenery is built as a
            // blinker until it gets its own case.
            default:
            {
                // A blinker: a lamp box on a short post, cycling its colour.
                o = scene.Create("Blinker", new Vector3(p.Position.X, ground, p.Position.Y), root);
                o.Placement.LocalRotation = rot;
                float post = MathF.Max(0f, p.Base - ground);
                if (post > 0.05f)
                {
                    o.AddComponent(new BoxCollider { Size = new Vector3(0.14f, post, 0.14f), Center = new Vector3(0f, 0.5f * post, 0f) });
                    LevelKit.Draw(o, kit.Mesh($"mast {post:0.00}", mk => mk.Block(0, 0.07f, 0.07f, 0f, post)), kit.Metal);
                }
                var lamp = scene.Create("Lamp", o);
                lamp.Placement.LocalPosition = new Vector3(0f, post, 0f);
                LevelKit.Draw(lamp, kit.Mesh($"blinker {size}", mk => mk.Block(0, 0.5f * size.X, 0.5f * size.Z, 0f, size.Y)),
                    kit.Mat("Blinker", Rgba.White, 0.3f, unlit: true));
                lamp.AddComponent<BlinkScript>();
                break;
            }
        }
        return o;
    }

    /// <summary>A billboard on two legs whose panel shows a car poster, changed by its board behaviour.</summary>
    private static SceneObject Board(Scene scene, LevelKit kit, SceneObject root, PropItem p, float ground, Quaternion rot)
    {
        var size = p.Size;
        var o = scene.Create("Car Board", new Vector3(p.Position.X, ground, p.Position.Y), root);
        o.Placement.LocalRotation = rot;
        // The collider also fills the space between the legs, below the panel.
        o.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, 0.5f * size.Y, 0f) });
        // The legs take 45 percent of the height: a 3 m board has 1.35 m legs and a 1.65 m panel.
        float legTop = 0.45f * size.Y, panelH = size.Y - legTop;
        LevelKit.Draw(o, kit.Mesh($"board frame {size}", mk =>
        {
            foreach (float z in new[] { -0.4f, 0.4f })
                mk.Box(0, new Vector3(-0.06f, 0f, z * size.Z - 0.06f), new Vector3(0.06f, legTop, z * size.Z + 0.06f));
            mk.Box(1, new Vector3(-0.5f * size.X, legTop, -0.5f * size.Z), new Vector3(0.5f * size.X, size.Y, 0.5f * size.Z), bottom: true);
        }), kit.Metal, kit.Dark);
        var panel = scene.Create("Panel", o);
        panel.Placement.LocalPosition = new Vector3(0f, legTop + 0.5f * panelH, 0f);
        var r = panel.AddComponent<MeshRenderer>();
        // The picture stands 1 cm in front of the frame, to keep the two from sharing a plane, and
        // leaves an 8 cm border of the frame on all sides.
        r.Mesh = PosterFaces(scene, 0.5f * size.X + 0.01f, 0.5f * size.Z - 0.08f, 0.5f * panelH - 0.08f);
        // A new material for each board, although the mesh is shared, so that changing the picture
        // on one board leaves the others alone.
        r.SetMaterials(new Material("Board Poster", Rgba.White) { Unlit = true });
        var posters = new Picture?[PosterCount];
        for (int i = 0; i < PosterCount; i++) posters[i] = scene.Runtime.Assets.Picture(PosterPrefix + i);
        panel.AddComponent(new CarBoard { Cars = posters });
        return o;
    }

    /// <summary>Both faces of a board's panel (±x), the picture upright seen from either side; one mesh per size and scene.</summary>
    private static Mesh PosterFaces(Scene scene, float x, float hz, float hy)
    {
        // Sizes are rounded to a millimetre in the key, so boards that agree to that precision
        // share one mesh.
        string key = $"Kerbside.ParkLevels.Poster {x:0.000} {hz:0.000} {hy:0.000}";
        if (scene.GetShared<Mesh>(key) is { } kept) return kept;
        // Seen from +x the viewer's right is +z; from −x it is −z. Corners in the order top-left,
        // top-right, bottom-right, bottom-left as the viewer sees them, wound clockwise.
        Vector3[] p =
        [
            new(x, hy, -hz), new(x, hy, hz), new(x, -hy, hz), new(x, -hy, -hz),
            new(-x, hy, hz), new(-x, hy, -hz), new(-x, -hy, -hz), new(-x, -hy, hz),
        ];
        // The faces cannot share corners, because each side needs its own normals and picture
        // coordinates; hence eight vertices.
        Vector3[] n = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitX];
        // The picture's origin is its top left and v grows downward, in step with the corner order
        // of the positions.
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1), new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        int[] idx = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        var mesh = new Mesh("board poster", p, n, uv, idx);
        scene.SetShared(key, mesh);
        return mesh;
    }

    /// <summary>A post with a sign panel on top (child "Sign") carrying an arrow.</summary>
    private static SceneObject Sign(Scene scene, LevelKit kit, SceneObject root, PropItem p, float ground, Quaternion rot, string name)
    {
        var size = p.Size;
        var o = scene.Create(name, new Vector3(p.Position.X, ground, p.Position.Y), root);
        o.Placement.LocalRotation = rot;
        // At least half a metre of post, so a sign with a lower base is raised to 0.5 m.
        // PropChecks tests the mast with the same formula.
        float post = MathF.Max(0.5f, p.Base - ground);
        o.AddComponent(new BoxCollider { Size = new Vector3(0.16f, post, 0.16f), Center = new Vector3(0f, 0.5f * post, 0f) });
        LevelKit.Draw(o, kit.Mesh($"mast {post:0.00}", mk => mk.Block(0, 0.08f, 0.08f, 0f, post)), kit.Metal);
        var sign = scene.Create("Sign", o);
        sign.Placement.LocalPosition = new Vector3(0f, post, 0f);
        LevelKit.Draw(sign, kit.Mesh($"sign {size}", mk =>
        {
            mk.Box(0, new Vector3(-0.5f * size.X, 0f, -0.04f), new Vector3(0.5f * size.X, size.Y, 0.04f), bottom: true);
            // A white arrow pointing right on both faces.
            float y0 = 0.3f * size.Y, y1 = 0.7f * size.Y, ym = 0.5f * size.Y;
            // The arrows lie 5 mm in front of the panel's faces at ±0.04, or they would flicker
            // against them.
            foreach (float z in new[] { -0.045f, 0.045f })
            {
                var nz = z < 0 ? -Vector3.UnitZ : Vector3.UnitZ;
                // Flipping x together with z amounts to a half turn, so the arrow has the same
                // sense and winding seen from either side. On a panel 1 m wide the tip is at x =
                // 0.38 on the +z face and at −0.38 on the other.
                float s = z < 0 ? -1f : 1f;
                mk.Quad(1, new(-0.35f * size.X * s, y0 + 0.1f * size.Y, z), new(0.1f * size.X * s, y0 + 0.1f * size.Y, z),
                    new(0.1f * size.X * s, y1 - 0.1f * size.Y, z), new(-0.35f * size.X * s, y1 - 0.1f * size.Y, z), nz);
                mk.Triangle(1, new(0.1f * size.X * s, y0 - 0.05f * size.Y, z), new(0.1f * size.X * s, y1 + 0.05f * size.Y, z), new(0.38f * size.X * s, ym, z), nz);
            }
        }), kit.Mat("Sign Blue", new Rgba(0.1f, 0.3f, 0.75f), 0.3f), kit.White);
        return o;
    }

    /// <summary>A fan on a mast: its four blades (child "Blades", no collider: fans stand out of reach) turn about the world x axis.</summary>
    private static SceneObject Fan(Scene scene, LevelKit kit, SceneObject root, PropItem p, float ground)
    {
        var size = p.Size;
        var o = scene.Create("Fan", new Vector3(p.Position.X, ground, p.Position.Y), root);
        // The mast stands behind the blades (−x); the blades turn in front of it.
        float height = MathF.Max(0.5f, p.Base - ground) + 0.2f;
        var mast = scene.Create("Fan Mast", o);
        // The mast's front comes to 0.04 m behind half the fan's depth and the hub reaches 0.05 m,
        // so they overlap by 1 cm and look joined, while the thinner blades pass clear.
        mast.Placement.LocalPosition = new Vector3(-0.5f * size.X - 0.12f, 0f, 0f);
        mast.AddComponent(new BoxCollider { Size = new Vector3(0.16f, height, 0.16f), Center = new Vector3(0f, 0.5f * height, 0f) });
        LevelKit.Draw(mast, kit.Mesh($"mast {height:0.00}", mk => mk.Block(0, 0.08f, 0.08f, 0f, height)), kit.Metal);
        var blades = scene.Create("Blades", o);
        blades.Placement.LocalPosition = new Vector3(0f, p.Base - ground, 0f);
        LevelKit.Draw(blades, kit.Mesh($"fan {size}", mk =>
        {
            // The larger of height and length sets the radius, as in PropChecks, so the blades
            // stay within the circle tested there apart from their corners.
            float r = 0.5f * MathF.Max(size.Y, size.Z), w = 0.22f * r, t = 0.5f * size.X;
            mk.Box(1, new Vector3(-t - 0.05f, -0.18f * r, -0.18f * r), new Vector3(t + 0.05f, 0.18f * r, 0.18f * r), bottom: true);
            // Each blade starts at 0.15 r, inside the hub's 0.18 r, so no gap shows. With r = 1 a
            // blade is 0.44 m wide.
            mk.Box(0, new Vector3(-0.5f * t, -w, 0.15f * r), new Vector3(0.5f * t, w, r), bottom: true);
            mk.Box(0, new Vector3(-0.5f * t, -w, -r), new Vector3(0.5f * t, w, -0.15f * r), bottom: true);
            mk.Box(0, new Vector3(-0.5f * t, 0.15f * r, -w), new Vector3(0.5f * t, r, w), bottom: true);
            mk.Box(0, new Vector3(-0.5f * t, -r, -w), new Vector3(0.5f * t, -0.15f * r, w), bottom: true);
        }), kit.White, kit.Dark);
        return o;
    }
}
