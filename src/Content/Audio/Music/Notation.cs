namespace Kerbside.Content.Audio.Music;

/// <summary>A chord: root pitch class (0 = C), intervals above the root, and the pitch class in the bass.</summary>
internal sealed record Chord(int Root, int[] Intervals, int Bass)
{
    public int Third => Intervals.Length > 1 ? Intervals[1] : 4;

    public int Fifth => Array.Find(Intervals, i => i is 6 or 7 or 8) is var f and > 0 ? f : 7;

    /// <summary>The seventh if the chord has one, otherwise the octave.</summary>
    public int Seventh => Array.Find(Intervals, i => i is 9 or 10 or 11) is var s and > 0 ? s : 12;
}

/// <summary>A chord held from step <paramref name="Start"/> (16th notes from the start of the loop).</summary>
internal readonly record struct ChordSpan(int Start, int Steps, Chord Chord);

/// <summary>A note on the 16th-note grid.</summary>
internal readonly record struct NoteEvent(int Start, int Steps, int Midi, float Velocity);

internal static class Scales
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
}

/// <summary>
/// Compact text notation for the tracks. Chord symbols like "Gm9", "A/C#", "Bbmaj7"; melodies as scale
/// degrees ("5", "b7", "3'" an octave up, "5," an octave down, "-" holds, "." rests); bars separated by "|".
/// </summary>
internal static class Notation
{
    private static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["9"] = [0, 4, 7, 10, 14],
        ["m9"] = [0, 3, 7, 10, 14],
        ["maj9"] = [0, 4, 7, 11, 14],
        ["add9"] = [0, 4, 7, 14],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["7sus4"] = [0, 5, 7, 10],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["13"] = [0, 4, 10, 14, 21],
    };

    public static int PitchClass(ReadOnlySpan<char> name, out int used)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Not a note name: '{name.ToString()}'."),
        };
        used = 1;
        if (name.Length > 1 && name[1] == '#') { pc++; used = 2; }
        else if (name.Length > 1 && name[1] == 'b') { pc--; used = 2; }
        return (pc + 12) % 12;
    }

    public static Chord ParseChord(string symbol)
    {
        int root = PitchClass(symbol, out int used);
        string rest = symbol[used..];
        int bass = root;
        int slash = rest.IndexOf('/');
        if (slash >= 0)
        {
            bass = PitchClass(rest.AsSpan(slash + 1), out _);
            rest = rest[..slash];
        }
        if (!Qualities.TryGetValue(rest, out var intervals)) throw new FormatException($"Unknown chord quality in '{symbol}'.");
        return new Chord(root, intervals, bass);
    }

    /// <summary>Bars separated by "|"; the chords within one bar share it equally.</summary>
    public static ChordSpan[] Progression(string text)
    {
        var spans = new List<ChordSpan>();
        int bar = 0;
        foreach (string barText in text.Split('|'))
        {
            var symbols = barText.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (symbols.Length is not (1 or 2 or 4)) throw new FormatException($"Bar {bar + 1} must hold 1, 2 or 4 chords.");
            int each = 16 / symbols.Length;
            for (int i = 0; i < symbols.Length; i++) spans.Add(new ChordSpan(bar * 16 + i * each, each, ParseChord(symbols[i])));
            bar++;
        }
        return spans.ToArray();
    }

    /// <summary>
    /// Parses a melody of scale degrees relative to <paramref name="tonicMidi"/>. Each token lasts
    /// <paramref name="stepsPerToken"/> 16ths; every bar must have exactly 16 / stepsPerToken tokens.
    /// </summary>
    public static NoteEvent[] Melody(string text, int tonicMidi, int[] scale, int stepsPerToken = 2)
    {
        var notes = new List<NoteEvent>();
        int tokensPerBar = 16 / stepsPerToken;
        int step = 0, bar = 0;
        int? open = null;
        int openStart = 0, openMidi = 0;
        foreach (string barText in text.Split('|'))
        {
            var tokens = barText.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length != tokensPerBar)
                throw new FormatException($"Melody bar {bar + 1} has {tokens.Length} tokens, expected {tokensPerBar}.");
            foreach (string token in tokens)
            {
                if (token == "-")
                {
                    step += stepsPerToken;
                    continue;
                }
                Close();
                if (token != ".")
                {
                    openMidi = tonicMidi + Degree(token, scale);
                    openStart = step;
                    open = 1;
                }
                step += stepsPerToken;
            }
            bar++;
        }
        Close();
        return notes.ToArray();

        void Close()
        {
            if (open is null) return;
            // Notes on the beat are played a little stronger than those between beats.
            float velocity = openStart % 4 == 0 ? 0.95f : 0.82f;
            notes.Add(new NoteEvent(openStart, step - openStart, openMidi, velocity));
            open = null;
        }
    }

    private static int Degree(string token, int[] scale)
    {
        int i = 0, shift = 0;
        if (token[i] == 'b') { shift = -1; i++; }
        else if (token[i] == '#') { shift = 1; i++; }
        int degree = token[i] - '1';
        if (degree is < 0 or > 6) throw new FormatException($"Bad scale degree '{token}'.");
        int semitones = scale[degree] + shift;
        for (i++; i < token.Length; i++)
        {
            semitones += token[i] switch
            {
                '\'' => 12,
                ',' => -12,
                _ => throw new FormatException($"Bad octave mark in '{token}'."),
            };
        }
        return semitones;
    }

    /// <summary>
    /// Close voicing: each chord tone goes into the octave around <paramref name="centre"/>, which keeps
    /// successive chords near each other (smooth voice leading). With more tones than
    /// <paramref name="maxNotes"/> the root is left to the bass.
    /// </summary>
    public static int[] Voicing(Chord chord, int centre, int maxNotes = 4)
    {
        var intervals = chord.Intervals.AsEnumerable();
        if (chord.Intervals.Length > maxNotes) intervals = intervals.Skip(1);
        var notes = new List<int>();
        foreach (int interval in intervals.Take(maxNotes))
        {
            int pc = (chord.Root + interval) % 12;
            int midi = centre - 6 + ((pc - (centre - 6)) % 12 + 12) % 12;
            if (!notes.Contains(midi)) notes.Add(midi);
        }
        notes.Sort();
        return notes.ToArray();
    }
}
