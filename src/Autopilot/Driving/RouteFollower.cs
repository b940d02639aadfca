using System.Numerics;
using Kerbside.Autopilot.Fingers;

namespace Kerbside.Autopilot.Driving;

/// <summary>What the route follower is doing.</summary>
public enum FollowPhase
{
    /// <summary>Driving the current run.</summary>
    Driving,
    /// <summary>At the end of a run, braking to a stand before the gear changes.</summary>
    Stopping,
    /// <summary>Standing, waiting for the gear toggle to show the next run's gear.</summary>
    Shifting,
    /// <summary>Past the end of the last run without the level completing: standing.</summary>
    Overrun,
}

/// <summary>
/// Follows a route run by run with pure pursuit on the current run, holding or lifting the
/// accelerator and tapping the brake to keep to the speed profile, stopping at each change of
/// direction and changing gear only once the car stands. It tells the finger layer what to do;
/// the fingers do it.
/// </summary>
public sealed class RouteFollower
{
    private readonly IReadOnlyList<RouteRun> _runs;
    private readonly SpeedProfile[] _profiles;
    private readonly DrivingStyle _style;
    private readonly RouteRun?[] _rearPaths;
    private readonly RampCaps? _ramps;
    private int _run, _segment, _rearSegment;
    private bool _throttleOn;
    private float _shiftSeconds;
    private float _lastTravel = float.NaN, _accel;

