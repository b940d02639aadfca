namespace Kerbside.Content.Audio.Music;

/// <summary>
/// Car selection: smooth and groovy. F major, 96 BPM with a light swing, 16 bars. Ninth chords
/// (ii - V - I - vi) on an FM electric piano, a round walking bass with approach notes, brushed-style
/// drums with ghost notes, and a breathy flute-like lead that answers itself in the second half.
/// </summary>
internal static class ShowroomTheme
{
    private const int Tonic = 65; // F4

    private const string Melody =
        ". . 5 6 1' - 6 5 | 4 - - 3 2 - . . | 3 - 5 - 7 - 6 5 | 6 - - - . . 3 4 |" +
        "5 - 6 5 4 - 2 - | 3 - 2 3 5 - - . | 5 - 3 - 1' - 6 - | 3 - 4 - 5 - - - |" +
        ". . 5 6 1' - 2' 1' | 6 - - 5 4 - . . | 3 - 5 - 7 - 2' 1' | 6 - - - . . 3 4 |" +
        "5 - 6 5 4 - 2 - | 3 - 2 3 6 - 5 - | 5 - 3 - 1' - 6 - | 3 - 4 - 5 - . .";

    public static float[] Render()
    {
        var song = new Song(96, 16, seed: 0x5A0E, swing: 0.14f);
        var chords = Notation.Progression("Gm9 | C9 | Fmaj9 | Dm9 | Gm9 | C9 | Am7 Dm7 | Bbmaj7 C7sus4");

        song.Drum(Drums.Kick(46f, 110f, 0.24f, 0.12f), bar => bar % 2 == 0 ? "X.........x....." : "X.....x...x.....", new Send(0.54f, Verb: 0.04f));
        song.Drum(Drums.Snare(175f, 0.7f, 0.14f), bar => bar % 8 == 7 ? "....X..o.o..X.oo" : "....X..o....X..o", new Send(0.79f, -0.1f, Verb: 0.25f));
        var hats = new[] { Drums.HiHat(false, 21), Drums.HiHat(false, 22), Drums.HiHat(false, 23), Drums.HiHat(false, 24) };
        song.Drum(hats, bar => "xoxoxoxoxoxoxoxo", new Send(0.39f, 0.35f, Verb: 0.08f));
        song.Drum(Drums.Shaker(25), bar => bar < 8 ? "................" : "..x...x...x...x.", new Send(0.47f, -0.45f, Verb: 0.1f));

        song.Bass(chords, bar => bar % 2 == 0 ? "R - . R . . 5 - 8 - . 7 . 5 a ." : "R - - . . R 5 . 8 . 7 - 5 . a .",
            new RoundBassVoice(0.9f, 0.6f), 36, new Send(0.45f), 0.9f);
        song.Chords(chords, bar => bar % 2 == 0 ? "x---..x-..x---.." : "x--.x--...x-.x-.", new KeysVoice(0.8f, 1.8f), 62,
            new Send(0.37f, Verb: 0.3f, Echo: 0.05f), maxNotes: 4, gateFraction: 0.9f, spread: 0.6f);
        song.Pad(chords, new PadVoice(1300f, 0.5f, 0.35f), 60, new Send(0.27f, Verb: 0.4f));

        var melody = Notation.Melody(Melody, Tonic, Scales.Major);
        song.Notes(melody, new SoftLeadVoice(0.05f), new Send(0.5f, 0.05f, Verb: 0.3f, Echo: 0.22f), 0.95f);
        // Vibraphone-like mallets shadow the second half a sixth below for warmth.
        song.Notes(melody.Where(n => n.Start >= 8 * 16).ToArray(), new MalletVoice(0.8f, 0.5f), new Send(0.3f, -0.4f, Verb: 0.35f), transpose: -12);

        return song.Mixdown(verbSize: 0.7f, verbDamping: 0.55f, verbLevel: 0.7f, echoSteps: 6, echoFeedback: 0.3f, echoLevel: 0.45f);
    }
}
