using Kerbside.Content;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests;

/// <summary>One asset cache made from scratch for the whole collection (making it costs seconds).</summary>
public sealed class AssetCacheFixture : IDisposable
{
    public AssetCacheFixture()
    {
        Root = Directory.CreateTempSubdirectory("kerbside-assets-").FullName;
        CacheDir = Path.Combine(Root, "cache");
        Log = new Log();
        Assets = new AssetRegistry(Log);
        ContentAssets.RegisterAll(Assets, CacheDir, Log);
    }

    public string Root { get; }
    public string CacheDir { get; }
    public Log Log { get; }
    public AssetRegistry Assets { get; }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Tests that change the process environment or share the asset cache run one at a time.</summary>
[CollectionDefinition("process environment", DisableParallelization = true)]
public class ProcessEnvironmentCollection : ICollectionFixture<AssetCacheFixture>;
