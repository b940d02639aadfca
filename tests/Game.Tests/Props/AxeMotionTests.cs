/*
 * Compares the pose of an axe after a fixed number of frames with a rotation computed from a
 * table, whose rows pair a scene, level and settings with the expected axis and speed. A second
 * test runs three axes in one world under different game states and checks which states let them
 * move. The level and the game state are statics of AppManager that the second test changes while
 * its world is running.
 */
using System.Numerics;
using Kerbside.Engine;
using static Kerbside.Game.AxeScript;

namespace Kerbside.Game.Tests.Props;

/// <summary>The motion an axe performs for each scene and level, and when it stops.</summary>
public sealed class AxeMotionTests
{
    // A tilted, turned start attitude, so that turns about own and world axes give different results.
    private static readonly Vector3 StartEuler = new(20f, 30f, 10f);
    /// <summary>
    /// Short enough that the pendulums are still on their first swing, so one constant speed
    /// describes their motion too. At 60 degrees a second the turn is 30 degrees, at 30 it is 15.
    /// </summary>
    private const int Frames = 25; // 0.5 s

    /// <summary>
    /// The axis a row expects. The Own values turn with the object, while WorldX stays fixed in the
    /// world; OwnLeft is OwnRight with the sign reversed.
    /// </summary>
    public enum Turn { None, OwnUp, OwnRight, OwnLeft, WorldX }

