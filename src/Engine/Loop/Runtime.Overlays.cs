namespace Kerbside.Engine;

/// <summary>The overlays of a runtime: drawn over everything, and while modal the only receivers of input.</summary>
public sealed partial class Runtime
{
    private readonly List<IOverlay> _overlays = new();

    /// <summary>Overlays in drawing order; the advertisement service is one when it draws its own interstitials.</summary>
    public IReadOnlyList<IOverlay> Overlays => _overlays;

    public void AddOverlay(IOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!_overlays.Contains(overlay)) _overlays.Add(overlay);
    }

    public bool RemoveOverlay(IOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>True while any overlay takes the input away from the game.</summary>
    public bool OverlayIsModal
    {
        get
        {
            for (int i = 0; i < _overlays.Count; i++)
                if (_overlays[i].IsModal) return true;
            return false;
        }
    }

    // Right after the input of the frame is gathered: the overlays see all of it, then the game
    // gets what no modal overlay took. Modality is read before the overlays run, so the frame
    // that closes an overlay (its button's release, the back key) is still withheld from the game.
    private void UpdateOverlays()
    {
        bool modal = OverlayIsModal;
        for (int i = 0; i < _overlays.Count; i++)
        {
            try { _overlays[i].Update(this); }
            catch (Exception e) { Log.Exception(e, $"{_overlays[i].GetType().Name}.Update"); }
        }
        Input.Withhold(modal);
    }

    private void RecordOverlays()
    {
        for (int i = 0; i < _overlays.Count; i++)
        {
            try { _overlays[i].Record(this, Gui.DrawList); }
            catch (Exception e) { Log.Exception(e, $"{_overlays[i].GetType().Name}.Record"); }
        }
    }
}
