namespace Kerbside.App;

/// <summary>What the command line asked for. Options marked reserved are parsed and passed on for the game to use.</summary>
public sealed record LaunchOptions
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>The logical screen, pixels; the window opens at this size.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    /// <summary>Run this many frames, then exit; null runs until the game quits (or, headless, <see cref="DefaultHeadlessFrames"/>).</summary>
    public int? Frames { get; init; }
    /// <summary>The first scene; null is the main menu.</summary>
    public string? Scene { get; init; }
    public string? ScreenshotsDir { get; init; }
    public bool ListAssets { get; init; }
    /// <summary>PNG files to check for being present and not blank (a tool for the window checks).</summary>
    public IReadOnlyList<string> CheckPng { get; init; } = [];
    /// <summary>Reserved: the level to start (1-based).</summary>
    public int? Level { get; init; }
    /// <summary>Reserved: a level file of the player's own.</summary>
    public string? LevelsFile { get; init; }
    /// <summary>Reserved: the park mode to start in.</summary>
    public string? Mode { get; init; }
    /// <summary>Reserved: watch the autopilot play.</summary>
    public bool Autopilot { get; init; }
    public int? Seed { get; init; }
    /// <summary>The picture quality for this run (not saved); null keeps the saved choice.</summary>
    public string? Quality { get; init; }

    /// <summary>Frames a headless run lasts when no --frames is given (ten seconds of game time).</summary>
    public const int DefaultHeadlessFrames = 600;
}
