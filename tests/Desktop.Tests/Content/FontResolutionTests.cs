/*
 * Checks how font files are picked, with lambdas in place of fontconfig and the disk so that no
 * font has to be installed. The first three tests follow the sources ContentAssets.ResolveFonts
 * goes through for a named font: a usable fontconfig answer, then a known file, then a null path.
 * The last test starts from one resolved file and has FontVariants.Find look for its bold or
 * italic sibling.
 */
using Kerbside.Content;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests.Content;

public class FontResolutionTests
{
    private const string Regular = "/fonts/DejaVuSans.ttf";
    private const string Bold = "/fonts/DejaVuSans-Bold.ttf";

    [Fact]
    public void EachGameFontNameResolvesThroughFontconfig()
    {
        // The answer depends on the pattern asked, so the path found for a name shows whether it
        // asked for a bold face. ToDictionary throws on a repeated name, which also holds
        // ResolveFonts to one entry per name.
        var fonts = ContentAssets.ResolveFonts(p => p.Contains(":bold") ? Bold : Regular, _ => true).ToDictionary(f => f.Name, f => f.Path);
        Assert.Equal(Regular, fonts[""]);
        Assert.Equal(Bold, fonts["K.O. Activista Font"]);
        Assert.Equal(Bold, fonts["28 Days Later_0"]);
    }

    [Theory]
    [InlineData("/usr/share/fonts/X11/Type1/c0648bt_.pfb")]
    [InlineData("/fonts/missing.ttf")]
    [InlineData("relative/DejaVuSans-Bold.ttf")]
    [InlineData("")]
    [InlineData(null)]
    public void AnswersRaylibCannotReadFallToTheNextPattern(string? unusable)
    {
        var asked = new List<string>();
        string? FcMatch(string pattern)
        {
            asked.Add(pattern);
            // One pattern gets a usable file and the others get the row's value, so reaching the
            // Noto file proves that the value was passed over.
            return pattern.StartsWith("Noto Sans:bold", StringComparison.Ordinal) ? "/fonts/NotoSans-Bold.otf" : unusable;
        }
        // The disk check denies just the missing file. The .pfb and the relative path "exist"
        // here, so they have to be turned down for their form.
        var fonts = ContentAssets.ResolveFonts(FcMatch, f => f != "/fonts/missing.ttf").ToDictionary(f => f.Name, f => f.Path);
        Assert.Equal("/fonts/NotoSans-Bold.otf", fonts["K.O. Activista Font"]);
        // Both display names share their patterns: fontconfig is asked once per pattern.
        Assert.Equal(asked.Distinct().Count(), asked.Count);
    }

    [Fact]
    public void WithoutFontconfigAKnownFileIsUsedAndWithoutThatTheBuiltInFont()
    {
        var known = ContentAssets.ResolveFonts(_ => null, f => f == "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf").ToDictionary(f => f.Name, f => f.Path);
        Assert.Equal("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", known["28 Days Later_0"]);
        // The one file on disk is bold, and the regular font does not borrow it.
        Assert.Null(known[""]);
        var none = ContentAssets.ResolveFonts(_ => null, _ => false);
        Assert.All(none, f => Assert.Null(f.Path));
    }

    [Theory]
    [InlineData("/f/DejaVuSans.ttf", TextStyle.Normal, "/f/DejaVuSans.ttf", false)]
    [InlineData("/f/DejaVuSans.ttf", TextStyle.Bold, "/f/DejaVuSans-Bold.ttf", false)]
    [InlineData("/f/DejaVuSans.ttf", TextStyle.Italic, "/f/DejaVuSans-Oblique.ttf", false)]
    [InlineData("/f/DejaVuSans.ttf", TextStyle.BoldItalic, "/f/DejaVuSans-BoldOblique.ttf", false)]
    [InlineData("/f/NotoSans-Regular.ttf", TextStyle.Italic, "/f/NotoSans-Italic.ttf", false)]
    [InlineData("/f/NotoSans-Regular.ttf", TextStyle.BoldItalic, "/f/NotoSans-Bold.ttf", false)]
    [InlineData("/f/Lonely.ttf", TextStyle.Bold, "/f/Lonely.ttf", true)]
    [InlineData("/f/Lonely.ttf", TextStyle.Italic, "/f/Lonely.ttf", false)]
    [InlineData("/f/DejaVuSans-Bold.ttf", TextStyle.Bold, "/f/DejaVuSans-Bold.ttf", false)]
    [InlineData("/f/DejaVuSans-Bold.ttf", TextStyle.BoldItalic, "/f/DejaVuSans-BoldOblique.ttf", false)]
    [InlineData(null, TextStyle.Bold, null, true)]
    public void StyledTextUsesTheFamilysVariantFileOrFakesBold(string? regular, TextStyle style, string? file, bool fakeBold)
    {
        // Noto has no bold italic file here, so that row falls back to plain bold. Lonely has no
        // siblings: bold keeps the file and sets the fake flag, while italic keeps it with no
        // flag.
        var onDisk = new HashSet<string> { "/f/DejaVuSans.ttf", "/f/DejaVuSans-Bold.ttf", "/f/DejaVuSans-Oblique.ttf", "/f/DejaVuSans-BoldOblique.ttf",
            "/f/NotoSans-Regular.ttf", "/f/NotoSans-Italic.ttf", "/f/NotoSans-Bold.ttf", "/f/Lonely.ttf" };
        // Separators are normalised both ways so the rows also hold where paths are built with
        // backslashes.
        var (found, fake) = FontVariants.Find(regular, style, p => onDisk.Contains(p.Replace('\\', '/')));
        Assert.Equal(file, found?.Replace('\\', '/'));
        Assert.Equal(fakeBold, fake);
    }
}
