/*
 * Checks the generated game sounds against a table of names, lengths and kinds, and then measures
 * peak, loudness, DC offset, loop seams and cache behaviour. The class fixture supplies both the
 * catalogue's entries (Sounds) and the decoded files keyed by name (Wavs), so metadata can be
 * compared with what is really on disk. Loops and OneShots are filtered from Expected, so a new
 * row there brings its own seam or silence test. The cache test damages files only in a temporary
 * copy, because the fixture's files are shared.
 */
using Kerbside.Content.Audio;

namespace Kerbside.Content.Tests.Audio;

/// <summary>
/// xUnit makes a new instance for each test case but passes them the same fixture, so a test that
/// changed its sounds or files would disturb the others.
/// </summary>
public class SoundCatalogTests(GeneratedSoundsFixture fixture) : IClassFixture<GeneratedSoundsFixture>
{
    /// <summary>
    /// Highest allowed sample peak, about 0.891 of full scale (10^(-1/20)).
    /// </summary>
    private const double PeakLimitDbfs = -1.0;

    /// <summary>Every sound with the length range it must have and whether it is a seamless loop.</summary>
    public static TheoryData<string, double, double, bool, bool> Expected => new()
    {
        // name, min seconds, max seconds, is music, is loop
        { "menu_click", 0.03, 0.15, false, false },
        { "crash_sound", 1.3, 1.7, false, false },
        { "cheering_sound", 2.0, 3.0, false, false },
        { "engine_loop", 1.0, 2.0, false, true },
        { "sensor_beep", 0.05, 0.1, false, false },
        { "music_menu", 30, 60, true, true },
        { "music_showroom", 30, 60, true, true },
        { "music_modes", 30, 60, true, true },
        { "music_level_1", 30, 60, true, true },
        { "music_level_2", 30, 60, true, true },
        { "music_level_3", 30, 60, true, true },
    };

    /// <summary>
    /// Reads the loop flag by its position, column 4, which the compiler cannot check. Swapping the
    /// two bool columns would still compile and would silently drop engine_loop from this list,
    /// since it is a loop but not music.
    /// </summary>
    public static TheoryData<string> Loops => new(Expected.Where(row => (bool)row[4]).Select(row => (string)row[0]));

    /// <summary>
    /// The complement of Loops, so each row of Expected gets either the seam test or the silence
    /// test.
    /// </summary>
    public static TheoryData<string> OneShots => new(Expected.Where(row => !(bool)row[4]).Select(row => (string)row[0]));

