/*
 * Checks the immediate-mode GUI controls: what they return for fingers and the mouse, and what
 * they record for drawing. The tests run a control inside the Draw callback of a GuiProbe, which
 * the world calls as it steps, and feed input between frames. Results come back in two ways:
 * through variables the callback captures, and through the draw list, which is read after a step
 * and reflects the latest frame. Control values such as a toggle's state live in the test's
 * captured variables, so the callback has to store what the control returns.
 */
using System.Numerics;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Gui;

public class GuiControlTests
{
    /// <summary>
    /// Covers x from 100 up to but not including 200, and y from 100 up to but not including 150;
    /// the gesture points below are chosen against these bounds.
    /// </summary>
    private static readonly Rect Button = new(100, 100, 100, 50);
    /// <summary>
    /// Three different greys, so the colour found in the draw list tells which look was used.
    /// </summary>
    private static readonly Rgba NormalFill = new(0.1f, 0.1f, 0.1f), HoverFill = new(0.5f, 0.5f, 0.5f), ActiveFill = new(0.9f, 0.9f, 0.9f);

    /// <summary>
    /// Builds a new style per call, so a test can set further looks on its own, as the toggle test
    /// does with On.
    /// </summary>
    private static Style ThreeLooks()
    {
        var s = new Style();
        s.Normal.Fill = NormalFill;
        s.Hover.Fill = HoverFill;
        s.Active.Fill = ActiveFill;
        return s;
    }

    /// <summary>
    /// Fired gains one entry, the frame number, each time Button returns true, so its length is the
    /// number of presses reported.
    /// </summary>
    private static (World World, List<int> Fired) ButtonWorld()
    {
        var fired = new List<int>();
        var style = ThreeLooks();
        var world = new World(s => s.Create("ui").AddComponent(new GuiProbe
        {
            Draw = g => { if (g.Button(Button, "go", style)) fired.Add((int)g.CurrentBehavior!.Runtime.Clock.FrameCount); },
        }));
        return (world, fired);
    }