    /// <param name="ramps">The level's ramps, or null.</param>
    public RouteFollower(IReadOnlyList<RouteRun> runs, DrivingStyle? style = null, RampCaps? ramps = null)
    {
        _ramps = ramps;
        Func<RouteRun, int, float>? pointCap = ramps is { Any: true } ? ramps.Cap : null;
        if (runs.Count == 0) throw new ArgumentException("a route needs one run at least", nameof(runs));
        _runs = runs;
        _style = style ?? DrivingStyle.Default;
        _profiles = new SpeedProfile[runs.Count];
        _rearPaths = new RouteRun?[runs.Count];
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            bool last = i == runs.Count - 1;
            Func<int, float>? cap = pointCap is null ? null : j => pointCap(r, j);
            _profiles[i] = new SpeedProfile(r, r.Reverse ? _style.TopReverse : _style.TopForward, r.Reverse ? _style.ReverseLateral : _style.Lateral, r.Reverse ? _style.ReverseDecel : _style.Decel,
                last ? _style.BaySpeed : 0f, cap);
        }
    }

    public FollowPhase Phase { get; private set; } = FollowPhase.Driving;
    public int RunIndex => _run;
    public RouteRun Run => _runs[_run];
    public IReadOnlyList<RouteRun> Runs => _runs;
    public bool OnLastRun => _run == _runs.Count - 1;
    /// <summary>Distance along the current run at the last update.</summary>
    public float Along { get; private set; }
    /// <summary>Metres left of the current run (negative past its end).</summary>
    public float Remaining => Run.Length - Along;
    /// <summary>The speed wanted at the last update, m/s in the direction of travel.</summary>
    public float WantedSpeed { get; private set; }
    /// <summary>The fastest the current run is driven, m/s.</summary>
    public float TopSpeed => _profiles[_run].TopSpeed;

    /// <summary>The speed the route wants at distance <paramref name="s"/> along the current run (no hazard taken into account).</summary>
    public float PlanSpeedAt(float s) => _profiles[_run].At(s + (OnLastRun ? 0f : _style.StopShort));

    /// <summary>The speed the route alone wants at the last update (no hazard taken into account).</summary>
    public float PlannedSpeed { get; private set; }
    /// <summary>Metres to where the car must stand at the last update (infinity: nowhere ahead).</summary>
    public float StopIn { get; private set; }
    /// <summary>Distance of the car's centre from the route at the last update.</summary>
    public float Offset { get; private set; }
    public Vector2 LookPoint { get; private set; }
    /// <summary>Largest distance of the car's centre from the route while driving forwards and backwards.</summary>
    public float MaxForwardOffset { get; private set; }
    public float MaxReverseOffset { get; private set; }
    /// <summary>The last update coasted off a ramp.</summary>
    public bool Coasting { get; private set; }

    /// <summary>
    /// One decision: reads the car, sets the fingers' wishes on <paramref name="driver"/>.
    /// <paramref name="stopWithin"/> is where something ahead (a hazard, a gap not yet open) wants
    /// the car stopped, in metres along the run from the car; <paramref name="brakeNow"/> brakes
    /// at once whatever the plan says.
    /// </summary>
    public void Update(CarProbe car, TouchDriver driver, float dt, float stopWithin = float.PositiveInfinity, bool brakeNow = false)
    {
        var run = Run;
        var at = car.Ground;
        float yaw = car.Yaw;
        Along = run.Project(at, ref _segment);
        Offset = run.DistanceTo(at, _segment, 1f);
        if (Phase == FollowPhase.Driving)
        {
            if (run.Reverse) MaxReverseOffset = MathF.Max(MaxReverseOffset, Offset);
            else MaxForwardOffset = MathF.Max(MaxForwardOffset, Offset);
        }
        float travel = car.ForwardSpeed * (run.Reverse ? -1f : 1f); // speed in the run's direction
        float speed = MathF.Abs(car.ForwardSpeed);
        if (dt > 0f && float.IsFinite(_lastTravel)) _accel += (MathF.Abs(travel) - MathF.Abs(_lastTravel)) / dt * 0.3f - _accel * 0.3f;
        _lastTravel = travel;

        driver.Gear(!run.Reverse);
        Steer(car, driver, run, at, yaw, MathF.Max(0f, travel));

        switch (Phase)
        {
            case FollowPhase.Stopping:
                Hold(driver);
                if (speed < _style.Standing)
                {
                    if (OnLastRun) Phase = FollowPhase.Overrun;
                    else
                    {
                        _run++;
                        _segment = _rearSegment = 0;
                        Phase = FollowPhase.Shifting;
                        driver.Gear(!Run.Reverse);
                    }
                }
                return;
            case FollowPhase.Shifting:
                // Standing on the brake until the toggle shows the gear and the wheel is turned for the way off.
                Hold(driver);
                _shiftSeconds += dt;
                if (driver.Controls.ForwardGear == !run.Reverse && (driver.SteeringSettled(car.Steering) || _shiftSeconds > 1.5f))
                {
                    Phase = FollowPhase.Driving;
                    _shiftSeconds = 0f;
                }
                return;
            case FollowPhase.Overrun:
                Hold(driver);
                return;
        }

        float remaining = Remaining;
        bool last = OnLastRun;
        bool runDone = last ? remaining < -1.5f : remaining < -0.05f || (remaining < _style.EndTolerance && speed < 0.4f);
        if (runDone)
        {
            Phase = FollowPhase.Stopping;
            Hold(driver);
            return;
        }

        float wanted = _profiles[_run].At(Along + (last ? 0f : _style.StopShort));
        if (!last && remaining > _style.StopShort + 0.1f) wanted = MathF.Max(wanted, MathF.Min(_style.Creep, _profiles[_run].TopSpeed));
        PlannedSpeed = wanted;
        // Where the car must stand: the end of a run that changes direction, or short of a hazard.
        float stopIn = last ? float.PositiveInfinity : remaining - _style.StopShort;
        if (float.IsFinite(stopWithin))
        {
            stopIn = MathF.Min(stopIn, stopWithin);
            wanted = MathF.Min(wanted, stopWithin <= 0f ? 0f : _profiles[_run].Braking(0f, stopWithin));
        }
        WantedSpeed = wanted;
        StopIn = stopIn;
        if (brakeNow || wanted <= 0.01f)
        {
            _throttleOn = false;
            driver.Throttle(false);
            driver.Brake(travel > _style.Standing || brakeNow);
            return;
        }
        if (travel < -0.3f)
        {
            // Rolling the wrong way (back down a slope): brake to a stand, then drive off again.
            _throttleOn = false;
            driver.Throttle(false);
            driver.Brake(true);
            return;
        }
        if (_ramps is not null && MathF.Abs(car.PitchUp) >= RampCaps.PitchedDegrees && _ramps.ExitAhead(run, Along))
        {
            // Leaving a ramp: both pedals up, so the all-wheel steps write no torque.
            _throttleOn = false;
            driver.Throttle(false);
            driver.Brake(false);
            Coasting = true;
            return;
        }
        Coasting = false;
        float error = wanted - travel;
        // The throttle reaches the wheels a few physics steps after the finger: it comes off a
        // little before the wanted speed, by what the car gains meanwhile.
        float gain = MathF.Max(0f, _accel) * _style.ThrottleLead;
        if (error > _style.ThrottleBelow + gain) _throttleOn = true;
        else if (error < gain) _throttleOn = false;
        bool brake = error < -MathF.Min(_style.BrakeAbove, 0.3f + 0.15f * wanted);
        if (float.IsFinite(stopIn) && travel > 0.1f)
        {
            // Stopping: the deceleration still needed decides between coasting and braking,
            // so the car comes to a stand at the point and not a metre past it.
            float need = travel * travel / (2f * MathF.Max(stopIn, 0.02f));
            float brakeFrom = run.Reverse ? _style.ReverseBrakeFrom : _style.BrakeFrom;
            // Short of a hazard the car stops firmly and early rather than creeping up to its sweep.
            if (stopWithin <= stopIn) brakeFrom = MathF.Min(brakeFrom, _style.HazardBrakeFrom);
            if (need >= brakeFrom) brake = true;
            if (need >= _style.CoastFrom) _throttleOn = false;
        }
        driver.Brake(brake);
        driver.Throttle(_throttleOn && !brake);
    }

    private void Hold(TouchDriver driver)
    {
        _throttleOn = false;
        driver.Throttle(false);
        driver.Brake(true);
    }

    /// <summary>
    /// Forwards, the car's centre is pointed along the run. Backwards the centre trails the
    /// rear axle, which leads and whose path the steering sets directly, so the rear axle pursues
    /// its own path: the one it takes while the centre keeps to the run.
    /// </summary>
    private void Steer(CarProbe car, TouchDriver driver, RouteRun run, Vector2 at, float yaw, float travel)
    {
        float look = Math.Clamp(_style.ReverseLookBase + _style.LookPerSpeed * travel, _style.ReverseLookMin, _style.ReverseLookMax);
        float left = run.Length - Along;
        look = MathF.Min(look, MathF.Max(_style.LookNearEnd, left + _style.LookPastEnd));
        float steer;
        if (run.Reverse)
        {
            var rear = _rearPaths[_run] ??= run.RearAxlePath(car.RearOffset);
            var axle = at - RouteMath.Forward(yaw) * car.RearOffset;
            float s = rear.Project(axle, ref _rearSegment);
            var target = rear.PointAt(s + look);
            LookPoint = target;
            steer = PurePursuit.SteerForCurvature(PurePursuit.RearCurvature(axle, yaw, target, 0f), car.Wheelbase);
        }
        else
        {
            float s = MathF.Max(0f, Along);
            var onRoute = run.PointAt(s);
            float heading = run.HeadingAt(s + travel * _style.SteerPreview);
            float offset = CentreSteering.SignedOffset(at, onRoute, run.HeadingAt(s));
            LookPoint = onRoute;
            steer = CentreSteering.SteerDegrees(yaw, heading, offset, _style.CentreGain, car.RearOffset, car.Wheelbase);
        }
        driver.Steer(PurePursuit.XAxisFor(steer));
    }
}
