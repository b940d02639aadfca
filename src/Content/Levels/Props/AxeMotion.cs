namespace Kerbside.Content.ParkLevels.Props;

/// <summary>What a moving hazard does in a given mode and level (the axe behaviour's table).</summary>
public enum AxeMotion
{
    /// <summary>Stands still.</summary>
    Still,
    /// <summary>Spins about its own up axis: a boom turning flat over the lane.</summary>
    SpinUp,
    /// <summary>Spins about its own right axis: a blade turning like a mill's sail.</summary>
    SpinRight,
    /// <summary>Spins about its own left axis: the mill's sail the other way round.</summary>
    SpinLeft,
    /// <summary>Turns about the world x axis at 45 degrees per second.</summary>
    WorldX,
    /// <summary>Swings about its own right axis between 2 and 88 degrees of pitch.</summary>
    Pendulum,
    /// <summary>Shuttles between its start and its target.</summary>
    Shuttle,
    /// <summary>Tips over to its tipped attitude and back every few seconds.</summary>
    TimedSwing,
}

/// <summary>The axe behaviour's choice of motion, and the speeds it uses, as level building and checking need them.</summary>
public static class AxeMotions
{
    public static AxeMotion Of(string mode, int level, AxeItem axe) => Of(mode, level, axe.AroundCenter, axe.Direction);

    public static AxeMotion Of(string mode, int level, bool aroundCenter, AxeDirection direction) => mode switch
    {
        "Blocks" => level switch
        {
            3 or 4 or 5 or 10 => AxeMotion.SpinUp,
            6 or 7 or 9 => AxeMotion.Shuttle,
            8 => direction switch { AxeDirection.Center => AxeMotion.SpinUp, AxeDirection.Right => AxeMotion.SpinRight, _ => AxeMotion.Still },
            _ => AxeMotion.Still,
        },
        "Cars" => level switch
        {
            2 or 5 or 6 or 34 or 40 => AxeMotion.Pendulum,
            3 or 8 or 9 or 10 => AxeMotion.SpinUp,
            4 => AxeMotion.WorldX,
            7 => AxeMotion.Shuttle,
            _ => AxeMotion.Still,
        },
        _ => !aroundCenter ? AxeMotion.TimedSwing : direction switch
        {
            AxeDirection.Left => AxeMotion.SpinLeft,
            AxeDirection.Center => AxeMotion.SpinUp,
            _ => AxeMotion.Still,
        },
    };

    /// <summary>Degrees per second of a spin or a pendulum: the axe's own speed, or the fixed one the table gives.</summary>
    public static float TurnSpeed(string mode, int level, int axeSpeed) => (mode, level) switch
    {
        ("Cars", 2) => 30f,
        ("Cars", 4) => 45f,
        ("Cars", 5) => 35f,
        ("Cars", 6) => 40f,
        _ => axeSpeed,
    };

    /// <summary>Metres per second of a shuttle, and how close to its goal it turns back.</summary>
    public static (float Speed, float TurnDistance) Shuttle(string mode, int level) => (mode, level) switch
    {
        ("Blocks", 6) => (4f, 2f),
        ("Blocks", 7) => (5f, 2f),
        ("Blocks", 9) => (2f, 0.1f),
        ("Cars", 7) => (2f, 1f),
        _ => (0f, 0f),
    };
}
