/*
 * Checks how PilotCommand.Parse turns arguments into jobs and traffic choices or refuses them, and
 * how a LevelOutcome survives being written as one line of text. Parse returns a pair: a good line
 * gives a command and a null error, a bad one a null command and a message.
 */
using Kerbside.Autopilot.Running;

namespace Kerbside.Autopilot.Tests.Running;

public sealed class CommandTests
{
    /// <summary>
    /// A worker takes triples of mode, first level and last level, both ends included: Blocks 39 40
    /// gives two jobs, Cars 7 7 gives one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--mode", "Cones", "--level", "12" }, "Cones 12")]
    [InlineData(new[] { "--mode", "Plaza", "--level", "3-5" }, "Plaza 3,Plaza 4,Plaza 5")]
    [InlineData(new[] { "--worker", "Blocks", "39", "40", "Cars", "7", "7" }, "Blocks 39,Blocks 40,Cars 7")]
    public void Levels_asked_for(string[] args, string jobs)
    {
        var (c, error) = PilotCommand.Parse(args);
        Assert.Null(error);
        Assert.Equal(jobs, string.Join(",", c!.Jobs.Select(j => $"{j.Mode} {j.Level}")));
    }

    [Theory]
    [InlineData(new[] { "--all", "--traffic", "on" }, TrafficChoice.On)]
    [InlineData(new[] { "--all", "--traffic", "off" }, TrafficChoice.Off)]
    [InlineData(new[] { "--all" }, TrafficChoice.Random)]
    public void Traffic_asked_for(string[] args, TrafficChoice traffic)
    {
        var (c, _) = PilotCommand.Parse(args);
        Assert.True(c!.All);
        Assert.Equal(traffic, c.Traffic);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--mode Moon")]
    [InlineData("--level 3")]
    [InlineData("--mode Cones --level 41")]
    [InlineData("--mode Cones --level 9-2")]
    [InlineData("--all --traffic sometimes")]
    [InlineData("--all --processes 0")]
    [InlineData("--all --threads 0")]
    [InlineData("--worker Cones 1")]
    [InlineData("--all --set TopSpeed")]
    [InlineData("--all --set NoSuchSetting=1")]
    [InlineData("--fast")]
    public void Bad_command_lines_are_refused_with_a_message(string line)
    {
        // Dropping empty entries makes the "" case an empty argument list, not a list holding one
        // empty argument.
        var (c, error) = PilotCommand.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Null(c);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_worker_line_reads_back_as_it_was_written()
    {
        // The tab in the note is deliberate: it must come back as a space, while the other fields
        // return unchanged.
        var o = new LevelOutcome("Plaza", 17, Result.Failed, 0, 0, true, 12.5f, "near Bollard\tthen", 0.12f, 0.5f, 3, 4.25f);
        var back = LevelOutcome.Decode(o.Encode())!;
        Assert.Equal(o with { Note = "near Bollard then" }, back);
        // A line with too few fields decodes to null instead of throwing.
        Assert.Null(LevelOutcome.Decode("Plaza 17 completed"));
    }
}
