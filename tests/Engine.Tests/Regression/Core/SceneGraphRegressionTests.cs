/*
 * Pins down scene graph behaviour where a plausible implementation could go wrong: search order,
 * material ownership of copies, hook lookup and nested scene loads. Each test builds its own small
 * scene in a builder callback and checks the result through the public objects.
 */
using System.Numerics;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Regression.Core;

public class SceneGraphRegressionTests
{
    [Fact]
    public void FindDescendant_returns_the_shallowest_match_not_the_first_deep_one()
    {
        // A is created before B, so a depth-first search would reach the deep X, three levels
        // down, before the shallow one at two.
        var world = new World(s =>
        {
            var root = s.Create("root");
            var a = s.Create("A", root);
            var a1 = s.Create("A1", a);
            s.Create("X", a1).Tag = "deep";
            var b = s.Create("B", root);
            s.Create("X", b).Tag = "shallow";
        });
        Assert.Equal("shallow", world.Scene.FindActive("root")!.FindDescendant("X")!.Tag);
    }

    [Fact]
    public void A_copy_of_a_renderer_with_its_own_material_gets_its_own_copy_not_the_same_one()
    {
        SceneObject? car = null;
        var world = new World(s =>
        {
            car = s.Create("Ferrociari");
            car.AddComponent<MeshRenderer>().SetMaterials(new Material("paint", Rgba.Red));
        });
        var mine = car!.GetComponent<MeshRenderer>()!;
        // Green is set before the copy is made, so the copy must start out green; turning it
        // yellow afterwards must leave this renderer green.
        mine.OwnMaterial(0).Color = Rgba.Green;
        var theirs = world.Scene.Copy(car, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.Equal(Rgba.Green, theirs.SharedMaterials[0].Color);
        theirs.OwnMaterial(0).Color = Rgba.Yellow;
        Assert.Equal(Rgba.Green, mine.OwnMaterial(0).Color);
    }

    private sealed class Overloaded : Behavior
    {
        public int Fixed;
        public int Manual;
        protected internal override void FixedStep() => Fixed++;
        public void Step(int times) => Manual += times; // not the hook
    }

    [Fact]
    public void A_behaviour_with_an_overload_named_like_a_hook_can_be_added_and_runs_its_real_hooks()
    {
        Overloaded? b = null;
        var world = new World(s => b = s.Create("o").AddComponent<Overloaded>());
        // Three steps must raise Fixed to 3 through the hook, while Manual stays 0 because nothing
        // calls Step(int).
        world.Step(3);
        Assert.Equal(3, b!.Fixed);
        Assert.Equal(0, b.Manual);
    }

    [Fact]
    public void A_builder_that_loads_another_scene_leaves_that_scene_current_and_the_first_one_unloaded()
    {
        var rt = new Runtime();
        Scene? first = null;
        // The inner Load runs while the outer one is still inside its builder, so the outer load
        // must not make its own scene current when it returns.
        rt.Scenes.Register("Redirect", s => { first = s; rt.Scenes.Load("Target"); });
        rt.Scenes.Register("Target", s => s.Create("here"));
        rt.Scenes.Load("Redirect");
        Assert.Equal("Target", rt.Scenes.ActiveName);
        Assert.True(rt.Scene!.IsLoaded);
        Assert.NotNull(rt.Scene.FindActive("here"));
        Assert.False(first!.IsLoaded);
        // Passes if a frame after the nested load runs without throwing.
        rt.Frame(0.02f);
    }
}
