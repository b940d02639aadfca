using Kerbside.Engine;

namespace Kerbside.Content.ParkLevels;

/// <summary>
/// Reading and writing level files (the format is described in docs/levels.md). A fault in a
/// file raises a <see cref="LevelFormatException"/> with the file, the line and what is wrong;
/// nothing else is thrown for bad input.
/// </summary>
public static class LevelFile
{
    /// <summary>The folder beside the game's assemblies that holds the mode files (Blocks.txt, ...).</summary>
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "Levels");

    /// <summary>Where the levels of a park mode are kept.</summary>
    public static string PathOf(string mode) => Path.Combine(Directory, mode + ".txt");

    /// <summary>Largest level file read, bytes (a mode's 40 levels take about 130 KB).</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    /// <summary>Reads the levels of a park mode from the game's own files.</summary>
    public static LevelSet LoadMode(string mode) => Load(PathOf(mode));

    /// <summary>
    /// Reads a level file; a missing or unreadable file is reported like a fault in it, on line 0.
    /// Only a regular file is read (a folder, pipe or device is refused before it is opened), and
    /// never more than <see cref="MaxFileBytes"/>, counted while reading. With
    /// <paramref name="allowStandardInput"/>, "-" or /dev/stdin reads standard input.
    /// </summary>
    public static LevelSet Load(string path, bool allowStandardInput = false)
    {
        bool stdin = allowStandardInput && SafeFile.IsStandardInput(path);
        string name = stdin ? "standard input" : Path.GetFileName(path);
        if (name.Length == 0) name = path;
        string text;
        try
        {
            if (!stdin && SafeFile.IsRegularFile(path) && new FileInfo(path).Length is var size and > MaxFileBytes)
                throw new LevelFormatException(name, 0, $"the file is {size / 1048576.0:0.0} MB, more than a level file holds ({MaxFileBytes / 1048576} MB)");
            text = SafeFile.ReadAllText(path, MaxFileBytes, "a level file", allowStandardInput);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelFormatException(name, 0, $"cannot read the file: {e.Message}");
        }
        return Parse(text, name);
    }

    /// <summary>Reads the text of a level file; <paramref name="fileName"/> names it in messages. Lines end with LF, CR LF or a lone CR.</summary>
    public static LevelSet Parse(string text, string fileName) => LevelReader.Read(text.Replace("\r\n", "\n").Replace('\r', '\n'), fileName);

    /// <summary>Like <see cref="Load"/>, but reports a fault instead of throwing it.</summary>
    public static bool TryLoad(string path, out LevelSet? levels, out LevelFormatException? error, bool allowStandardInput = false)
    {
        try
        {
            levels = Load(path, allowStandardInput);
            error = null;
            return true;
        }
        catch (LevelFormatException e)
        {
            levels = null;
            error = e;
            return false;
        }
    }

    /// <summary>Writes levels as level file text; <paramref name="header"/> lines become comments at the top.</summary>
    public static string Write(string mode, IEnumerable<LevelData> levels, IEnumerable<string>? header = null) =>
        LevelWriter.Write(mode, levels, header);
}
