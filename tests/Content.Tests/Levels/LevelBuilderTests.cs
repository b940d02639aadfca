/*
 * Builds levels and mode scenery into real scenes and compares the result with the level data and
 * the layout computed from it. Build runs an action as a scene's build step in a fresh runtime,
 * and the tests pass the built root out through a captured variable. They then find objects by
 * name, tag and component, so renaming an object in the builder breaks them here. The levels come
 * from the game's own files, so an edit there changes what is covered.
 */
using System.Diagnostics;
using System.Numerics;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Building;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Engine;
using Kerbside.Engine.Physics;
using Xunit.Abstractions;

namespace Kerbside.Content.Tests.ParkLevels;

/// <summary>What the level builder and the mode scenery put into a scene.</summary>
public sealed class LevelBuilderTests(ITestOutputHelper output)
{
    /// <summary>
    /// The action has run by the time this returns, which is why callers may start with a null root
    /// and use it straight afterwards. One step has also passed, so they see the scene after a
    /// frame and not just after loading.
    /// </summary>
    private static Scene Build(Action<Scene> build)
    {
        var runtime = new Runtime();
        runtime.Scenes.Register("Build", build);
        runtime.Scenes.Load("Build");
        new HeadlessHost(runtime).Step();
        return runtime.Scene!;
    }

    private static LevelData Level(string mode, int n) => LevelFile.LoadMode(mode).Get(n)!;

    [Theory]
    [InlineData("Cones", 10)]
    [InlineData("Plaza", 9)]
    [InlineData("Blocks", 6)]
    public void A_level_holds_its_named_objects_surfaces_and_solids(string mode, int n)
    {
        var level = Level(mode, n);
        var layout = LevelLayout.Of(level);
        SceneObject root = null!;
        Build(s => root = LevelBuilder.Build(s, level, null));

        Assert.Equal("Level " + n, root.Name);
        var start = root.FindChild("start")!;
        // Level positions are flat, with their Y running along the scene's z. The height comes
        // from the layout, so a start on a raised surface must be lifted onto it.
        var startAt = new Vector3(level.Start.Position.X, layout.SurfaceHeight(level.Start.Position), level.Start.Position.Y);
        Assert.True(Vector3.Distance(startAt, start.Placement.Position) < 1e-3f);
        Assert.Equal(level.Bay!.Center, Flat(root.FindChild("parkarea")!.Placement.Position));

        var trigger = root.FindChild("LevelComplete")!;
        var box = trigger.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Null(trigger.GetComponent<MeshRenderer>());
        Assert.Equal(level.Trigger!.Center, Flat(trigger.Placement.Position));

        // Surfaces carry "Path" and a collider; everything solid is untagged and boxed.
        var surfaces = root.Children.Where(c => c.Name is "Road" or "Bend" or "Deck" or "Ramp").ToList();
        Assert.Equal(layout.Surfaces.Count, surfaces.Count);
        Assert.All(surfaces, o =>
        {
            Assert.Equal("Path", o.Tag);
            Assert.NotNull(o.GetComponent<Collider>());
        });
        // Solids are found by elimination: whatever is not a marker, surface, paint, prop or axe
        // part must be one. A new kind of child that is not solid has to be added to these names,
        // or the count below fails.
        var solids = root.Children.Where(c => c.Name is not ("start" or "parkarea" or "LevelComplete" or "Road" or "Bend" or "Deck" or "Ramp" or "Bay" or "Paint")
            && c.GetComponent<LevelProp>() is null && c.Name is not ("Axe Post" or "Axe Target")).ToList();
        // Props were filtered out above, so the solids that the layout derives from props must be
        // left out here too.
        Assert.Equal(layout.Solids.Count(s => s.Source != SolidSource.Prop), solids.Count);
        Assert.All(solids, o =>
        {
            Assert.Equal("Untagged", o.Tag);
            Assert.False(o.GetComponent<BoxCollider>()!.IsTrigger);
        });
        // Traffic is listed among the level's props but gets no LevelProp object, so it is not
        // counted.
        Assert.Equal(level.Props.Count(p => p is not TrafficItem), root.Children.Count(c => c.GetComponent<LevelProp>() is not null));
    }

