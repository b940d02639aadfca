using Kerbside.Engine;

namespace Kerbside.Game.Tests;

public sealed class AdControllerTests
{
    [Fact]
    public void Requests_at_once_and_shows_only_a_loaded_interstitial()
    {
        var log = new Log();
        var ads = new ScriptedAdService { LoadAtOnce = false };
        var c = new AdController(ads, log);
        Assert.Equal(new[] { "Create " + c.intAdUnitId, "BuildRequest", "Load " + c.intAdUnitId }, ads.Calls);
        Assert.True(log.Contains("Ads Requested"));
        c.showAds();
        Assert.True(log.Contains("Ads Loading Failed"));
        Assert.Equal(0, ads.ShowCount);
        ads.FinishLoading(c.interstitial!);
        c.showAds();
        Assert.Equal(1, ads.ShowCount);
    }

    [Fact]
    public void A_failing_service_is_logged_and_the_attempt_goes_on()
    {
        var log = new Log();
        var ads = new ScriptedAdService { FailWith = new InvalidOperationException("no network") };
        var c = new AdController(ads, log);
        Assert.Contains("Adds Error: no network", log.Recent);
        Assert.DoesNotContain("Ads Requested", log.Recent);
        c.showAds();
        Assert.Contains(log.Recent, l => l.StartsWith("AddShow: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_start_requests_one_and_a_failing_collision_shows_it_a_second_later()
    {
        var ads = new ScriptedAdService();
        var world = DrivingWorld.Start(new DrivingWorld.Options { Ads = ads });
        Assert.Contains(ads.Calls, c => c.StartsWith("Load ", StringComparison.Ordinal));
        var wall = world.Scene.Create("wall");
        world.Runtime.DeliverCollision(world.Car, new Collision(wall, "Untagged", default, default));
        world.Host.RunSeconds(0.5f);
        Assert.Equal(0, ads.ShowCount);
        world.Host.RunSeconds(0.7f);
        Assert.Equal(1, ads.ShowCount);
    }
}
