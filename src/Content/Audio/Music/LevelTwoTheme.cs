/*
 * Renders the track by adding swung drums, bass, chord stabs, pad and lead to one Song and
 * returning its Mixdown. Several parts alternate between two one-bar patterns on even and odd
 * bars, giving a two-bar groove.
 */
namespace Kerbside.Content.Audio.Music;

/// <summary>
/// Second driving track: laid-back funk. E Dorian, 100 BPM with swing, 16 bars. Syncopated clavinet
/// comping, a popping bass with ghost notes, ghost-note snare, and a square lead on a pentatonic tune.
/// </summary>
internal static class LevelTwoTheme
{
    private const int Tonic = 64; // E4

    /// <summary>
    /// Eight tokens per bar, sixteen bars. The closing #7, is D sharp, the third of B7, and falls
    /// at mid-bar, where B7 replaces B7sus4.
    /// </summary>
    private const string Melody =
        "1' - 7 5 - 3 5 - | 6 - 5 - 4 - . . | 1' - 7 5 - 7 1' 2' | 3' - 2' 1' - . . . |" +
        "5 - 3 - 5 7 - 5 | 4 - 5 - 7 - 5 - | 3 - 1 - 3 4 - 5 | 2 - 4 - 5 - - - |" +
        "5 - 7 1' - 7 5 3 | 4 - 6 - 1' - 6 - | 1' - 7 5 - 3 5 7 | 1' - - - . . 6 1' |" +
        "3' - 2' 1' - 7 5 - | 2' - 1' 7 - 5 4 - | 1' - 7 5 - 4 3 - | 2 - - - #7, - . .";

    public static float[] Render()
    {
        var song = new Song(100, 16, seed: 0x1E02, swing: 0.1f);
        var chords = Notation.Progression("Em7 | A7 | Em7 | A7 | Cmaj7 | Bm7 | Am7 | B7sus4 B7");

        // No ducks flag here, no Ducked on the pad and no duckDepth in Mixdown, unlike a pumping
        // mix; the three belong together.
        song.Drum(Drums.Kick(50f, 130f, 0.2f, 0.2f), bar => bar % 2 == 0 ? "X..x....X.x....." : "X..x......x..x..", new Send(0.38f, Verb: 0.03f));
        song.Drum(Drums.Snare(205f, 0.9f, 0.09f), bar => bar % 8 == 7 ? "....X..o.o..XoXX" : "....X..o.o..X..o", new Send(0.63f, 0.05f, Verb: 0.18f));
        var hats = new[] { Drums.HiHat(false, 51), Drums.HiHat(false, 52), Drums.HiHat(false, 53) };
        song.Drum(hats, bar => "xoxoxoxoxoxoxoxo", new Send(0.33f, -0.3f, Verb: 0.05f));
        // The open hat falls on step 6 in even bars and step 14 in odd ones, so it marks the
        // two-bar cycle.
        song.Drum(Drums.HiHat(true, 54), bar => bar % 2 == 1 ? "..............x." : "......x.........", new Send(0.17f, -0.3f, Verb: 0.08f));

        // Bass patterns use sixteen tokens per bar, twice the melody's resolution, so a bar keeps
        // its length only if the count stays at sixteen.
        song.Bass(chords, bar => bar % 2 == 0 ? "R - . r . . 8 . R . 7 - . 5 a ." : "R - . R . r 8 . . R 5 . 7 . 8 r",
            new RoundBassVoice(1.4f, 0.4f), 40, new Send(0.44f), 0.7f);
        song.Chords(chords, bar => bar % 2 == 0 ? "..x..x.x..x..x.." : ".xx..x....x.x..x", new ClavVoice(), 64,
            new Send(0.29f, 0.25f, Verb: 0.12f, Echo: 0.06f), maxNotes: 4, gateFraction: 0.5f, spread: 0.3f);
        song.Pad(chords, new PadVoice(900f, 0.4f, 0.3f), 59, new Send(0.25f, Verb: 0.3f));

        var melody = Notation.Melody(Melody, Tonic, Scales.Dorian);
        song.Notes(melody, new LeadVoice(0.3f, 0.2f, 3f, 0.008f, 0.006f), new Send(0.45f, 0.05f, Verb: 0.2f, Echo: 0.22f), 0.8f);

        return song.Mixdown(verbSize: 0.45f, verbDamping: 0.55f, verbLevel: 0.55f, echoSteps: 3, echoFeedback: 0.3f, echoLevel: 0.45f);
    }
}
