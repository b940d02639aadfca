using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Screens;

public sealed class CarsSelectionTests
{
    private static (ScreenRig Rig, CarsSelection Shop) Open(ScreenRig? rig = null)
    {
        rig = (rig ?? new ScreenRig()).Open("Car-Selection");
        return (rig, rig.Screen<CarsSelection>());
    }

    private static Rgba Paint(CarsSelection s, int index)
    {
        var car = s.CarObjects[index];
        return index switch
        {
            5 => car.GetComponent<MeshRenderer>()!.SharedMaterials[0].Color,
            1 => car.FindChild("CarBody")!.GetComponent<MeshRenderer>()!.SharedMaterials[1].Color,
            3 => car.FindChild("CarBody")!.GetComponent<MeshRenderer>()!.SharedMaterials[2].Color,
            _ => car.FindChild("CarBody")!.GetComponent<MeshRenderer>()!.SharedMaterials[0].Color,
        };
    }

    private static Rect Cell(CarsSelection s, int k)
    {
        var r = s.ColorBoxPos;
        float cw = (r.Width - 4f * 4) / 5;
        return new Rect(r.X + k * (cw + 4f), r.Y, cw, r.Height);
    }

    [Fact]
    public void Cars_are_indexed_by_increasing_x_whatever_their_child_order()
    {
        var (_, s) = Open();
        Assert.Equal(AppManager.AllCarNames, s.CarObjects.Select(o => o.Name));
        Assert.Equal("Aventador", AppManager.GetCarTag());
    }

    [Fact]
    public void Browsing_wraps_around_both_ways_and_the_car_name_follows()
    {
        var (rig, s) = Open();
        rig.Tap(s.prev_rect);
        rig.Steps(1); // the name is written in the pass after the press
        Assert.Equal((7, "Passied"), (s.activeObjectIdx, AppManager.GetCarTag()));
        Assert.Same(s.CarObjects[7], s.activeObject);
        rig.Tap(s.next_rect);
        rig.Steps(1);
        Assert.Equal((0, "Aventador"), (s.activeObjectIdx, AppManager.GetCarTag()));
        rig.Tap(s.next_rect);
        rig.Steps(1);
        Assert.Equal((1, "Lingo"), (s.activeObjectIdx, AppManager.GetCarTag()));
        Assert.Contains("Lingo", rig.Drawn.Texts());
    }

    [Fact]
    public void The_camera_distance_is_the_largest_parts_diagonal_or_the_default_for_a_car_without_parts()
    {
        var (rig, s) = Open(new ScreenRig { CarsWithoutParts = new[] { 1 } });
        Assert.Equal(MathF.Sqrt(3f), s.size, 3); // car 0: a 1 m cube beats its 0.5 m wheel
        rig.Tap(s.next_rect);
        Assert.Equal(15f, s.size);
        rig.Tap(s.next_rect);
        // Car 2 stands turned by 60 degrees: its world box is wider than the cube itself.
        float wide = 3f * (MathF.Cos(MathF.PI / 3) + MathF.Sin(MathF.PI / 3));
        Assert.Equal(MathF.Sqrt(2 * wide * wide + 9f), s.size, 3);
    }

    [Fact]
    public void The_shown_car_turns_and_gets_its_placed_pose_back_when_left()
    {
        var (rig, s) = Open();
        var car = s.CarObjects[0];
        var placed = Angles.FromEuler(new Vector3(0f, 0f, 0f));
        rig.Steps(25); // half a second at 90 degrees a second
        float yaw = car.Placement.EulerAngles.Y;
        Assert.InRange(Angles.DeltaAngle(0f, yaw), 40f, 50f);
        rig.Tap(s.next_rect);
        Assert.True(Quaternion.Dot(placed, car.Placement.Rotation) > 0.99999f, "car 0 kept its turn");
        var lingo = s.CarObjects[1];
        float start = lingo.Placement.EulerAngles.Y;
        rig.Steps(10);
        Assert.NotEqual(start, lingo.Placement.EulerAngles.Y);
    }

    [Theory]
    [InlineData(0.02f, 0.1f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.5f, 1f)]
    public void The_camera_covers_five_times_the_frame_time_of_the_way_and_snaps_from_a_fifth_of_a_second(float dt, float covered)
    {
        var (rig, s) = Open();
        rig.Host.RunSeconds(4f); // settled on car 0
        rig.Tap(s.next_rect);
        var cam = s.MainCamera!.Placement;
        var target = s.CarObjects[1].Placement.Position - cam.Forward * s.size + s.cameraOffset;
        var before = cam.Position;
        rig.Host.FrameSeconds = dt;
        rig.Host.Step();
        float expected = (target - before).Length() * (1f - covered);
        Assert.Equal(expected, (target - cam.Position).Length(), 2);
    }

