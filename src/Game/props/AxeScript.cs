using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// A moving hazard: spins, swings like a pendulum, shuttles between two points or tips over and
/// back on a timer. The motion is chosen every frame from the scene and the level being played.
/// Once a level has failed every hazard stops; in every other state (playing, paused, completed,
/// timed out) they keep moving.
/// </summary>
public sealed class AxeScript : Behavior, ICopyAware
{
    public enum RotationAngle { Left = 0, Right = 1, Center = 2 }

    /// <summary>Euler angles of the tipped-over attitude of the timed swing, degrees.</summary>
    public Vector3 RotateAngle = new(90, 0, 0);
    /// <summary>The far end of a shuttle; a shuttle without one stays where it is.</summary>
    public SceneObject? Target;
    /// <summary>Period of the timed swing, seconds.</summary>
    public int delayTime = 2;
    /// <summary>Outside "Blocks" and "Cars": a steady spin instead of the timed swing.</summary>
    public bool IsAroundCenter;
    public RotationAngle RotateAngleDir = RotationAngle.Center;
    /// <summary>Degrees per second of the steady spins and of the pendulum of "Cars" 34 and 40.</summary>
    public int AxeRotateSpeed = 50;

    public string SceneName = "";
    public Vector3 StartPos;
    /// <summary>Where the shuttle is heading.</summary>
    public Vector3 TargetPos;
    /// <summary>Shuttle turns so far.</summary>
    public int counter;
    public Vector3 initial_angle;
    /// <summary>Attitude the timed swing is heading for: zero until its first flip.</summary>
    public Vector3 to;
    /// <summary>The next flip of the timed swing heads for <see cref="RotateAngle"/> when true, for <see cref="initial_angle"/> when false.</summary>
    public bool down = true;
    /// <summary>Seconds since the scene load of the timed swing's next flip.</summary>
    public float timer;
    /// <summary>The pendulum's direction: true turns positively about the own right axis.</summary>
    public bool up = true;

    protected override void Start()
    {
        SceneName = Runtime.Scenes.ActiveName;
        StartPos = Placement.Position;
        if (Target is not null) TargetPos = Target.Placement.Position;
        initial_angle = Placement.EulerAngles;
        up = true;
        timer = Runtime.Clock.SinceSceneLoad + delayTime;
    }

    protected override void Step()
    {
        if (AppManager.GState == GameState.LevelFailed) return;
        float dt = Runtime.Clock.FrameTime;
        int level = AppManager.CurrentLevel;
        switch (SceneName)
        {
            case "Blocks":
                switch (level)
                {
                    case 3 or 4 or 5 or 10: Spin(Vector3.UnitY, AxeRotateSpeed, dt); break;
                    case 6: Shuttle(4f, 2f, dt); break;
                    case 7: Shuttle(5f, 2f, dt); break;
                    case 8:
                        if (RotateAngleDir == RotationAngle.Center) Spin(Vector3.UnitY, AxeRotateSpeed, dt);
                        else if (RotateAngleDir == RotationAngle.Right) Spin(Vector3.UnitX, AxeRotateSpeed, dt);
                        break;
                    case 9: Shuttle(2f, 0.1f, dt); break;
                }
                break;
            case "Cars":
                switch (level)
                {
                    case 2: Pendulum(30f, dt); break;
                    case 3 or 8 or 9 or 10: Spin(Vector3.UnitY, AxeRotateSpeed, dt); break;
                    case 4: Placement.Rotate(new Vector3(dt * 90f * 0.5f, 0, 0), RelativeTo.World); break;
                    case 5: Pendulum(35f, dt); break;
                    case 6: Pendulum(40f, dt); break;
                    case 7: Shuttle(2f, 1f, dt); break;
                    case 34 or 40: Pendulum(AxeRotateSpeed, dt); break;
                }
                break;
            default:
                if (!IsAroundCenter) TimedSwing(dt);
                else if (RotateAngleDir == RotationAngle.Left) Spin(-Vector3.UnitX, AxeRotateSpeed, dt);
                else if (RotateAngleDir == RotationAngle.Center) Spin(Vector3.UnitY, AxeRotateSpeed, dt);
                break;
        }
    }

    /// <summary>Turns by the Euler vector axis × dt × speed in the object's own space.</summary>
    private void Spin(Vector3 axis, float speed, float dt) => Placement.Rotate(axis * (dt * speed), RelativeTo.Own);

    // Swings between about 2 and 88 degrees of pitch, in pieces of at most the fixed step (0.02 s),
    // so a long frame turns back at the ends as a run of short ones would. A piece that carried
    // the pitch below 0 would read near 360, count as above 88 and send the pendulum round in a
    // full circle; at 0.02 s a piece is under 2 degrees up to 100 degrees per second.
    private void Pendulum(float speed, float dt)
    {
        int pieces = Math.Max(1, (int)MathF.Ceiling(dt / Clock.FixedStep - 1e-3f));
        float piece = dt / pieces;
        for (int i = 0; i < pieces; i++)
        {
            if (Placement.EulerAngles.X > 88f) up = false;
            if (Placement.EulerAngles.X < 2f) up = true;
            Placement.Rotate(new Vector3(up ? 1f : -1f, 0, 0) * (piece * speed), RelativeTo.Own);
        }
    }

    // Heads for the target's start position, back to the start, to where the target is then, and so on.
    private void Shuttle(float speed, float turnDistance, float dt)
    {
        if (Target is null) return;
        var pos = Placement.Position;
        var delta = TargetPos - pos;
        float len = delta.Length();
        float step = speed * dt;
        Placement.Position = len <= step || len < 1e-6f ? TargetPos : pos + delta / len * step;
        if (Vector3.Distance(Placement.Position, TargetPos) < turnDistance)
        {
            TargetPos = counter % 2 != 0 ? Target.Placement.Position : StartPos;
            counter++;
        }
    }

    // Eases towards the zero attitude until the first flip, then alternates between the tipped
    // attitude and the start attitude every delayTime seconds, blending the 0..360 readings.
    private void TimedSwing(float dt)
    {
        float now = Runtime.Clock.SinceSceneLoad;
        if (now > timer)
        {
            to = down ? RotateAngle : initial_angle;
            down = !down;
            timer = now + delayTime;
        }
        Placement.EulerAngles = EulerBlend.Towards(Placement.EulerAngles, to, dt * 3f);
    }

    public void RemapAfterCopy(CopyLookup copies) => Target = copies.MapOrNull(Target);
}
