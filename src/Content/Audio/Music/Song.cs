using System.Buffers;
using Kerbside.Content.Audio.Dsp;

namespace Kerbside.Content.Audio.Music;

/// <summary>How a part is mixed: level, stereo position, reverb and echo sends, and whether the kick ducks it.</summary>
internal readonly record struct Send(float Gain, float Pan = 0f, float Verb = 0f, float Echo = 0f, bool Ducked = false);

/// <summary>
/// A music loop under construction: a whole number of 4/4 bars on a 16th-note grid whose length is an
/// exact number of samples. Every note is added with wrap-around, so a note or drum hit that rings past
/// the end continues at the start; the reverb and echo treat the loop the same way. The result is a
/// track whose last sample flows straight into its first.
/// </summary>
internal sealed class Song
{
    private readonly float[] _left, _right, _duckLeft, _duckRight, _verb, _echo;
    private readonly List<int> _duckTriggers = [];
    /// <summary>
    /// Buffers for single notes, the song's own: the shared pool would keep tens of megabytes of
    /// them for the life of the process after the music of a first start is made.
    /// </summary>
    private readonly ArrayPool<float> _notePool = ArrayPool<float>.Create();
    private Rng _rng;

    public Song(double bpm, int bars, ulong seed, float swing = 0f)
    {
        StepFrames = (int)Math.Round(Synth.Rate * 60.0 / bpm / 4.0);
        Bars = bars;
        Steps = bars * 16;
        Length = Steps * StepFrames;
        Swing = swing;
        _left = new float[Length];
        _right = new float[Length];
        _duckLeft = new float[Length];
        _duckRight = new float[Length];
        _verb = new float[Length];
        _echo = new float[Length];
        _rng = new Rng(seed);
    }

    public int StepFrames { get; }
    public int Bars { get; }
    public int Steps { get; }
    public int Length { get; }

    /// <summary>Fraction of a 16th by which the off-beat 16ths are delayed.</summary>
    public float Swing { get; }

    public int FrameOf(int step) => step * StepFrames + (step % 2 == 1 ? (int)(Swing * StepFrames) : 0);

    /// <summary>Small velocity variation so repeated notes do not sound mechanical.</summary>
    private float Humanise(float velocity, float amount = 0.06f) => velocity * (1f + amount * _rng.Bipolar());

    public void Place(int frame, ReadOnlySpan<float> mono, in Send send)
    {
        var (gl, gr) = Synth.Pan(send.Pan);
        Synth.AddWrapped(send.Ducked ? _duckLeft : _left, frame, mono, send.Gain * gl);
        Synth.AddWrapped(send.Ducked ? _duckRight : _right, frame, mono, send.Gain * gr);
        Synth.AddWrapped(_verb, frame, mono, send.Gain * send.Verb);
        Synth.AddWrapped(_echo, frame, mono, send.Gain * send.Echo);
    }

    public void Place(int frame, ReadOnlySpan<float> left, ReadOnlySpan<float> right, in Send send)
    {
        var (gl, gr) = Synth.Pan(send.Pan);
        const float Centre = 0.70710678f;
        Synth.AddWrapped(send.Ducked ? _duckLeft : _left, frame, left, send.Gain * gl / Centre);
        Synth.AddWrapped(send.Ducked ? _duckRight : _right, frame, right, send.Gain * gr / Centre);
        Synth.AddWrapped(_verb, frame, left, 0.5f * send.Gain * send.Verb);
        Synth.AddWrapped(_verb, frame, right, 0.5f * send.Gain * send.Verb);
        Synth.AddWrapped(_echo, frame, left, 0.5f * send.Gain * send.Echo);
        Synth.AddWrapped(_echo, frame, right, 0.5f * send.Gain * send.Echo);
    }