    [Fact]
    public void Ramps_are_convex_path_solids_with_kerbs_and_decks_get_rails()
    {
        // Picks a level by content, not by number, so the files may be reordered; First throws if
        // no Plaza level has both.
        var level = LevelFile.LoadMode("Plaza").Levels.First(l => l.Ramps.Count > 0 && l.Decks.Count > 0);
        SceneObject root = null!;
        Build(s => root = LevelBuilder.Build(s, level, null));
        var ramp = root.Children.First(c => c.Name == "Ramp");
        Assert.Equal(8, ramp.GetComponent<ConvexCollider>()!.Points.Length);
        Assert.Equal(2 * level.Ramps.Count, root.Children.Count(c => c.Name == "Ramp Kerb"));
        Assert.Contains(root.Children, c => c.Name == "Rail");
    }

    [Fact]
    public void Parked_cars_come_from_the_factory_with_a_collider_no_bigger_than_the_level_allows()
    {
        var level = LevelFile.LoadMode("Cars").Levels.First(l => l.Obstacles.Any(o => o.Kind == ObstacleKind.Parked));
        int made = 0;
        SceneObject Factory(Scene s, SceneObject? parent)
        {
            made++;
            var car = s.Create("Model", parent);
            var body = s.Create("Body", new Vector3(0f, 0.2f, 0f), car);
            // One triangle is enough, because its corners span 1.8 by 1.3 by 4.4 m, the collider
            // size expected below. The body's 0.2 m lift must move the box without making it
            // taller.
            body.AddComponent(new MeshRenderer { Mesh = new Mesh("box", [new(-0.9f, 0, -2.2f), new(0.9f, 1.3f, 2.2f), new(0.9f, 0, -2.2f)],
                [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 2]) });
            return car;
        }
        SceneObject root = null!;
        Build(s => root = LevelBuilder.Build(s, level, null, Factory));
        var parked = root.Children.Where(c => c.Name == "Parked Car").ToList();
        Assert.Equal(made, parked.Count);
        // Without this, the comparison above would also hold at zero cars and zero calls, and
        // prove nothing.
        Assert.True(made > 0);
        var size = parked[0].GetComponent<BoxCollider>()!.Size;
        Assert.Equal(new Vector3(1.8f, 1.3f, 4.4f), size);
    }

