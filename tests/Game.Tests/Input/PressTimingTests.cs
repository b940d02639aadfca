using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// Key presses at real times, against the frame rates a desktop runs at: each frame the desktop
/// reports what happened since the last one (the keys held now and how often each went down),
/// as the desktop input does from raylib's key queue. Every press must reach the car's fixed-step
/// touch tracking exactly once, and nothing may stay held once the keys are up, pauses included.
/// </summary>
public sealed class PressTimingTests
{
    public static readonly int[] Rates = [10, 30, 60, 144, 240, 360];

    public enum Kind { Tap, Hold, Repress5, Repress10, Repress20, HeldThroughPause }

    private const double T0 = 300; // ms: the car is running by then

    /// <summary>The key's downs and ups (ms), and the pause key's taps.</summary>
    private static (List<(double At, bool Down)> Key, List<double> PauseTaps, int Presses) Script(Kind kind) => kind switch
    {
        Kind.Tap => ([(T0, true), (T0 + 1, false)], [], 1), // shorter than a frame at 360 frames/s
        Kind.Hold => ([(T0, true), (T0 + 300, false)], [], 1),
        Kind.Repress5 => ([(T0, true), (T0 + 200, false), (T0 + 205, true), (T0 + 400, false)], [], 2),
        Kind.Repress10 => ([(T0, true), (T0 + 200, false), (T0 + 210, true), (T0 + 400, false)], [], 2),
        Kind.Repress20 => ([(T0, true), (T0 + 200, false), (T0 + 220, true), (T0 + 400, false)], [], 2),
        _ => ([(T0, true), (T0 + 700, false)], [T0 + 300, T0 + 1100], 1), // paused at +300, let go at +700, resumed at +1100
    };

    public static TheoryData<int, string, Kind> Cases()
    {
        var d = new TheoryData<int, string, Kind>();
        foreach (var rate in Rates)
        {
            foreach (var action in new[] { "accelerate", "brake", "gear" })
                foreach (var kind in Enum.GetValues<Kind>()) d.Add(rate, action, kind);
            d.Add(rate, "steer", Kind.Hold);
            d.Add(rate, "steer", Kind.HeldThroughPause);
        }
        return d;
    }

    /// <summary>Counts, after the car's own fixed step, the fingers its tracking took on a pedal and the gear flips.</summary>
    private sealed class Probe : Behavior
    {
        public readonly HashSet<TouchTracker> Accelerator = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<TouchTracker> Brake = new(ReferenceEqualityComparer.Instance);
        public float MostTurn;
        public int GearFlips;
        private bool _gear = true;
        public PlayerCar_Script? Car;
        public TouchSteering? Wheel;

        protected override void FixedStep()
        {
            foreach (var t in Car!.Tracking.trackers)
            {
                if (t.moveForward || t.moveBackward) Accelerator.Add(t);
                if (t.brake) Brake.Add(t);
            }
            if (PlayerCar_Script.isParkingGear != _gear) GearFlips++;
            _gear = PlayerCar_Script.isParkingGear;
        }

