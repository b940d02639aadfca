/*
 * Runs each scenery script in a small prop world and compares the resulting pose, colour or
 * picture with a value worked out from the frame time. PropWorld.Open calls the given function to
 * build the scene, which also hands the created objects out through captured locals, and Steps
 * then runs a number of frames of 0.02 s. Several tests also read or set a script's own counter or
 * timer, so those fields are part of what is checked.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Props;

/// <summary>The scenery animators: quarter turn, steady turn, colour cycle, car board, bobbing arrow, flares.</summary>
public sealed class AnimatorTests
{
    /// <summary>
    /// The third number is the turn expected before any overshoot. The script counts in its angle
    /// field and stops once the size of that count reaches 90, so a start at 89.5 with 0.9 a frame
    /// ends at 90.4 after a single step.
    /// </summary>
    [Theory]
    [InlineData(0f, 45f, 90f)]       // 0.02 s frames: 0.9 a frame, ends on 90 within a step
    [InlineData(0f, 100f, 90f)]      // 2 a frame
    [InlineData(0f, -60f, -90f)]
    [InlineData(89.5f, 45f, 0.9f)]   // one more step, then done
    [InlineData(90f, 45f, 0f)]       // already a quarter turn: never moves
    [InlineData(-90f, 45f, 0f)]
    [InlineData(120f, 45f, 0f)]
    public void Rotate_turns_until_a_quarter_turn_is_counted(float angle, float speed, float expectedTurn)
    {
        SceneObject o = null!;
        var w = PropWorld.Open("Plaza", 1, s =>
        {
            o = PropWorld.Put(s, "Sign", Vector3.Zero, new Vector3(0f, 0f, 30f)); // rolled, so own up ≠ world up
            o.AddComponent(new Rotate { angle = angle, speed = speed });
        });
        var start = o.Placement.Rotation;
        // Far more frames than needed, to prove that it stops: at 0.9 a frame an endless turn
        // would have counted 360 by now.
        w.Steps(400);
        var r = o.GetComponent<Rotate>()!;
        float step = MathF.Abs(speed) * w.Frame;
        // The count may pass its limit by at most one step. A start beyond 90 is its own limit, so
        // 120 has to stay at 120.
        Assert.InRange(MathF.Abs(r.angle), MathF.Max(90f, MathF.Abs(angle)), MathF.Max(90f, MathF.Abs(angle)) + step);
        float turned = r.angle - angle;
        Assert.InRange(MathF.Abs(turned), MathF.Abs(expectedTurn), MathF.Abs(expectedTurn) + step);
        // The turn stands on the right of the product, which applies it about the object's own up
        // axis; on the left it would be about the world axis.
        var expected = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned * Angles.Deg2Rad);
        Assert.True(PropWorld.AngleBetween(expected, o.Placement.Rotation) < 0.05f);
    }

    [Fact]
    public void RotateScript_turns_about_the_world_x_axis()
    {
        SceneObject o = null!;
        var w = PropWorld.Open("Cars", 1, s =>
        {
            // Yawed by 90 degrees so that the object's own x axis and the world x axis differ;
            // otherwise both kinds of turn would give the same result.
            o = PropWorld.Put(s, "Fan", Vector3.Zero, new Vector3(0f, 90f, 0f));
            o.AddComponent(new RotateScript());
        });
        var start = o.Placement.Rotation;
        w.Steps(50);
        // 50 frames are one second, so the expected speed is 40 degrees a second. The turn stands
        // on the left of the product because it is about the world axis.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 40f * Angles.Deg2Rad) * start;
        Assert.True(PropWorld.AngleBetween(expected, o.Placement.Rotation) < 0.05f, $"{o.Placement.EulerAngles}");
    }

    /// <summary>
    /// Counter values 0 to 49 give white, 50 to 99 yellow, 100 to 199 green and 200 to 249 red. The
    /// value 250 only sets the counter back to 0.
    /// </summary>
    [Theory]
    [InlineData(0, "white", 1)]
    [InlineData(49, "white", 50)]
    [InlineData(50, "yellow", 51)]
    [InlineData(99, "yellow", 100)]
    [InlineData(100, "green", 101)]
    [InlineData(199, "green", 200)]
    [InlineData(200, "red", 201)]
    [InlineData(249, "red", 250)]
    [InlineData(250, "unchanged", 0)] // the wrapping frame sets no colour
    public void BlinkScript_shows_the_colour_of_its_counter(int counter, string colour, int next)
    {
        SceneObject o = null!;
        var shared = new Material("sign", Rgba.Cyan);
        var w = PropWorld.Open("Cones", 1, s =>
        {
            o = s.Create("Sign");
            o.AddComponent(new MeshRenderer()).SetMaterials(shared);
            s.Create("Neighbour").AddComponent(new MeshRenderer()).SetMaterials(shared);
            o.AddComponent(new BlinkScript());
        });
        // After this frame the renderer holds a material of its own, which is the one to fetch;
        // the shared one must stay cyan to the end.
        w.Steps(1);
        var blink = o.GetComponent<BlinkScript>()!;
        var mat = o.GetComponent<MeshRenderer>()!.SharedMaterials[0];
        // Cyan is none of the four blink colours, so it shows whether the next frame set a colour
        // at all.
        mat.Color = Rgba.Cyan;
        blink.i = counter;
        w.Steps(1);
        var want = colour switch
        {
            "white" => Rgba.White, "yellow" => Rgba.Yellow, "green" => Rgba.Green, "red" => Rgba.Red, _ => Rgba.Cyan,
        };
        Assert.Equal(want, mat.Color);
        Assert.Equal(next, blink.i);
        Assert.Equal(Rgba.Cyan, shared.Color); // the neighbour keeps its colour
    }

    [Fact]
    public void BlinkScript_cycles_in_251_frames()
    {
        SceneObject o = null!;
        var w = PropWorld.Open("Cones", 1, s =>
        {
            o = s.Create("Sign");
            o.AddComponent(new MeshRenderer()).SetMaterials(new Material("sign", Rgba.Cyan));
            o.AddComponent(new BlinkScript());
        });
        // 250 frames set a colour, for counters 0 to 249, and one more wraps. Red from counter 249
        // therefore still shows, and white returns a frame later.
        w.Steps(251);
        Assert.Equal(0, o.GetComponent<BlinkScript>()!.i);
        Assert.Equal(Rgba.Red, o.GetComponent<MeshRenderer>()!.SharedMaterials[0].Color);
        w.Steps(1);
        Assert.Equal(Rgba.White, o.GetComponent<MeshRenderer>()!.SharedMaterials[0].Color);
    }

    [Fact]
    public void CarBoard_shows_one_of_its_first_four_posters_for_2_to_5_seconds()
    {
        // Five posters, although only the first four may appear: "car4" would spoil the comparison
        // at the end.
        var posters = Enumerable.Range(0, 5).Select(i => new Picture("car" + i, 4, 4)).ToArray();
        SceneObject o = null!;
        var w = PropWorld.Open("Cars", 1, s =>
        {
            o = s.Create("Board");
            o.AddComponent(new MeshRenderer()).SetMaterials(new Material("board", Rgba.White));
            o.AddComponent(new CarBoard { Cars = posters });
        });
        var board = o.GetComponent<CarBoard>()!;
        var shown = new HashSet<string>();
        var gaps = new HashSet<int>();
        w.Steps(1);
        // The timer holds the clock time of the next change, not the seconds left, which is why it
        // can be compared with SinceLaunch.
        float changed = w.Runtime.Clock.SinceLaunch, due = board.timer;
        for (int i = 0; i < 10000; i++) // 200 s
        {
            shown.Add(o.GetComponent<MeshRenderer>()!.SharedMaterials[0].MainPicture!.Name);
            w.Steps(1);
            // A change is recognised by its new due time, since the same poster may be picked
            // twice in a row.
            if (board.timer != due)
            {
                float now = w.Runtime.Clock.SinceLaunch;
                Assert.True(now > due && now - due <= w.Frame + 1e-4f, $"changed at {now}, due {due}");
                // The new due time minus now is the wait just chosen. Waits of at most 5 s give
                // about forty or more of them in 200 s, enough to expect each of the four lengths.
                gaps.Add((int)MathF.Round(board.timer - now));
                changed = now;
                due = board.timer;
            }
        }
        Assert.Equal(new[] { "car0", "car1", "car2", "car3" }, shown.OrderBy(n => n));
        Assert.Equal(new[] { 2, 3, 4, 5 }, gaps.OrderBy(g => g));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void CarBoard_with_fewer_than_four_posters_picks_among_those_it_has(int count)
    {
        // With no posters the material must keep its missing picture and nothing may throw. With
        // two, 2000 frames are 40 s and so several picks, none of which may fall outside the
        // array.
        var posters = Enumerable.Range(0, count).Select(i => (Picture?)new Picture("car" + i, 4, 4)).ToArray();
        SceneObject o = null!;
        var w = PropWorld.Open("Cars", 1, s =>
        {
            o = s.Create("Board");
            o.AddComponent(new MeshRenderer()).SetMaterials(new Material("board", Rgba.White));
            o.AddComponent(new CarBoard { Cars = posters });
        });
        w.Steps(2000);
        var shown = o.GetComponent<MeshRenderer>()!.SharedMaterials[0].MainPicture;
        if (count == 0) Assert.Null(shown);
        else Assert.Contains(shown, posters);
    }

    /// <summary>
    /// Builds an arrow with its two markers as children of one parent. All heights are local to
    /// that parent, and the script is added last, when the children it works with exist.
    /// </summary>
    private static (PropWorld, SceneObject Arrow) Arrow(Vector3 arrowEuler, float up, float down, float arrowAt)
    {
        SceneObject head = null!;
        var w = PropWorld.Open("Blocks", 1, s =>
        {
            var o = PropWorld.Put(s, "Pointing Arrow", new Vector3(3f, 0f, 3f));
            head = s.Create("Arrow", o);
            head.Placement.LocalPosition = new Vector3(0f, arrowAt, 0f);
            head.Placement.LocalEulerAngles = arrowEuler;
            var u = s.Create("Up", o);
            u.Placement.LocalPosition = new Vector3(0f, up, 0f);
            var d = s.Create("Down", o);
            d.Placement.LocalPosition = new Vector3(0f, down, 0f);
            o.AddComponent<PointingArrow>();
        });
        return (w, head);
    }

    [Fact]
    public void PointingArrow_bobs_between_its_markers_at_4_units_a_second()
    {
        var (w, head) = Arrow(Vector3.Zero, up: 5f, down: 1f, arrowAt: 3f);
        float low = 99f, high = -99f;
        w.Steps(1);
        // The arrow starts upwards: 3 + 4 × 0.02 = 3.08 after the first frame.
        Assert.Equal(3f + 4f * w.Frame, head.Placement.LocalPosition.Y, 4);
        // 500 frames at 0.08 units make 40 units of travel, so the roughly 2 unit span is crossed
        // many times and both turning points are met.
        for (int i = 0; i < 500; i++)
        {
            w.Steps(1);
            low = MathF.Min(low, head.Placement.LocalPosition.Y);
            high = MathF.Max(high, head.Placement.LocalPosition.Y);
        }
        // It turns within 1 unit of each marker, at most a step (0.08) inside.
        Assert.InRange(high, 3.9f, 4.08f);
        Assert.InRange(low, 1.92f, 2.1f);
    }

    [Fact]
    public void A_tilted_arrow_travels_along_its_own_up_axis_and_one_that_misses_its_markers_keeps_going()
    {
        // The arrow is tilted 90 degrees about z: its up axis points along −x, away from the markers straight above.
        var (w, head) = Arrow(new Vector3(0f, 0f, 90f), up: 5f, down: 1f, arrowAt: 1.5f);
        var start = head.Placement.Position;
        w.Steps(100);
        var moved = head.Placement.Position - start;
        // 100 frames at 0.08 units are 8 units, here towards −x.
        var expected = Vector3.Transform(Vector3.UnitY, Angles.FromEuler(0f, 0f, 90f)) * 8f;
        Assert.True(Vector3.Distance(expected, moved) < 0.01f, $"{moved}");
        w.Steps(100);
        // After 200 frames the distance is about 16 units; an arrow that had turned back would be
        // nearer to its start.
        Assert.True(Vector3.Distance(start, head.Placement.Position) > 15.9f);
    }

    [Fact]
    public void LENZ_turns_and_changes_its_flare_every_3_seconds()
    {
        SceneObject o = null!;
        var w = PropWorld.Open("Plaza", 1, s =>
        {
            o = s.Create("Lamp");
            // A brightness of 1.5 is neither of the two values the script sets, 1 and 2, so an
            // early change would be noticed.
            o.AddComponent(new LensFlare { Color = Rgba.White, Brightness = 1.5f });
            o.AddComponent<LENZ>();
        });
        var flare = o.GetComponent<LensFlare>()!;
        w.Steps(100); // 2 s: no change yet
        Assert.Equal(Rgba.White, flare.Color);
        Assert.Equal(1.5f, flare.Brightness);
        // 90 degrees in 2 s, so it turns by 45 degrees a second.
        Assert.Equal(90f, o.Placement.EulerAngles.Y, 2);

        var brightness = new HashSet<float>();
        int changes = 0;
        var last = flare.Color;
        for (int i = 0; i < 3000; i++) // 60 s
        {
            w.Steps(1);
            if (flare.Color == last) continue;
            changes++;
            last = flare.Color;
            brightness.Add(flare.Brightness);
            Assert.Equal(1f, flare.Color.A);
        }
        // 60 s at one change every 3 s makes 20; one either way allows for where the period stood
        // when counting began.
        Assert.InRange(changes, 19, 21);
        Assert.Equal(new[] { 1f, 2f }, brightness.OrderBy(b => b));
    }

    [Fact]
    public void lenz2_changes_its_flare_every_frame_at_brightness_1()
    {
        SceneObject o = null!;
        var w = PropWorld.Open("Plaza", 1, s =>
        {
            o = s.Create("Lamp");
            o.AddComponent(new LensFlare { Brightness = 2f });
            o.AddComponent<lenz2>();
        });
        var colours = new HashSet<Rgba>();
        for (int i = 0; i < 20; i++)
        {
            w.Steps(1);
            colours.Add(o.GetComponent<LensFlare>()!.Color);
        }
        // Twenty different colours in twenty frames mean that no frame kept the colour of the one
        // before.
        Assert.Equal(20, colours.Count);
        Assert.Equal(1f, o.GetComponent<LensFlare>()!.Brightness);
        // 45 degrees a second over 20 frames of 0.02 s is 18 degrees.
        Assert.Equal(45f * 20 * w.Frame, o.Placement.EulerAngles.Y, 2);
    }
}
