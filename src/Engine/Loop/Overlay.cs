namespace Kerbside.Engine;

/// <summary>
/// Something drawn over the whole game, after the retained UI (layer 2 of the draw list), such
/// as a full-screen advertisement. While it is modal the game gets no input: no touches, no back
/// key and no named actions, and a finger seen in a modal frame stays hidden from the game until
/// it lifts, so nothing pressed on the overlay lands on the screen beneath it.
/// </summary>
public interface IOverlay
{
    /// <summary>True while the overlay takes the frame's input away from the game.</summary>
    bool IsModal { get; }

    /// <summary>
    /// Once per frame, before the game sees the input: reads every touch and the back key of the
    /// frame (those hidden from the game included) and advances its own time
    /// (<see cref="Clock.RealFrameTime"/>: overlays run on real time, not game time).
    /// </summary>
    void Update(Runtime runtime);

    /// <summary>Appends the overlay's drawing (layer 2) to the frame's draw list; runs after the retained UI.</summary>
    void Record(Runtime runtime, DrawList list);
}
