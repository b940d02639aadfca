using System.Collections.Concurrent;
using System.Diagnostics;
using Kerbside.Content.Audio.Dsp;
using Kerbside.Content.Audio.Effects;
using Kerbside.Content.Audio.Music;

namespace Kerbside.Content.Audio;

/// <summary>
/// Every sound and music track of the game. All of them are synthesised by code in this folder and
/// cached as 16-bit PCM WAV files, so the first start pays for the synthesis once per generator version.
/// </summary>
public static class SoundCatalog
{
    /// <summary>Bump whenever any sound changes: the cache lives in a folder named after it.</summary>
    public const int GeneratorVersion = 1;

    /// <summary>Loudness of every music track.</summary>
    internal const double MusicLufs = -20.0;

    /// <summary>Sound effects sit well above the music.</summary>
    internal const double EffectLufs = -15.0;

    private const int Channels = 2;

    private sealed record Recipe(string Name, bool IsMusic, bool IsLoop, double TargetLufs, double RelativeCost, Func<float[]> Render);

    private static readonly Recipe[] Recipes =
    [
        new("menu_click", false, false, EffectLufs, 0.01, MenuClick.Render),
        new("crash_sound", false, false, EffectLufs, 0.1, Crash.Render),
        new("cheering_sound", false, false, EffectLufs, 0.2, Cheer.Render),
        new("engine_loop", false, true, -16.0, 0.05, EngineIdle.Render),
        new("sensor_beep", false, false, EffectLufs, 0.01, SensorBeep.Render),
        new("music_menu", true, true, MusicLufs, 1, MenuTheme.Render),
        new("music_showroom", true, true, MusicLufs, 1, ShowroomTheme.Render),
        new("music_modes", true, true, MusicLufs, 1, ModesTheme.Render),
        new("music_level_1", true, true, MusicLufs, 1, LevelOneTheme.Render),
        new("music_level_2", true, true, MusicLufs, 1, LevelTwoTheme.Render),
        new("music_level_3", true, true, MusicLufs, 1, LevelThreeTheme.Render),
    ];

    /// <summary>Names of all sounds, effects first, then music.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Recipes.Select(r => r.Name).ToArray());

    /// <summary>
    /// Makes sure every sound exists as a 16-bit PCM WAV under <c>cacheDir/sounds/v{GeneratorVersion}/</c>.
    /// Files that are missing or unreadable are synthesised (in parallel) and written atomically through a
    /// temporary file and a rename; valid files are reused untouched. Caches of other versions are deleted.
    /// </summary>
    /// <returns>All sounds in <see cref="Names"/> order.</returns>
    public static IReadOnlyList<GeneratedSound> EnsureGenerated(string cacheDir, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(cacheDir);
        var clock = Stopwatch.StartNew();
        string soundsDir = Path.GetFullPath(Path.Combine(cacheDir, "sounds"));
        string dir = Path.Combine(soundsDir, $"v{GeneratorVersion}");
        Directory.CreateDirectory(dir);
        var logLock = new object();
        void Log(string message)
        {
            if (log is null) return;
            lock (logLock) log(message);
        }

        var results = new GeneratedSound?[Recipes.Length];
        var missing = new List<int>();
        for (int i = 0; i < Recipes.Length; i++)
        {
            var recipe = Recipes[i];
            string path = Path.Combine(dir, recipe.Name + ".wav");
            if (WavFile.TryReadInfo(path, out var info) && info.SampleRate == Synth.Rate && info.Channels == Channels)
                results[i] = new GeneratedSound(recipe.Name, path, info.LengthSeconds, info.SampleRate, info.Channels, recipe.IsMusic);
            else
                missing.Add(i);
        }

        // The most expensive sounds start first so that the slowest one does not start last.
        missing.Sort((a, b) => Recipes[b].RelativeCost.CompareTo(Recipes[a].RelativeCost));
        var failures = new ConcurrentQueue<Exception>();
        Parallel.ForEach(
            Partitioner.Create(missing, EnumerablePartitionerOptions.NoBuffering),
            index =>
            {
                var recipe = Recipes[index];
                try
                {
                    var watch = Stopwatch.StartNew();
                    var samples = Synthesize(recipe);
                    string path = Path.Combine(dir, recipe.Name + ".wav");
                    WriteAtomically(path, WavFile.Encode(samples, Synth.Rate, Channels));
                    float length = (float)((double)samples.Length / Channels / Synth.Rate);
                    results[index] = new GeneratedSound(recipe.Name, path, length, Synth.Rate, Channels, recipe.IsMusic);
                    Log($"sound cache: synthesised {recipe.Name} ({length:F2} s) in {watch.ElapsedMilliseconds} ms");
                }
                catch (Exception e)
                {
                    failures.Enqueue(e);
                }
            });
        if (!failures.IsEmpty) throw new AggregateException("Synthesising sounds failed.", failures);

        DeleteOtherVersions(soundsDir, dir, Log);
        Log($"sound cache: {Recipes.Length - missing.Count} reused, {missing.Count} synthesised in {clock.ElapsedMilliseconds} ms ({dir})");
        return Array.AsReadOnly(results.Select(r => r!).ToArray());
    }

    /// <summary>Renders one sound, mastered, as interleaved samples in -1..1.</summary>
    public static float[] Synthesize(string name, out int sampleRate, out int channels)
    {
        var recipe = Array.Find(Recipes, r => r.Name == name)
            ?? throw new ArgumentException($"Unknown sound '{name}'.", nameof(name));
        sampleRate = Synth.Rate;
        channels = Channels;
        return Synthesize(recipe);
    }

    private static float[] Synthesize(Recipe recipe)
    {
        var samples = recipe.Render();
        Mastering.Finish(samples, Channels, recipe.TargetLufs, recipe.IsLoop);
        return samples;
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            try
            {
                File.Move(temp, path, overwrite: true);
            }
            catch (IOException) when (WavFile.TryReadInfo(path, out _))
            {
                // Another instance of the game wrote the same file first and may be reading it now;
                // synthesis is deterministic, so its copy is as good as ours.
            }
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private static void DeleteOtherVersions(string soundsDir, string currentDir, Action<string> log)
    {
        foreach (string other in Directory.EnumerateDirectories(soundsDir, "v*"))
        {
            if (string.Equals(Path.GetFullPath(other), currentDir, StringComparison.Ordinal)) continue;
            if (!int.TryParse(Path.GetFileName(other).AsSpan(1), out _)) continue;
            try
            {
                Directory.Delete(other, recursive: true);
                log($"sound cache: removed old cache {other}");
            }
            catch (IOException)
            {
                // Another process may still be reading it; it is retried on the next start.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
