namespace Kerbside.Engine;

/// <summary>
/// Stand-ins for the platform services in tests and scripted runs: they record what the game
/// asked for and answer as the test decides. Nothing here touches the network or the desktop.
/// </summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>Records an absolute http or https address; refuses (false) anything else, like the real opener.</summary>
    public bool Open(string url)
    {
        if (!IsWebAddress(url)) return false;
        Opened.Add(url);
        return true;
    }

    /// <summary>The game's one rule for addresses (<see cref="WebAddress.IsSafe"/>), as the real opener applies it.</summary>
    public static bool IsWebAddress(string? url) => WebAddress.IsSafe(url);
}

/// <summary>A web request that finishes when the test says so.</summary>
public sealed class ScriptedRequest : IWebRequest
{
    public ScriptedRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }

    /// <summary>Finishes the request; null error means it succeeded.</summary>
    public void Finish(string? error = null)
    {
        Error = error;
        IsDone = true;
    }
}

/// <summary>A connectivity probe that is online or not as the test sets it, at once or when told.</summary>
public sealed class ScriptedProbe : IConnectivityProbe
{
    public bool Online { get; set; }

    /// <summary>When false, requests stay pending until <see cref="FinishAll"/>.</summary>
    public bool AnswerAtOnce { get; set; } = true;

    public List<ScriptedRequest> Requests { get; } = new();

    public IWebRequest Get(string url)
    {
        var r = new ScriptedRequest(url);
        Requests.Add(r);
        if (AnswerAtOnce) r.Finish(Online ? null : "offline");
        return r;
    }

    public void FinishAll()
    {
        foreach (var r in Requests) if (!r.IsDone) r.Finish(Online ? null : "offline");
    }
}

/// <summary>An advertisement service that records every call; loads finish at once or when told.</summary>
public sealed class ScriptedAdService : IAdService
{
    private readonly HashSet<IInterstitial> _loaded = new();

    /// <summary>Every call in order, such as "Initialize app-id", "Load unit-id", "Show unit-id".</summary>
    public List<string> Calls { get; } = new();
    public bool LoadAtOnce { get; set; } = true;
    /// <summary>When set, every operation throws this, to test the game's failure handling.</summary>
    public Exception? FailWith { get; set; }
    public int ShowCount { get; private set; }
    public bool IsShowing { get; private set; }

    public void Initialize(string appId) => Note("Initialize " + appId);

    public IInterstitial CreateInterstitial(string adUnitId)
    {
        Note("Create " + adUnitId);
        return new Ad(adUnitId);
    }

    public IAdRequest BuildRequest()
    {
        Note("BuildRequest");
        return new Request();
    }

    public void Load(IInterstitial ad, IAdRequest request)
    {
        Note("Load " + ad.AdUnitId);
        if (LoadAtOnce) _loaded.Add(ad);
    }

    /// <summary>Finishes every pending load.</summary>
    public void FinishLoading(IInterstitial ad) => _loaded.Add(ad);

    public bool IsLoaded(IInterstitial ad) => _loaded.Contains(ad);

    public void Show(IInterstitial ad)
    {
        Note("Show " + ad.AdUnitId);
        if (!_loaded.Contains(ad)) return;
        ShowCount++;
        IsShowing = true;
        _loaded.Remove(ad); // an interstitial is shown once
    }

    /// <summary>The player closes the advertisement.</summary>
    public void Close() => IsShowing = false;

    private void Note(string call)
    {
        if (FailWith is { } e) throw e;
        Calls.Add(call);
    }

    private sealed record Ad(string AdUnitId) : IInterstitial;
    private sealed class Request : IAdRequest { }
}
