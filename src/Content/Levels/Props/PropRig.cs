using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Content.ParkLevels.Props;

/// <summary>How a part of a prop is drawn.</summary>
public enum PartLook { Hazard, Blade, Post, Leaf, Arm, Block }

/// <summary>A box of a prop in its moving object's own frame.</summary>
public readonly record struct PartBox(Vector3 Center, Vector3 Size, PartLook Look);

/// <summary>
/// A level's moving prop (axe, gate or pole) as it stands in the world: where its moving object
/// starts and how it is turned, the boxes that move with it (each a collider), the still parts
/// beside it (posts, a gantry), and the settings its behaviour gets. The level builder builds
/// exactly this and the checks sweep exactly this, so what is checked is what is played.
/// </summary>
public sealed class PropRig
{
    /// <summary>Room between a pivot and the near end of the part turning about it, metres.</summary>
    public const float PivotGap = 0.2f;
    /// <summary>Side of a square post, metres.</summary>
    public const float PostSide = 0.3f;
    /// <summary>How far a pendulum's gantry post stands beside its pivot, metres.</summary>
    public const float GantryReach = 3.8f;
    /// <summary>Size of a pendulum's blade: thickness comes from the axe, then height and length.</summary>
    public const float BladeHeight = 1.0f, BladeLength = 1.4f;

    private PropRig(PropItem item, AxeMotion motion, Vector3 position, Quaternion rotation, string mode = "", int level = 0)
    {
        Mode = mode;
        Level = level;
        Item = item;
        Motion = motion;
        Position = position;
        Rotation = rotation;
    }

    public PropItem Item { get; }
    /// <summary>The park mode and level the prop was made for (they choose an axe's motion and speeds).</summary>
    public string Mode { get; }
    public int Level { get; }
    /// <summary>An axe's motion; <see cref="AxeMotion.Still"/> for gates and poles.</summary>
    public AxeMotion Motion { get; }
    /// <summary>World position of the moving object (the pivot, hinge or centre).</summary>
    public Vector3 Position { get; }
    /// <summary>World rotation of the moving object when the level starts.</summary>
    public Quaternion Rotation { get; }
    public Vector3 StartEuler => Angles.ToEuler(Rotation);
    public List<PartBox> Moving { get; } = new();
    /// <summary>Still parts in world coordinates.</summary>
    public List<Box3> Fixed { get; } = new();
    public List<PartLook> FixedLooks { get; } = new();
    /// <summary>A shuttle's far end in the world.</summary>
    public Vector3? Target { get; private init; }

    /// <summary>The gate's open heading as its behaviour reads it (0..360, the short way from its start heading).</summary>
    public int GateAngle { get; private init; }
    /// <summary>The attitude a pole turns to while the car is near, and a timed swing's tipped attitude.</summary>
    public Vector3 TurnTo { get; private init; }
    /// <summary>Degrees per second of a spin or pendulum.</summary>
    public float TurnSpeed { get; private init; }

    /// <summary>The rig of a moving prop, or null for props that do not move or sweep (arrows, boards, lamps...).</summary>
    /// <param name="ground">Height of the surface under the prop's position.</param>
    public static PropRig? Of(PropItem p, string mode, int level, float ground) => p switch
    {
        AxeItem a => Axe(a, mode, level, ground),
        GateItem g => Gate(g, ground),
        PoleItem pole => Pole(pole, ground),
        _ => null,
    };

    private static Quaternion Yaw(float degrees) => Angles.FromEuler(0f, degrees, 0f);
    private static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

    private void Post(Vector3 foot, float height, PartLook look = PartLook.Post)
    {
        if (height < 0.05f) return;
        Fixed.Add(new Box3(foot + new Vector3(0f, 0.5f * height, 0f), Rotation, new Vector3(0.5f * PostSide, 0.5f * height, 0.5f * PostSide)));
        FixedLooks.Add(look);
    }

    private void Beam(Vector3 center, Vector3 size)
    {
        Fixed.Add(new Box3(center, Rotation, 0.5f * size));
        FixedLooks.Add(PartLook.Post);
    }

