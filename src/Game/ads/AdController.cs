using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// One interstitial advertisement per level attempt: requested when the controller is made,
/// shown on request if it has finished loading. Failures are logged, never shown to the player.
/// </summary>
public sealed class AdController
{
    private readonly IAdService _ads;
    private readonly Log _log;

    /// <summary>The interstitial ad unit issued by the advertising service (the setting <see cref="GameSettings.AdUnitId"/>).</summary>
    public string intAdUnitId;
    public IInterstitial? interstitial;
    public IAdRequest? request;

    /// <summary>Creates the interstitial, builds a default request and asks the service to load it.</summary>
    public AdController(IAdService ads, Log log)
    {
        _ads = ads;
        _log = log;
        intAdUnitId = GameSettings.Current.AdUnitId;
        try
        {
            interstitial = _ads.CreateInterstitial(intAdUnitId);
            request = _ads.BuildRequest();
            _ads.Load(interstitial, request);
            _log.Write("Ads Requested");
        }
        catch (Exception e)
        {
            _log.Write("Adds Error: " + e.Message);
        }
    }

    /// <summary>Shows the interstitial if it has loaded; otherwise logs and gives up (no retry).</summary>
    public void showAds()
    {
        try
        {
            if (interstitial is null) throw new InvalidOperationException("no interstitial was created");
            if (_ads.IsLoaded(interstitial)) _ads.Show(interstitial);
            else _log.Write("Ads Loading Failed");
        }
        catch (Exception e)
        {
            _log.Write("AddShow: " + e.Message);
        }
    }
}
