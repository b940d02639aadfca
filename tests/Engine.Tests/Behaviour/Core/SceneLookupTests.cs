/*
 * Checks how a scene finds objects by name, tag and path, and how activity, destruction and
 * parenting work through a tree. Build gives each test a new scene with one "start" under an
 * active level and another under an inactive one, so a look-up that ignored activity would see
 * both. FindActive and FindWithTag pass over what is inactive in the hierarchy, while FindAny
 * still finds it.
 */
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Core;

public class SceneLookupTests
{
    private static World Build() => new(s =>
    {
        var level = s.Create("Level1");
        s.Create("start", level);
        var off = s.Create("Level2");
        off.SetActive(false);
        // The tagged object's own flag stays active; only its parent hides it from FindWithTag.
        s.Create("start", off).Tag = "Marker";
        var car = s.Create("Lingo");
        car.Tag = "Lingo";
        var body = s.Create("Car_Body_LOD0", car);
        // Two levels below the car, so FindChild needs the path "Car_Body_LOD0/CarBody", while
        // FindDescendant needs only the name.
        s.Create("CarBody", body);
    });

    [Fact]
    public void Look_ups_by_name_and_tag_see_active_objects_only()
    {
        var world = Build();
        var scene = world.Scene;
        Assert.Same(scene.FindActive("Level1")!.FindChild("start"), scene.FindActive("start"));
        Assert.Null(scene.FindActive("Level2"));
        Assert.Null(scene.FindWithTag("Marker"));
        Assert.NotNull(scene.FindAny("Level2"));
        Assert.Equal("Lingo", scene.FindWithTag("Lingo")!.Name);

        scene.FindAny("Level2")!.SetActive(true);
        Assert.NotNull(scene.FindWithTag("Marker"));
    }

    [Fact]
    public void FindChild_takes_direct_children_or_a_path_and_FindDescendant_any_depth()
    {
        var car = Build().Scene.FindActive("Lingo")!;
        Assert.NotNull(car.FindChild("Car_Body_LOD0"));
        Assert.Null(car.FindChild("CarBody"));
        Assert.Equal("CarBody", car.FindChild("Car_Body_LOD0/CarBody")!.Name);
        Assert.Null(car.FindChild("Car_Body_LOD0/Nothing"));
        Assert.Equal("CarBody", car.FindDescendant("CarBody")!.Name);
        Assert.Null(car.FindDescendant("Level1"));
    }

    [Fact]
    public void Activity_in_the_hierarchy_follows_every_ancestor()
    {
        var world = Build();
        var car = world.Scene.FindActive("Lingo")!;
        var leaf = car.FindDescendant("CarBody")!;
        car.SetActive(false);
        // Switching the car off leaves its descendants' own flags alone, which is why switching it
        // on again restores them.
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        car.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        world.Scene.Destroy(car);
        Assert.True(leaf.IsDestroyed);
        // Destroying the car takes its descendants along at once, with no frame run in between.
        Assert.Null(world.Scene.FindAny("CarBody"));
    }

    [Fact]
    public void An_object_cannot_be_parented_under_itself_or_into_another_scene()
    {
        var world = Build();
        var car = world.Scene.FindActive("Lingo")!;
        // The target is the car's own grandchild, so accepting it would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => car.SetParent(car.FindDescendant("CarBody")));

        var other = new World(s => s.Create("x"));
        Assert.Throws<InvalidOperationException>(() => car.SetParent(other.Scene.FindActive("x")));
        // Either branch yields a component that already belongs to the car, and another object
        // must refuse it.
        Assert.Throws<InvalidOperationException>(() => other.Scene.FindActive("x")!.AddComponent(car.GetComponent<Component>() ?? car.AddComponent<Lamp>()));
    }
}