    /// <summary>
    /// A row holds a case name, the finger's path from press to release, and the expected number of
    /// fires. The press position decides whether the button is held at all, and the release
    /// position decides whether it fires; what happens in between doesn't matter. Sliding on from
    /// (50, 50) therefore gives 0, while leaving and coming back gives 1.
    /// </summary>
    public static TheoryData<string, Vector2[], int> Gestures => new()
    {
        { "press and release inside", new[] { new Vector2(150, 120), new Vector2(150, 120) }, 1 },
        { "slide about inside", new[] { new Vector2(110, 110), new Vector2(190, 140), new Vector2(150, 125) }, 1 },
        { "press inside, release outside", new[] { new Vector2(150, 120), new Vector2(400, 400) }, 0 },
        { "leave and come back", new[] { new Vector2(150, 120), new Vector2(400, 400), new Vector2(150, 120) }, 1 },
        { "slide onto the button", new[] { new Vector2(50, 50), new Vector2(150, 120), new Vector2(150, 120) }, 0 },
        { "edge is half-open", new[] { new Vector2(200, 120) }, 0 },
        { "top-left edge counts", new[] { new Vector2(100, 100) }, 1 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_button_fires_on_release_inside_after_a_press_inside(string _, Vector2[] path, int fires)
    {
        var (world, fired) = ButtonWorld();
        world.Gesture(path);
        Assert.Equal(fires, fired.Count);
    }

    [Fact]
    public void A_tap_between_two_frames_still_fires_once_and_a_cancelled_finger_never_fires()
    {
        var (world, fired) = ButtonWorld();
        // Press and release both arrive before any frame runs, so the input has to keep the tap
        // until the GUI has seen it. The extra steps also show that it isn't reported twice.
        int f = world.Input.PressFinger(new Vector2(150, 120));
        world.Input.ReleaseFinger(f);
        world.Step(3);
        Assert.Single(fired);

        int g = world.Press(150, 120);
        world.Input.CancelFinger(g);
        world.Step(2);
        // Still the one entry from the tap above, so the cancelled finger added nothing.
        Assert.Single(fired);
    }

    [Fact]
    public void Two_fingers_on_the_button_each_fire_on_their_own_release()
    {
        var (world, fired) = ButtonWorld();
        int a = world.Press(120, 110);
        int b = world.Press(180, 140);
        world.Release(a);
        // The second finger is still down at this point: the button tracks each finger's hold
        // separately, so one release neither waits for the other nor ends it.
        Assert.Single(fired);
        world.Release(b);
        Assert.Equal(2, fired.Count);
    }

    /// <summary>
    /// Takes the first fill in the list, so it suits tests that draw a single filled control. It
    /// throws if nothing was filled.
    /// </summary>
    private static Rgba FillDrawn(World world) =>
        world.Runtime.Gui.DrawList.Items.ToArray().First(c => c.Kind == DrawKind.Fill).Color;

    [Fact]
    public void The_look_is_normal_hover_under_the_pointer_and_active_while_pressed()
    {
        var (world, _) = ButtonWorld();
        world.Step();
        Assert.Equal(NormalFill, FillDrawn(world));

        world.Input.SetMouse(new Vector2(150, 120), false);
        world.Step();
        Assert.Equal(HoverFill, FillDrawn(world));

        world.Input.SetMouse(new Vector2(150, 120), true);
        world.Step();
        Assert.Equal(ActiveFill, FillDrawn(world));
        world.Input.SetMouse(new Vector2(400, 400), true); // dragged off: still held by that finger
        world.Step();
        Assert.Equal(ActiveFill, FillDrawn(world));
        // Released away from the button, so it is neither held nor under the pointer and falls
        // back to the normal look.
        world.Input.SetMouse(new Vector2(400, 400), false);
        world.Step(2);
        Assert.Equal(NormalFill, FillDrawn(world));
    }

    [Fact]
    public void A_toggle_flips_once_per_press_and_shows_its_on_look()
    {
        bool value = false;
        var style = ThreeLooks();
        style.On = new StyleLook { Fill = Rgba.Green };
        var world = new World(s => s.Create("ui").AddComponent(new GuiProbe { Draw = g => value = g.Toggle(Button, value, null, style) }));
        // The finger moves while down, yet the value must flip only once for the whole gesture.
        world.Gesture(new Vector2(150, 120), new Vector2(160, 130));
        Assert.True(value);
        Assert.Equal(Rgba.Green, FillDrawn(world));
        // Frames without input must hand back the value they were given.
        world.Step(3);
        Assert.True(value);
        world.Gesture(new Vector2(150, 120));
        Assert.False(value);
    }

    [Fact]
    public void A_toggle_without_an_on_look_shows_its_active_look_while_on_and_each_runtime_has_its_own_default_skin()
    {
        // The toggle starts on and no pointer touches it, so the active fill can only come from
        // the missing On look.
        bool value = true;
        var style = ThreeLooks();
        var world = new World(s => s.Create("ui").AddComponent(new GuiProbe { Draw = g => value = g.Toggle(Button, value, null, style) }));
        world.Step();
        Assert.Equal(ActiveFill, FillDrawn(world));

        var other = new World(_ => { });
        // Changes the skin of one runtime only. The other runtime and the static default must keep
        // their fill, which holds only if the runtimes don't share style objects.
        world.Runtime.Gui.DefaultSkin.Button.Normal.Fill = Rgba.Red;
        Assert.NotEqual(Rgba.Red, other.Runtime.Gui.DefaultSkin.Button.Normal.Fill);
        Assert.NotEqual(Rgba.Red, Skin.Default.Button.Normal.Fill);
    }

    /// <summary>
    /// Four cells in two columns make two rows, numbered along the rows: (25, 175) is row 1, column
    /// 0, so 1 × 2 + 0 = 2. A press in the gap returns the selection passed in, here still -1.
    /// </summary>
    [Theory]
    [InlineData(25f, 25f, 0)]
    [InlineData(175f, 25f, 1)]
    [InlineData(25f, 175f, 2)]
    [InlineData(175f, 175f, 3)]
    [InlineData(100f, 100f, -1)] // the gap between cells
    public void A_selection_grid_returns_the_pressed_cell(float x, float y, int expected)
    {
        int selected = -1;
        var cells = new Picture?[] { new("a", 1, 1), new("b", 1, 1), new("c", 1, 1), new("d", 1, 1) };
        var world = new World(s => s.Create("ui").AddComponent(new GuiProbe
        {
            Draw = g => selected = g.SelectionGrid(new Rect(0, 0, 200, 200), selected, cells, 2),
        }));
        world.Gesture(new Vector2(x, y));
        Assert.Equal(expected, selected);
        // The guard skips the gap case, where -1 would be an invalid index.
        if (expected >= 0) Assert.True(world.Runtime.Gui.DrawList.Drew(cells[expected]!.Name));
    }

    [Fact]
    public void A_slider_follows_a_dragging_finger_and_leaves_the_value_alone_while_the_finger_rests()
    {
        float value = 1500f;
        var returned = new List<float>();
        // The 20 wide thumb keeps its centre between 110 and 310 on a track from 100 to 320. Those
        // 200 units span 500 to 2500, so one unit is worth 10: x = 210 gives 500 + 100 × 10 =
        // 1500, and x = 400 is held at the end, 2500.
        var thumb = new Style { FixedWidth = 20, FixedHeight = 20 };
        var world = new World(s => s.Create("ui").AddComponent(new GuiProbe
        {
            Draw = g =>
            {
                value = g.HorizontalSlider(new Rect(100, 0, 220, 20), value, 500f, 2500f, null, thumb);
                returned.Add(value);
            },
        }));
        world.Step();
        Assert.Equal(1500f, returned[^1]);

        // The thumb stands at 210 for 1500, so this press lands on the bare track and the value
        // jumps to the finger.
        int f = world.Press(110, 10); // the thumb's centre at the left end
        Assert.Equal(500f, returned[^1], 2);
        world.Move(f, 400, 10); // beyond the right end
        Assert.Equal(2500f, returned[^1], 2);
        // This lies above the slider's maximum and still comes back unchanged, so the value is
        // neither clamped nor worked out again until the finger moves.
        value = 2550f; // the caller nudges the value; a resting finger must not undo it
        world.Step(2);
        Assert.Equal(2550f, returned[^1]);
        world.Move(f, 210, 10); // the middle
        Assert.Equal(1500f, returned[^1], 2);
        world.Release(f);
        world.Move(world.Press(50, 50), 210, 10); // a finger from elsewhere does not grab it
        Assert.Equal(1500f, returned[^1], 2);
    }

    [Fact]
    public void Groups_offset_their_contents_and_clip_both_drawing_and_presses()
    {
        int fired = 0;
        var world = new World(s => s.Create("ui").AddComponent(new GuiProbe
        {
            Draw = g =>
            {
                // Group offsets add up: the inner origin is (0 + 200, 400 + 10) = (200, 410),
                // which puts the button at (210, 420). Each BeginGroup needs its EndGroup, or the
                // picture drawn afterwards would keep the offset and clip.
                g.BeginGroup(new Rect(0, 400, 1000, 100));
                g.BeginGroup(new Rect(200, 10, 100, 50));
                if (g.Button(new Rect(10, 10, 200, 30), (string?)null)) fired++;
                g.EndGroup();
                g.EndGroup();
                g.DrawPicture(new Rect(1, 2, 3, 4), new Picture("after", 1, 1));
            },
        }));
        world.Step();
        var items = world.Runtime.Gui.DrawList.Items.ToArray();
        var button = items[0];
        // The recorded rectangle keeps its full width of 200, reaching x = 410; only the clip,
        // which ends at x = 300, cuts it.
        Assert.Equal(new Rect(210, 420, 200, 30), button.Rect);
        Assert.True(button.HasClip);
        Assert.Equal(new Rect(200, 410, 100, 50), button.Clip);
        Assert.Equal(new Rect(1, 2, 3, 4), items[^1].Rect);
        Assert.False(items[^1].HasClip);

        // x = 350 lies between the clip's end at 300 and the button's at 410, so the press must be
        // ignored there.
        world.Gesture(new Vector2(350, 430)); // on the button, but outside the inner group
        Assert.Equal(0, fired);
        world.Gesture(new Vector2(250, 430));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_rotation_about_a_pivot_is_recorded_and_presses_land_in_the_turned_control()
    {
        int fired = 0;
        var pivot = new Vector2(100, 100);
        var world = new World(s => s.Create("ui").AddComponent(new GuiProbe
        {
            Draw = g =>
            {
                // Saved and put back by hand, so the turn covers the button alone and the picture
                // after it is recorded with the identity.
                var saved = g.Matrix;
                g.RotateAbout(90f, pivot);
                // Unturned this lies to the right of the pivot; turned 90 degrees clockwise, below it.
                if (g.Button(new Rect(120, 90, 40, 20), (string?)null)) fired++;
                g.Matrix = saved;
                g.DrawPicture(new Rect(0, 0, 1, 1), new Picture("plain", 1, 1));
            },
        }));
        world.Step();
        var items = world.Runtime.Gui.DrawList.Items.ToArray();
        var expected = Matrix3x2.CreateRotation(MathF.PI / 2f, pivot);
        // Compares where the button's centre lands, not the matrix entries. The centre (140, 100)
        // is 40 to the right of the pivot, and with y pointing down the quarter turn puts it 40
        // below, at (100, 140).
        Assert.True(Vector2.Distance(Vector2.Transform(new Vector2(140, 100), expected), Vector2.Transform(new Vector2(140, 100), items[0].Transform)) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(100, 140), Vector2.Transform(new Vector2(140, 100), items[0].Transform)) < 1e-3f);
        Assert.True(items[^1].Transform.IsIdentity);

        // The turned button covers x from 90 to 110 and y from 120 to 160, so this point misses it
        // and (100, 140) hits. Presses must therefore go through the same transform as the
        // drawing.
        world.Gesture(new Vector2(140, 100)); // where the control would be unturned
        Assert.Equal(0, fired);
        world.Gesture(new Vector2(100, 140));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Labels_and_boxes_record_text_with_the_style_settings_and_a_missing_picture_draws_nothing()
    {
        var style = new Style { Font = "K.O. Activista Font", FontSize = 28, TextStyle = TextStyle.Bold, Alignment = Align.Center };
        style.Normal.TextColor = Rgba.Yellow;
        var world = new World(s => s.Create("ui").AddComponent(new GuiProbe
        {
            Draw = g =>
            {
                g.Label(new Rect(10, 84, 150, 60), "Level : 7", style);
                g.Box(new Rect(0, 0, 10, 10), "box");
                g.DrawPicture(new Rect(0, 0, 10, 10), null);
            },
        }));
        world.Step();
        var list = world.Runtime.Gui.DrawList;
        // Texts are compared in the order the callback drew them.
        Assert.Equal(new[] { "Level : 7", "box" }, list.Texts());
        var label = list.Items.ToArray().First(c => c.Text == "Level : 7");
        // Compared as one tuple, so all the style settings must reach the draw command together;
        // its colour is the look's text colour.
        Assert.Equal(("K.O. Activista Font", 28, TextStyle.Bold, Align.Center, Rgba.Yellow), (label.Font, label.FontSize, label.TextStyle, label.Alignment, label.Color));
        // The only DrawPicture call passes null, so a single picture command here would mean the
        // null was recorded.
        Assert.DoesNotContain(list.Items.ToArray(), c => c.Kind == DrawKind.Picture);
    }
}
