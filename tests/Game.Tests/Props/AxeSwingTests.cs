using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests.Props;

/// <summary>The pendulum's turning points and wrap, the shuttle's turns, and the timed swing's easing.</summary>
public sealed class AxeSwingTests
{
    private static (PropWorld World, SceneObject Axe, AxeScript Script) Pendulum(float startPitch, int speed, float frame = 0.02f)
    {
        SceneObject axe = null!;
        var w = PropWorld.Open("Cars", 34, s =>
        {
            axe = PropWorld.Put(s, "Axe", Vector3.Zero, new Vector3(startPitch, 0f, 0f));
            axe.AddComponent(new AxeScript { AxeRotateSpeed = speed });
        }, frame);
        return (w, axe, axe.GetComponent<AxeScript>()!);
    }

    [Fact]
    public void A_pendulum_swings_between_2_and_88_degrees()
    {
        var (w, axe, _) = Pendulum(45f, 50);
        float low = 360f, high = 0f;
        int reversals = 0;
        float last = 45f, lastStep = 0f;
        for (int i = 0; i < 600; i++) // 12 s: several full swings
        {
            w.Steps(1);
            float x = axe.Placement.EulerAngles.X;
            low = MathF.Min(low, x);
            high = MathF.Max(high, x);
            float step = x - last;
            if (lastStep != 0f && MathF.Sign(step) != MathF.Sign(lastStep)) reversals++;
            last = x;
            lastStep = step;
        }
        // A step is 1 degree: the turning points lie within a step beyond 2 and 88.
        Assert.InRange(low, 1f, 2f);
        Assert.InRange(high, 88f, 89f);
        Assert.True(reversals >= 6, $"{reversals} reversals");
    }

    [Theory]
    [InlineData(0.005f)]
    [InlineData(0.01f)]
    [InlineData(0.0167f)]
    [InlineData(0.02f)]
    [InlineData(0.033f)]
    [InlineData(0.05f)]
    [InlineData(0.07f)]
    [InlineData(0.1f)]
    [InlineData(0.15f)]
    [InlineData(0.2f)]
    [InlineData(0.25f)]
    public void A_pendulum_keeps_to_its_swing_whatever_the_frame_time(float frame)
    {
        // "Cars" 6 swings at 40 degrees a second; 0.1 s near the low end once sent it round in a full circle.
        SceneObject axe = null!;
        var w = PropWorld.Open("Cars", 6, s =>
        {
            axe = PropWorld.Put(s, "Axe", Vector3.Zero, new Vector3(45f, 0f, 0f));
            axe.AddComponent(new AxeScript());
        }, frame);
        float low = 360f, high = 0f;
        int frames = (int)MathF.Ceiling(20f / frame); // 20 s: more than four full swings
        for (int i = 0; i < frames; i++)
        {
            w.Steps(1);
            var e = axe.Placement.EulerAngles;
            // Only the pitch moves: a pass over the top would flip the heading and the roll to 180.
            Assert.True(e.X <= 90f && Off(e.Y) < 1f && Off(e.Z) < 1f, $"frame {frame} s, after {(i + 1) * frame:0.00} s: {e}");
            low = MathF.Min(low, e.X);
            high = MathF.Max(high, e.X);
        }
        // The turning points lie within 0.8 degrees (40 degrees/s × 0.02 s) beyond 2 and 88, and a
        // frame's readings are at most one frame's turn apart, so both ends are seen.
        float seen = 40f * frame + 0.01f;
        Assert.InRange(low, 2f - 0.81f, 2f + seen);
        Assert.InRange(high, 88f - seen, 88f + 0.81f);
    }

    private static float Off(float degrees) => MathF.Min(degrees, 360f - degrees);

    [Fact]
    public void A_long_frame_swings_the_pendulum_as_far_as_the_same_time_in_short_frames()
    {
        var (longFrames, longAxe, _) = Pendulum(45f, 30, frame: 0.1f);
        var (shortFrames, shortAxe, _) = Pendulum(45f, 30, frame: 0.02f);
        for (int i = 0; i < 80; i++) // 8 s, past both turning points
        {
            longFrames.Steps(1);
            shortFrames.Steps(5);
            Assert.True(PropWorld.AngleBetween(longAxe.Placement.Rotation, shortAxe.Placement.Rotation) < 0.01f,
                $"after {(i + 1) * 0.1f:0.0} s: {longAxe.Placement.EulerAngles} against {shortAxe.Placement.EulerAngles}");
        }
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(88f, true)]   // not above 88: still turns up first
    [InlineData(88.5f, false)]
    public void A_pendulum_starts_upwards_unless_already_above_88(float startPitch, bool upwards)
    {
        var (w, axe, script) = Pendulum(startPitch, 50);
        w.Steps(1);
        Assert.Equal(upwards, script.up);
        Assert.Equal(upwards, axe.Placement.EulerAngles.X > startPitch);
    }

