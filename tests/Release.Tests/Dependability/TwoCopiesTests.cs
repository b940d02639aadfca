using System.Diagnostics;

namespace Kerbside.Release.Tests.Dependability;

/// <summary>
/// Two copies of the game on one data directory, as two real processes: each completes level
/// after level of its own mode with the autopilot and saves after every completion. The store
/// must keep every completion of both. (Before saves merged under a lock, one copy's saves
/// wiped the other's: of 87 and 98 completions, 40 were kept.)
/// </summary>
public sealed class TwoCopiesTests
{
    [Fact]
    public async Task Two_copies_completing_levels_side_by_side_keep_every_completion_of_both()
    {
        string data = Directory.CreateTempSubdirectory("kerbside-two-copies-").FullName;
        try
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kerbside.KillTest.dll"), "--side-by-side", "20", data }) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(5))) // a guard against a hang only: the run takes 20 s
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the two copies did not stop");
            }
            p.WaitForExit();
            string said = await output + await error;

            Assert.Contains("losses            0 (target 0)", said);
            Assert.Equal(0, p.ExitCode);
            // Both copies completed levels, so both wrote to the one store.
            var counts = System.Text.RegularExpressions.Regex.Match(said, @"side by side: (\d+) \+ (\d+) completions");
            Assert.True(counts.Success, said);
            Assert.True(int.Parse(counts.Groups[1].Value) > 0 && int.Parse(counts.Groups[2].Value) > 0, said);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
