using Kerbside.Engine;

namespace Kerbside.Game.Tests.Screens;

/// <summary>The back key and the back buttons go one screen back at once; on the main menu the key quits.</summary>
public sealed class BackRouteTests
{
    [Theory]
    [InlineData("ParkingModes", "MainMenu")]
    [InlineData("Car-Selection", "ParkingModes")]
    [InlineData("LevelsMenu", "ParkingModes")]
    public void The_back_key_goes_one_screen_back_in_the_same_frame(string from, string to)
    {
        var rig = new ScreenRig().Open(from);
        rig.Back();
        Assert.Equal(to, rig.SceneName);
        Assert.False(rig.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData("ParkingModes", "MainMenu")]
    [InlineData("Car-Selection", "ParkingModes")]
    [InlineData("LevelsMenu", "ParkingModes")]
    public void The_back_button_goes_where_the_key_goes(string from, string to)
    {
        var rig = new ScreenRig().Open(from);
        Rect back = from switch
        {
            "ParkingModes" => rig.Screen<ParkingModes>().backPos,
            "Car-Selection" => rig.Screen<CarsSelection>().backPos,
            _ => rig.Screen<Levels>().BackRect,
        };
        rig.Tap(back);
        Assert.Equal(to, rig.SceneName);
    }

    [Fact]
    public void The_back_key_on_the_main_menu_quits()
    {
        var rig = new ScreenRig().Open("MainMenu");
        rig.Back();
        Assert.True(rig.Runtime.QuitRequested);
        Assert.Equal("MainMenu", rig.SceneName);
    }

    [Fact]
    public void The_whole_road_from_the_menu_to_a_level_and_back_out()
    {
        var rig = new ScreenRig().Open("MainMenu");
        var menu = rig.Screen<MainMenu>();
        rig.Tap(menu.playPos.Offset(menu.menuPos.X, menu.menuPos.Y));
        Assert.True(rig.Host.RunUntil(() => rig.SceneName == "ParkingModes", 2f));
        rig.Steps(1);
        rig.Tap(rig.Screen<ParkingModes>().ConeModeRectNormal);
        Assert.True(rig.Host.RunUntil(() => rig.SceneName == "Car-Selection", 2f));
        rig.Steps(1);
        var shop = rig.Screen<CarsSelection>();
        rig.Tap(shop.next_rect);
        rig.Tap(shop.select_rect);
        Assert.True(rig.Host.RunUntil(() => rig.SceneName == "LevelsMenu", 2f));
        Assert.Equal("Lingo", AppManager.GetCarTag());
        rig.Steps(1);
        var grid = rig.Screen<Levels>();
        rig.Tap(new Rect(0.13f * 1280, 0.17f * 720, 0.16f * 1280, 0.2f * 720));
        Assert.Equal(("Cones", 1), (rig.SceneName, AppManager.CurrentLevel));
        rig.Open("LevelsMenu").Back();
        Assert.Equal("ParkingModes", rig.SceneName);
        rig.Steps(1);
        rig.Back();
        Assert.Equal("MainMenu", rig.SceneName);
        rig.Steps(1);
        rig.Back();
        Assert.True(rig.Runtime.QuitRequested);
        _ = grid;
    }
}
