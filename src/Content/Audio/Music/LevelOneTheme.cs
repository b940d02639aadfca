/*
 * Renders the track by queueing drum, bass, pad, arpeggio and lead parts on one Song, then
 * returning its Mixdown. Drum patterns are chosen per bar by lambdas, while the tune and chords
 * are parsed from text by Notation.
 */
namespace Kerbside.Content.Audio.Music;

/// <summary>
/// First driving track: relaxed synth-pop with a steady pulse. G major, 110 BPM, 16 bars over
/// Em - C - G - D, four-on-the-floor kick pumping the pad, straight-eighth bass, a plucked arpeggio
/// and a saw lead that climbs higher in the second half.
/// </summary>
internal static class LevelOneTheme
{
    private const int Tonic = 67; // G4

    /// <summary>
    /// Eight tokens per bar and sixteen bars, matching the bar count given to Song; keep both when
    /// editing. Degrees count from G even though the progression opens on Em.
    /// </summary>
    private const string Melody =
        "3 - 5 6 - 5 3 - | 3 - 2 1 - 2 3 - | 1 - 3 5 - 3 1 - | 2 - - 7, 2 - 5 - |" +
        "3 - 5 6 - 5 3 - | 3 - 2 1 - 2 3 5 | 6 - 5 3 - 2 1 - | 2 - - - . . 3 5 |" +
        "6 - 6 5 6 - 1' - | 1' - 7 6 - 5 3 - | 5 - 6 5 - 3 2 - | 2 - 3 2 - 7, 5, - |" +
        "6 - 6 5 6 - 1' - | 1' - 2' 1' - 6 5 - | 6 - 5 3 - 2 1 - | 2 - - - . . . .";

    public static float[] Render()
    {
        var song = new Song(110, 16, seed: 0x1E01);
        var chords = Notation.Progression("Em | C | G | D");
        // Bars count from zero, so this picks bars 7 and 15, the last of each half.
        bool Fill(int bar) => bar % 8 == 7;

        // Pumping needs three settings together: ducks here, Ducked on the pad's Send and
        // duckDepth in Mixdown.
        song.Drum(Drums.Kick(48f, 150f, 0.2f), bar => "X...x...X...x...", new Send(0.38f, Verb: 0.03f), ducks: true);
        song.Drum(Drums.Clap(41), bar => "....X.......X...", new Send(0.81f, 0.05f, Verb: 0.2f));
        // This snare is silent outside the fill bars; the clap carries the backbeat.
        song.Drum(Drums.Snare(190f, 1f, 0.1f), bar => Fill(bar) ? "........o.x.xxXX" : "................", new Send(0.34f, -0.1f, Verb: 0.15f));
        // The three closed hats differ only in seed, giving Song variants of the same sound.
        var hats = new[] { Drums.HiHat(false, 42), Drums.HiHat(false, 43), Drums.HiHat(false, 44) };
        song.Drum(hats, bar => "xoxoxoxoxoxoxoxo", new Send(0.27f, 0.3f, Verb: 0.05f));
        // Off-beat open hats enter at bar 8, lifting the second half.
        song.Drum(Drums.HiHat(true, 45), bar => bar < 8 ? "................" : "..x...x...x...x.", new Send(0.13f, -0.3f, Verb: 0.08f));

        song.Bass(chords, bar => "R - R - R - R - R - R - 8 - R -", new SynthBassVoice(0.9f, 0.15f, 1.3f), 36, new Send(0.61f), 0.7f);
        song.Pad(chords, new PadVoice(2000f, 0.3f, 0.25f), 62, new Send(0.23f, Verb: 0.3f, Ducked: true));
        song.Arpeggio(chords, bar => "0.1.2.3.2.1.2.3.", new PluckVoice(0.9f, 0.18f, 0.3f), 67,
            new Send(0.37f, 0.35f, Verb: 0.15f, Echo: 0.3f), 0.5f);

        var melody = Notation.Melody(Melody, Tonic, Scales.Major);
        song.Notes(melody, new LeadVoice(0.5f, 0.75f, 3.2f, 0.012f), new Send(0.57f, -0.05f, Verb: 0.2f, Echo: 0.25f), 0.85f);

        return song.Mixdown(verbSize: 0.5f, verbDamping: 0.5f, verbLevel: 0.6f, echoSteps: 3, echoFeedback: 0.38f, echoLevel: 0.5f, duckDepth: 0.5f);
    }
}
