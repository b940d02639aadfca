using Kerbside.Engine;

namespace Kerbside.Autopilot.Running;

/// <summary>
/// Runs the game for the autopilot in frames one fixed step long (<see cref="Clock.FixedStep"/>,
/// 0.02 s): before each, the pilot reads the game and moves its fingers. However long the drawn
/// frames are (a window at 10, 30 or 60 frames/s, or headless), the game sees the same sequence
/// of 0.02 s frames and the same fingers in them, so a level's result with a given seed does not
/// depend on the frame rate. Real time left over from one call (less than a step) is carried to
/// the next.
/// </summary>
public sealed class PilotStepper
{
    /// <summary>Most steps run for one drawn frame (0.24 s of game time); after a longer stall the game falls behind real time rather than spiral.</summary>
    public const int MaxStepsPerFrame = 12;

    private readonly Runtime _runtime;
    private double _owed;

    public PilotStepper(Runtime runtime, Pilot pilot)
    {
        _runtime = runtime;
        Pilot = pilot;
    }

    public Pilot Pilot { get; }

    /// <summary>Steps run since the stepper was made.</summary>
    public long Steps { get; private set; }

    /// <summary>One step: the pilot's update, then one game frame of <see cref="Clock.FixedStep"/>.</summary>
    public void Step()
    {
        Pilot.Update();
        _runtime.Frame(Clock.FixedStep);
        Steps++;
    }

    /// <summary>
    /// Runs as many whole steps as <paramref name="realSeconds"/> (plus what earlier calls left
    /// over) holds, at most <see cref="MaxStepsPerFrame"/>, and returns how many ran. With
    /// <paramref name="stop"/>, stops after the first step at which it holds (the rest is dropped).
    /// </summary>
    public int Advance(float realSeconds, Func<bool>? stop = null)
    {
        if (realSeconds > 0f) _owed += realSeconds;
        int steps = 0;
        while (_owed >= Clock.FixedStep - 1e-7 && !_runtime.QuitRequested)
        {
            if (steps == MaxStepsPerFrame)
            {
                _owed = 0;
                break;
            }
            _owed -= Clock.FixedStep;
            Step();
            steps++;
            if (stop is not null && stop())
            {
                _owed = 0;
                break;
            }
        }
        if (_owed < 0) _owed = 0;
        return steps;
    }
}
