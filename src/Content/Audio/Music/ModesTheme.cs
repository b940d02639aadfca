namespace Kerbside.Content.Audio.Music;

/// <summary>
/// Park-mode and level selection: light and airy. C major, 108 BPM, 16 bars. A marimba melody over a
/// soft pad and gentle round bass, a music-box arpeggio sparkling on top, side-stick and shaker.
/// </summary>
internal static class ModesTheme
{
    private const int Tonic = 72; // C5

    private const string Melody =
        "5 - 3 - 1' - 5 - | 7 - 5 - 3 - - - | 6 - 5 - 4 - 6 - | 5 - - - 2 - - - |" +
        "3 - 5 - 1' - 7 6 | 6 - 1' - 6 5 4 - | 4 - 6 - 1' - 6 - | 5 - 4 - 2 - 7, - |" +
        "5 - 3 - 1' - 2' 3' | 2' - 7 - 5 - - - | 1' - 6 - 4 - 6 1' | 7 - - - 5 - - - |" +
        "3' - 2' 1' 7 - 6 - | 1' - 6 - 5 - 4 - | 4 - 6 - 2' - 1' - | 2' - 1' - 7 - 5 -";

    public static float[] Render()
    {
        var song = new Song(108, 16, seed: 0x30DE);
        var chords = Notation.Progression("C | Em | F | G | Am | F | Dm7 | G7sus4 G");

        song.Drum(Drums.Kick(52f, 120f, 0.18f, 0.1f), bar => bar % 4 == 3 ? "X.......x.x....." : "X.......x.......", new Send(0.5f, Verb: 0.05f));
        song.Drum(Drums.Rim(), bar => "....x.......x...", new Send(1.3f, -0.2f, Verb: 0.25f));
        song.Drum(Drums.Shaker(31), bar => "xoxoxoxoxoxoxoxo", new Send(0.39f, 0.4f, Verb: 0.1f));
        var hats = new[] { Drums.HiHat(false, 32), Drums.HiHat(false, 33) };
        song.Drum(hats, bar => bar < 8 ? "................" : "..x...x...x...x.", new Send(0.49f, -0.4f, Verb: 0.1f));

        song.Bass(chords, bar => "R - - - - - R . 5 - - - 3 - . .", new RoundBassVoice(0.6f, 0.9f), 36, new Send(0.43f), 0.95f);
        song.Pad(chords, new PadVoice(1200f, 0.6f, 0.4f), 62, new Send(0.37f, Verb: 0.45f));
        song.Arpeggio(chords, bar => bar < 8 ? "0.1.2.1.3.1.2.1." : "0.1.2.3.4.3.2.1.", new BellVoice(3.5f, 0.3f), 79,
            new Send(0.31f, 0.35f, Verb: 0.35f, Echo: 0.25f), 0.6f);

        var melody = Notation.Melody(Melody, Tonic, Scales.Major);
        song.Notes(melody, new MalletVoice(0.7f, 1f), new Send(0.75f, -0.1f, Verb: 0.3f, Echo: 0.12f));
        // In the second half a soft flute sings along an octave lower.
        song.Notes(melody.Where(n => n.Start >= 8 * 16).ToArray(), new SoftLeadVoice(0.04f, 0.06f), new Send(0.27f, 0.2f, Verb: 0.35f), 0.9f, transpose: -12);

        return song.Mixdown(verbSize: 0.65f, verbDamping: 0.4f, verbLevel: 0.7f, echoSteps: 3, echoFeedback: 0.3f, echoLevel: 0.45f);
    }
}
