using Kerbside.Engine;

namespace Kerbside.Game.Tests.Screens;

public sealed class GameSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private static readonly GameSettings Defaults = new();

    public GameSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private GameSettings LoadText(string text)
    {
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, text);
        return GameSettings.Load(path, Defaults, _log);
    }

    [Fact]
    public void A_good_file_replaces_each_value_it_holds_and_keeps_the_rest()
    {
        var s = LoadText("""
            { // the publisher's own
              "privacyPolicyUrl": "https://games.example.com/privacy",
              "packageId": "com.example.park",
              "storeUrl": "https://store.example.com/app?id={package}",
              "adLoadSeconds": 2.5,
            }
            """);
        Assert.Equal("https://games.example.com/privacy", s.PrivacyPolicyUrl);
        Assert.Equal("https://store.example.com/app?id=com.example.park", s.StoreUrl);
        Assert.Equal(2.5f, s.AdLoadSeconds);
        Assert.Equal(Defaults.PublisherUrl, s.PublisherUrl);
        Assert.Equal(Defaults.ProbeUrl, s.ProbeUrl);
    }

    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("{ \"privacyPolicyUrl\": ", "not valid JSON")]
    public void A_malformed_file_is_reported_and_the_defaults_stay(string text, string reported)
    {
        var s = LoadText(text);
        Assert.Same(Defaults, s);
        Assert.Contains(_log.Recent, l => l.Contains(reported, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("privacyPolicyUrl", "\"file:///etc/passwd\"")]
    [InlineData("publisherUrl", "\"javascript:alert(1)\"")]
    [InlineData("probeUrl", "\"/relative/ping\"")]
    [InlineData("storeUrl", "\"ftp://store.example.com/{package}\"")]
    [InlineData("privacyPolicyUrl", "42")]
    [InlineData("adAppId", "\"\"")]
    [InlineData("adUnitId", "\"unit\\nInjected: yes\"")]
    [InlineData("adLoadSeconds", "\"soon\"")]
    // Addresses the link opener refuses are refused on reading too (one rule for both).
    [InlineData("privacyPolicyUrl", "\"https://user:password@kerbside.example.org/privacy\"")]
    [InlineData("publisherUrl", "\"https://kerbside.example.org/our games\"")]
    [InlineData("probeUrl", "\"https://example.org/\\\"quoted\\\"\"")]
    [InlineData("storeUrl", "\"https://kerbside.example.org/`id`/{package}\"")]
    [InlineData("privacyPolicyUrl", "\"https://kerbside.example.org/it's\"")]
    public void A_value_of_the_wrong_form_is_reported_and_only_that_default_stays(string key, string json)
    {
        var s = LoadText($"{{ \"{key}\": {json}, \"publisherUrl2\": 1, \"packageId\": \"com.example.ok\" }}");
        Assert.Equal("com.example.ok", s.PackageId);
        Assert.Equal(Defaults.PrivacyPolicyUrl, s.PrivacyPolicyUrl);
        Assert.Equal(Defaults.PublisherUrl, s.PublisherUrl);
        Assert.Equal(Defaults.ProbeUrl, s.ProbeUrl);
        Assert.Equal(Defaults.StoreUrlTemplate, s.StoreUrlTemplate);
        Assert.Equal(Defaults.AdAppId, s.AdAppId);
        Assert.Equal(Defaults.AdUnitId, s.AdUnitId);
        Assert.Equal(Defaults.AdLoadSeconds, s.AdLoadSeconds);
        Assert.Contains(_log.Recent, l => l.Contains($"'{key}'", StringComparison.Ordinal));
    }

    [Fact]
    public void An_address_longer_than_the_opener_takes_is_refused_on_reading()
    {
        string longest = "https://kerbside.example.org/" + new string('a', WebAddress.MaxLength - 29);
        Assert.Equal(WebAddress.MaxLength, longest.Length);
        Assert.Equal(longest, LoadText($"{{ \"publisherUrl\": \"{longest}\" }}").PublisherUrl);

        var s = LoadText($"{{ \"publisherUrl\": \"{longest}a\" }}");
        Assert.Equal(Defaults.PublisherUrl, s.PublisherUrl);
        Assert.Contains(_log.Recent, l => l.Contains("'publisherUrl' is not an address the game opens", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_or_oversized_file_is_reported_and_the_defaults_stay()
    {
        Assert.Same(Defaults, GameSettings.Load(Path.Combine(_dir, "none.json"), Defaults, _log));
        Assert.Contains(_log.Recent, l => l.Contains("no file", StringComparison.Ordinal));
        Assert.Same(Defaults, LoadText("{ \"packageId\": \"" + new string('a', GameSettings.MaxFileBytes) + "\" }"));
        Assert.Contains(_log.Recent, l => l.Contains("more than a settings file holds", StringComparison.Ordinal));
    }

    [Fact]
    public void Seconds_are_kept_within_0_and_60_and_the_package_cannot_reshape_the_store_address()
    {
        Assert.Equal(60f, LoadText("{ \"adLoadSeconds\": 1e300 }").AdLoadSeconds);
        Assert.Equal(0f, LoadText("{ \"adLoadSeconds\": -4 }").AdLoadSeconds);
        var s = LoadText("{ \"packageId\": \"a/../../evil?x=1#\" }");
        Assert.Equal("https://kerbside.example.org/store/a%2F..%2F..%2Fevil%3Fx%3D1%23", s.StoreUrl);
        Assert.True(GameSettings.IsWebAddress(s.StoreUrl));
    }

    [Fact]
    public void The_shipped_file_is_whole_and_uses_only_web_addresses()
    {
        // Builds may put the test binaries anywhere; the source file knows where the repository is.
        var dir = new DirectoryInfo(SourceDirectory());
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var s = GameSettings.Load(Path.Combine(dir.FullName, "src", "Content", "Settings", "settings.json"), Defaults, _log);
        Assert.NotSame(Defaults, s);
        Assert.DoesNotContain(_log.Recent, l => l.StartsWith("Settings:", StringComparison.Ordinal));
        foreach (var url in new[] { s.PrivacyPolicyUrl, s.StoreUrl, s.PublisherUrl, s.ProbeUrl })
            Assert.True(GameSettings.IsWebAddress(url), url);
    }

    private static string SourceDirectory([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetDirectoryName(file) ?? ".";

    [Fact]
    public void The_user_file_is_read_over_the_shipped_one()
    {
        string shipped = Path.Combine(_dir, "shipped.json"), user = Path.Combine(_dir, "user.json");
        File.WriteAllText(shipped, "{ \"publisherUrl\": \"https://shipped.example.com/\", \"probeUrl\": \"https://shipped.example.com/ping\" }");
        File.WriteAllText(user, "{ \"probeUrl\": \"http://user.example.com/ping\" }");
        var s = GameSettings.Load(user, GameSettings.Load(shipped, new GameSettings(), _log), _log);
        Assert.Equal(("https://shipped.example.com/", "http://user.example.com/ping"), (s.PublisherUrl, s.ProbeUrl));
    }
}
