using Kerbside.Engine;

namespace Kerbside.App;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 60;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out var n)) frames = n;
        }
        var runtime = new Runtime();
        runtime.Log.AddSink(Console.WriteLine);
        runtime.Scenes.Register("Empty", _ => { });
        runtime.Scenes.Load("Empty");
        int ran = new HeadlessHost(runtime).Run(frames);
        Console.WriteLine($"Ran {ran} frames headless.");
        return 0;
    }
}