    [Fact]
    public void A_large_step_below_zero_reads_near_360_and_keeps_the_pendulum_turning_down()
    {
        // 3 degrees a frame from a pitch of 4, heading down: 4 → 1 reverses as it should; from 2.5 the
        // next step passes zero, reads near 360 (above 88), and the pendulum goes on turning down.
        var (w, axe, script) = Pendulum(45f, 150);
        w.Steps(1); // started
        script.up = false;
        axe.Placement.EulerAngles = new Vector3(2.5f, 0f, 0f);
        var start = axe.Placement.Rotation;
        w.Steps(1); // reads 2.5: not below 2, turns down to −0.5, read as 359.5
        Assert.InRange(axe.Placement.EulerAngles.X, 359f, 360f);
        w.Steps(10);
        Assert.False(script.up);
        // Ten more steps of 3 degrees the negative way about the own right axis.
        var expected = start * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -33f * Angles.Deg2Rad);
        Assert.True(PropWorld.AngleBetween(expected, axe.Placement.Rotation) < 0.05f, $"{axe.Placement.EulerAngles}");
    }

    [Theory]
    [InlineData("Blocks", 6, 4f, 2f)]
    [InlineData("Blocks", 7, 5f, 2f)]
    [InlineData("Blocks", 9, 2f, 0.1f)]
    [InlineData("Cars", 7, 2f, 1f)]
    public void A_shuttle_goes_to_the_target_back_to_its_start_and_then_to_where_the_target_is_now(
        string scene, int level, float speed, float turnDistance)
    {
        var start = new Vector3(0f, 1f, 0f);
        SceneObject axe = null!, target = null!;
        var w = PropWorld.Open(scene, level, s =>
        {
            target = PropWorld.Put(s, "Target", new Vector3(12f, 1f, 0f));
            axe = PropWorld.Put(s, "Axe", start);
            axe.AddComponent(new AxeScript { Target = target });
        });
        var script = axe.GetComponent<AxeScript>()!;
        w.Steps(1);
        Assert.Equal(speed * w.Frame, axe.Placement.Position.X - start.X, 3);

        // The target moves away after the start: the first leg still ends where it stood.
        target.Placement.Position = new Vector3(0f, 1f, 12f);
        var turns = new List<Vector3>();
        int seen = 0;
        for (int i = 0; i < 2000 && turns.Count < 3; i++)
        {
            w.Steps(1);
            if (script.counter != seen)
            {
                seen = script.counter;
                turns.Add(axe.Placement.Position);
            }
        }
        Assert.Equal(3, turns.Count);
        Assert.True(Vector3.Distance(turns[0], new Vector3(12f, 1f, 0f)) < turnDistance, $"first turn at {turns[0]}");
        Assert.True(Vector3.Distance(turns[1], start) < turnDistance, $"second turn at {turns[1]}");
        Assert.True(Vector3.Distance(turns[2], new Vector3(0f, 1f, 12f)) < turnDistance, $"third turn at {turns[2]}");
    }

    [Fact]
    public void A_shuttle_without_a_target_stays_where_it_is()
    {
        SceneObject axe = null!;
        var w = PropWorld.Open("Blocks", 6, s =>
        {
            axe = PropWorld.Put(s, "Axe", new Vector3(5f, 1f, 5f));
            axe.AddComponent(new AxeScript());
        });
        w.Steps(100);
        Assert.Equal(new Vector3(5f, 1f, 5f), axe.Placement.Position);
    }

    [Theory]
    [InlineData("Cones")]
    [InlineData("Plaza")]
    public void A_timed_swing_eases_to_zero_first_then_alternates_every_delay(string scene)
    {
        var initial = new Vector3(0f, 40f, 0f);
        var tipped = new Vector3(0f, 10f, 70f);
        SceneObject axe = null!;
        var w = PropWorld.Open(scene, 5, s =>
        {
            axe = PropWorld.Put(s, "Axe", Vector3.Zero, initial);
            axe.AddComponent(new AxeScript { RotateAngle = tipped, delayTime = 2 });
        });
        // Sampled just before each flip (every 2 s): zero, then tipped, then the start, then tipped.
        var expected = new[] { Vector3.Zero, tipped, initial, tipped };
        for (int k = 0; k < expected.Length; k++)
        {
            w.Host.RunUntil(() => w.Runtime.Clock.SinceSceneLoad >= 2f * (k + 1) - 0.05f, 10f);
            var e = axe.Placement.EulerAngles;
            Assert.True(Vector3.Distance(e, expected[k]) < 0.5f, $"{scene} after {w.Runtime.Clock.SinceSceneLoad:0.00} s: {e}, expected {expected[k]}");
        }
    }

    [Fact]
    public void The_timed_swing_blends_the_readings_component_by_component()
    {
        // From a heading of 350 towards zero the blend goes down through 180, not 10 degrees forward.
        SceneObject axe = null!;
        var w = PropWorld.Open("Cones", 1, s =>
        {
            axe = PropWorld.Put(s, "Axe", Vector3.Zero, new Vector3(0f, 350f, 0f));
            axe.AddComponent(new AxeScript());
        });
        w.Steps(1);
        Assert.Equal(350f - 350f * 0.06f, axe.Placement.EulerAngles.Y, 2);
    }
}
