/*
 * Formats the state of a Pilot as one text line, throttled by driving time. Write is meant to be
 * called after every driving update; it decides from the two fields whether a line is due, then
 * adds the rear torque and the nearest mover through the helpers.
 */
using System.Globalization;
using Kerbside.Game;

namespace Kerbside.Autopilot.Running;

/// <summary>Prints the autopilot's state a few times a second: where the car is, what the route wants, what the fingers do.</summary>
public sealed class DriveTrace(TextWriter output, float every = 0.25f)
{
    /// <summary>
    /// Driving time before which further lines are held back, unless the run changes.
    /// </summary>
    private float _next;
    private int _run = -1;

    /// <summary>
    /// Reads the wheel at index 2 alone, and gives 0 when there is no controller or fewer than four
    /// wheels.
    /// </summary>
    private static float RearTorque(Driving.CarProbe car) =>
        car.Controller is { CarWheels.Length: >= 4 } c ? c.CarWheels[2].MotorTorque : 0f;

    /// <summary>The nearest moving obstacle's pivot and attitude.</summary>
    private static string Nearest(Pilot p)
    {
        // Write has already returned when the car is null, so this helper must only be called
        // after that check.
        var car = p.Car!.Ground;
        Sensing.Obstacle? best = null;
        float bestD = float.MaxValue;
        foreach (var o in p.Field.Movers)
        {
            if (!o.Live) continue;
            float d = System.Numerics.Vector2.Distance(o.Footprint.Center, car);
            if (d < bestD) { bestD = d; best = o; }
        }
        // Distance runs from the car's ground point to the footprint's centre; beyond 15 m the
        // line stays without this part.
        if (best is null || bestD > 15f) return "";
        var m = best.Mover.Placement;
        return string.Create(CultureInfo.InvariantCulture, $" | {best.Kind} {best.Mover.Name} at {bestD:0.0} m euler ({m.EulerAngles.X:0},{m.EulerAngles.Y:0},{m.EulerAngles.Z:0}) reach {best.Reach:0.0} period {best.Period:0.0}");
    }

    public void Write(Pilot p)
    {
        var f = p.Follower;
        var car = p.Car;
        if (f is null || car is null) return;
        float t = p.DrivingSeconds;
        // A new run prints at once, even when the interval has not passed. Otherwise a line at
        // 1.00 s holds the next back until 1.25 s with the default interval.
        if (t < _next && f.RunIndex == _run) return;
        _next = t + every;
        _run = f.RunIndex;
        var d = p.Driver;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{t,6:0.00}s run {f.RunIndex + 1}/{f.Runs.Count} {f.Phase,-8} s {f.Along,6:0.0}/{f.Run.Length,5:0.0} off {f.Offset,5:0.00} car ({car.Ground.X,6:0.0},{car.Ground.Y,6:0.0}) yaw {car.Yaw,5:0} v {car.ForwardSpeed,5:0.0} want {f.WantedSpeed,4:0.0} x {d.Controls.Steering,5:0.00} wheel {car.Steering?.GetAngle(),6:0} {(d.ThrottleDown ? "T" : "-")}{(d.BrakeDown ? "B" : "-")}{(d.Controls.ForwardGear ? "F" : "R")}{(f.Coasting ? "c" : "")} pitch {car.PitchUp,4:0} rear {RearTorque(car),5:0}{(p.Lookout.Blocking is null ? "" : " BLOCK " + p.Lookout.Blocking.Collider.Owner.Name)}{(p.Lookout.WaitingFor is null ? "" : " WAIT " + p.Lookout.WaitingFor.Collider.Owner.Name)}{Nearest(p)}"));
    }
}