    /// <summary>
    /// Columns: scene, level, IsAroundCenter, direction, expected axis, and speed in degrees a
    /// second. Rows with Turn.None have to leave the start attitude untouched.
    /// </summary>
    public static TheoryData<string, int, bool, RotationAngle, Turn, float> Table => new()
    {
        // Steady spins at AxeRotateSpeed (set to 60 here) and the fixed-speed turns.
        { "Blocks", 3, false, RotationAngle.Center, Turn.OwnUp, 60f },
        { "Blocks", 4, false, RotationAngle.Left, Turn.OwnUp, 60f },
        { "Blocks", 5, false, RotationAngle.Right, Turn.OwnUp, 60f },
        { "Blocks", 10, true, RotationAngle.Center, Turn.OwnUp, 60f },
        { "Blocks", 8, false, RotationAngle.Center, Turn.OwnUp, 60f },
        { "Blocks", 8, false, RotationAngle.Right, Turn.OwnRight, 60f },
        { "Blocks", 8, false, RotationAngle.Left, Turn.None, 0f },
        { "Blocks", 1, false, RotationAngle.Center, Turn.None, 0f },
        { "Blocks", 2, true, RotationAngle.Left, Turn.None, 0f },
        { "Blocks", 11, false, RotationAngle.Center, Turn.None, 0f },
        { "Blocks", 40, false, RotationAngle.Center, Turn.None, 0f },
        { "Cars", 3, false, RotationAngle.Center, Turn.OwnUp, 60f },
        { "Cars", 8, false, RotationAngle.Right, Turn.OwnUp, 60f },
        { "Cars", 9, false, RotationAngle.Left, Turn.OwnUp, 60f },
        { "Cars", 10, true, RotationAngle.Center, Turn.OwnUp, 60f },
        { "Cars", 4, false, RotationAngle.Center, Turn.WorldX, 45f },
        // Pendulums from a pitch of 20: they first turn positively about the own right axis.
        { "Cars", 2, false, RotationAngle.Center, Turn.OwnRight, 30f },
        { "Cars", 5, false, RotationAngle.Center, Turn.OwnRight, 35f },
        { "Cars", 6, false, RotationAngle.Center, Turn.OwnRight, 40f },
        { "Cars", 34, false, RotationAngle.Center, Turn.OwnRight, 60f },
        { "Cars", 40, false, RotationAngle.Center, Turn.OwnRight, 60f },
        { "Cars", 1, false, RotationAngle.Center, Turn.None, 0f },
        { "Cars", 11, false, RotationAngle.Center, Turn.None, 0f },
        { "Cars", 33, false, RotationAngle.Center, Turn.None, 0f },
        // Other scenes with IsAroundCenter: the direction picks the spin.
        { "Cones", 7, true, RotationAngle.Left, Turn.OwnLeft, 60f },
        { "Cones", 7, true, RotationAngle.Center, Turn.OwnUp, 60f },
        { "Plaza", 21, true, RotationAngle.Right, Turn.None, 0f },
        { "Plaza", 3, true, RotationAngle.Center, Turn.OwnUp, 60f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_scene_and_level_gets_its_motion(string scene, int level, bool aroundCenter, RotationAngle dir, Turn turn, float speed)
    {
        SceneObject axe = null!;
        var w = PropWorld.Open(scene, level, s =>
        {
            axe = PropWorld.Put(s, "Axe", new Vector3(1f, 2f, 3f), StartEuler);
            // The spin speed is set to 60 for every row, so a row that expects 30, 35, 40 or 45
            // shows a motion with a speed of its own.
            axe.AddComponent(new AxeScript { IsAroundCenter = aroundCenter, RotateAngleDir = dir, AxeRotateSpeed = 60 });
        });
        var start = axe.Placement.Rotation;
        w.Steps(Frames);

        float degrees = speed * Frames * w.Frame;
        // A turn about an own axis is multiplied on the right of the start rotation, one about the
        // world axis on the left. The tilted start makes the two orders give different poses, so a
        // mix-up fails.
        var expected = turn switch
        {
            Turn.None => start,
            Turn.OwnUp => start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Angles.Deg2Rad),
            Turn.OwnRight => start * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Angles.Deg2Rad),
            Turn.OwnLeft => start * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, degrees * Angles.Deg2Rad),
            _ => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Angles.Deg2Rad) * start,
        };
        Assert.True(PropWorld.AngleBetween(expected, axe.Placement.Rotation) < 0.05f,
            $"{scene} {level}: {axe.Placement.EulerAngles}, expected {Angles.ToEuler(expected)}");
        // Each motion in the table is a pure rotation, so the position must come out exactly as it
        // was placed.
        Assert.Equal(new Vector3(1f, 2f, 3f), axe.Placement.Position);
    }

    [Theory]
    [InlineData(GameState.LevelFailed, false)]
    [InlineData(GameState.Play, true)]
    [InlineData(GameState.GamePaused, true)]
    [InlineData(GameState.LevelCompleted, true)]
    [InlineData(GameState.TimeOver, true)]
    public void Only_a_failed_level_freezes_the_axes(GameState state, bool moves)
    {
        // Three axes stand in one world: one level, one pitched by 20 degrees like a pendulum, and
        // one with a Target 10 units away to travel to.
        SceneObject spinner = null!, swinger = null!, shuttle = null!, target = null!;
        var w = PropWorld.Open("Cars", 3, s =>
        {
            spinner = PropWorld.Put(s, "Spinner", Vector3.Zero);
            spinner.AddComponent(new AxeScript());
            swinger = PropWorld.Put(s, "Swinger", Vector3.UnitX, new Vector3(20f, 0f, 0f));
            swinger.AddComponent(new AxeScript());
            target = PropWorld.Put(s, "Target", new Vector3(10f, 0f, 10f));
            shuttle = PropWorld.Put(s, "Shuttle", new Vector3(0f, 0f, 10f));
            shuttle.AddComponent(new AxeScript { Target = target });
        });
        // The first frame runs before the state is set and the poses are recorded, so only
        // movement under the tested state counts.
        w.Steps(1);
        AppManager.GState = state;
        var poses = new[] { spinner, swinger, shuttle }.Select(o => (o.Placement.Position, o.Placement.Rotation)).ToArray();
        // Level 3 spins; the pendulum and the shuttle are checked on levels 2 and 7 of the same scene.
        foreach (int level in new[] { 3, 2, 7 })
        {
            // The level is switched in the running world, so the axes have to follow CurrentLevel
            // as it changes. A frozen axe must hold still through all three levels, 30 frames in
            // all.
            AppManager.CurrentLevel = level;
            w.Steps(10);
        }
        var objects = new[] { spinner, swinger, shuttle };
        for (int i = 0; i < objects.Length; i++)
        {
            // A change in position or in rotation counts as movement, since a spin leaves the
            // position alone. The comparison is exact, so even a tiny drift fails the frozen case.
            bool moved = objects[i].Placement.Position != poses[i].Position || objects[i].Placement.Rotation != poses[i].Rotation;
            Assert.True(moved == moves, $"{objects[i].Name} in {state}: moved {moved}");
        }
    }
}
