/*
 * Maps a command line to an exit code by taking the first case that applies: parse error, help,
 * version, PNG checks, then a game session.
 */
namespace Kerbside.App;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole command: parse, answer help, version and checks, or run the game.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Ok)
        {
            error.WriteLine(CommandLineParser.Complaint(parsed.Error!));
            return ExitCode.Usage;
        }
        var o = parsed.Options!;
        if (o.Help)
        {
            output.Write(CommandLineParser.Usage);
            output.WriteLine();
            return ExitCode.Ok;
        }
        if (o.Version)
        {
            output.WriteLine($"{CommandLineParser.ProgramName} {GameSession.Version}");
            return ExitCode.Ok;
        }
        if (o.CheckPng.Count > 0)
        {
            // One bad file makes the result a failure but does not end the loop: with three files
            // and the second blank, three lines are still printed and the exit code is 1.
            bool all = true;
            foreach (var file in o.CheckPng)
            {
                var r = PngCheck.Check(file);
                (r.Ok ? output : error).WriteLine($"{(r.Ok ? "ok" : "FAILED")}: {file}: {r.Message}");
                all &= r.Ok;
            }
            return all ? ExitCode.Ok : ExitCode.Failure;
        }
        // The three exception types caught here become one line on the error writer and exit code
        // 1; an exception of another type passes on to the caller.
        try
        {
            return new GameSession(o, output, error).Run();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or DllNotFoundException)
        {
            error.WriteLine($"{CommandLineParser.ProgramName}: {e.Message}");
            return ExitCode.Failure;
        }
    }
}
