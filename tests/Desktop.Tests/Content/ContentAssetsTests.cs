/*
 * Checks that registering the content assets gives every catalogued picture and sound a file, that
 * a second registration reuses those files, and that an unusable cache folder is replaced. The
 * first two tests read the cache that the fixture filled once for the collection, so they must
 * leave its files unchanged.
 */
using Kerbside.Content;
using Kerbside.Content.Art;
using Kerbside.Content.Audio;

namespace Kerbside.Desktop.Tests.Content;

[Collection("process environment")]
public class ContentAssetsTests(AssetCacheFixture cache)
{
    [Fact]
    public void EveryCataloguedPictureAndSoundIsRegisteredWithItsFile()
    {
        // ToDictionary throws on a repeated key, so a name registered twice fails here. Both name
        // lists are sorted because the comparison is by position.
        var pictures = cache.Assets.Pictures.ToDictionary(p => p.Name);
        Assert.Equal(PictureCatalog.Names.OrderBy(n => n), pictures.Keys.OrderBy(n => n));
        foreach (var p in pictures.Values)
        {
            Assert.True(File.Exists(p.Path), p.Name);
            Assert.StartsWith(cache.CacheDir, p.Path);
            Assert.True(p.Width > 0 && p.Height > 0, p.Name);
        }
        var sounds = cache.Assets.Sounds.ToDictionary(s => s.Name);
        Assert.Equal(SoundCatalog.Names.OrderBy(n => n), sounds.Keys.OrderBy(n => n));
        Assert.All(sounds.Values, s => Assert.True(File.Exists(s.Path) && s.LengthSeconds > 0, s.Name));
        Assert.Contains(sounds.Values, s => s.IsMusic);
        Assert.Equal(ContentAssets.FontChoices.Select(f => f.Name).Order(), cache.Assets.Fonts.Select(f => f.Name).Order());
    }

    [Fact]
    public void ASecondStartReusesTheCache()
    {
        // A file made again would carry a later write time. The equal count shows that nothing is
        // missing, and a path the first start did not have would throw at the lookup.
        var stamps = cache.Assets.Pictures.ToDictionary(p => p.Path!, p => File.GetLastWriteTimeUtc(p.Path!));
        var again = new Engine.AssetRegistry(new Engine.Log());
        ContentAssets.RegisterAll(again, cache.CacheDir, new Engine.Log());
        Assert.Equal(stamps.Count, again.Pictures.Count());
        foreach (var p in again.Pictures) Assert.Equal(stamps[p.Path!], File.GetLastWriteTimeUtc(p.Path!));
    }

    [Fact]
    public void AnUnwritableCacheIsReplacedByOneInTheTemporaryFolder()
    {
        // A plain file stands where the cache folder should be, so no folder can be created there,
        // whatever rights the user running the tests has.
        var file = Path.Combine(cache.Root, "not-a-directory");
        File.WriteAllText(file, "x");
        var log = new Engine.Log();
        var assets = new Engine.AssetRegistry(log);
        ContentAssets.RegisterAll(assets, file, log);
        Assert.True(log.Contains("cannot be written"));
        Assert.NotEmpty(assets.Pictures);
        Assert.NotEmpty(assets.Sounds);
        Assert.All(assets.Pictures, p => Assert.Contains("kerbside-cache-", p.Path!));
        Assert.Equal(ContentAssets.FontChoices.Count, assets.Fonts.Count());
    }
}
