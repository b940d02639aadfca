namespace Kerbside.Content.Audio.Music;

/// <summary>
/// Main menu: upbeat and friendly. D major, 120 BPM, 16 bars. A bouncy synth bass walks down
/// D - C# - B - G under a pop progression; a bubbling pluck arpeggio with echo, a pad pumping with the
/// kick, and a square-wave lead whose hook returns in the second half an octave-varied answer.
/// </summary>
internal static class MenuTheme
{
    private const int Tonic = 62; // D4

    private const string Melody =
        "3 5 6 5 3 - 1 2 | 2 - - 7, 2 5 - - | 3 - 6 - 5 3 1 - | 2 - 1 2 4 - 3 - |" +
        "3 5 6 5 3 - 1 2 | 2 - 5 - 6 5 4 3 | 4 - 3 - 2 - 1 6, | 2 - - - 7, - . . |" +
        "5 - 1' - 7 1' 5 - | 6 5 3 5 2 - - - | 3 - 6 - 1' 7 6 - | 5 - 4 3 4 - 5 - |" +
        "3 5 6 5 3 - 1 2 | 2 - 5 - 6 5 4 3 | 4 - 6 - 5 - 4 3 | 2 - - - . . . .";

    public static float[] Render()
    {
        var song = new Song(120, 16, seed: 0x3E4B);
        var chords = Notation.Progression("D | A/C# | Bm | G | D | A | G | A A7");
        bool Fill(int bar) => bar % 8 == 7;

        song.Drum(Drums.Kick(50f, 160f, 0.2f), bar => Fill(bar) ? "X.....x.X.x....." : "X.....x.X.......", new Send(0.44f, Verb: 0.03f), ducks: true);
        song.Drum(Drums.Clap(), bar => "....X.......X...", new Send(1.0f, 0.05f, Verb: 0.2f));
        song.Drum(Drums.Snare(195f, 0.9f, 0.1f), bar => Fill(bar) ? "....x.......XoXX" : "....x.......x...", new Send(0.66f, -0.05f, Verb: 0.15f));
        var hats = new[] { Drums.HiHat(false, 11), Drums.HiHat(false, 12), Drums.HiHat(false, 13) };
        song.Drum(hats, bar => bar < 8 ? "x.o.x.o.x.o.x.o." : "xoxoxoxoxoxoxo.o", new Send(0.44f, 0.3f, Verb: 0.05f));
        song.Drum(Drums.HiHat(true, 14), bar => "..............x.", new Send(0.22f, 0.3f, Verb: 0.08f));

        song.Bass(chords, bar => "R - . R . R 8 . R - . R . 8 5 .", new SynthBassVoice(1f, 0.18f), 38, new Send(0.97f), 0.85f);
        song.Pad(chords, new PadVoice(2200f, 0.25f, 0.25f), 64, new Send(0.31f, Verb: 0.3f, Ducked: true));
        song.Arpeggio(chords, bar => bar < 8 ? "0.2.4.2.1.3.5.3." : "0.2.4.2.1.3.5.3.", new PluckVoice(0.8f, 0.2f), 69,
            new Send(0.43f, -0.35f, Verb: 0.15f, Echo: 0.35f), 0.5f);

        var melody = Notation.Melody(Melody, Tonic, Scales.Major);
        song.Notes(melody, new LeadVoice(0.5f, 0.3f, 3.5f), new Send(0.55f, 0.1f, Verb: 0.2f, Echo: 0.2f), 0.85f);
        // In the second half a music box doubles the tune an octave up.
        song.Notes(melody.Where(n => n.Start >= 8 * 16).ToArray(), new BellVoice(3.5f, 0.4f), new Send(0.31f, 0.4f, Verb: 0.3f), transpose: 12);

        return song.Mixdown(verbSize: 0.55f, verbDamping: 0.5f, verbLevel: 0.6f, echoSteps: 3, echoFeedback: 0.35f, echoLevel: 0.5f, duckDepth: 0.45f);
    }
}
