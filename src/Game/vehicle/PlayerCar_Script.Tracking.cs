using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>Per-finger touch tracking, run at the end of every fixed step in play.</summary>
public sealed partial class PlayerCar_Script
{
    /// <summary>Trackers of the fingers currently followed, in the order they began.</summary>
    public List<TouchTracker> trackers = new();
    /// <summary>Tracker by finger id. An ended finger's entry is removed (the same as empty), so ids of past fingers do not pile up.</summary>
    public Dictionary<int, TouchTracker?> trackerLookup = new();

    // Trackers whose finger is gone, collected before they are ended (kept to avoid allocating).
    private List<TouchTracker> _ending = new();

    public TouchTracker BeginTracking(TouchSample touch)
    {
        var tracker = new TouchTracker(touch, Runtime.ScreenHeight);
        trackers.Add(tracker);
        trackerLookup[touch.FingerId] = tracker;
        return tracker;
    }

    public void EndTracking(TouchTracker tracker)
    {
        tracker.End();
        trackers.Remove(tracker);
        trackerLookup.Remove(tracker.fingerId);
    }

    /// <summary>
    /// Tracks every finger of the fixed step: first ends the trackers whose finger lifted (its
    /// Ended sample), went away unseen (lifted while the car was not tracking, as in a pause) or
    /// came down afresh under the same id, then tracks the held fingers and starts trackers for
    /// new ones. Ending first lets a pedal pressed again in the step its last finger lifted stay
    /// pressed.
    /// </summary>
    private void TrackingPass()
    {
        for (int i = 0; i < trackers.Count; i++) trackers[i].Clean();
        var touches = Runtime.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase is FingerPhase.Ended or FingerPhase.Canceled or FingerPhase.Began) continue;
            if (trackerLookup.TryGetValue(touch.FingerId, out var tracker) && tracker is not null) tracker.isDirty = true;
        }
        _ending.Clear();
        for (int i = 0; i < trackers.Count; i++)
            if (!trackers[i].isDirty) _ending.Add(trackers[i]);
        for (int i = 0; i < _ending.Count; i++) EndTracking(_ending[i]);
        _ending.Clear();
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase is FingerPhase.Ended or FingerPhase.Canceled) continue;
            if (trackerLookup.TryGetValue(touch.FingerId, out var tracker) && tracker is not null) tracker.Track(touch);
            else BeginTracking(touch);
        }
    }
}
