/*
 * Loads the car preview scene into a fresh runtime, counts each car's objects there, then checks
 * the screenshot stops made for it and that the scene stays active through a headless Run(3).
 */
using Kerbside.Content.Cars;
using Kerbside.Content.Scenes;
using Kerbside.Engine;

namespace Kerbside.Content.Tests.Cars;

public class CarPreviewSceneTests
{
    [Fact]
    public void The_preview_shows_every_car_twice_under_a_camera_and_tours_each_one()
    {
        var rt = new Runtime();
        SceneList.RegisterAll(rt.Scenes);
        Assert.True(rt.Scenes.Load(CarPreviewScene.SceneName));
        var scene = rt.Scenes.Current!;
        foreach (var name in CarModels.Names)
        {
            int count = 0;
            foreach (var o in scene.AllObjects()) if (o.Name == name) count++;
            Assert.Equal(2, count);
        }
        Assert.NotNull(scene.FindActive("Camera")?.GetComponent<SceneCamera>());

        var stops = ScreenshotTour.For(rt, CarPreviewScene.SceneName);
        // Two stops per car plus two that do not grow with the list, so five names would need 12.
        Assert.Equal(2 + 2 * CarModels.Names.Count, stops.Count);
        Assert.Equal(stops.Count, stops.Select(ScreenshotTour.FileName).Distinct().Count());
        new HeadlessHost(rt).Run(3);
        Assert.Equal(CarPreviewScene.SceneName, rt.Scenes.ActiveName);
    }
}
