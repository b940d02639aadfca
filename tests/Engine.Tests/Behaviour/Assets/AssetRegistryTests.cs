/*
 * Exercises a registry that keeps pictures, sounds and fonts by name and is asked for them by
 * kind. A lookup has three outcomes here: the asset, null with a log line for an unknown name, or
 * an exception when the name belongs to another kind. Most tests start from the same small set of
 * three assets, and the last one fills an empty registry from parallel threads.
 */
namespace Kerbside.Engine.Tests.Behaviour.Assets;

public class AssetRegistryTests
{
    /// <summary>
    /// Builds a fresh log and registry on each call, so log counts in one test are not affected by
    /// another.
    /// </summary>
    private static AssetRegistry Registry(out Log log)
    {
        log = new Log();
        var r = new AssetRegistry(log);
        r.Register(new Picture("play-off", 256, 128));
        r.Register(new Sound("menu_click", 0.2f));
        r.Register(new FontAsset("K.O. Activista Font", null));
        return r;
    }

    [Fact]
    public void Registered_assets_are_found_by_name_of_their_kind()
    {
        var r = Registry(out _);
        Assert.Equal(256, r.Picture("play-off")!.Width);
        Assert.Equal(0.2f, r.Sound("menu_click")!.LengthSeconds);
        Assert.Null(r.Font("K.O. Activista Font")!.Path);
    }

    [Fact]
    public void A_missing_asset_answers_null_and_is_logged_once()
    {
        var r = Registry(out var log);
        Assert.Null(r.Picture("nope"));
        Assert.Null(r.Picture("nope"));
        Assert.Null(r.Sound("nope"));
        // The second picture lookup adds no line, yet the same name asked for as a sound still
        // gets its own.
        Assert.Equal(1, log.Recent.Count(l => l == "Missing picture: 'nope'"));
        Assert.Equal(1, log.Recent.Count(l => l == "Missing sound: 'nope'"));
    }

    [Theory]
    [InlineData("menu_click", "picture")]
    [InlineData("K.O. Activista Font", "picture")]
    [InlineData("play-off", "sound")]
    [InlineData("play-off", "font")]
    public void A_name_of_another_kind_raises_an_asset_kind_error(string name, string asked)
    {
        var r = Registry(out _);
        // Wrapping the lookup in a delegate delays it until Assert.Throws runs it.
        Action ask = asked switch
        {
            "picture" => () => r.Picture(name),
            "sound" => () => r.Sound(name),
            _ => () => r.Font(name),
        };
        var e = Assert.Throws<AssetKindException>(ask);
        Assert.IsAssignableFrom<EngineException>(e);
        // This lookup answers null for a picture's name, where Sound would throw.
        Assert.Null(r.SoundOrNull("play-off"));
    }

    [Fact]
    public void Registration_from_several_threads_at_once_loses_nothing()
    {
        var r = new AssetRegistry(new Log());
        // Even numbers register pictures and odd ones sounds under distinct names, so a lost write
        // would show as a count below 1000.
        Parallel.For(0, 2000, i =>
        {
            if (i % 2 == 0) r.Register(new Picture("p" + i, 1, 1));
            else r.Register(new Sound("s" + i, 1));
        });
        Assert.Equal(1000, r.Pictures.Count());
        Assert.Equal(1000, r.Sounds.Count());
    }
}
