namespace Kerbside.Engine;

/// <summary>
/// The built-in interstitial provider: no network and our own art. A load finishes after a set
/// latency of real time, counted down by the runtime's frames (so a headless run is exact). A shown
/// interstitial covers the whole screen with the picture "interstitial" and a close button at the
/// top right ("close-off", "close-on" while held); while it is up the game gets no input, and it
/// closes when its button is pressed and released inside, on the back key, or when the game loads
/// another scene under it.
/// </summary>
/// <remarks>
/// It draws itself as an overlay of the runtime it is handed to (through
/// <see cref="RuntimeOptions.Services"/>, or <see cref="Runtime.AddOverlay"/>). Failures raise:
/// loading an interstitial without an ad unit id, showing one that has not finished loading, or
/// showing while another is up; the game decides what to make of them.
/// </remarks>
public sealed class LocalAdService : IAdService, IOverlay
{
    /// <summary>Longest accepted load latency, seconds.</summary>
    public const float MaxLoadSeconds = 600f;

    /// <summary>Close button: side and margin from the top and right edges, as fractions of the screen height.</summary>
    public const float CloseSide = 0.1f, CloseMargin = 0.03f;

    private readonly List<Interstitial> _loading = new();
    private Interstitial? _showing;
    private int _closeFinger = NoFinger;
    private bool _closeHeld;
    private bool _announced;
    private Scene? _shownOver;
    private Picture? _poster, _closeOff, _closeOn;
    private bool _picturesLooked;

    private const int NoFinger = int.MinValue;

    // Frame times summed in floats fall a hair short of the latency; this keeps a 0.5 s load at 25 frames of 0.02 s.
    private const float LoadSlack = 1e-4f;

    /// <param name="loadSeconds">How long a load takes, seconds of real time (0 loads at once); clamped to 0..<see cref="MaxLoadSeconds"/>.</param>
    public LocalAdService(float loadSeconds = 0.5f)
    {
        LoadSeconds = float.IsFinite(loadSeconds) ? Math.Clamp(loadSeconds, 0f, MaxLoadSeconds) : 0f;
    }

    public float LoadSeconds { get; }

    /// <summary>The app id of the latest <see cref="Initialize"/>, or null before the first.</summary>
    public string? AppId { get; private set; }

    public int Initializations { get; private set; }

    /// <summary>Interstitials shown so far.</summary>
    public int ShownCount { get; private set; }

    public bool IsShowing => _showing is not null;

    /// <summary>The interstitial on the screen, if any.</summary>
    public IInterstitial? Showing => _showing;

    /// <summary>Where the close button sits on a screen of that size (GUI pixels, top-left origin).</summary>
    public static Rect CloseRect(int screenWidth, int screenHeight)
    {
        float side = CloseSide * screenHeight, margin = CloseMargin * screenHeight;
        return new Rect(screenWidth - margin - side, margin, side, side);
    }

    public void Initialize(string appId)
    {
        AppId = appId;
        Initializations++;
    }

    public IInterstitial CreateInterstitial(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        return new Interstitial(this, adUnitId);
    }

    public IAdRequest BuildRequest() => new Request(this);

    /// <summary>Starts loading; a load already under way starts over. Raises for an interstitial without an ad unit id.</summary>
    public void Load(IInterstitial ad, IAdRequest request)
    {
        var own = Own(ad);
        if (request is not Request r || r.Service != this)
            throw new ArgumentException("the request was not built by this advertisement service", nameof(request));
        if (string.IsNullOrWhiteSpace(own.AdUnitId))
            throw new ArgumentException("an interstitial needs an ad unit id to load", nameof(ad));
        own.Remaining = LoadSeconds;
        if (LoadSeconds <= 0f)
        {
            own.State = AdState.Loaded;
            _loading.Remove(own);
            return;
        }
        own.State = AdState.Loading;
        if (!_loading.Contains(own)) _loading.Add(own);
    }

    public bool IsLoaded(IInterstitial ad) => ad is Interstitial { State: AdState.Loaded } own && own.Service == this;

    /// <summary>Puts a loaded interstitial on the screen; each one shows once. Raises if it has not loaded or another is up.</summary>
    public void Show(IInterstitial ad)
    {
        var own = Own(ad);
        if (_showing is not null) throw new InvalidOperationException("another interstitial is on the screen");
        if (own.State != AdState.Loaded) throw new InvalidOperationException("the interstitial has not finished loading");
        own.State = AdState.Shown;
        _showing = own;
        _closeFinger = NoFinger;
        _closeHeld = false;
        _announced = false;
        _shownOver = null;
        ShownCount++;
    }

