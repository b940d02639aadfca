/*
 * Checks when routines and delayed calls run, wait and end, measured in game time and frames. Make
 * builds a World with one Runner, whose Start hook launches the given body in the first Step; the
 * body calls Mark to note the scene time and frame at which it got control. The tests then step
 * the world and compare Marks, Pings and the scheduler's counts. The default frame of 0.25 s is
 * exact in binary, so sums of frames carry no rounding error.
 */
using System.Collections;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Loop;

public class RoutineTests
{
    /// <summary>Runs a routine from its start hook and notes the scene time and frame of each resumption.</summary>
    private sealed class Runner : Behavior
    {
        public Func<Runner, IEnumerator>? Body;
        public readonly List<(double Time, long Frame)> Marks = new();
        public int Pings;
        public Routine? Routine;

        protected internal override void Start()
        {
            // Without a body nothing is started and Routine stays null, which leaves the runner
            // free for the CallLater tests.
            if (Body is not null) Routine = StartRoutine(Body(this));
        }

        public void Mark() => Marks.Add((Runtime.Clock.SceneTime, Runtime.Clock.FrameCount));
        /// <summary>
        /// Reached only through CallLater by the text "Ping", so renaming it breaks tests without a
        /// compile error. Being private, it also shows that the lookup finds non-public methods.
        /// </summary>
        private void Ping() { Pings++; Mark(); }
    }

    private static (World World, Runner Runner) Make(Func<Runner, IEnumerator>? body, float frame = 0.25f)
    {
        Runner? r = null;
        // Body is set in the initializer, before the component is added, so it is in place when
        // Start runs.
        var world = new World(s => r = s.Create("r").AddComponent(new Runner { Body = body }), frame);
        return (world, r!);
    }

    private static IEnumerator NullThenMark(Runner r)
    {
        r.Mark();
        yield return null;
        r.Mark();
        yield return null;
        r.Mark();
    }

    [Fact]
    public void Yield_null_resumes_in_the_next_frame()
    {
        var (world, r) = Make(NullThenMark);
        world.Step(4);
        // The first part runs in frame 1, the frame of the start hook, and a yield of null moves
        // the rest on by one frame at a time.
        Assert.Equal(new long[] { 1, 2, 3 }, r.Marks.Select(m => m.Frame));
        Assert.True(r.Routine!.IsFinished);
        Assert.Equal(0, world.Runtime.Routines.ActiveCount);
    }

