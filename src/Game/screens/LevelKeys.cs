using System.Globalization;

namespace Kerbside.Game;

/// <summary>
/// The progress keys the level grid reads in every GUI pass (the unlock value of a mode and car,
/// and the latest score of each level), made once per mode and car so that drawing the grid
/// builds no text. They are the keys of the saved progress, in <see cref="LevelCatalog"/>'s format.
/// </summary>
public sealed class LevelKeys
{
    private const int Levels = LevelCatalog.LevelCount;

    private static readonly string[] Numbers = MakeNumbers();

    private readonly string[] _scores = new string[Levels + 1];
    private string? _mode, _car;

    /// <summary>The unlock key of the mode and car last passed to <see cref="Use"/>.</summary>
    public string Unlock { get; private set; } = "";

    /// <summary>Makes the keys of a mode and car current; costs nothing when they are already.</summary>
    public void Use(string mode, string car)
    {
        if (string.Equals(mode, _mode, StringComparison.Ordinal) && string.Equals(car, _car, StringComparison.Ordinal)) return;
        _mode = mode;
        _car = car;
        Unlock = LevelCatalog.UnlockKey(mode, car);
        for (int level = 1; level <= Levels; level++)
            _scores[level] = Unlock + LevelCatalog.LevelKeyPart(level, "Score");
    }

    /// <summary>The latest-score key of a level of the current mode and car.</summary>
    public string Score(int level) =>
        (uint)level <= Levels && level > 0 ? _scores[level] : Unlock + LevelCatalog.LevelKeyPart(level, "Score");

    /// <summary>A level number as text, without making a new string for 0 to 40.</summary>
    public static string Number(int level) =>
        (uint)level <= Levels ? Numbers[level] : level.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeNumbers()
    {
        var n = new string[Levels + 1];
        for (int i = 0; i <= Levels; i++) n[i] = i.ToString(CultureInfo.InvariantCulture);
        return n;
    }
}
