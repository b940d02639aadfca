namespace Kerbside.Content.ParkLevels;

/// <summary>A fault the validator found in a level: the file and line of the offending item, the level and what is wrong.</summary>
public sealed record LevelIssue(string File, int Line, int Level, string Message)
{
    public override string ToString() => $"{File}:{Line}: level {Level}: {Message}";
}
