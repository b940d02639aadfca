namespace Kerbside.Engine;

/// <summary>Opens a web page or store page in the system's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Opens an absolute http or https address; returns false (and opens nothing) for anything else.</summary>
    bool Open(string url);
}

/// <summary>A web request a routine can wait on; done when it finished or failed.</summary>
public interface IWebRequest : IWaitCondition
{
    /// <summary>Null when the request succeeded, otherwise what went wrong.</summary>
    string? Error { get; }
}

/// <summary>Probes whether the network is reachable with a plain GET.</summary>
public interface IConnectivityProbe
{
    IWebRequest Get(string url);
}

/// <summary>An interstitial advertisement made by an <see cref="IAdService"/>.</summary>
public interface IInterstitial
{
    string AdUnitId { get; }
}

/// <summary>A request for an advertisement, with the service's default options.</summary>
public interface IAdRequest
{
}

/// <summary>
/// The full-screen interstitial advertisement service: initialise with an app id, create an
/// interstitial for an ad unit, build a request, load (in the background), ask whether loaded, show.
/// </summary>
public interface IAdService
{
    void Initialize(string appId);
    IInterstitial CreateInterstitial(string adUnitId);
    IAdRequest BuildRequest();
    void Load(IInterstitial ad, IAdRequest request);
    bool IsLoaded(IInterstitial ad);
    void Show(IInterstitial ad);
    /// <summary>True while an interstitial covers the game.</summary>
    bool IsShowing { get; }
}

/// <summary>The platform services a game uses; defaults do nothing and never touch the network.</summary>
public sealed class Services
{
    public ILinkOpener Links { get; set; } = new NoLinks();
    public IConnectivityProbe Probe { get; set; } = new OfflineProbe();
    public IAdService Ads { get; set; } = new NoAds();
    /// <summary>Full screen on and off, for the settings screen.</summary>
    public IDisplayControl Display { get; set; } = new NoDisplay();
    /// <summary>The key and gamepad bindings, for the settings screen and the controls card.</summary>
    public IBindingEditor Bindings { get; set; } = new NoBindings();
    /// <summary>The picture quality, where a window draws the game (null without one).</summary>
    public IGraphicsQuality? Graphics { get; set; }

    private sealed class NoLinks : ILinkOpener
    {
        public bool Open(string url) => false;
    }

    private sealed class OfflineProbe : IConnectivityProbe
    {
        public IWebRequest Get(string url) => new Failed();
        private sealed class Failed : IWebRequest
        {
            public bool IsDone => true;
            public string? Error => "offline";
        }
    }

    private sealed class NoAds : IAdService
    {
        public void Initialize(string appId) { }
        public IInterstitial CreateInterstitial(string adUnitId) => new Ad(adUnitId);
        public IAdRequest BuildRequest() => new Req();
        public void Load(IInterstitial ad, IAdRequest request) { }
        public bool IsLoaded(IInterstitial ad) => false;
        public void Show(IInterstitial ad) { }
        public bool IsShowing => false;
        private sealed record Ad(string AdUnitId) : IInterstitial;
        private sealed class Req : IAdRequest { }
    }
}
