/*
 * Checks how the clock turns frame durations into game time and fixed steps. A test gives World a
 * frame length, sets the clock's Scale, steps and then reads the clock or the steps that a
 * FixedCounter has counted. Scale has to be set before the Step it should affect.
 */
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Loop;

public class FixedStepTests
{
    private sealed class FixedCounter : Behavior
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedStep()
        {
            Steps++;
            SeenDelta = Runtime.Clock.DeltaTime;
        }
    }

    /// <summary>
    /// Time left over is carried to the next frame. At 0.05 s with a 0.02 s step, the first frame
    /// runs 2 and keeps 0.01, the second has 0.06 and runs 3, the third runs 2 again.
    /// </summary>
    [Theory]
    // frame seconds, time scale, fixed steps in each of three frames
    [InlineData(0.01f, 1f, new[] { 0, 1, 0 })]
    [InlineData(0.02f, 1f, new[] { 1, 1, 1 })]
    [InlineData(0.05f, 1f, new[] { 2, 3, 2 })]
    [InlineData(0.03f, 1f, new[] { 1, 2, 1 })]
    [InlineData(0.04f, 0.5f, new[] { 1, 1, 1 })]
    [InlineData(0.02f, 2f, new[] { 2, 2, 2 })]
    [InlineData(0.02f, 0f, new[] { 0, 0, 0 })]
    public void The_accumulator_runs_zero_one_or_several_fixed_steps_per_frame(float frame, float scale, int[] expected)
    {
        FixedCounter? c = null;
        var world = new World(s => c = s.Create("c").AddComponent<FixedCounter>(), frame);
        world.Runtime.Clock.Scale = scale;
        var seen = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            int before = c!.Steps;
            world.Step();
            seen.Add(c.Steps - before);
            Assert.Equal(seen[^1], world.Runtime.FixedStepsLastFrame);
        }
        Assert.Equal(expected, seen);
        // At scale 0 no fixed step runs and SeenDelta keeps its initial 0, so there is nothing to
        // compare.
        if (c!.Steps > 0) Assert.Equal(Clock.FixedStep, c.SeenDelta); // fixed hooks see the fixed step as their delta
    }

    [Theory]
    // A stalled frame is cut to MaxFrame, and at most MaxFixedStepsPerFrame steps run; the rest is dropped.
    [InlineData(1.0f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.25f, 4f)]
    public void A_long_frame_is_capped_and_the_backlog_dropped(float frame, float scale)
    {
        FixedCounter? c = null;
        var world = new World(s => c = s.Create("c").AddComponent<FixedCounter>(), frame);
        world.Runtime.Clock.Scale = scale;
        world.Step();
        Assert.Equal(Clock.MaxFixedStepsPerFrame, c!.Steps);
        // The cap applies to the real duration, before scaling: at scale 4 a 0.25 s frame still
        // counts as a full second of game time.
        Assert.Equal(Clock.MaxFrame * scale, world.Runtime.Clock.FrameTime, 5);

        // Nothing is carried over: a normal frame afterwards runs one step.
        world.Host.FrameSeconds = 0.02f;
        world.Runtime.Clock.Scale = 1f;
        world.Step();
        // If the backlog were kept, this 0.02 s frame would run more than its own single step.
        Assert.Equal(Clock.MaxFixedStepsPerFrame + 1, c.Steps);
    }

    [Fact]
    public void Scene_time_restarts_on_load_while_launch_time_goes_on_and_both_follow_the_scale()
    {
        var world = new World(_ => { }, 0.25f);
        world.Step(4);
        Assert.Equal(1.0, world.Runtime.Clock.SceneTime, 6);
        world.Runtime.Clock.Scale = 0.5f;
        world.Step(2);
        // Four frames of 0.25 s give 1.0, and two at half scale add 0.125 each, making 1.25.
        Assert.Equal(1.25f, world.Runtime.Clock.SinceSceneLoad, 5);
        Assert.Equal(0.25f, world.Runtime.Clock.RealFrameTime, 5);
        Assert.Equal(0.125f, world.Runtime.Clock.FrameTime, 5);

        world.Runtime.Scenes.Load("Test");
        Assert.Equal(0f, world.Runtime.Clock.SinceSceneLoad);
        Assert.Equal(1.25f, world.Runtime.Clock.SinceLaunch, 5);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(1e9f, Clock.MaxScale)]
    [InlineData(0.5f, 0.5f)]
    public void The_time_scale_rejects_values_that_would_break_game_time(float set, float read)
    {
        // The setter limits the value to the range 0 to MaxScale, and NaN, which compares false
        // with everything, ends up as 0.
        var clock = new Runtime().Clock;
        clock.Scale = set;
        Assert.Equal(read, clock.Scale);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.5f)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_frame_duration_never_poisons_game_time(float frame)
    {
        var world = new World(_ => { }, frame);
        world.Step(3);
        Assert.True(double.IsFinite(world.Runtime.Clock.SceneTime));
        // The range accepts a bad frame counted as nothing or as at most MaxFrame; the small
        // margin is for rounding.
        Assert.InRange(world.Runtime.Clock.SceneTime, 0, 3 * Clock.MaxFrame + 1e-6);
    }
}
