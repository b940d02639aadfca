using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// A moving hazard: spins, swings like a pendulum, shuttles between two points or tips over and
/// back on a timer. The motion is chosen every frame from the scene and the level being played.
/// Once a level has failed every hazard stops; in every other state they keep moving.
/// </summary>
public sealed class AxeScript : Behavior
{
    public enum RotationAngle { Left = 0, Right = 1, Center = 2 }

    public Vector3 RotateAngle = new(90, 0, 0);
    public SceneObject? Target;
    public int delayTime = 2;
    public bool IsAroundCenter;
    public RotationAngle RotateAngleDir = RotationAngle.Center;
    public int AxeRotateSpeed = 50;

    public string SceneName = "";
    public Vector3 StartPos;
    public Vector3 TargetPos;
    public int counter;
    public Vector3 initial_angle;
    public Vector3 to;
    public bool down = true;
    public float timer;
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

    private void Pendulum(float speed, float dt)
    {
        if (Placement.EulerAngles.X > 88f) up = false;
        if (Placement.EulerAngles.X < 2f) up = true;
        Placement.Rotate(new Vector3(up ? 1f : -1f, 0, 0) * (dt * speed), RelativeTo.Own);
    }

    private void Shuttle(float speed, float turnDistance, float dt)
    {
        var pos = Placement.Position;
        var delta = TargetPos - pos;
        float len = delta.Length();
        float step = speed * dt;
        Placement.Position = len <= step || len < 1e-6f ? TargetPos : pos + delta / len * step;
        if (Vector3.Distance(Placement.Position, TargetPos) < turnDistance)
        {
            if (counter % 2 != 0) TargetPos = Target is not null ? Target.Placement.Position : TargetPos;
            else TargetPos = StartPos;
            counter++;
        }
    }

    private void TimedSwing(float dt)
    {
        float now = Runtime.Clock.SinceSceneLoad;
        if (now > timer)
        {
            to = down ? RotateAngle : initial_angle;
            down = !down;
            timer = now + delayTime;
        }
        var cur = Placement.EulerAngles;
        Placement.EulerAngles = cur + (to - cur) * (dt * 3f);
    }
}
