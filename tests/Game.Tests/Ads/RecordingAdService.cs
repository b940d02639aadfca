using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// Stands between the game and an advertisement provider: writes down every call the game makes
/// ("Initialize app", "Create unit", "BuildRequest", "Load unit", "IsLoaded unit", "Show unit"),
/// passes it on, and fails the operations the test names.
/// </summary>
public sealed class RecordingAdService(IAdService provider) : IAdService
{
    public IAdService Provider { get; } = provider;
    public List<string> Calls { get; } = new();

    /// <summary>Operations ("Initialize", "Create", "BuildRequest", "Load", "IsLoaded", "Show") that raise this instead of running.</summary>
    public Dictionary<string, Exception> Failures { get; } = new();

    /// <summary>Runs inside <see cref="Initialize"/>, to look at the game at that moment.</summary>
    public Action? OnInitialize { get; set; }

    public int Count(string operation) => Calls.Count(c => c == operation || c.StartsWith(operation + " ", StringComparison.Ordinal));

    public bool IsShowing => Provider.IsShowing;

    public void Initialize(string appId)
    {
        Note("Initialize", appId);
        OnInitialize?.Invoke();
        Provider.Initialize(appId);
    }

    public IInterstitial CreateInterstitial(string adUnitId)
    {
        Note("Create", adUnitId);
        return Provider.CreateInterstitial(adUnitId);
    }

    public IAdRequest BuildRequest()
    {
        Note("BuildRequest", null);
        return Provider.BuildRequest();
    }

    public void Load(IInterstitial ad, IAdRequest request)
    {
        Note("Load", ad.AdUnitId);
        Provider.Load(ad, request);
    }

    public bool IsLoaded(IInterstitial ad)
    {
        Note("IsLoaded", ad.AdUnitId);
        return Provider.IsLoaded(ad);
    }

    public void Show(IInterstitial ad)
    {
        Note("Show", ad.AdUnitId);
        Provider.Show(ad);
    }

    private void Note(string operation, string? argument)
    {
        Calls.Add(argument is null ? operation : operation + " " + argument);
        if (Failures.TryGetValue(operation, out var e)) throw e;
    }
}
