using System.Numerics;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Regression.Gui;

public class PressClaimTests
{
    [Fact]
    public void A_control_appearing_in_an_earlier_pass_does_not_take_over_a_held_press()
    {
        // Two behaviours; the first shows an extra button only after the press began. Controls
        // used to be numbered across the whole frame, so the second behaviour's button changed
        // number and the release fired the wrong control.
        bool extra = false;
        var fired = new List<string>();
        var world = new World(s =>
        {
            s.Create("first").AddComponent(new GuiProbe
            {
                Draw = g => { if (extra && g.Button(new Rect(0, 0, 50, 50), "extra")) fired.Add("extra"); },
            });
            s.Create("second").AddComponent(new GuiProbe
            {
                Draw = g =>
                {
                    if (g.Button(new Rect(0, 300, 50, 50), "a")) fired.Add("a");
                    if (g.Button(new Rect(0, 300, 50, 50), "b")) fired.Add("b");
                },
            });
        });
        int f = world.Press(25, 325);
        extra = true;
        world.Step();
        world.Release(f);
        Assert.Equal(new[] { "a" }, fired);
    }

    [Fact]
    public void A_mouse_click_right_after_another_is_not_swallowed()
    {
        int fired = 0;
        var world = new World(s => s.Create("ui").AddComponent(new GuiProbe
        {
            Draw = g => { if (g.Button(new Rect(0, 0, 100, 100), "x")) fired++; },
        }));
        var at = new Vector2(50, 50);
        for (int click = 0; click < 3; click++)
        {
            world.Input.SetMouse(at, true);
            world.Step();
            world.Input.SetMouse(at, false);
            world.Step();
        }
        Assert.Equal(3, fired);
    }
}
