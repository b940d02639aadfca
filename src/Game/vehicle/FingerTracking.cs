using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The car controller's per-finger touch tracking (<see cref="PlayerCar_Script.Tracking"/>), run
/// at the end of every fixed step in play: one <see cref="TouchTracker"/> per finger down.
/// </summary>
public sealed class FingerTracking
{
    private PlayerCar_Script _car;

    internal FingerTracking(PlayerCar_Script car) => _car = car;

    /// <summary>A copy for a copied car: its own finger bookkeeping, not the template's.</summary>
    internal FingerTracking CopyFor(PlayerCar_Script car) => new(car);

    /// <summary>Trackers of the fingers currently followed, in the order they began.</summary>
    public List<TouchTracker> trackers = new();
    /// <summary>Tracker by finger id. An ended finger's entry is removed (the same as empty), so ids of past fingers do not pile up.</summary>
    public Dictionary<int, TouchTracker?> trackerLookup = new();

    // Trackers whose finger is gone, collected before they are ended (kept to avoid allocating).
    private readonly List<TouchTracker> _ending = new();

    private Runtime _runtime => _car.Runtime;

    public TouchTracker BeginTracking(TouchSample touch)
    {
        var tracker = new TouchTracker(touch, _runtime.ScreenHeight);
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
    internal void TrackingPass()
    {
        for (int i = 0; i < trackers.Count; i++) trackers[i].Clean();
        var touches = _runtime.Input.Touches;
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
