using System.Buffers.Binary;
using System.Diagnostics;
using Kerbside.Content.Audio;
using Kerbside.Engine;

namespace Kerbside.Bench;

/// <summary>
/// The game's sound as it ships: every synthesised sound read back from the 16-bit WAV the game
/// plays, with its length, sample peak, true peak (4x oversampled), integrated loudness (BS.1770
/// gating, our own meter), the loudness at the volume the game plays it, the seam of each loop
/// and the edges of each one-shot; then the sounds the game plays at the same moment, mixed at
/// their volumes. PASS/FAIL against the mixing targets: every peak at or below −1 dBFS, the music
/// tracks within 2 LU of each other, the music quieter than every effect, loops without a jump at
/// the seam, one-shots starting and ending in silence, and no mix reaching full scale.
/// </summary>
public sealed class LoudnessBench : IBenchmark
{
    public string Name => "loudness";
    public string Description => "every synthesised sound: length, peak, true peak, loudness (BS.1770), loop seams, the mixes; PASS/FAIL";

    private const double PeakTargetDbfs = -1.0;
    private const double MusicSpreadTargetLu = 2.0;
    private const double EdgeTargetDbfs = -40.0;
    private const double MixTargetDbfs = 0.0;

    /// <summary>The volumes the game plays the sounds at: the game sounds' music, the car's engine player, and full volume for clicks and event sounds.</summary>
    private static float PlayVolume(string name, bool isMusic) => isMusic ? 0.7f : name == "engine_loop" ? 0.55f : 1f;

    /// <summary>What plays at the same time: each level's music under the engine, each menu track under a click.</summary>
    private static readonly (string Under, string Over, bool OverLoops)[] Mixes =
    [
        ("music_level_1", "engine_loop", true),
        ("music_level_2", "engine_loop", true),
        ("music_level_3", "engine_loop", true),
        ("music_modes", "menu_click", false),
        ("music_showroom", "menu_click", false),
    ];

    private sealed record Measured(GeneratedSound Sound, float[] Samples, double Peak, double TruePeak, double Lufs, double PlayedLufs, double Seam, double Edge);

    public int Run(string[] args)
    {
        string cache = GamePaths.CacheDir;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--cache" && i + 1 < args.Length) cache = args[++i];
            else
            {
                Console.Error.WriteLine($"loudness: unknown option '{args[i]}' (options: --cache DIR, default the game's cache)");
                return 2;
            }
        }

        var clock = Stopwatch.StartNew();
        var sounds = SoundCatalog.EnsureGenerated(cache);
        var measured = new Measured[sounds.Count];
        Parallel.For(0, sounds.Count, i => measured[i] = Measure(sounds[i]));
        Console.WriteLine($"loudness: {sounds.Count} sounds from {Path.GetDirectoryName(sounds[0].Path)} ({clock.ElapsedMilliseconds} ms)");
        Console.WriteLine();
        Console.WriteLine($"{"sound",-16} {"kind",-7} {"length",8} {"peak",9} {"true pk",9} {"loudness",10} {"played",7} {"as played",10} {"seam/edge",10}");
        Console.WriteLine($"{"",-16} {"",-7} {"s",8} {"dBFS",9} {"dBTP",9} {"LUFS",10} {"volume",7} {"LUFS",10} {"",10}");
        foreach (var m in measured)
        {
            var s = m.Sound;
            string kind = s.IsMusic ? "music" : IsLoop(s) ? "loop" : "effect";
            string seamOrEdge = IsLoop(s) ? $"{m.Seam:0.00}x" : $"{m.Edge:0} dB";
            Console.WriteLine($"{s.Name,-16} {kind,-7} {s.LengthSeconds,8:0.00} {m.Peak,9:0.00} {m.TruePeak,9:0.00} {m.Lufs,10:0.00} {PlayVolume(s.Name, s.IsMusic),7:0.00} {m.PlayedLufs,10:0.00} {seamOrEdge,10}");
        }
        Console.WriteLine("  seam: the jump across a loop's end, as a multiple of the 99th-percentile step inside it; edge: a one-shot's first and last sample");

        var music = measured.Where(m => m.Sound.IsMusic).ToArray();
        var effects = measured.Where(m => !m.Sound.IsMusic).ToArray();
        double spread = music.Max(m => m.Lufs) - music.Min(m => m.Lufs);
        var loudestMusic = music.MaxBy(m => m.Lufs)!;
        var quietestEffect = effects.MinBy(m => m.Lufs)!;
        var loudestPlayedMusic = music.MaxBy(m => m.PlayedLufs)!;
        var quietestPlayedEffect = effects.MinBy(m => m.PlayedLufs)!;