    [Fact]
    public void No_colour_grid_for_the_two_cars_that_cannot_be_painted()
    {
        var (rig, s) = Open();
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(i is not (2 or 7), rig.Drawn.Drew("paint_0"));
            rig.Tap(s.next_rect);
            rig.Steps(1);
        }
    }

    [Fact]
    public void The_first_car_takes_colour_0_when_the_screen_opens_and_browsing_away_gives_it_its_own_back()
    {
        var (rig, s) = Open();
        Assert.Equal(ScreenRig.Palette[0], Paint(s, 0));
        Assert.Equal(ScreenRig.Palette[0], AppManager.CarColor);
        rig.Tap(Cell(s, 3));
        Assert.Equal(ScreenRig.Palette[3], Paint(s, 0));
        rig.Tap(s.next_rect);
        Assert.Equal(ScreenRig.OwnColor(0), Paint(s, 0));
        Assert.Equal(ScreenRig.OwnColor(1), Paint(s, 1)); // the marked cell is not applied to the new car
        rig.Tap(Cell(s, 3));
        Assert.Equal(ScreenRig.OwnColor(1), Paint(s, 1)); // choosing the marked cell again does nothing
        rig.Tap(Cell(s, 2));
        Assert.Equal(ScreenRig.Palette[2], Paint(s, 1));
        rig.Tap(s.select_rect);
        Assert.Equal(ScreenRig.Palette[2], AppManager.CarColor);
    }

    [Theory]
    [InlineData(5, 0)] // Ferrociari paints its own renderer's first material
    [InlineData(3, 2)] // Lolvo paints the third material of "CarBody"
    [InlineData(1, 1)] // Lingo the second
    public void Each_paint_slot_is_the_renderers_own_copy_so_a_shared_material_keeps_its_colour(int car, int slot)
    {
        var (rig, s) = Open();
        for (int i = 0; i < car; i++) rig.Tap(s.next_rect);
        var renderer = car == 5 ? s.CarObjects[5].GetComponent<MeshRenderer>()! : s.CarObjects[car].FindChild("CarBody")!.GetComponent<MeshRenderer>()!;
        var shared = rig.BuiltPaint[car]!;
        rig.Tap(Cell(s, 1));
        Assert.Equal(ScreenRig.Palette[1], Paint(s, car));
        Assert.True(renderer.OwnsMaterial(slot));
        Assert.Equal(ScreenRig.OwnColor(car), shared.Color);
        Assert.Equal(ScreenRig.Palette[1], AppManager.CarColor);
    }

    [Fact]
    public void Selecting_an_unpainted_car_stores_its_own_colour_and_the_two_unpaintable_ones_keep_the_last()
    {
        var (rig, s) = Open();
        rig.Tap(s.next_rect);
        rig.Tap(s.select_rect);
        Assert.Equal(ScreenRig.OwnColor(1), AppManager.CarColor);
        var (rig2, s2) = Open();
        rig2.Tap(s2.next_rect);
        rig2.Tap(s2.next_rect);
        rig2.Tap(s2.select_rect);
        Assert.Equal("Road Streamer", AppManager.GetCarTag());
        Assert.Equal(ScreenRig.Palette[0], AppManager.CarColor);
        _ = rig;
    }

    [Fact]
    public void Cells_past_the_fifth_and_missing_palette_entries_paint_nothing_and_only_log()
    {
        var (rig, s) = Open(new ScreenRig { PaletteSize = 3 });
        s.selGridInt = 6;
        s.ChangeCarColor();
        Assert.Equal(ScreenRig.Palette[0], Paint(s, 0));
        rig.Tap(Cell(s, 4));
        Assert.Equal(ScreenRig.Palette[0], Paint(s, 0));
        Assert.Contains(rig.Log.Recent, l => l.Contains("index", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(0, rig.Log.ExceptionCount);
    }

    [Fact]
    public void A_car_without_its_paint_child_keeps_its_colour_and_its_select_press_does_not_load()
    {
        var (rig, s) = Open(new ScreenRig { CarsWithoutBody = new[] { 0 } });
        Assert.Contains(rig.Log.Recent, l => l.Contains("Aventador has no paint renderer", StringComparison.Ordinal));
        rig.Tap(s.select_rect);
        Assert.False(s.isLoadingLevel);
        rig.Steps(60);
        Assert.Equal("Car-Selection", rig.SceneName);
        rig.Tap(s.next_rect);
        rig.Tap(s.select_rect);
        Assert.True(s.isLoadingLevel);
    }

    [Fact]
    public void During_the_loading_second_browsing_changes_the_car_but_not_the_stored_colour()
    {
        var (rig, s) = Open();
        rig.Tap(Cell(s, 4));
        rig.Tap(s.select_rect);
        Assert.Equal(new Rect(0.5f * 1280, 0.2f * 720, 0.3f * 1280, 0.1f * 720), rig.Drawn.RectOf("loading"));
        rig.Tap(s.next_rect);
        rig.Steps(1);
        Assert.Equal("Lingo", AppManager.GetCarTag());
        Assert.Equal(ScreenRig.Palette[4], AppManager.CarColor);
        rig.Host.RunUntil(() => rig.SceneName == "LevelsMenu", 2f);
        Assert.Equal("LevelsMenu", rig.SceneName);
        Assert.Equal(("Lingo", ScreenRig.Palette[4]), (AppManager.GetCarTag(), AppManager.CarColor));
    }

    [Fact]
    public void The_click_is_muted_while_the_sound_is_off()
    {
        GameStatics.ResetForFreshProcess();
        MainMenu.IsSoundOn = false;
        var (rig, s) = Open(new ScreenRig(keepStatics: true));
        rig.Tap(s.next_rect);
        Assert.True(rig.PlayerOf<CarsSelection>().Mute);
    }
}
