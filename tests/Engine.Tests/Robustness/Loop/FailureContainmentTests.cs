/*
 * Checks that a failure in game code stays where it happened: a throwing hook, scene builder or
 * button handler ends up in the log while the rest of the game goes on. The tests throw on purpose
 * from inside the engine's callbacks, run further frames, and then compare the log with what the
 * other objects managed to do. Scene failures have two outcomes, depending on whether there is an
 * earlier scene to return to.
 */
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Robustness.Loop;

public class FailureContainmentTests
{
    [Theory]
    [InlineData("Step")]
    [InlineData("Gui")]
    public void A_hook_that_throws_is_logged_and_the_frame_and_the_next_frames_go_on(string where)
    {
        var journal = new List<string>();
        int guiCalls = 0;
        var world = new World(s =>
        {
            s.Create("bad").AddComponent(new GuiProbe
            {
                Draw = g =>
                {
                    // In the "Step" case this probe draws nothing, so just one of the two bad
                    // objects throws in each run.
                    if (where != "Gui") return;
                    // The group is left open and the rotation in place when the throw comes, so
                    // the engine itself has to restore the drawing state.
                    g.BeginGroup(new Rect(500, 500, 10, 10));
                    g.RotateAbout(45, new System.Numerics.Vector2(1, 1));
                    throw new InvalidOperationException("drawing failed");
                },
            });
            s.Create("bad2").AddComponent(new Probe { Journal = journal, Label = "bad", OnStep = _ => { if (where == "Step") throw new InvalidOperationException("step failed"); } });
            s.Create("good").AddComponent(new GuiProbe
            {
                Draw = g =>
                {
                    guiCalls++;
                    g.DrawPicture(new Rect(1, 1, 1, 1), new Picture("p", 1, 1));
                },
            });
        });
        world.Step(3);
        // One throw in each of three frames: a failing hook is neither switched off after its
        // first failure nor logged twice.
        Assert.Equal(3, world.Log.ExceptionCount);
        Assert.Equal(3, guiCalls);
        // The object whose Step threw still gets its LateStep in the same frame.
        Assert.Equal(3, journal.Count(e => e == "bad:Late"));
        // The failed pass's group and rotation do not leak into the next behaviour's drawing.
        var last = world.Runtime.Gui.DrawList.Items.ToArray()[^1];
        // The last item is the good probe's picture, drawn after the bad one gave up. A clip or
        // rotation here would have come from the abandoned group.
        Assert.False(last.HasClip);
        Assert.True(last.Transform.IsIdentity);
    }

    [Fact]
    public void An_unknown_scene_name_is_logged_and_the_current_scene_stays()
    {
        var world = new World(s => s.Create("here"));
        var scene = world.Scene;
        Assert.False(world.Runtime.Scenes.Load("Nowhere"));
        Assert.Same(scene, world.Scene);
        Assert.True(world.Log.Contains("no scene named 'Nowhere'"));
        // The scene that stayed must still be able to run a frame.
        world.Step();
    }

    [Theory]
    [InlineData("InvalidOperationException")]
    [InlineData("OutOfMemoryException")]
    [InlineData("IndexOutOfRangeException")]
    public void A_scene_that_fails_to_build_is_never_shown_and_the_game_goes_back_to_the_scene_it_came_from(string thrown)
    {
        var journal = new List<string>();
        var rt = new Runtime();
        rt.Scenes.Register("Menu", s => s.Create("menu").AddComponent(new Probe { Journal = journal, Label = "m" }));
        rt.Scenes.Register("Half", s =>
        {
            s.Create("built").AddComponent(new Probe { Journal = journal, Label = "b" });
            // Built by name because the attribute passes the type as text. The types range from an
            // ordinary error to OutOfMemoryException, so a handler that filters by exception type
            // would fail a case.
            throw (Exception)Activator.CreateInstance(Type.GetType("System." + thrown)!, "builder broke")!;
        });
        Assert.True(rt.Scenes.Load("Menu"));
        // Drops what the first load recorded, so the "m:Step" found below must come from a frame
        // after the failed load.
        journal.Clear();

        Assert.False(rt.Scenes.Load("Half"));
        rt.Frame(0.02f);

        Assert.Equal("Menu", rt.Scenes.ActiveName);
        Assert.DoesNotContain("b:Step", journal); // nothing of the half-built scene ever runs
        Assert.Contains("m:Step", journal);
        // One line has to carry the scene's name, the cause and the scene returned to; Single also
        // rules out a second report.
        var line = Assert.Single(rt.Log.Recent, l => l.Contains("builder broke"));
        Assert.Contains("'Half' could not be built", line);
        Assert.Contains("back to 'Menu'", line);
        Assert.Equal(1, rt.Log.ExceptionCount);
        // StartFailure is for a run that has no scene to fall back on, so a recovered failure
        // leaves it null and does not ask to quit.
        Assert.Null(rt.Scenes.StartFailure);
        Assert.False(rt.QuitRequested);
    }

    [Fact]
    public void A_first_scene_that_fails_to_build_quits_the_run_with_the_reason()
    {
        var journal = new List<string>();
        var rt = new Runtime();
        rt.Scenes.Register("Half", s =>
        {
            s.Create("built").AddComponent(new Probe { Journal = journal, Label = "b" });
            throw new InvalidOperationException("builder broke");
        });

        // No scene was active before this load, so there is nothing to go back to and the run has
        // to end.
        Assert.False(rt.Scenes.Load("Half"));
        rt.Frame(0.02f);

        Assert.DoesNotContain("b:Step", journal);
        Assert.True(rt.QuitRequested);
        Assert.Contains("'Half' could not be built", rt.Scenes.StartFailure);
        Assert.Contains("builder broke", rt.Scenes.StartFailure);
    }

    [Fact]
    public void A_throwing_retained_ui_operation_is_logged_and_input_goes_on()
    {
        int later = 0;
        var world = new World(s =>
        {
            s.Create("b1").AddComponent(new UiButton { Rect = new Rect(0, 0, 100, 100), OnPress = () => throw new InvalidOperationException("press failed") });
            s.Create("b2").AddComponent(new UiButton { Rect = new Rect(200, 0, 100, 100), OnPress = () => later++ });
        });
        int a = world.Press(50, 50);
        int b = world.Press(250, 50);
        // Both fingers lift before the next step, so the throwing press and the good one come due
        // together, and the first must not cost the second its turn.
        world.Input.ReleaseFinger(a);
        world.Input.ReleaseFinger(b);
        world.Step(2);
        Assert.True(world.Log.Contains("press failed"));
        Assert.Equal(1, later);
    }
}