    private static PropRig Axe(AxeItem a, string mode, int level, float ground)
    {
        var motion = AxeMotions.Of(mode, level, a);
        var s = a.Size;
        var pos = At(a.Position, a.Base);
        var rig = new PropRig(a, motion, pos, Yaw(a.Yaw), mode, level)
        {
            Target = a.Target is { } t ? At(t, a.Base) : null,
            TurnTo = a.Tipped,
            TurnSpeed = AxeMotions.TurnSpeed(mode, level, a.Speed),
        };
        switch (motion)
        {
            case AxeMotion.SpinRight or AxeMotion.SpinLeft or AxeMotion.WorldX:
            {
                // A single sail turning like a clock hand on an axle, held by a beam behind it from a
                // post beyond its reach: it comes down through the lane once a turn.
                float hand = s.Z;
                rig.Moving.Add(new PartBox(new Vector3(0f, 0f, PivotGap + 0.5f * hand), new Vector3(s.X, s.Y, hand), PartLook.Hazard));
                rig.Moving.Add(new PartBox(Vector3.Zero, new Vector3(s.X + 0.1f, 0.5f, 0.5f), PartLook.Blade));
                float behind = -(0.5f * s.X + 0.3f), reach = hand + PivotGap + 1f;
                rig.Post(new Vector3(pos.X, ground, pos.Z) + Vector3.Transform(new Vector3(behind, 0f, reach), rig.Rotation), a.Base - ground + 0.15f);
                rig.Beam(pos + Vector3.Transform(new Vector3(behind, 0f, 0.5f * reach), rig.Rotation), new Vector3(0.2f, 0.2f, reach + 0.2f));
                break;
            }
            case AxeMotion.Pendulum:
            {
                // An arm hanging from a pivot with a wide blade at its end. It swings up towards its
                // own −z, under a beam out to a gantry post that side, beyond the arm's reach.
                float arm = s.Z;
                rig.Moving.Add(new PartBox(new Vector3(0f, -0.5f * arm, 0f), new Vector3(0.22f, arm, 0.22f), PartLook.Arm));
                rig.Moving.Add(new PartBox(new Vector3(0f, -arm + 0.5f * BladeHeight, 0f), new Vector3(s.X, BladeHeight, BladeLength), PartLook.Blade));
                float reach = MathF.Max(GantryReach, arm + 0.5f * BladeLength + 0.3f);
                rig.Post(new Vector3(pos.X, ground, pos.Z) + Vector3.Transform(new Vector3(0f, 0f, -reach), rig.Rotation), a.Base - ground + 0.45f);
                rig.Beam(pos + Vector3.Transform(new Vector3(0f, 0.35f, -0.5f * reach), rig.Rotation), new Vector3(0.3f, 0.2f, reach + 0.3f));
                break;
            }
            case AxeMotion.Shuttle:
                rig.Moving.Add(new PartBox(Vector3.Zero, s, PartLook.Block));
                break;
            case AxeMotion.TimedSwing:
            {
                // A barrier arm that tips up from its pivot: along +x when it rolls up, along −z when it pitches up.
                bool rolls = MathF.Abs(a.Tipped.Z) >= MathF.Abs(a.Tipped.X);
                float len = s.Z;
                rig.Moving.Add(rolls
                    ? new PartBox(new Vector3(PivotGap + 0.5f * len, 0f, 0f), new Vector3(len, s.Y, s.X), PartLook.Hazard)
                    : new PartBox(new Vector3(0f, 0f, -(PivotGap + 0.5f * len)), new Vector3(s.X, s.Y, len), PartLook.Hazard));
                rig.Post(new Vector3(pos.X, ground, pos.Z), a.Base - ground + 0.25f);
                break;
            }
            default:
                // A boom turning flat over the lane, or standing still, on a post under its middle.
                rig.Moving.Add(new PartBox(Vector3.Zero, s, PartLook.Hazard));
                rig.Post(new Vector3(pos.X, ground, pos.Z), a.Base - ground - 0.5f * s.Y);
                break;
        }
        return rig;
    }

    /// <summary>
    /// A gate leaf hinged at the gate's position. The file gives the direction the closed leaf
    /// points from its hinge (yaw) and the direction it points when open; the leaf is built along
    /// its object's +z or −z so that the object's start heading reads between 90 and 270 and the
    /// behaviour's blend of headings turns it the short way.
    /// </summary>
    private static PropRig Gate(GateItem g, float ground)
    {
        float closed = Wrap(g.Yaw);
        bool flipped = closed < 90f || closed >= 270f;
        float heading = flipped ? Wrap(closed + 180f) : closed;
        float turn = Signed(g.Open - closed);
        var s = g.Size;
        var rig = new PropRig(g, AxeMotion.Still, At(g.Position, ground), Yaw(heading))
        {
            GateAngle = (int)MathF.Round(heading + turn),
        };
        float dir = flipped ? -1f : 1f;
        rig.Moving.Add(new PartBox(new Vector3(0f, 0.15f + 0.5f * s.Y, dir * (PivotGap + 0.5f * s.Z)), s, PartLook.Leaf));
        rig.Post(rig.Position, s.Y + 0.45f);
        return rig;
    }

    /// <summary>
    /// A barrier arm pivoted at the pole's position, lying along its yaw while the car is away and
    /// turning by <see cref="PoleItem.Lowered"/> (pitch up, turn, roll; by default straight up) while it is near.
    /// </summary>
    private static PropRig Pole(PoleItem p, float ground)
    {
        float heading = Wrap(p.Yaw + 180f);
        var rig = new PropRig(p, AxeMotion.Still, At(p.Position, p.Base), Yaw(heading))
        {
            TurnTo = new Vector3(p.Lowered.X, heading + p.Lowered.Y, p.Lowered.Z),
        };
        float len = p.Size.Y;
        rig.Moving.Add(new PartBox(new Vector3(0f, 0f, -(PivotGap + 0.5f * len)), new Vector3(p.Size.X, p.Size.Z, len), PartLook.Arm));
        rig.Post(new Vector3(p.Position.X, ground, p.Position.Y), p.Base - ground + 0.3f);
        return rig;
    }

    public static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0f ? deg + 360f : deg;
    }

    /// <summary>An angle brought into −180 (exclusive) to 180.</summary>
    public static float Signed(float deg)
    {
        deg = Wrap(deg);
        return deg > 180f ? deg - 360f : deg;
    }
}
