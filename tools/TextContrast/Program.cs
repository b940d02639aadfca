using Kerbside.Desktop;
using Raylib_cs;

// Measures the contrast of every text on the screenshots of a folder (those that --screenshots
// saved, each with its .texts.tsv beside it): one line per screenshot with its worst text, and
// exit code 1 when a text that is seen reads under the required ratio.
//   Kerbside.TextContrast DIR [--min 4.5] [--all]

if (args.Length < 1 || !Directory.Exists(args[0]))
{
    Console.Error.WriteLine("usage: Kerbside.TextContrast DIR [--min RATIO] [--all]");
    return 2;
}
float min = 4.5f;
int at = Array.IndexOf(args, "--min");
if (at >= 0 && at + 1 < args.Length) min = float.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture);
bool all = args.Contains("--all");

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
int failed = 0, measured = 0;
foreach (var png in Directory.GetFiles(args[0], "*.png").Order(StringComparer.Ordinal))
{
    var side = Path.ChangeExtension(png, ".texts.tsv");
    if (!File.Exists(side)) continue;
    var texts = TextContrast.ReadTexts(side).Where(t => t.Color.A >= 0.95f).ToList();
    var image = Raylib.LoadImage(png);
    try
    {
        if (image.Width == 0) { Console.WriteLine($"{Path.GetFileName(png)}\tunreadable"); failed++; continue; }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        byte[] rgb = Pixels(image);
        TextMeasure? worst = null;
        foreach (var (box, color) in texts)
        {
            var m = TextContrast.Measure(rgb, image.Width, image.Height, box, color);
            if (!m.Seen) continue;
            measured++;
            if (all) Console.WriteLine($"  {Path.GetFileName(png)}\t{box}\t{m.Typical:0.00}:1 (worst pixel {m.Worst:0.00}:1)");
            if (worst is null || m.Typical < worst.Value.Typical) worst = m;
            if (m.Typical < min) failed++;
        }
        Console.WriteLine(worst is { } w
            ? $"{Path.GetFileName(png)}\t{texts.Count} texts\tlowest {w.Typical:0.00}:1 at {w.Box}{(w.Typical < min ? "\tBELOW " + min : "")}"
            : $"{Path.GetFileName(png)}\tno text seen");
    }
    finally
    {
        Raylib.UnloadImage(image);
    }
}
Console.WriteLine($"{measured} texts measured, {failed} under {min}:1");
return failed == 0 ? 0 : 1;

static unsafe byte[] Pixels(Image image) => new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 3).ToArray();