    [Fact]
    public void Catalog_lists_exactly_the_expected_sounds()
    {
        // Sorting both sides leaves the order of the table free. The next assertion is not sorted:
        // the generated list must follow the order of SoundCatalog.Names.
        Assert.Equal(Expected.Select(row => (string)row[0]).Order(), SoundCatalog.Names.Order());
        Assert.Equal(SoundCatalog.Names, fixture.Sounds.Select(s => s.Name));
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void Sound_is_a_16_bit_44k1_wav_of_the_expected_length(string name, double minSeconds, double maxSeconds, bool isMusic, bool isLoop)
    {
        // A row of Expected has five columns, so the method must take five parameters; the discard
        // uses the one that has no check here.
        _ = isLoop;
        var sound = fixture.Sounds.Single(s => s.Name == name);
        var wav = fixture.Wavs[name];
        // The generator version is part of the path, so raising it moves the whole cache to a new
        // folder.
        Assert.Equal(Path.Combine(fixture.CacheDir, "sounds", $"v{SoundCatalog.GeneratorVersion}", name + ".wav"), sound.Path);
        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(44100, sound.SampleRate);
        Assert.Equal(wav.Channels, sound.Channels);
        Assert.InRange(wav.Channels, 1, 2);
        Assert.Equal(isMusic, sound.IsMusic);
        Assert.InRange(sound.LengthSeconds, minSeconds, maxSeconds);
        // The cast comes before the division because integer division would drop the fraction:
        // 4410 frames at 44100 Hz must give 0.1 s, not 0.
        Assert.Equal((double)wav.Frames / wav.SampleRate, sound.LengthSeconds, 3);
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void No_sample_exceeds_the_peak_limit_and_there_is_no_dc_offset(string name, double minSeconds, double maxSeconds, bool isMusic, bool isLoop)
    {
        _ = (minSeconds, maxSeconds, isMusic, isLoop);
        var wav = fixture.Wavs[name];
        double peak = Loudness.PeakDbfs(wav.Samples);
        // A NaN sample makes the peak NaN, which fails this comparison; pure silence gives
        // negative infinity, which passes here and fails the next one.
        Assert.True(peak <= PeakLimitDbfs, $"{name}: peak {peak:F2} dBFS");
        Assert.True(peak > -20, $"{name}: peak {peak:F2} dBFS, suspiciously quiet");
        for (int c = 0; c < wav.Channels; c++)
        {
            // Taken per channel, because opposite offsets in left and right would cancel out in a
            // mean over the interleaved samples. The limit of 1e-3 is about 33 steps of a 16-bit
            // sample.
            double mean = wav.Channel(c).Average(s => (double)s);
            Assert.True(Math.Abs(mean) < 1e-3, $"{name} channel {c}: DC offset {mean:E2}");
        }
    }

    [Fact]
    public void Music_is_quieter_than_effects_and_all_tracks_match_in_loudness()
    {
        var loudness = fixture.Wavs.ToDictionary(w => w.Key, w => Loudness.IntegratedLufs(w.Value.Samples, w.Value.SampleRate, w.Value.Channels));
        var music = fixture.Sounds.Where(s => s.IsMusic).Select(s => loudness[s.Name]).ToArray();
        var effects = fixture.Sounds.Where(s => !s.IsMusic).Select(s => loudness[s.Name]).ToArray();
        string table = string.Join(", ", loudness.Select(l => $"{l.Key} {l.Value:F2}"));
        Assert.All(music, l => Assert.InRange(l, -21, -19));
        // The band above is 2 LU wide, so on its own it would let two tracks differ by that much;
        // this holds the whole set within 0.5.
        Assert.True(music.Max() - music.Min() <= 0.5, table);
        Assert.All(effects, l => Assert.InRange(l, -16.5, -13.5));
        // The two bands guarantee a gap of only 2.5 (from -19 to -16.5). This asks for more than 3
        // between the quietest effect and the loudest track.
        Assert.True(effects.Min() > music.Max() + 3, table);
    }

    /// <summary>
    /// The jump from the last frame to the first (and the change of slope there) must be no larger
    /// than the ordinary frame-to-frame changes inside the loop: the 99th percentile of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_seam_is_no_larger_than_a_typical_step(string name)
    {
        var wav = fixture.Wavs[name];
        for (int c = 0; c < wav.Channels; c++)
        {
            var x = wav.Channel(c);
            int n = x.Length;
            // The modulo makes frame 0 the successor of frame n - 1, so Step(n - 1) is the jump at
            // the seam.
            float Step(int i) => x[(i + 1) % n] - x[i];
            // Bend(i) spans frames i to i + 2, so two bends touch the seam: Bend(n - 2) uses
            // frames n - 2, n - 1 and 0, and Bend(n - 1) uses n - 1, 0 and 1.
            float Bend(int i) => Step((i + 1) % n) - Step(i);
            // Steps and bends inside the loop, i.e. not touching the seam.
            var steps = new float[n - 1];
            // The last inner bend starts at frame n - 3 and ends at n - 1, hence n - 2 of them.
            var bends = new float[n - 2];
            for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(Step(i));
            for (int i = 0; i < bends.Length; i++) bends[i] = MathF.Abs(Bend(i));
            Array.Sort(steps);
            Array.Sort(bends);
            float seam = MathF.Abs(Step(n - 1));
            float seamBend = MathF.Max(MathF.Abs(Bend(n - 2)), MathF.Abs(Bend(n - 1)));
            // With 1000 sorted steps this picks index 990. A percentile is used rather than the
            // maximum so that one sharp transient inside the loop cannot excuse an equally large
            // click at the seam.
            float typicalStep = steps[(int)(0.99 * steps.Length)];
            float typicalBend = bends[(int)(0.99 * bends.Length)];
            Assert.True(seam <= typicalStep, $"{name} channel {c}: seam jump {seam:F5} > typical step {typicalStep:F5}");
            Assert.True(seamBend <= typicalBend, $"{name} channel {c}: seam bend {seamBend:F5} > typical {typicalBend:F5}");
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_starts_and_ends_in_silence(string name)
    {
        var wav = fixture.Wavs[name];
        for (int c = 0; c < wav.Channels; c++)
        {
            var x = wav.Channel(c);
            // The start may be ten times further from zero than the end: about 328 steps of 16
            // bits against 33.
            Assert.True(MathF.Abs(x[0]) < 0.01f, $"{name} channel {c} starts at {x[0]}");
            Assert.True(MathF.Abs(x[^1]) < 0.001f, $"{name} channel {c} ends at {x[^1]}");
        }
    }

    [Fact]
    public void Synthesize_is_deterministic_and_matches_the_cached_file()
    {
        var samples = SoundCatalog.Synthesize("menu_click", out int rate, out int channels);
        var wav = fixture.Wavs["menu_click"];
        Assert.Equal(wav.SampleRate, rate);
        Assert.Equal(wav.Channels, channels);
        Assert.Equal(wav.Samples.Length, samples.Length);
        // The file's samples have been rounded to 16 bits, so they need not equal the synthesised
        // floats; one and a half steps, about 0.000046, is accepted.
        for (int i = 0; i < samples.Length; i++)
            Assert.True(MathF.Abs(samples[i] - wav.Samples[i]) <= 1.5f / 32768f, $"sample {i}: {samples[i]} vs {wav.Samples[i]}");
        // Two runs in memory involve no rounding to a file, so here the samples must match
        // exactly.
        Assert.Equal(samples, SoundCatalog.Synthesize("menu_click", out _, out _));
    }

    [Fact]
    public void Unknown_sound_name_is_rejected()
    {
        Assert.Throws<ArgumentException>(() => SoundCatalog.Synthesize("no_such_sound", out _, out _));
    }

    [Fact]
    public void Cache_is_reused_and_only_missing_or_broken_files_are_synthesised()
    {
        string copy = Path.Combine(Path.GetTempPath(), "kerbside-audio-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            string versionDir = Path.Combine(copy, "sounds", $"v{SoundCatalog.GeneratorVersion}");
            Directory.CreateDirectory(versionDir);
            // Seeds the copy with complete files, so the first EnsureGenerated call should find
            // nothing to synthesise.
            foreach (var sound in fixture.Sounds) File.Copy(sound.Path, Path.Combine(versionDir, sound.Name + ".wav"));
            // An offset of 100 keeps this folder distinct from the current version's, whatever
            // that is.
            string staleDir = Path.Combine(copy, "sounds", $"v{SoundCatalog.GeneratorVersion + 100}");
            Directory.CreateDirectory(staleDir);
            File.WriteAllText(Path.Combine(staleDir, "menu_click.wav"), "old");

            // Marking every file with an old time shows which ones get rewritten.
            var marker = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            foreach (string file in Directory.GetFiles(versionDir)) File.SetLastWriteTimeUtc(file, marker);

            var log = new List<string>();
            var reused = SoundCatalog.EnsureGenerated(copy, log.Add);
            Assert.Equal(SoundCatalog.Names, reused.Select(s => s.Name));
            Assert.All(Directory.GetFiles(versionDir), f => Assert.Equal(marker, File.GetLastWriteTimeUtc(f)));
            Assert.DoesNotContain(log, line => line.Contains("synthesised menu_click") || line.Contains("synthesised music"));
            Assert.False(Directory.Exists(staleDir), "caches of other generator versions are removed");

            string broken = Path.Combine(versionDir, "crash_sound.wav");
            string missing = Path.Combine(versionDir, "menu_click.wav");
            var brokenBytes = File.ReadAllBytes(broken);
            // Cutting the file in half keeps its beginning, so it still looks like a WAV at the
            // start but lacks the rest of its samples.
            File.WriteAllBytes(broken, brokenBytes[..(brokenBytes.Length / 2)]);
            File.Delete(missing);

            var repaired = SoundCatalog.EnsureGenerated(copy, log.Add);
            // Repair must return the same entries in the same order; only files on disk change.
            Assert.Equal(reused, repaired);
            foreach (string file in Directory.GetFiles(versionDir))
            {
                // Plain string comparison works because GetFiles returns paths that begin with
                // versionDir exactly as it was passed. The times show that the other files were
                // left alone; the byte comparisons below show that these two were restored.
                bool rewritten = file == broken || file == missing;
                Assert.Equal(!rewritten, File.GetLastWriteTimeUtc(file) == marker);
            }
            // Synthesis is deterministic, so the repaired files equal the originals byte for byte.
            Assert.Equal(File.ReadAllBytes(fixture.Sounds.Single(s => s.Name == "crash_sound").Path), File.ReadAllBytes(broken));
            Assert.Equal(File.ReadAllBytes(fixture.Sounds.Single(s => s.Name == "menu_click").Path), File.ReadAllBytes(missing));
            Assert.Empty(Directory.GetFiles(versionDir, "*.tmp"));
        }
        finally
        {
            // Runs after a failed assertion too, so the copied cache does not pile up in the temp
            // folder.
            Directory.Delete(copy, recursive: true);
        }
    }
}