        Console.WriteLine();
        Console.WriteLine($"{"mix (at the played volumes)",-34} {"peak dBFS",10}");
        var mixPeaks = new List<(string Name, double Peak)>();
        foreach (var (under, over, loops) in Mixes)
        {
            var a = measured.First(m => m.Sound.Name == under);
            var b = measured.First(m => m.Sound.Name == over);
            double peak = MixPeak(a, b, loops);
            string name = $"{under} + {over}";
            mixPeaks.Add((name, peak));
            Console.WriteLine($"{name,-34} {peak,10:0.00}");
        }
        Console.WriteLine("  a looping sound runs under the whole track; a one-shot is tried at every 5 ms of it, the worst is shown");

        Console.WriteLine();
        var checks = new List<(bool Ok, string Text)>
        {
            (measured.All(m => m.Peak <= PeakTargetDbfs),
                $"every sample peak at or below {PeakTargetDbfs:0.0} dBFS (highest {measured.Max(m => m.Peak):0.00}, {measured.MaxBy(m => m.Peak)!.Sound.Name})"),
            (spread <= MusicSpreadTargetLu, $"music tracks within {MusicSpreadTargetLu:0.0} LU of each other (spread {spread:0.00} LU)"),
            (loudestMusic.Lufs < quietestEffect.Lufs,
                $"music quieter than effects: loudest track {loudestMusic.Lufs:0.00} LUFS ({loudestMusic.Sound.Name}) < quietest effect {quietestEffect.Lufs:0.00} LUFS ({quietestEffect.Sound.Name})"),
            (loudestPlayedMusic.PlayedLufs < quietestPlayedEffect.PlayedLufs,
                $"as played too: {loudestPlayedMusic.PlayedLufs:0.00} LUFS < {quietestPlayedEffect.PlayedLufs:0.00} LUFS ({quietestPlayedEffect.Sound.Name})"),
            (measured.Where(m => IsLoop(m.Sound)).All(m => m.Seam <= 1.0),
                $"no loop jumps at its seam more than a typical step (worst {measured.Where(m => IsLoop(m.Sound)).Max(m => m.Seam):0.00}x)"),
            (measured.Where(m => !IsLoop(m.Sound)).All(m => m.Edge <= EdgeTargetDbfs),
                $"one-shots start and end at or below {EdgeTargetDbfs:0} dBFS (loudest edge {measured.Where(m => !IsLoop(m.Sound)).Max(m => m.Edge):0} dB)"),
            (mixPeaks.All(p => p.Peak < MixTargetDbfs),
                $"no mix reaches full scale (highest {mixPeaks.Max(p => p.Peak):0.00} dBFS, {mixPeaks.MaxBy(p => p.Peak).Name})"),
        };
        foreach (var (ok, text) in checks) Console.WriteLine($"{(ok ? "PASS" : "FAIL")}  {text}");
        bool all = checks.All(c => c.Ok);
        Console.WriteLine(all ? "loudness: PASS" : "loudness: FAIL");
        return all ? 0 : Targets.MissedExitCode;
    }

    private static bool IsLoop(GeneratedSound s) => s.IsMusic || s.Name == "engine_loop";

    private static Measured Measure(GeneratedSound s)
    {
        var x = ReadWav(s.Path, out int rate, out int channels);
        if (rate != s.SampleRate || channels != s.Channels) throw new InvalidDataException($"{s.Path}: header disagrees with the catalogue");
        double lufs = Loudness.IntegratedLufs(x, rate, channels);
        float volume = PlayVolume(s.Name, s.IsMusic);
        return new Measured(s, x, Loudness.PeakDbfs(x), TruePeakDbtp(x, channels, IsLoop(s)), lufs, lufs + 20.0 * Math.Log10(volume),
            IsLoop(s) ? SeamRatio(x, channels) : 0.0, IsLoop(s) ? 0.0 : EdgeDbfs(x, channels));
    }

    /// <summary>Samples of a 16-bit PCM WAV, interleaved, scaled to −1..1 as the sound card's mixer reads them.</summary>
    private static float[] ReadWav(string path, out int rate, out int channels)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a WAV file");
        rate = channels = 0;
        int bits = 0;
        for (int at = 12; at + 8 <= b.Length;)
        {
            var id = b.AsSpan(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            if (size < 0 || at + 8 + (long)size > b.Length) break;
            var body = b.AsSpan(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bits != 16 || channels < 1) throw new InvalidDataException($"{path}: not 16-bit PCM");
                var x = new float[size / 2 / channels * channels];
                for (int i = 0; i < x.Length; i++) x[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768f;
                return x;
            }
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no sample data");
    }

    /// <summary>
    /// Peak of the signal between its samples, as a sound card's reconstruction filter draws it:
    /// 4x oversampling with a Hann-windowed sinc of 16 taps either side. Loops wrap around.
    /// </summary>
    private static double TruePeakDbtp(float[] x, int channels, bool loop)
    {
        const int Phases = 4, Half = 16;
        var taps = new double[Phases, 2 * Half];
        for (int p = 1; p < Phases; p++)
        {
            double sum = 0;
            for (int k = 0; k < 2 * Half; k++)
            {
                double t = k - Half + 1 - (double)p / Phases; // distance from sample n + k - Half + 1 to the point n + p/4
                double w = 0.5 + 0.5 * Math.Cos(Math.PI * t / Half);
                taps[p, k] = Math.Sin(Math.PI * t) / (Math.PI * t) * w;
                sum += taps[p, k];
            }
            for (int k = 0; k < 2 * Half; k++) taps[p, k] /= sum;
        }
        int frames = x.Length / channels;
        double peak = 0;
        for (int c = 0; c < channels; c++)
        {
            for (int n = 0; n < frames; n++)
            {
                peak = Math.Max(peak, Math.Abs(x[n * channels + c]));
                for (int p = 1; p < Phases; p++)
                {
                    double y = 0;
                    for (int k = 0; k < 2 * Half; k++)
                    {
                        int j = n + k - Half + 1;
                        if (j < 0 || j >= frames)
                        {
                            if (!loop) continue;
                            j = ((j % frames) + frames) % frames;
                        }
                        y += taps[p, k] * x[j * channels + c];
                    }
                    peak = Math.Max(peak, Math.Abs(y));
                }
            }
        }
        return peak > 0 ? 20.0 * Math.Log10(peak) : double.NegativeInfinity;
    }

    /// <summary>The largest jump across the loop's end (any channel) over the 99th-percentile step inside the loop.</summary>
    private static double SeamRatio(float[] x, int channels)
    {
        int frames = x.Length / channels;
        double worst = 0;
        var steps = new float[frames - 1];
        for (int c = 0; c < channels; c++)
        {
            for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(x[(i + 1) * channels + c] - x[i * channels + c]);
            Array.Sort(steps);
            float typical = steps[(int)(0.99 * steps.Length)];
            float seam = MathF.Abs(x[c] - x[(frames - 1) * channels + c]);
            worst = Math.Max(worst, typical > 0 ? seam / typical : seam > 0 ? double.PositiveInfinity : 0);
        }
        return worst;
    }

    private static double EdgeDbfs(float[] x, int channels)
    {
        float edge = 0;
        for (int c = 0; c < channels; c++) edge = MathF.Max(edge, MathF.Max(MathF.Abs(x[c]), MathF.Abs(x[^(channels - c)])));
        return edge > 0 ? 20.0 * Math.Log10(edge) : -120.0;
    }

    /// <summary>Peak of <paramref name="under"/> and <paramref name="over"/> summed at their played volumes, sample by sample.</summary>
    private static double MixPeak(Measured under, Measured over, bool overLoops)
    {
        var a = under.Samples;
        var b = over.Samples;
        int channels = under.Sound.Channels;
        float ga = PlayVolume(under.Sound.Name, under.Sound.IsMusic), gb = PlayVolume(over.Sound.Name, over.Sound.IsMusic);
        int framesA = a.Length / channels, framesB = b.Length / over.Sound.Channels;
        double peak = 0;
        if (overLoops)
        {
            for (int n = 0; n < framesA; n++)
                for (int c = 0; c < channels; c++)
                    peak = Math.Max(peak, Math.Abs(ga * a[n * channels + c] + gb * b[(n % framesB) * channels + c]));
        }
        else
        {
            int hop = under.Sound.SampleRate / 200;
            for (int start = 0; start + framesB <= framesA; start += hop)
                for (int n = 0; n < framesB; n++)
                    for (int c = 0; c < channels; c++)
                        peak = Math.Max(peak, Math.Abs(ga * a[(start + n) * channels + c] + gb * b[n * channels + c]));
        }
        return peak > 0 ? 20.0 * Math.Log10(peak) : double.NegativeInfinity;
    }
}
