/*
 * Compares the two steering rules, pure pursuit and centre steering, with exact circle geometry.
 * Lookout.Pose supplies points on a known circle, and the steering angle that holds this circle is
 * the expected answer. Yaw and steering are in degrees, positive to the right, and positions are
 * those of the car's centre.
 */
using System.Numerics;
using Kerbside.Autopilot.Driving;
using Kerbside.Autopilot.Sensing;

namespace Kerbside.Autopilot.Tests.Driving;

/// <summary>The steering rules against the kinematic car they assume: rear axle on a circle, centre ahead of it.</summary>
public sealed class SteeringGeometryTests
{
    /// <summary>
    /// The centre is half a wheelbase ahead of the rear axle, so the two points run on circles of
    /// different radius.
    /// </summary>
    private const float Rear = 1.35f, Wheelbase = 2.7f;

    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(0f, -6f)]      // target behind (reversing)
    [InlineData(37f, 5f)]
    [InlineData(-120f, 4f)]
    public void A_target_straight_along_the_body_needs_no_steering(float yaw, float distance)
    {
        var target = RouteMath.Forward(yaw) * distance;
        Assert.Equal(0f, PurePursuit.SteerDegrees(Vector2.Zero, yaw, target, Rear, Wheelbase), 3);
    }

    [Theory]
    [InlineData(6f, 20f, 1f)]
    [InlineData(6f, -25f, 1f)]
    [InlineData(9f, 40f, -1f)]   // backwards along the circle
    [InlineData(5f, -60f, -1f)]
    public void Pure_pursuit_of_a_point_on_the_car_s_own_circle_steers_onto_that_circle(float rearRadius, float turnDegrees, float direction)
    {
        float curvature = MathF.Sign(turnDegrees) / rearRadius;
        // Arc length along the rear axle's circle, negative when backing: 20 degrees at 6 m is
        // 2.09 m.
        float s = direction * MathF.Abs(turnDegrees) * RouteMath.Deg2Rad * rearRadius;
        Lookout.Pose(Vector2.Zero, 0f, Rear, curvature, s, out var target, out _);
        float steer = PurePursuit.SteerDegrees(Vector2.Zero, 0f, target, Rear, Wheelbase);
        Assert.Equal(PurePursuit.SteerForCurvature(curvature, Wheelbase), steer, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(75f)]
    [InlineData(-170f)]
    public void On_the_route_and_along_it_the_centre_steering_keeps_straight(float yaw)
    {
        Assert.Equal(0f, CentreSteering.SteerDegrees(yaw, yaw, 0f, 0.8f, Rear, Wheelbase), 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void A_car_beside_the_route_steers_back_towards_it(float offsetRight)
    {
        float steer = CentreSteering.SteerDegrees(0f, 0f, offsetRight, 0.8f, Rear, Wheelbase);
        // Only the side is checked: an offset to the right must give a negative angle, to the
        // left.
        Assert.Equal(-MathF.Sign(offsetRight), MathF.Sign(steer));
    }

    [Fact]
    public void On_a_bend_the_centre_steering_holds_the_circle_the_car_is_on()
    {
        // The centre on a circle of radius 7 turning right: the body points asin(rear / 7) inwards.
        float rc = 7f;
        float beta = MathF.Asin(Rear / rc) * RouteMath.Rad2Deg;
        // The centre travels along heading 0 while the body's yaw is −11.1 degrees. That
        // difference belongs to steady turning, so the rule must not correct it away; it has to
        // answer atan(2.7 / 6.87) ≈ 21.5 degrees.
        float steer = CentreSteering.SteerDegrees(-beta, 0f, 0f, 0.8f, Rear, Wheelbase);
        float rearRadius = MathF.Sqrt(rc * rc - Rear * Rear);
        Assert.Equal(MathF.Atan(Wheelbase / rearRadius) * RouteMath.Rad2Deg, steer, 2);
    }

    [Fact]
    public void The_steering_asked_for_is_at_most_full_lock()
    {
        Assert.Equal(40f, CentreSteering.SteerDegrees(0f, 90f, 0f, 0.8f, Rear, Wheelbase), 3);
        // One unit of xAxis is 8 degrees of the front wheels, so 55 is first held to 40 and gives
        // 5, while −20 gives −2.5.
        Assert.Equal(5f, PurePursuit.XAxisFor(55f));
        Assert.Equal(-2.5f, PurePursuit.XAxisFor(-20f));
    }

    [Theory]
    [InlineData(0.2f, 2f)]
    [InlineData(-0.15f, -3f)]
    [InlineData(0.1f, -4f)]
    public void Poses_along_an_arc_keep_the_rear_axle_on_its_circle(float curvature, float s)
    {
        Lookout.Pose(Vector2.Zero, 0f, Rear, curvature, s, out var at, out float heading);
        // The offset is signed: curvature 0.2 puts the pivot at x = 5, and −0.15 puts it at −6.67,
        // on the left.
        var pivot = new Vector2(1f / curvature, -Rear); // right of the rear axle
        var rear = at - RouteMath.Forward(heading) * Rear;
        Assert.Equal(MathF.Abs(1f / curvature), Vector2.Distance(rear, pivot), 3);
        // Two negatives give a right turn: −0.15 × −3 = 0.45 rad, about 25.8 degrees.
        Assert.Equal(curvature * s * RouteMath.Rad2Deg, heading, 2);
    }
}