    /// <summary>Takes the interstitial off the screen, as its close button does.</summary>
    public void Close()
    {
        _showing = null;
        _shownOver = null;
        _closeFinger = NoFinger;
        _closeHeld = false;
    }

    bool IOverlay.IsModal => _showing is not null;

    void IOverlay.Update(Runtime runtime)
    {
        AdvanceLoads(runtime.Clock.RealFrameTime);
        if (_showing is null) return;
        if (!_announced)
        {
            runtime.Log.Write("Interstitial shown: " + _showing.AdUnitId);
            _announced = true;
            _shownOver = runtime.Scene;
        }
        else if (runtime.Scene != _shownOver)
        {
            // The game moved on by itself (a scripted run, a timed load): the advertisement
            // belonged to the screen it covered and must not hold the next one's input.
            Closed(runtime, "change of scene");
            return;
        }
        if (runtime.Input.BackPressed)
        {
            Closed(runtime, "back key");
            return;
        }
        var button = CloseRect(runtime.ScreenWidth, runtime.ScreenHeight);
        var touches = runtime.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            bool inside = button.Contains(runtime.TouchToGui(t.Position));
            if (t.Phase == FingerPhase.Began && _closeFinger == NoFinger && inside) _closeFinger = t.FingerId;
            if (t.FingerId != _closeFinger) continue;
            if (t.Phase is FingerPhase.Ended or FingerPhase.Canceled)
            {
                _closeFinger = NoFinger;
                _closeHeld = false;
                if (t.Phase == FingerPhase.Ended && inside)
                {
                    Closed(runtime, "close button");
                    return;
                }
            }
            else _closeHeld = inside;
        }
    }

    void IOverlay.Record(Runtime runtime, DrawList list)
    {
        if (_showing is null) return;
        if (!_picturesLooked)
        {
            _poster = runtime.Assets.Picture("interstitial");
            _closeOff = runtime.Assets.Picture("close-off");
            _closeOn = runtime.Assets.Picture("close-on");
            _picturesLooked = true;
        }
        var screen = new Rect(0f, 0f, runtime.ScreenWidth, runtime.ScreenHeight);
        // An opaque backing, so the game never shows through (a missing picture, transparent art).
        Add(list, DrawKind.Fill, screen, null, Rgba.Black, 0f);
        if (_poster is not null) Add(list, DrawKind.Picture, screen, _poster, Rgba.White, 0f);
        var button = CloseRect(runtime.ScreenWidth, runtime.ScreenHeight);
        var look = _closeHeld && _closeOn is not null ? _closeOn : _closeOff;
        if (look is not null) Add(list, DrawKind.Picture, button, look, Rgba.White, 0f);
        else Add(list, DrawKind.Fill, button, null, _closeHeld ? new Rgba(0.6f, 0.1f, 0.1f) : new Rgba(0.85f, 0.15f, 0.15f), button.Width * 0.5f);
    }

    private static void Add(DrawList list, DrawKind kind, Rect rect, Picture? picture, Rgba color, float corner) =>
        list.Add(new DrawCommand
        {
            Kind = kind,
            Rect = rect,
            Transform = System.Numerics.Matrix3x2.Identity,
            Picture = picture,
            Color = color,
            Corner = corner,
            Layer = 2,
        });

    private void Closed(Runtime runtime, string how)
    {
        runtime.Log.Write("Interstitial closed by the " + how);
        Close();
    }

    private void AdvanceLoads(float seconds)
    {
        if (_loading.Count == 0) return;
        int keep = 0;
        for (int i = 0; i < _loading.Count; i++)
        {
            var ad = _loading[i];
            if (ad.State != AdState.Loading) continue; // shown or reloaded at once meanwhile
            ad.Remaining -= seconds;
            if (ad.Remaining <= LoadSlack) ad.State = AdState.Loaded;
            else _loading[keep++] = ad;
        }
        _loading.RemoveRange(keep, _loading.Count - keep);
    }

    private Interstitial Own(IInterstitial ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (ad is Interstitial own && own.Service == this) return own;
        throw new ArgumentException("the interstitial was not made by this advertisement service", nameof(ad));
    }

    private enum AdState { Created, Loading, Loaded, Shown }

    private sealed class Interstitial(LocalAdService service, string adUnitId) : IInterstitial
    {
        public LocalAdService Service { get; } = service;
        public string AdUnitId { get; } = adUnitId;
        public AdState State;
        public float Remaining;
    }

    private sealed class Request(LocalAdService service) : IAdRequest
    {
        public LocalAdService Service { get; } = service;
    }
}
