namespace Kerbside.Game;

/// <summary>The attempt in progress, one per running game: what the car controller's rules and the staging share.</summary>
public sealed class AttemptState
{
    /// <summary>Time limit of the attempt, whole seconds; raised by every resume after a pause.</summary>
    public int LevelTimer;
    /// <summary>The clock as computed by the latest clock pass, seconds.</summary>
    public float timeLeft;
    /// <summary>The completion of this attempt has been recorded (saving happens at most once per level start).</summary>
    public bool level_completed_add_shown;
    /// <summary>The staged level number; 1 before any staging.</summary>
    public int StagedLevel = 1;
}
