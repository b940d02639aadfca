/*
 * Checks what staging a level leaves in the scene: one active level out of 40, the chosen car at
 * its start and heading, its paint, and the intro state. A test loads a StagedScene with a mode,
 * level, car and paint, then reads both the scene objects and the class-wide state in AppManager
 * and SmoothFollow. Some tests stage again, directly through StageCurrentLevel or by tapping the
 * intro's buttons, and look at the new car. The state is static, so a value meant to survive a
 * load has to be set before it and kept with KeepStatics.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

public sealed class StagingTests
{
    [Theory]
    [InlineData("Cones", 5, 180)]
    [InlineData("Cars", 35, 55)]
    [InlineData("Plaza", 40, -90)]
    [InlineData("Blocks", 1, -90)]
    [InlineData("Blocks", 23, 90)]
    [InlineData("Cars", 15, 0)]
    public void Stages_only_the_chosen_level_with_the_car_at_its_start_and_heading(string mode, int level, int heading)
    {
        var s = StagedScene.Load(new() { Mode = mode, Level = level, CarId = 1 });

        // Levels are numbered from 1 but stored from 0, so level 5 is Levels[4]; the other 39 must
        // be off.
        for (int k = 1; k <= 40; k++) Assert.Equal(k == level, s.Levels[k - 1].ActiveSelf);
        Assert.Equal(level, SmoothFollow.level);
        Assert.Equal(heading, s.Follow.Staging.mAngle);
        var car = s.Car!;
        Assert.Equal("Lingo(Clone)", car.Name);
        Assert.Same(car, s.Follow.target);
        Assert.True(Vector3.Distance(StagedScene.StartOf(level), car.Placement.Position) < 1e-4f);
        // mAngle keeps the signed heading, while the placement reads back within one turn: -90 is
        // expected as 270.
        Assert.Equal(Angles.Wrap360(heading), car.Placement.EulerAngles.Y, 2);
        Assert.Equal(0f, car.Placement.EulerAngles.X, 2);
        // Intro: controls off, the intro flag up, the clock at normal speed.
        Assert.False(car.GetComponent<PlayerCar_Script>()!.Enabled);
        Assert.False(car.GetComponent<TouchSteering>()!.Enabled);
        Assert.True(AppManager.IS_Trailer_Playing);
        Assert.Contains("CarName:Lingo Tag:Lingo", s.Runtime.Log.Recent);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_idling_engine_of_the_intro_follows_the_sound_switch(bool soundOn, bool muted)
    {
        // The reset comes before the switch is set, and KeepStatics stops the load from resetting
        // again; otherwise the value under test would be lost.
        GameStatics.ResetForFreshProcess();
        MainMenu.IsSoundOn = soundOn;
        var s = StagedScene.Load(new() { Mode = "Cars", Level = 3, KeepStatics = true });
        Assert.Equal(muted, s.Car!.GetComponent<AudioPlayer>()!.Mute);
        s.Follow.Staging.StageCurrentLevel(); // re-staging from the intro places a new car
        Assert.Equal(muted, s.Car!.GetComponent<AudioPlayer>()!.Mute);
    }

    [Fact]
    public void Staging_restores_normal_time_and_the_first_camera_view()
    {
        var s = StagedScene.Load(new() { Mode = "Cones", Level = 5 });
        // A stopped clock makes sure the 1 below comes from staging and not from the scene's
        // initial value.
        s.Runtime.Clock.Scale = 0f;
        s.Follow.Staging.StageCurrentLevel();
        Assert.Equal(1f, s.Runtime.Clock.Scale);
        Assert.Equal(SmoothFollow.eCameraAngles.TopView, s.Follow.cameraCurrentView);
    }

    /// <summary>
    /// Cars 2 and 7 are absent because staging picks no renderer to paint on them; the test of
    /// their own colours covers them.
    /// </summary>
    public static TheoryData<int, string?, int, bool> PaintTable => new()
    {
        // car id, renderer holder (null: the car's own object), painted material, shared
        { 0, "polySurface4", 0, true },
        { 1, "Car_Body_LOD0", 1, false },
        { 3, "Car_Body_LOD0", 2, false },
        { 4, "car_body", 0, false },
        { 5, null, 0, false },
        { 6, "car_body", 0, false },
    };

    [Theory]
    [MemberData(nameof(PaintTable))]
    public void Paints_the_material_the_table_names_and_no_other(int carId, string? holder, int index, bool shared)
    {
        var paint = new Rgba(0.1f, 0.8f, 0.2f, 1f);
        var s = StagedScene.Load(new() { CarId = carId, Paint = paint });
        var car = s.Car!;
        var rend = (holder is null ? car : car.FindChild(holder)!).GetComponent<MeshRenderer>()!;

        Assert.Same(rend, s.Follow.Staging.rend);
        for (int i = 0; i < rend.MaterialCount; i++)
            Assert.Equal(i == index ? paint : Original(rend.SharedMaterials[i]), rend.SharedMaterials[i].Color);
        // Owning the material means this car has a private copy; car 0 paints the shared one in
        // place.
        Assert.Equal(shared, !rend.OwnsMaterial(index));

        var template = s.Template(AppManager.GetCarTag());
        var templateRend = (holder is null ? template : template.FindChild(holder)!).GetComponent<MeshRenderer>()!;
        // A shared paint also shows on the template, while a private copy leaves the template in
        // the factory colour for the next car.
        Assert.Equal(shared ? paint : StagedScene.Factory, templateRend.SharedMaterials[index].Color);
    }

    private static Rgba Original(Material m) => m.Name.EndsWith("Paint", StringComparison.Ordinal) ? StagedScene.Factory : m.Color;

    [Fact]
    public void The_aventador_paint_reaches_every_user_of_its_shared_material()
    {
        var paint = new Rgba(1f, 0.5f, 0f, 1f);
        var s = StagedScene.Load(new() { CarId = 0, Paint = paint });
        // polySurface5 is a different renderer from the polySurface4 that staging paints; it
        // changes colour only because both use one material.
        var other = s.Car!.FindChild("polySurface5")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(paint, other.SharedMaterials[0].Color);
        Assert.Equal(paint, s.Template("Aventador").FindChild("polySurface5")!.GetComponent<MeshRenderer>()!.SharedMaterials[0].Color);
    }

    [Theory]
    [InlineData(2)] // Road Streamer
    [InlineData(7)] // Passied
    public void Road_streamer_and_passied_keep_their_own_colours(int carId)
    {
        var s = StagedScene.Load(new() { CarId = carId, Paint = new Rgba(0f, 1f, 0f, 1f) });
        Assert.NotNull(s.Car);
        Assert.Null(s.Follow.Staging.rend);
        // Searches the renderers of the whole scene, so paint landing on another object would be
        // caught too.
        Assert.All(s.Scene.AllObjects().SelectMany(o => o.Components.OfType<MeshRenderer>()).SelectMany(r => r.SharedMaterials),
            m => Assert.NotEqual(new Rgba(0f, 1f, 0f, 1f), m.Color));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_colour_never_chosen_leaves_the_car_in_its_own_colours(int carId)
    {
        // CarColor is all zeros until the player picks a paint: painting with it would hide the body.
        var s = StagedScene.Load(new() { CarId = carId, Paint = new Rgba(0f, 0f, 0f, 0f) });
        // The renderer is still found, unlike on cars 2 and 7; only the colouring is left out.
        Assert.NotNull(s.Follow.Staging.rend);
        Assert.All(s.Follow.Staging.rend!.SharedMaterials, m => Assert.NotEqual(0f, m.Color.A));
        Assert.Contains(s.Follow.Staging.rend.SharedMaterials, m => m.Color == StagedScene.Factory);
    }

    [Fact]
    public void A_car_without_a_template_stages_the_level_without_a_car()
    {
        var s = StagedScene.Load(new() { CarId = 4, MissingCar = "Houdu GT", Level = 3 });
        Assert.True(s.Levels[2].ActiveSelf);
        Assert.Null(s.Follow.target);
        Assert.Equal(0, s.PlacedCars());
        // The CarName line goes with a placed car, so its absence confirms that placing was
        // skipped.
        Assert.DoesNotContain(s.Runtime.Log.Recent, l => l.StartsWith("CarName:", StringComparison.Ordinal));
    }

    [Fact]
    public void Restaging_leaves_one_level_active_and_one_car()
    {
        var s = StagedScene.Load(new() { Mode = "Cones", Level = 4, CarId = 3 });
        var first = s.Car!;
        s.Tap(s.Follow.Intro.NextRect);

        Assert.Equal(5, AppManager.CurrentLevel);
        Assert.Equal(5, SmoothFollow.level);
        // Comparing the list of active indexes catches both a level left on and none on; index 4
        // is level 5.
        Assert.Equal(new[] { 4 }, Enumerable.Range(0, 40).Where(i => s.Levels[i].ActiveSelf));
        // Restaging destroys the old car and places a new one, so a reference held across it is
        // stale.
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, s.PlacedCars());
        Assert.True(Vector3.Distance(StagedScene.StartOf(5), s.Car!.Placement.Position) < 1e-4f);
        Assert.Equal(180f, s.Car.Placement.EulerAngles.Y, 2);

        s.Tap(s.Follow.Intro.PrevRect);
        s.Tap(s.Follow.Intro.PrevRect);
        Assert.Equal(3, AppManager.CurrentLevel);
        Assert.Equal(new[] { 2 }, Enumerable.Range(0, 40).Where(i => s.Levels[i].ActiveSelf));
        Assert.Equal(1, s.PlacedCars());
        Assert.True(AppManager.IS_Trailer_Playing);
    }

    [Theory]
    [InlineData(1, "prev")]
    [InlineData(40, "next")]
    public void Previous_on_the_first_level_and_next_on_the_last_do_nothing(int level, string button)
    {
        var s = StagedScene.Load(new() { Level = level });
        var car = s.Car!;
        s.Tap(button == "prev" ? s.Follow.Intro.PrevRect : s.Follow.Intro.NextRect);
        Assert.Equal(level, AppManager.CurrentLevel);
        // The same object shows that no restaging ran at all, since that would have replaced the
        // car.
        Assert.Same(car, s.Car);
        Assert.False(car.IsDestroyed);
        Assert.Equal(1, s.PlacedCars());
    }
}
