using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>The looks the in-level screens share: the game's font, its yellow, and button styles from "-off"/"-on" pictures.</summary>
public static class HudLook
{
    /// <summary>The game's display font, by its registered name.</summary>
    public const string FontName = "K.O. Activista Font";

    /// <summary>The yellow of the clock, the labels and the indicators.</summary>
    public static readonly Rgba Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>Sets up a style for the clock and labels: the game's font at <paramref name="size"/>, bold, yellow, centred.</summary>
    public static void ClockStyle(Style style, int size)
    {
        style.Font = FontName;
        style.FontSize = size;
        style.TextStyle = TextStyle.Bold;
        style.Normal.TextColor = Yellow;
        style.Alignment = Align.Center;
    }

    /// <summary>A button style whose normal look is NAME-off and whose hover and pressed looks are NAME-on.</summary>
    public static Style OffOnButton(AssetRegistry assets, string name)
    {
        var on = assets.Picture(name + "-on");
        return Style.WithPictures(assets.Picture(name + "-off"), on, on);
    }

    /// <summary>A style with no background of its own, for buttons that show only their picture.</summary>
    public static Style Bare() => new() { Padding = 0f };

    /// <summary>An error raised inside the engine's own code (for example a picture asked for as a sound), as opposed to the game's.</summary>
    public static bool IsEngineError(Exception e) =>
        e.TargetSite?.DeclaringType?.Assembly == typeof(Gui).Assembly;
}