    /// <summary>
    /// A drum part: <paramref name="pattern"/> gives 16 characters per bar ('X' accent, 'x' normal,
    /// 'o' ghost, '.' nothing; spaces ignored). Optionally every hit ducks the ducked bus.
    /// </summary>
    public void Drum(float[] hit, Func<int, string> pattern, in Send send, bool ducks = false, float humanise = 0.07f)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var steps = Steps16(pattern(bar), bar);
            for (int s = 0; s < 16; s++)
            {
                float velocity = steps[s] switch { 'X' => 1f, 'x' => 0.78f, 'o' => 0.4f, _ => 0f };
                if (velocity == 0f) continue;
                int frame = FrameOf(bar * 16 + s);
                Place(frame, hit, send with { Gain = send.Gain * Humanise(velocity, humanise) });
                if (ducks) _duckTriggers.Add(frame);
            }
        }
    }

    /// <summary>Alternates between several variants of one drum so repeated hits differ slightly.</summary>
    public void Drum(float[][] variants, Func<int, string> pattern, in Send send, float humanise = 0.1f)
    {
        int next = 0;
        for (int bar = 0; bar < Bars; bar++)
        {
            var steps = Steps16(pattern(bar), bar);
            for (int s = 0; s < 16; s++)
            {
                float velocity = steps[s] switch { 'X' => 1f, 'x' => 0.78f, 'o' => 0.4f, _ => 0f };
                if (velocity == 0f) continue;
                Place(FrameOf(bar * 16 + s), variants[next++ % variants.Length], send with { Gain = send.Gain * Humanise(velocity, humanise) });
            }
        }
    }

    /// <summary>
    /// A bass line: 16 space-separated tokens per bar. "R" root (or slash bass), "3", "5", "7" chord
    /// tones above it, "8" the octave, "a" a semitone under the next chord's bass, "r" a ghost root;
    /// "-" holds and "." rests.
    /// </summary>
    public void Bass(ChordSpan[] progression, Func<int, string> pattern, IVoice voice, int lowestMidi, in Send send, float gateFraction = 0.9f)
    {
        var notes = new List<NoteEvent>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var tokens = Tokens16(pattern(bar), bar);
            for (int s = 0; s < 16; s++)
            {
                string token = tokens[s];
                if (token is "-" or ".") continue;
                int step = bar * 16 + s;
                var chord = ChordAt(progression, step);
                int root = lowestMidi + ((chord.Bass - lowestMidi) % 12 + 12) % 12;
                int midi = token switch
                {
                    "R" or "r" => root,
                    "3" => root + chord.Third,
                    "5" => root + chord.Fifth,
                    "7" => root + chord.Seventh,
                    "8" => root + 12,
                    "a" => lowestMidi + ((NextChord(progression, step).Bass - lowestMidi) % 12 + 12) % 12 - 1,
                    _ => throw new FormatException($"Bad bass token '{token}' in bar {bar + 1}."),
                };
                int length = 1;
                while (s + length < 16 && tokens[s + length] == "-") length++;
                notes.Add(new NoteEvent(step, length, midi, token == "r" ? 0.45f : (s % 4 == 0 ? 1f : 0.85f)));
            }
        }
        Notes(notes, voice, send, gateFraction);
    }

    /// <summary>Chord stabs or comping: one character per 16th ('x' strike, '-' hold, '.' rest).</summary>
    public void Chords(ChordSpan[] progression, Func<int, string> rhythm, IVoice voice, int centre, in Send send, int maxNotes = 4, float gateFraction = 0.85f, float spread = 0.5f)
    {
        var notes = new List<NoteEvent>();
        var pans = new List<float>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var steps = Steps16(rhythm(bar), bar);
            for (int s = 0; s < 16; s++)
            {
                if (steps[s] != 'x' && steps[s] != 'X') continue;
                int length = 1;
                while (s + length < 16 && steps[s + length] == '-') length++;
                int step = bar * 16 + s;
                var voicing = Notation.Voicing(ChordAt(progression, step), centre, maxNotes);
                float velocity = steps[s] == 'X' ? 1f : 0.8f;
                for (int k = 0; k < voicing.Length; k++)
                {
                    notes.Add(new NoteEvent(step, length, voicing[k], velocity));
                    pans.Add(voicing.Length > 1 ? spread * (2f * k / (voicing.Length - 1) - 1f) : 0f);
                }
            }
        }
        Notes(notes, voice, send, gateFraction, pans);
    }

    /// <summary>A pad that holds every chord of the progression for its full length.</summary>
    public void Pad(ChordSpan[] progression, IStereoVoice voice, int centre, in Send send, int maxNotes = 4)
    {
        var jobs = new List<Job>();
        int cycle = progression[^1].Start + progression[^1].Steps;
        for (int offset = 0; offset < Steps; offset += cycle)
        {
            foreach (var span in progression)
            {
                int step = offset + span.Start;
                if (step >= Steps) break;
                int gate = span.Steps * StepFrames;
                foreach (int midi in Notation.Voicing(span.Chord, centre, maxNotes))
                    jobs.Add(new Job(FrameOf(step), Synth.MidiToHz(midi), gate, Humanise(0.8f, 0.05f), _rng.NextU64(), send));
            }
        }
        Render(jobs, voice.Frames, (Job job, Span<float> left, Span<float> right, ref Rng rng) =>
            voice.Render(left, right, job.Freq, job.Gate, job.Velocity, ref rng), stereo: true);
    }

    /// <summary>
    /// Arpeggio: one token per 16th, a digit picks a note of the chord's voicing counted from the
    /// bottom (past the top it continues an octave up); '-' holds, '.' rests.
    /// </summary>
    public void Arpeggio(ChordSpan[] progression, Func<int, string> pattern, IVoice voice, int centre, in Send send, float gateFraction = 0.8f)
    {
        var notes = new List<NoteEvent>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var steps = Steps16(pattern(bar), bar);
            for (int s = 0; s < 16; s++)
            {
                if (!char.IsAsciiDigit(steps[s])) continue;
                int length = 1;
                while (s + length < 16 && steps[s + length] == '-') length++;
                int step = bar * 16 + s;
                var voicing = Notation.Voicing(ChordAt(progression, step), centre, 4);
                int index = steps[s] - '0';
                int midi = voicing[index % voicing.Length] + 12 * (index / voicing.Length);
                notes.Add(new NoteEvent(step, length, midi, s % 4 == 0 ? 0.95f : 0.75f));
            }
        }
        Notes(notes, voice, send, gateFraction);
    }

    /// <summary>Plays notes with a voice; <paramref name="pans"/>, if given, overrides the pan per note.</summary>
    public void Notes(IReadOnlyList<NoteEvent> notes, IVoice voice, in Send send, float gateFraction = 0.9f, IReadOnlyList<float>? pans = null, int transpose = 0)
    {
        var jobs = new List<Job>(notes.Count);
        for (int i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            int start = FrameOf(note.Start);
            int gate = Math.Max(1, (int)((FrameOf(note.Start + note.Steps) - start) * gateFraction));
            var noteSend = pans is null ? send : send with { Pan = send.Pan + pans[i] };
            jobs.Add(new Job(start, Synth.MidiToHz(note.Midi + transpose), gate, Humanise(note.Velocity), _rng.NextU64(), noteSend));
        }
        Render(jobs, voice.Frames, (Job job, Span<float> left, Span<float> _, ref Rng rng) =>
            voice.Render(left, job.Freq, job.Gate, job.Velocity, ref rng), stereo: false);
    }

    /// <summary>One note to render: where it starts, its pitch, gate and velocity, and its own random seed.</summary>
    private readonly record struct Job(int Start, float Freq, int Gate, float Velocity, ulong Seed, Send Send);

    private delegate int RenderNote(Job job, Span<float> left, Span<float> right, ref Rng rng);

    /// <summary>
    /// Renders notes in parallel batches, then mixes each batch in order. Every note has its own seed and
    /// the mixing order is fixed, so the result is bit-identical however the threads are scheduled.
    /// </summary>
    private void Render(List<Job> jobs, Func<float, int, int> frames, RenderNote render, bool stereo)
    {
        const int Batch = 32;
        var left = new float[Batch][];
        var right = new float[Batch][];
        var lengths = new int[Batch];
        for (int first = 0; first < jobs.Count; first += Batch)
        {
            int count = Math.Min(Batch, jobs.Count - first);
            Parallel.For(0, count, k =>
            {
                var job = jobs[first + k];
                int n = frames(job.Freq, job.Gate);
                left[k] = _notePool.Rent(n);
                right[k] = stereo ? _notePool.Rent(n) : [];
                var rng = new Rng(job.Seed);
                lengths[k] = render(job, left[k].AsSpan(0, n), stereo ? right[k].AsSpan(0, n) : default, ref rng);
            });
            for (int k = 0; k < count; k++)
            {
                var job = jobs[first + k];
                if (stereo) Place(job.Start, left[k].AsSpan(0, lengths[k]), right[k].AsSpan(0, lengths[k]), job.Send);
                else Place(job.Start, left[k].AsSpan(0, lengths[k]), job.Send);
                _notePool.Return(left[k]);
                if (stereo) _notePool.Return(right[k]);
            }
        }
    }

    /// <summary>
    /// Sums the buses, runs reverb and echo over the loop, and applies the kick ducking.
    /// </summary>
    /// <param name="echoSteps">Echo delay in 16ths.</param>
    /// <param name="duckDepth">How far the ducked bus dips on each kick (0 = not at all).</param>
    public float[] Mixdown(float verbSize, float verbDamping, float verbLevel, int echoSteps, float echoFeedback, float echoLevel, float duckDepth = 0f)
    {
        var (echoL, echoR) = Echo.Render(_echo, echoSteps * StepFrames, echoFeedback, 3500, loop: true);
        // Echo repeats get a little room too.
        for (int i = 0; i < Length; i++) _verb[i] += 0.25f * echoLevel * (echoL[i] + echoR[i]);
        var (verbL, verbR) = Reverb.Render(_verb, verbSize, verbDamping, loop: true);
        var duck = DuckEnvelope(duckDepth);
        var mix = new float[Length * 2];
        for (int i = 0; i < Length; i++)
        {
            mix[2 * i] = _left[i] + duck[i] * _duckLeft[i] + verbLevel * verbL[i] + echoLevel * echoL[i];
            mix[2 * i + 1] = _right[i] + duck[i] * _duckRight[i] + verbLevel * verbR[i] + echoLevel * echoR[i];
        }
        return mix;
    }

    private float[] DuckEnvelope(float depth)
    {
        var env = new float[Length];
        if (depth <= 0f || _duckTriggers.Count == 0)
        {
            Array.Fill(env, 1f);
            return env;
        }
        var triggers = _duckTriggers.Select(t => ((t % Length) + Length) % Length).Distinct().Order().ToArray();
        float recover = 1f / (0.12f * Synth.Rate);
        int dip = Synth.Frames(0.004);
        float Shape(int d) => d < dip ? d / (float)dip : MathF.Exp(-(d - dip) * recover);
        for (int k = 0; k < triggers.Length; k++)
        {
            int start = triggers[k];
            int end = k + 1 < triggers.Length ? triggers[k + 1] : triggers[0] + Length;
            int previous = k > 0 ? triggers[k - 1] : triggers[^1] - Length;
            // Taking the larger of the new dip and the previous one's recovery keeps the envelope continuous.
            for (int f = start; f < end; f++)
                env[f % Length] = 1f - depth * MathF.Max(Shape(f - start), Shape(f - previous));
        }
        return env;
    }

    public static Chord ChordAt(ChordSpan[] progression, int step)
    {
        int cycle = progression[^1].Start + progression[^1].Steps;
        int s = step % cycle;
        foreach (var span in progression)
            if (s >= span.Start && s < span.Start + span.Steps) return span.Chord;
        return progression[0].Chord;
    }

    private static Chord NextChord(ChordSpan[] progression, int step)
    {
        var current = ChordAt(progression, step);
        for (int s = step + 1; s < step + 64; s++)
        {
            var chord = ChordAt(progression, s);
            if (!ReferenceEquals(chord, current)) return chord;
        }
        return current;
    }

    private static string Steps16(string pattern, int bar)
    {
        string steps = pattern.Replace(" ", "");
        if (steps.Length != 16) throw new FormatException($"Pattern for bar {bar + 1} has {steps.Length} steps, expected 16.");
        return steps;
    }

    private static string[] Tokens16(string pattern, int bar)
    {
        var tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length != 16) throw new FormatException($"Pattern for bar {bar + 1} has {tokens.Length} tokens, expected 16.");
        return tokens;
    }
}