    private static IEnumerator WaitOneSecond(Runner r)
    {
        r.Mark();
        yield return Wait.For(1f);
        r.Mark();
    }

    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.02f, 1f)] // 0.02 is not exact in binary: fifty of them still make the second
    [InlineData(1f / 60f, 1f)]
    public void Wait_counts_game_seconds(float frame, float scale)
    {
        var (world, r) = Make(WaitOneSecond, frame);
        world.Runtime.Clock.Scale = scale;
        world.Step(1);
        double started = r.Marks[0].Time;
        long startFrame = r.Marks[0].Frame;
        // For example, 0.25 s at scale 0.5 gives 0.125 game seconds per frame, so 8 frames; 0.02 s
        // gives 50. One frame fewer must not wake the routine, and the next one must.
        int framesForASecond = (int)Math.Round(1.0 / (frame * scale));
        world.Step(framesForASecond - 1);
        Assert.Single(r.Marks);
        world.Step();
        Assert.Equal(2, r.Marks.Count);
        Assert.Equal(started + 1.0, r.Marks[1].Time, 4);
        Assert.Equal(startFrame + framesForASecond, r.Marks[1].Frame);
    }

    private sealed class Flag : IWaitCondition
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void A_wait_condition_resumes_in_the_first_frame_it_holds_but_never_the_same_frame()
    {
        var flag = new Flag { IsDone = true };
        // The second yield also assigns the captured variable, so from the second Step on flag is
        // the new, unfinished condition, and setting IsDone below releases the one being waited
        // for.
        IEnumerator Body(Runner r) { r.Mark(); yield return flag; r.Mark(); yield return flag = new Flag(); r.Mark(); }
        var (world, r) = Make(Body);
        world.Step();
        Assert.Single(r.Marks); // already done, yet it waits for the next frame
        world.Step();
        Assert.Equal(2, r.Marks.Count);
        world.Step(3);
        Assert.Equal(2, r.Marks.Count);
        flag.IsDone = true;
        world.Step();
        Assert.Equal(3, r.Marks.Count);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine()
    {
        IEnumerator Inner(Runner r) { yield return Wait.For(0.5f); r.Mark(); }
        // Covers both ways to wait: yielding the handle of a routine already started, and yielding
        // an enumerator directly.
        IEnumerator Outer(Runner r) { yield return r.StartRoutine(Inner(r)); r.Mark(); yield return Inner(r); r.Mark(); }
        var (world, r) = Make(Outer);
        world.Step(12);
        // inner, outer, inner, outer: each outer mark comes once its inner routine has ended
        Assert.Equal(4, r.Marks.Count);
        // The routine starts in the first frame, at scene time 0.25, and waits 0.5 from there.
        Assert.Equal(0.25 + 0.5, r.Marks[0].Time, 4);
        Assert.True(r.Marks[1].Frame >= r.Marks[0].Frame);
        Assert.True(r.Marks[2].Time >= r.Marks[1].Time + 0.5 - 1e-4);
        Assert.True(r.Marks[3].Frame >= r.Marks[2].Frame);
    }

    private static IEnumerator Forever(Runner r)
    {
        while (true)
        {
            r.Mark();
            yield return null;
        }
    }

    [Fact]
    public void The_routine_of_a_destroyed_owner_is_dropped()
    {
        var (world, r) = Make(Forever);
        world.Step(2);
        world.Scene.Destroy(r.Owner);
        int marks = r.Marks.Count;
        world.Step(3);
        Assert.Equal(marks, r.Marks.Count);
        Assert.Equal(0, world.Runtime.Routines.ActiveCount);
    }

    [Fact]
    public void The_routines_and_delayed_calls_of_a_replaced_scene_are_dropped()
    {
        var (world, r) = Make(Forever);
        world.Step(2);
        // Due after two frames, well within the four stepped after the load, so a call that
        // survived would be counted.
        r.CallLater("Ping", 0.5f);
        int marks = r.Marks.Count;
        world.Runtime.Scenes.Load("Test");
        world.Step(4);
        Assert.Equal(marks, r.Marks.Count);
        Assert.Equal(0, r.Pings);
    }

    [Fact]
    public void A_routine_of_an_inactive_object_waits_and_carries_on_when_it_is_active_again()
    {
        var (world, r) = Make(Forever);
        world.Step(2);
        r.Owner.SetActive(false);
        int marks = r.Marks.Count;
        world.Step(3);
        Assert.Equal(marks, r.Marks.Count);
        r.Owner.SetActive(true);
        world.Step();
        // Exactly one more mark: the routine picks up where it paused, and the three frames it
        // missed are not made up for.
        Assert.Equal(marks + 1, r.Marks.Count);
    }

    [Fact]
    public void Stop_ends_a_routine_and_a_throwing_routine_is_logged_and_ended()
    {
        // The yield comes first so that the exception is thrown when a later Step resumes the
        // routine, not inside StartRoutine.
        IEnumerator Throws(Runner r) { yield return null; throw new InvalidOperationException("routine broke"); }
        var (world, r) = Make(Forever);
        world.Step(2);
        r.Routine!.Stop();
        int marks = r.Marks.Count;
        world.Step(2);
        Assert.Equal(marks, r.Marks.Count);

        var bad = r.StartRoutine(Throws(r));
        world.Step(2);
        Assert.True(bad.IsFinished);
        Assert.True(world.Log.Contains("routine broke"));
    }

    [Fact]
    public void CallLater_calls_the_own_operation_by_name_after_the_delay_in_game_seconds()
    {
        var (world, r) = Make(null);
        world.Step();
        double at = world.Runtime.Clock.SceneTime;
        // The later call is queued first, so the order of the pings must follow the due times.
        // Neither call replaces the other, although owner and name are the same.
        r.CallLater("Ping", 1f);
        r.CallLater("Ping", 0.5f);
        Assert.Equal(2, world.Runtime.Routines.PendingCallsOf(r, "Ping"));
        world.Step(1);
        Assert.Equal(0, r.Pings);
        world.Step(1);
        Assert.Equal(1, r.Pings);
        Assert.Equal(at + 0.5, r.Marks[0].Time, 4);
        world.Step(2);
        Assert.Equal(2, r.Pings);
        Assert.Equal(at + 1.0, r.Marks[1].Time, 4);
        world.Step(4);
        Assert.Equal(2, r.Pings); // each call happens once
    }

    [Fact]
    public void CallLater_with_an_unknown_name_logs_and_a_destroyed_owner_is_never_called()
    {
        var (world, r) = Make(null);
        world.Step();
        r.CallLater("NoSuchOperation", 0.1f);
        // Logged by CallLater itself: no Step has run since.
        Assert.True(world.Log.Contains("no parameterless operation named 'NoSuchOperation'"));

        r.CallLater("Ping", 0.25f);
        world.Scene.Destroy(r.Owner);
        world.Step(3);
        Assert.Equal(0, r.Pings);
        // Zero covers both calls: the unknown name left nothing queued, and the other went with
        // its owner.
        Assert.Equal(0, world.Runtime.Routines.PendingCalls);
    }
}
