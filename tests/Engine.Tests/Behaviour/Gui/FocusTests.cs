using System.Numerics;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Gui;

/// <summary>The keyboard focus over a grid of GUI buttons and a retained-UI button below it.</summary>
public class FocusTests
{
    // A 3 x 2 grid of buttons, the middle top one the largest, and a retained button under the grid.
    private static readonly Rect[] Grid =
    [
        new(100, 100, 100, 50), new(300, 90, 120, 70), new(500, 100, 100, 50),
        new(100, 250, 100, 50), new(300, 250, 100, 50), new(500, 250, 100, 50),
    ];
    private static readonly Rect Bottom = new(290, 400, 120, 60);

    private static (World World, List<int> Fired, List<bool> BottomFired) FocusWorld()
    {
        var fired = new List<int>();
        var bottom = new List<bool>();
        var world = new World(s =>
        {
            s.Create("ui").AddComponent(new GuiProbe
            {
                Draw = g =>
                {
                    for (int i = 0; i < Grid.Length; i++) if (g.Button(Grid[i], "")) fired.Add(i);
                    g.Focusable = false;
                    g.Button(new Rect(0, 0, 900, 80), ""); // a large HUD button that opts out
                },
            });
            s.Create("dialog").AddComponent(new UiButton { Rect = Bottom, OnPress = () => bottom.Add(true) });
        });
        world.Step();
        return (world, fired, bottom);
    }

    [Fact]
    public void The_first_key_shows_the_largest_button_and_the_arrows_follow_the_layout()
    {
        var (w, _, _) = FocusWorld();
        Assert.Null(w.Runtime.Focus.Focused);
        var path = new List<Rect?>();
        foreach (var move in new[] { FocusMove.Down, FocusMove.Right, FocusMove.Down, FocusMove.Left, FocusMove.Left, FocusMove.Down, FocusMove.Down, FocusMove.Up, FocusMove.Up })
        {
            w.Runtime.Focus.Move(move);
            w.Step();
            path.Add(w.Runtime.Focus.Focused);
        }
        Assert.Equal(new Rect?[] { Grid[1], Grid[2], Grid[5], Grid[4], Grid[3], Bottom, Bottom, Grid[4], Grid[1] }, path);
        Assert.Equal(1, w.Runtime.Gui.DrawList.Items.ToArray().Count(c => c.Kind == DrawKind.Outline));
    }

    [Fact]
    public void Confirm_presses_through_a_finger_held_while_the_key_is_and_the_mouse_hides_the_highlight()
    {
        var (w, fired, bottom) = FocusWorld();
        w.Runtime.Focus.PressFocused(); // hidden: shows the largest and presses it
        w.Step(3);
        Assert.Empty(fired); // held: not fired yet, as a finger still down
        Assert.Equal(1, w.Input.TouchCount);
        w.Runtime.Focus.ReleaseFocused();
        w.Step(2);
        Assert.Equal([1], fired);

        for (int i = 0; i < 3; i++) w.Runtime.Focus.Move(FocusMove.Down);
        w.Runtime.Focus.PressFocused();
        w.Runtime.Focus.ReleaseFocused(); // a tap between two frames
        w.Step(3);
        Assert.Single(bottom);
        Assert.Equal(0, w.Input.LiveFingerCount);

        w.Input.SetMouse(new Vector2(10, 10), false);
        w.Input.SetMouse(new Vector2(20, 10), false);
        w.Step();
        Assert.Null(w.Runtime.Focus.Focused);
        Assert.DoesNotContain(w.Runtime.Gui.DrawList.Items.ToArray(), c => c.Kind == DrawKind.Outline);
    }
}
