using System.Collections;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Services;

public class ScriptedServicesTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org/page", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--flag", false)]
    [InlineData("", false)]
    public void The_recording_opener_takes_absolute_web_addresses_only(string url, bool opened)
    {
        var links = new RecordingLinkOpener();
        Assert.Equal(opened, links.Open(url));
        Assert.Equal(opened ? 1 : 0, links.Opened.Count);
    }

    private sealed class Prober : Behavior
    {
        public readonly List<bool> Answers = new();
        /// <summary>
        /// The routine reads Runtime.Services.Probe only once it runs, so the scripted probe has to
        /// be installed before the scene that holds this behavior is loaded.
        /// </summary>
        protected internal override void Start() => StartRoutine(Probe());

        private IEnumerator Probe()
        {
            var request = Runtime.Services.Probe.Get("https://example.org/ping");
            yield return request;
            Answers.Add(request.Error is null);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_waiting_on_a_scripted_probe_resumes_when_the_request_finishes(bool online)
    {
        var probe = new ScriptedProbe { Online = online, AnswerAtOnce = false };
        Prober? p = null;
        var world = new World(s => p = s.Create("menu").AddComponent<Prober>());
        world.Runtime.Services.Probe = probe;
        world.Runtime.Scenes.Load("Test");
        world.Step(5);
        // Five steps without an answer prove that the routine is really suspended on the request;
        // FinishAll plus one more step then resumes it.
        Assert.Empty(p!.Answers);
        probe.FinishAll();
        world.Step();
        Assert.Equal(new[] { online }, p.Answers);
        Assert.Equal("https://example.org/ping", probe.Requests.Single().Url);
    }

    [Fact]
    public void The_scripted_ad_service_records_calls_and_shows_a_loaded_interstitial_once()
    {
        var ads = new ScriptedAdService { LoadAtOnce = false };
        ads.Initialize("app");
        var ad = ads.CreateInterstitial("unit");
        ads.Load(ad, ads.BuildRequest());
        // Showing before loading is recorded in Calls but leaves ShowCount at 0.
        ads.Show(ad);
        Assert.Equal(0, ads.ShowCount);
        ads.FinishLoading(ad);
        Assert.True(ads.IsLoaded(ad));
        ads.Show(ad);
        ads.Show(ad);
        Assert.Equal((1, true), (ads.ShowCount, ads.IsShowing));
        ads.Close();
        Assert.False(ads.IsShowing);
        // Calls logs attempts, not successes: three Show entries stand against a ShowCount of 1.
        // FinishLoading, IsLoaded and Close leave no entry.
        Assert.Equal(new[] { "Initialize app", "Create unit", "BuildRequest", "Load unit", "Show unit", "Show unit", "Show unit" }, ads.Calls);

        ads.FailWith = new InvalidOperationException("no network");
        Assert.Throws<InvalidOperationException>(() => ads.BuildRequest());
    }

    [Fact]
    public void Dice_ranges_include_or_exclude_their_top_as_named_and_a_seed_repeats()
    {
        var a = new Dice(5);
        var b = new Dice(5);
        var inclusive = new HashSet<int>();
        var exclusive = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            // Both dice must make the same calls in the same order, since each draw advances the
            // sequence that the next one depends on.
            Assert.Equal(a.Value(), b.Value());
            int x = a.RangeInclusive(2, 5), y = a.Range(0, 2);
            Assert.Equal((x, y), (b.RangeInclusive(2, 5), b.Range(0, 2)));
            inclusive.Add(x);
            exclusive.Add(y);
        }
        Assert.Equal(new[] { 2, 3, 4, 5 }, inclusive.Order());
        Assert.Equal(new[] { 0, 1 }, exclusive.Order());
        Assert.Equal(3, a.RangeInclusive(3, 3));
    }
}
