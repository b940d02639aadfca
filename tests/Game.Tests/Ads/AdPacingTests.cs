using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// When the game asks for interstitials and shows them: one request as each attempt starts, one
/// showing a second after the first failing collision if it has loaded, nothing for anything else.
/// </summary>
public sealed class AdPacingTests
{
    [Fact]
    public void The_attempt_requests_its_interstitial_on_play_and_shows_it_a_second_after_a_crash_over_the_result_dialog()
    {
        using var rig = new LevelRig(adLoadSeconds: 0.5f);
        rig.Seconds(2f); // the intro
        Assert.Equal(0, rig.Ads.Count("Create"));

        rig.Play();
        Assert.Equal(new[] { "Create test-unit", "BuildRequest", "Load test-unit" }, rig.Ads.Calls);
        Assert.Equal(1, rig.LogCount("Ads Requested"));

        rig.Seconds(1f);
        rig.Crash();
        Assert.Equal(GameState.LevelFailed, AppManager.GState); // the dialog comes up first
        rig.Seconds(0.96f);
        Assert.False(rig.Provider.IsShowing);
        rig.Seconds(0.06f);
        Assert.True(rig.Provider.IsShowing);
        Assert.Equal(1, rig.Ads.Count("Show"));
        Assert.Equal(0, rig.LogCount("Ads Loading Failed") + rig.LogCount("AddShow") + rig.LogCount("Adds Error"));

        rig.CloseAd();
        Assert.False(rig.Provider.IsShowing);
    }

    [Fact]
    public void More_collisions_in_one_attempt_show_no_more_interstitials()
    {
        using var rig = new LevelRig(adLoadSeconds: 0f);
        rig.Play();
        rig.Crash();
        rig.Crash();
        rig.Seconds(1.5f);
        rig.CloseAd();
        rig.Crash();
        rig.Seconds(3f);
        Assert.Equal(1, rig.Ads.Count("Show"));
        Assert.Equal(1, rig.Provider.ShownCount);
        Assert.Equal(1, rig.Ads.Count("IsLoaded"));
    }

    [Theory]
    [InlineData(3f, 0f, false)] // still loading a second after the crash
    [InlineData(1.5f, 0f, false)]
    [InlineData(1.5f, 0.6f, true)] // loaded at 1.5 s, shown at 1.6 s
    [InlineData(0.5f, 0f, true)]
    public void An_interstitial_still_loading_a_second_after_the_crash_is_not_shown(float latency, float drive, bool shown)
    {
        using var rig = new LevelRig(adLoadSeconds: latency);
        rig.Play();
        rig.Seconds(drive);
        rig.Crash();
        rig.Seconds(1.1f);
        Assert.Equal(shown, rig.Provider.IsShowing);
        Assert.Equal(shown ? 0 : 1, rig.LogCount("Ads Loading Failed"));
        rig.Seconds(latency + 1f); // no retry once it has loaded after all
        Assert.Equal(shown ? 1 : 0, rig.Provider.ShownCount);
    }

    public static TheoryData<string, string, string[]> Failures => new()
    {
        // what fails, the ad unit id, the log lines from the request and from the crash a second later
        { "Load", "", new[] { "Adds Error: an interstitial needs an ad unit id to load", "Ads Loading Failed" } },
        { "Create", "test-unit", new[] { "Adds Error: no fill", "AddShow: " } },
        { "Show", "test-unit", new[] { "Ads Requested", "AddShow: no fill" } },
        { "IsLoaded", "test-unit", new[] { "Ads Requested", "AddShow: no fill" } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_service_is_logged_and_the_attempt_goes_on(string failing, string unitId, string[] lines)
    {
        using var rig = new LevelRig(adLoadSeconds: 0f, adUnitId: unitId);
        if (failing != "Load") rig.Ads.Failures[failing] = new InvalidOperationException("no fill");
        rig.Play();
        rig.Crash();
        rig.Seconds(1.5f);

        var ads = rig.Log.Recent.Where(l => l.StartsWith("Ad", StringComparison.Ordinal)).ToArray();
        Assert.Equal(lines.Length, ads.Length);
        for (int i = 0; i < lines.Length; i++) Assert.StartsWith(lines[i], ads[i]);
        Assert.False(rig.Provider.IsShowing);
        Assert.Equal(GameState.LevelFailed, AppManager.GState);
        Assert.Equal(0, rig.Log.ExceptionCount); // caught by the game, not by the engine
    }

    public static TheoryData<string, Action<LevelRig>> Endings => new()
    {
        { "completion", r => r.Park() },
        { "time over", r => r.RunOutOfTime() },
        { "time over, then a crash", r => { r.RunOutOfTime(); r.Crash(); } },
        { "pause", r => r.PressPause() },
        { "a path under the wheels", r => r.Crash("Path") },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Nothing_but_a_failing_collision_shows_an_interstitial(string ending, Action<LevelRig> end)
    {
        using var rig = new LevelRig(adLoadSeconds: 0f);
        rig.Play();
        end(rig);
        rig.Seconds(3f);
        Assert.True(rig.Ads.Count("Show") == 0 && rig.Ads.Count("IsLoaded") == 0, ending);
        Assert.Equal(0, rig.LogCount("Ads Loading Failed") + rig.LogCount("AddShow"));
    }

    [Fact]
    public void A_restart_requests_a_new_interstitial_and_may_show_one_more()
    {
        using var rig = new LevelRig(adLoadSeconds: 0.2f);
        rig.Play();
        rig.Crash();
        rig.Seconds(1.2f);
        rig.CloseAd();

        rig.Start(); // the dialog's restart loads the scene again
        Assert.Equal(1, rig.Ads.Count("Load"));
        rig.Play();
        Assert.Equal(2, rig.Ads.Count("Load"));
        Assert.Equal(2, rig.LogCount("Ads Requested"));
        rig.Seconds(0.5f);
        rig.Crash();
        rig.Seconds(1.2f);
        Assert.True(rig.Provider.IsShowing);
        Assert.Equal(2, rig.Provider.ShownCount);
    }

    [Fact]
    public void Every_start_of_the_main_menu_initialises_the_service_before_the_menu_loads_its_pictures()
    {
        using var rig = new LevelRig();
        rig.Runtime.Assets.Register(new Picture("bg", 8, 8));
        var pictureAtInitialize = new List<Picture?>();
        rig.Ads.OnInitialize = () =>
        {
            var menus = new List<MainMenu>();
            rig.Scene.FindComponents(menus);
            pictureAtInitialize.Add(menus[0].backgroundScreen);
        };
        rig.Runtime.Scenes.Register("MainMenu", s =>
        {
            var o = s.Create("MainMenu");
            o.AddComponent<AudioPlayer>();
            o.AddComponent<MainMenu>();
        });
        for (int i = 0; i < 2; i++)
        {
            rig.Runtime.Scenes.Load("MainMenu");
            rig.Host.Run(3);
        }
        Assert.Equal(new[] { "Initialize test-app", "Initialize test-app" }, rig.Ads.Calls);
        Assert.Equal(new Picture?[] { null, null }, pictureAtInitialize);
        Assert.NotNull(rig.Scene.FindActive("MainMenu")!.GetComponent<MainMenu>()!.backgroundScreen);
    }
}
