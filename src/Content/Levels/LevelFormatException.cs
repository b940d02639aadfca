using Kerbside.Engine;

namespace Kerbside.Content.ParkLevels;

/// <summary>
/// A level file that cannot be read: which file, which line and what is wrong there. The
/// message quotes the file's words safely (control characters escaped, long words cut, one line
/// of at most 300 characters), so a hostile file cannot drive the player's terminal.
/// </summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, int line, string reason)
        : base(SafeText.Line($"{file}:{line}: {reason}"))
    {
        File = file;
        Line = line;
        Reason = SafeText.Line(reason);
    }

    /// <summary>The file's name as given to the reader.</summary>
    public string File { get; }
    /// <summary>The line, 1-based; 0 when the fault is not on one line (an unreadable file).</summary>
    public int Line { get; }
    /// <summary>What is wrong, without the file and line.</summary>
    public string Reason { get; }
}
