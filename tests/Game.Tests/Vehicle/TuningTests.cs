using Kerbside.Engine;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests;

public sealed class TuningTests
{
    public TuningTests() => GameStatics.ResetForFreshProcess();

    [Theory]
    [InlineData("Plaza", 1, PhysicsEngine.Regime.A)]
    [InlineData("Cars", 14, PhysicsEngine.Regime.B)]
    [InlineData("Cars", 13, PhysicsEngine.Regime.D)]
    [InlineData("Cars", 12, PhysicsEngine.Regime.C)]
    [InlineData("Blocks", 34, PhysicsEngine.Regime.D)]
    [InlineData("Cones", 1, PhysicsEngine.Regime.D)]
    [InlineData("TestTrack", 1, PhysicsEngine.Regime.D)]
    public void Regimes_by_scene_and_level(string scene, int level, PhysicsEngine.Regime regime) =>
        Assert.Equal(regime, PhysicsEngine.RegimeFor(scene, level));

    [Theory]
    [InlineData("Cars", 13, 4, 2000f, 4000f, 300f, 0.4f)]
    [InlineData("Cars", 12, 4, 1300f, 4000f, 300f, 0.4f)]
    [InlineData("Cars", 14, 4, 1800f, 4000f, 300f, 1.0f)]
    [InlineData("Plaza", 7, 4, 1800f, 5000f, 300f, 1.0f)]
    [InlineData("Blocks", 20, 1, 800f, 1000f, 100f, 0.4f)]
    [InlineData("Plaza", 7, 1, 1200f, 2500f, 300f, 1.0f)]
    [InlineData("Plaza", 2, 0, 1800f, 4000f, 500f, 1.0f)]
    public void AdjustWCFriction_writes_the_cars_engine_values_and_the_slip(string scene, int level, int car,
        float torque, float max, float min, float slip)
    {
        AppManager.CurrentLevel = level;
        AppManager.getCarName(car);
        var wheels = Wheels();
        float t = 50f, lo = 100f, hi = 300f, s = 0f;
        new PhysicsEngine().AdjustWCFriction(ref wheels, ref t, ref lo, ref hi, ref s, scene, new Log());
        Assert.Equal((torque, max, min, slip), (t, hi, lo, s));
        Assert.All(wheels, w =>
        {
            Assert.Equal(slip, w.ForwardFriction.ExtremumSlip);
            Assert.Equal(2.5f, w.ForwardFriction.AsymptoteSlip); // the other four values are kept
            Assert.Equal(0.7f, w.ForwardFriction.Stiffness);
        });
    }

    [Fact]
    public void Only_the_eight_car_names_have_engine_values()
    {
        foreach (var name in AppManager.AllCarNames) Assert.NotNull(PhysicsEngine.ValuesFor(name, PhysicsEngine.Regime.D));
        Assert.Null(PhysicsEngine.ValuesFor("Lingo(Clone)", PhysicsEngine.Regime.D));
        Assert.Null(PhysicsEngine.ValuesFor("lingo", PhysicsEngine.Regime.A));
    }

    private static Wheel[] Wheels()
    {
        var rt = new Runtime();
        rt.Scenes.Register("x", _ => { });
        rt.Scenes.Load("x");
        var car = rt.Scene!.Create("car");
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var o = rt.Scene.Create("w" + i, car);
            wheels[i] = o.AddComponent(new Wheel { ForwardFriction = new FrictionCurve(0.4f, 1.1f, 2.5f, 0.6f, 0.7f) });
        }
        return wheels;
    }
}
