/*
 * Drives a small pause dialog with simulated fingers and checks which buttons fire and what lands
 * in the draw list. Dialog builds a panel with a button and a title, and returns a list to which
 * button operations append, so the tests can assert on both the number and the order of presses.
 * Gestures go through the world, and the draw list is read afterwards to see the result of the
 * latest frame.
 */
using System.Numerics;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Ui;

public class RetainedUiTests
{
    private static readonly Picture Up = new("restart-off", 1, 1), Down = new("restart-on", 1, 1);

    private static (World World, UiButton Button, List<string> Calls) Dialog()
    {
        UiButton? button = null;
        var calls = new List<string>();
        var world = new World(s =>
        {
            var panel = s.Create("LFPanel");
            panel.AddComponent(new UiImage { Rect = new Rect(0, 0, 1000, 600), Color = new Rgba(0, 0, 0, 0.5f) });
            var b = s.Create("ButtonRestart", panel);
            button = b.AddComponent(new UiButton { Rect = new Rect(400, 300, 200, 80), Normal = Up, Pressed = Down, OnPress = () => calls.Add("Restart"), Order = 1 });
            s.Create("TitleText", panel).AddComponent(new UiText { Rect = new Rect(0, 0, 1000, 100), Text = "Game Paused", Order = 2 });
        });
        return (world, button!, calls);
    }

    [Fact]
    public void A_button_invokes_its_operation_on_release_inside_and_shows_its_pressed_picture_while_held()
    {
        var (world, button, calls) = Dialog();
        // The button covers x 400 to 600 and y 300 to 380, so (500, 340) is its centre. Press
        // returns the finger, which Release needs to lift the same one.
        int f = world.Press(500, 340);
        Assert.True(button.IsHeld);
        Assert.True(world.Runtime.Gui.DrawList.Drew("restart-on"));
        Assert.Empty(calls);
        world.Release(f);
        Assert.Equal(new[] { "Restart" }, calls);
        world.Step();
        Assert.True(world.Runtime.Gui.DrawList.Drew("restart-off"));

        // A press counts only if it both starts and ends on the button, so neither of these
        // gestures may add a call.
        world.Gesture(new Vector2(500, 340), new Vector2(900, 500)); // released outside
        world.Gesture(new Vector2(900, 500), new Vector2(500, 340)); // slid onto it
        Assert.Single(calls);
    }

    [Fact]
    public void Hidden_elements_are_neither_drawn_nor_pressed_and_texts_hide_when_disabled()
    {
        var (world, button, calls) = Dialog();
        var panel = world.Scene.FindActive("LFPanel")!;
        // Only the panel is switched off; the button and title are its children and must vanish
        // and stop responding with it.
        panel.SetActive(false);
        world.Gesture(new Vector2(500, 340));
        Assert.Empty(calls);
        Assert.Equal(0, world.Runtime.Gui.DrawList.Count);

        panel.SetActive(true);
        panel.FindChild("TitleText")!.GetComponent<UiText>()!.Enabled = false;
        world.Step();
        Assert.Empty(world.Runtime.Gui.DrawList.Texts());
        Assert.True(world.Runtime.Gui.DrawList.Drew("restart-off"));
        Assert.All(world.Runtime.Gui.DrawList.Items.ToArray(), c => Assert.Equal(1, c.Layer));
    }

    [Fact]
    public void Elements_draw_by_order_and_the_topmost_button_takes_the_finger()
    {
        var (world, button, calls) = Dialog();
        var cover = world.Scene.Create("Cover");
        // The cover spans x 450 to 500 and y 320 to 370, inside the restart button, so (470, 340)
        // hits both and only Order decides between them: 5 beats 1.
        cover.AddComponent(new UiButton { Rect = new Rect(450, 320, 50, 50), Normal = new Picture("cover", 1, 1), OnPress = () => calls.Add("Cover"), Order = 5 });
        world.Gesture(new Vector2(470, 340));
        Assert.Equal(new[] { "Cover" }, calls);

        cover.GetComponent<UiButton>()!.Order = 0; // now beneath the restart button
        world.Gesture(new Vector2(470, 340));
        Assert.Equal(new[] { "Cover", "Restart" }, calls);
        var names = world.Runtime.Gui.DrawList.Items.ToArray().Where(c => c.Picture is not null).Select(c => c.Picture!.Name).ToList();
        // A lower index means drawn earlier and so beneath; the cover at order 0 must come before
        // the button at order 1.
        Assert.True(names.IndexOf("cover") < names.IndexOf("restart-off"));
    }

    [Fact]
    public void An_operation_that_replaces_the_scene_ends_the_old_dialog_cleanly()
    {
        var (world, button, calls) = Dialog();
        // The scene is replaced from inside the button's own callback, while the interface is
        // still handling the release.
        button.OnPress = () => world.Runtime.Scenes.Load("Test");
        world.Gesture(new Vector2(500, 340));
        Assert.Equal(0, world.Log.ExceptionCount);
        Assert.False(button.Owner.Scene.IsLoaded);
        world.Step();
        // The panel image, the button and the title make three; a larger count would mean elements
        // of the old scene were still tracked.
        Assert.Equal(3, world.Runtime.Ui.Count); // only the new scene's elements are tracked
    }
}