        protected override void Step()
        {
            MostTurn = MathF.Max(MostTurn, Wheel!.wheelAngle);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_press_registers_once_and_nothing_stays_held(int rate, string action, Kind kind)
    {
        var w = DrivingWorld.Start();
        w.Scene.Create("Banner").AddComponent<AttemptBanner>(); // P resumes, as in a level
        var probe = w.Scene.Create("Probe").AddComponent(new Probe { Car = w.Controller, Wheel = w.Steering });
        var (key, pauseTaps, presses) = Script(kind);
        var pauseKey = new List<(double, bool)>();
        foreach (var t in pauseTaps) { pauseKey.Add((t, true)); pauseKey.Add((t + 1, false)); }

        double dt = 1000.0 / rate, now = 0, end = T0 + 3500;
        bool down = false, pauseDown = false;
        bool pausedSeen = false;
        while (now < end)
        {
            double next = now + dt;
            int n = Report(key, now, next, ref down);
            int p = Report(pauseKey, now, next, ref pauseDown);
            w.Input.SetAction(action, down, action == "steer" && down ? -1f : 0f, n);
            w.Input.SetAction("pause", pauseDown, 0f, p);
            w.Runtime.Frame((float)(dt / 1000.0));
            pausedSeen |= AppManager.GState == GameState.GamePaused;
            now = next;
        }

        int registered = action switch
        {
            "accelerate" => probe.Accelerator.Count,
            "brake" => probe.Brake.Count,
            "gear" => probe.GearFlips,
            _ => probe.MostTurn > 90f ? 1 : 0, // the wheel went round to the left (hand over hand, several fingers)
        };
        Assert.Equal(presses, registered);
        if (pauseTaps.Count > 0) Assert.True(pausedSeen, "the pause key did not pause");
        Assert.Equal(GameState.Play, AppManager.GState); // and the second tap resumed
        // Nothing stays held: no finger left, pedals up, the wheel let go and back at the centre.
        Assert.Equal(0, w.Input.LiveFingerCount);
        Assert.Empty(w.Controller.Tracking.trackers);
        Assert.False(PlayerCar_Script.ForwardButtonPressed);
        Assert.False(PlayerCar_Script.BrakeButtonPressed);
        Assert.Equal(0f, PlayerCar_Script.simplevaue);
        Assert.Equal(0f, PlayerCar_Script.brakevaue);
        Assert.False(TouchSteering.wheelBeingHeld);
        Assert.Equal(0f, w.Steering.wheelAngle);
    }

    /// <summary>The desktop's report of one key for the frame ending at <paramref name="to"/>: presses since <paramref name="from"/>, and the state now.</summary>
    private static int Report(List<(double At, bool Down)> events, double from, double to, ref bool down)
    {
        int presses = 0;
        foreach (var (at, d) in events)
        {
            if (at < from || at >= to) continue;
            if (d) presses++;
            down = d;
        }
        return presses;
    }

    [Fact]
    public void Steering_held_through_a_pause_and_let_go_in_it_leaves_the_wheel_free_and_the_other_way_works()
    {
        var w = DrivingWorld.Start();
        w.Scene.Create("Banner").AddComponent<AttemptBanner>();
        void Frames(int n, float steer, bool pause = false)
        {
            for (int i = 0; i < n; i++)
            {
                w.Input.SetAction("steer", steer != 0f, steer);
                w.Input.SetAction("pause", pause && i == 0);
                w.Runtime.Frame(1f / 144f);
            }
        }
        Frames(150, -1f);
        Assert.Equal(500f, w.Steering.wheelAngle, 1f); // full lock left
        Frames(30, -1f, pause: true);
        Assert.Equal(GameState.GamePaused, AppManager.GState);
        Frames(30, 0f);
        Frames(30, 0f, pause: true);
        Assert.Equal(GameState.Play, AppManager.GState);
        Assert.False(TouchSteering.wheelBeingHeld);
        Frames(400, 1f);
        Assert.Equal(-500f, w.Steering.wheelAngle, 1f); // full lock right
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pedal_finger_that_comes_down_as_the_car_starts_is_tracked(bool tapped)
    {
        DrivingWorld.Start(); // a level like this one, to read where its accelerator is
        var pedal = PlayerCar_Script.btnForwardRect;
        int finger = -1;
        var w = DrivingWorld.Start(new DrivingWorld.Options
        {
            KeepStatics = true,
            IntroSeconds = 0.5f,
            AtPlay = d =>
            {
                finger = d.Press(pedal); // before the car has laid its HUD out
                if (tapped) d.Release(finger);
            },
        });
        Assert.Equal(pedal, PlayerCar_Script.btnForwardRect);
        Assert.True(PlayerCar_Script.ForwardButtonPressed); // taken by the car's very first fixed step, a tap too
        w.Steps(3);
        if (!tapped)
        {
            Assert.True(PlayerCar_Script.ForwardButtonPressed);
            Assert.Equal(-0.35f, PlayerCar_Script.simplevaue);
            w.Release(finger);
            w.Steps(3);
        }
        Assert.False(PlayerCar_Script.ForwardButtonPressed);
        Assert.Equal(0f, PlayerCar_Script.simplevaue);
        Assert.Equal(0, w.Input.LiveFingerCount);
    }
}
