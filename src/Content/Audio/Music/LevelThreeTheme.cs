/*
 * Renders the track by layering parts on one Song and returning its Mixdown. The chords span eight
 * bars, so they pass twice under the sixteen-bar melody, and the fills, crashes and turnaround
 * follow that eight-bar cycle.
 */
namespace Kerbside.Content.Audio.Music;

/// <summary>
/// Third driving track: the most energetic. G minor, 124 BPM, 16 bars over Gm - Eb - Bb - F with a
/// D7 turnaround, an octave-jumping bass, a three-against-four pluck arpeggio, pumping pad and a saw
/// lead with dotted-eighth echo.
/// </summary>
internal static class LevelThreeTheme
{
    private const int Tonic = 67; // G4

    /// <summary>
    /// Eight tokens per bar, sixteen bars. The #7, in bars 8 and 16 is F sharp, the third of the D7
    /// there, where the minor scale alone would give F.
    /// </summary>
    private const string Melody =
        "5 - 3 - 5 6 5 3 | 1' - 7 6 - 5 3 - | 4 - 3 - 5 - 3 4 | 5 - - - 2 - - - |" +
        "5 - 3 - 5 6 5 3 | 1' - 7 6 - 5 6 - | 6 - 5 4 - 3 4 - | 5 - 4 - 2 - #7, - |" +
        "5 - 7 - 1' - 7 5 | 3' - 1' - 6 - 5 6 | 7 - 5 - 4 - 3 4 | 2 - 4 - 5 - - - |" +
        "5 - 3 - 5 6 5 3 | 1' - 7 6 - 5 6 - | 1' - 7 6 - 5 4 3 | 2 - - - #7, - - -";

    public static float[] Render()
    {
        var song = new Song(124, 16, seed: 0x1E03);
        var chords = Notation.Progression("Gm | Eb | Bb | F | Gm | Eb | Cm | D7");
        bool Fill(int bar) => bar % 8 == 7;

        song.Drum(Drums.Kick(47f, 160f, 0.19f, 0.3f), bar => "X...x...X...x...", new Send(0.38f, Verb: 0.03f), ducks: true);
        // The fill keeps the hit on step 4 and crowds the last beat, so the backbeat survives.
        song.Drum(Drums.Snare(200f, 1f, 0.11f), bar => Fill(bar) ? "....X.......XxXX" : "....X.......X...", new Send(0.41f, Verb: 0.2f));
        song.Drum(Drums.Clap(61), bar => "....x.......x...", new Send(0.6f, 0.1f, Verb: 0.2f));
        var hats = new[] { Drums.HiHat(false, 62), Drums.HiHat(false, 63), Drums.HiHat(false, 64) };
        song.Drum(hats, bar => "x.xox.xox.xox.xo", new Send(0.3f, 0.35f, Verb: 0.05f));
        song.Drum(Drums.HiHat(true, 65), bar => "..X...X...X...X.", new Send(0.12f, -0.25f, Verb: 0.06f));
        // The crash lands on bars 0 and 8, right after each fill when the track loops.
        song.Drum(Drums.Cymbal(1.8f, 66), bar => bar % 8 == 0 ? "X..............." : "................", new Send(0.19f, 0.2f, Verb: 0.2f));

        song.Bass(chords, bar => "R - 8 - R - 8 - R - 8 - R - 8 -", new SynthBassVoice(1.1f, 0.12f, 1.4f), 31, new Send(0.62f), 0.75f);
        song.Pad(chords, new PadVoice(2400f, 0.2f, 0.2f), 62, new Send(0.22f, Verb: 0.3f, Ducked: true));
        // Groups of three steps drift across the four-step beats, with 0 falling on steps 0, 3, 6,
        // 9 and 12. The final 1 replaces a 0 so the next bar's opening 0 is not doubled.
        song.Arpeggio(chords, bar => "0120120120120121", new PluckVoice(1f, 0.15f, 0.4f, 1.3f), 70,
            new Send(0.27f, -0.35f, Verb: 0.12f, Echo: 0.2f), 0.6f);

        var melody = Notation.Melody(Melody, Tonic, Scales.Minor);
        song.Notes(melody, new LeadVoice(0.5f, 0.7f, 3.6f, 0.008f), new Send(0.57f, 0.1f, Verb: 0.18f, Echo: 0.3f), 0.85f);

        // Three sixteenth steps make a dotted eighth, about 0.36 s at 124 BPM.
        return song.Mixdown(verbSize: 0.5f, verbDamping: 0.45f, verbLevel: 0.55f, echoSteps: 3, echoFeedback: 0.4f, echoLevel: 0.45f, duckDepth: 0.55f);
    }
}
