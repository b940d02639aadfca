using Kerbside.Content;
using Kerbside.Engine;

namespace Kerbside.Release.Tests.BadInput;

/// <summary>
/// No usable font on the system (no fontconfig, no known font files, or answers that are not
/// TrueType or OpenType): every font name is still registered, with no file, so the window
/// draws its texts with the built-in font; the log says so once per font.
/// </summary>
public sealed class MissingFontTests
{
    public static TheoryData<string, string?, bool> Systems => new()
    {
        { "no fontconfig and no font files", null, false },
        { "fontconfig answers a bitmap font", "/usr/share/fonts/X11/misc/6x13.pcf.gz", true },
        { "fontconfig answers a relative path", "DejaVuSans.ttf", true },
        { "fontconfig answers a file that is gone", "/nowhere/DejaVuSans.ttf", false },
        { "fontconfig answers nothing", "", true },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void Every_font_name_is_registered_without_a_file_and_the_log_says_so(string what, string? answer, bool filesExist)
    {
        var fonts = ContentAssets.ResolveFonts(_ => answer, path => filesExist && path == answer);
        var log = new Log();
        var assets = new AssetRegistry(log);

        ContentAssets.RegisterFonts(assets, fonts, log);

        Assert.Equal(ContentAssets.FontChoices.Count, assets.Fonts.Count());
        foreach (var choice in ContentAssets.FontChoices)
        {
            var font = assets.Font(choice.Name);
            Assert.True(font is { Path: null }, $"{what}: '{choice.Name}' -> {font?.Path}");
        }
        var lines = log.Recent.Where(l => l.StartsWith("Fonts: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(ContentAssets.FontChoices.Count, lines.Count);
        Assert.All(lines, l => Assert.Contains("built-in font", l));
    }

    [Fact]
    public void A_usable_font_file_is_taken_and_nothing_is_logged()
    {
        const string file = "/fonts/Face.ttf";
        var fonts = ContentAssets.ResolveFonts(_ => file, path => path == file);
        var log = new Log();
        var assets = new AssetRegistry(log);

        ContentAssets.RegisterFonts(assets, fonts, log);

        Assert.All(assets.Fonts, f => Assert.Equal(file, f.Path));
        Assert.DoesNotContain(log.Recent, l => l.StartsWith("Fonts: ", StringComparison.Ordinal));
    }
}