    [Fact]
    public void Scenery_lies_outside_the_play_area_on_a_path_ground()
    {
        SceneObject scenery = null!;
        var scene = Build(s => scenery = ModeScenery.Build(s, "Cars"));
        var ground = scenery.FindChild("Ground")!;
        Assert.Equal("Path", ground.Tag);
        Assert.NotNull(ground.GetComponent<BoxCollider>());
        var lights = scenery.FindChild("Street Lights")!.Children;
        Assert.NotEmpty(lights);
        Assert.All(lights, l => Assert.NotNull(l.FindChild("Lamp Head")!.GetComponent<LensFlare>()));
        foreach (var name in new[] { "Buildings", "Trees", "Street Lights" })
            foreach (var o in scenery.FindChild(name)!.Children)
            {
                var p = o.Placement.Position;
                // Being clear along one axis is enough to lie outside a square, hence the larger
                // of the two distances. Only the object's position is tested, not how far its
                // shape reaches.
                Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > LevelValidator.PlayAreaHalfSize + 2f, $"{name} at {p}");
            }
        // Compares with a fresh SceneLook, so it fails if the scenery adds objects but leaves the
        // default sky.
        Assert.NotEqual(new SceneLook().SkyTop, scene.Look.SkyTop);
    }

    /// <summary>
    /// Renderers the renderer may merge: everything nothing moves. A renderer on or under an object
    /// with a behaviour or a body (the swinging axe, a gate's arm, a car) is not static; the rest is.
    /// </summary>
    [Theory]
    [InlineData("Plaza")]
    [InlineData("Cones")]
    [InlineData("Blocks")]
    public void Renderers_that_nothing_moves_are_static(string mode)
    {
        var set = LevelFile.LoadMode(mode);
        int statics = 0, moving = 0;
        // The checks run inside the build action, before the first step, so they see the flags as
        // the builder left them.
        Build(s =>
        {
            foreach (var level in set.Levels)
            {
                var root = LevelBuilder.Build(s, level, null);
                var renderers = new List<MeshRenderer>();
                root.GetComponentsInChildren(renderers);
                foreach (var r in renderers)
                {
                    bool moves = false;
                    // Climbs from the renderer's owner up to and including the level's root, and
                    // stops at the first behaviour or body. An arm without a behaviour of its own
                    // therefore still counts as moving if its parent has one.
                    for (var o = r.Owner; o is not null && !moves; o = o == root ? null : o.Parent)
                        moves = o.Components.Any(c => c is Behavior or RigidBody);
                    Assert.True(r.Static == !moves, $"level {level.Number}: {r.Owner.Name} static {r.Static}, moves {moves}");
                    if (moves) moving++; else statics++;
                }
            }
        });
        output.WriteLine($"{mode}: {statics} static renderers, {moving} moving");
        // Asks for more than 400, an average of ten per level, so the loop above cannot pass by
        // finding hardly any renderers.
        Assert.True(statics > 40 * 10, $"{statics} static renderers in 40 levels");
    }

    /// <summary>
    /// Each mode's forty levels and its scenery build into one scene: one root per level, named
    /// by its number and holding what the level file lays out, and the same scene every time it
    /// is built. The build time is printed; its budget (200 ms a mode scene) is the scenes
    /// benchmark's to hold.
    /// </summary>
    [Fact]
    public void The_forty_levels_of_each_mode_build_into_one_scene_the_same_every_time()
    {
        foreach (var mode in LevelTables.Modes)
        {
            var set = LevelFile.LoadMode(mode);
            Assert.Equal(LevelTables.LevelCount, set.Levels.Count);
            int first = 0, second = 0;
            List<string> firstNames = [], secondNames = [];
            // This first build also takes the one-time costs such as compiling the code, so the
            // timed second build gives a steadier figure. Each build has its own runtime, and
            // sameness is judged by root names and object count, not by positions.
            Build(s => { first = BuildAll(s, set); firstNames = LevelRoots(s); });
            var watch = Stopwatch.StartNew();
            Build(s => { second = BuildAll(s, set); secondNames = LevelRoots(s); });
            output.WriteLine($"{mode}: 40 levels and scenery built in {watch.Elapsed.TotalMilliseconds:0} ms ({second} objects)");
            Assert.Equal(Enumerable.Range(1, LevelTables.LevelCount).Select(n => "Level " + n), firstNames);
            Assert.Equal(firstNames, secondNames);
            Assert.Equal(first, second);
            // Every level brings more than its root: ground pieces, props, the bay.
            Assert.True(first > 40 * 5, $"{mode}: only {first} objects for 40 levels and the scenery");
        }
    }

    /// <summary>
    /// Needs the "Levels" object that BuildAll creates, and returns names in child order, which the
    /// test compares with 1 to 40 in sequence.
    /// </summary>
    private static List<string> LevelRoots(Scene s) =>
        s.FindAny("Levels")!.Children.Select(c => c.Name).ToList();

    private static int BuildAll(Scene s, LevelSet set)
    {
        var root = s.Create("Levels");
        // The levels are all laid out around the same centre, so each is switched off as soon as
        // it is built.
        foreach (var l in set.Levels) LevelBuilder.Build(s, l, root).SetActive(false);
        ModeScenery.Build(s, set.Mode);
        return s.AllObjects().Count();
    }

    /// <summary>
    /// Drops the height and rounds to millimetres, so float noise does not upset the exact
    /// comparison. The level's own centres are not rounded, so they must have no finer digits.
    /// </summary>
    private static Vector2 Flat(Vector3 p) => new(MathF.Round(p.X, 3), MathF.Round(p.Z, 3));
}
