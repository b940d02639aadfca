/*
 * Checks what Scene.Copy makes of a small object tree: its name, tag, children, activity and pose,
 * its component fields and references, its materials, and the start of its behaviours. Three of
 * the tests take their tree from Build, which makes a new world per call, so a test can move
 * objects or recolour materials without touching the next one. Pointer carries the reference
 * checks: its RemapAfterCopy hook runs its fields through the copy lookup, and the test then
 * compares them with the template's own Pointer.
 */
using System.Numerics;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Core;

public class CopyTests
{
    /// <summary>Holds a reference into its own tree and one outside it.</summary>
    private sealed class Pointer : Component, ICopyAware
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public Pointer? Sibling;
        public int Value;
        /// <summary>
        /// Written only in RemapAfterCopy, so the clone's name here proves both that the hook ran
        /// and that Owner was already set by then.
        /// </summary>
        public string? OwnerSeenAtRemap;

        /// <summary>
        /// References inside the copied tree come back as their counterparts in the copy, and
        /// Outside comes back unchanged. The results overwrite this component's own fields, so the
        /// hook has to run on the copy: run on the template, it would lose the template's own
        /// links. The wheel's Pointer leaves all three null, so the lookup must accept null too.
        /// </summary>
        public void RemapAfterCopy(CopyLookup lookup)
        {
            OwnerSeenAtRemap = Owner.Name;
            Inside = lookup.MapOrNull(Inside);
            Outside = lookup.MapOrNull(Outside);
            Sibling = lookup.MapOrNull(Sibling);
        }
    }

    private static (World World, SceneObject Template, SceneObject Outside) Build()
    {
        // Both are assigned inside the setup callback, so the return below relies on the World
        // constructor having run it.
        SceneObject? template = null, outside = null;
        var world = new World(s =>
        {
            outside = s.Create("Elsewhere");
            template = s.Create("Car", new Vector3(1, 0, 2));
            template.Tag = "Aventador";
            var body = s.Create("CarBody", template);
            body.Placement.LocalPosition = new Vector3(0, 1, 0);
            var wheel = s.Create("Wheel", template);
            var hidden = s.Create("Spare", template);
            hidden.SetActive(false);
            // Made before the template's Pointer, which needs it as Sibling. The values 7 and 3
            // tell the two apart.
            var wp = wheel.AddComponent(new Pointer { Value = 7 });
            template.AddComponent(new Pointer { Inside = body, Outside = outside, Sibling = wp, Value = 3 });
            var mat = new Material("paint", Rgba.Red);
            body.AddComponent<MeshRenderer>().SetMaterials(mat, new Material("glass", Rgba.Cyan));
        });
        return (world, template!, outside!);
    }

    [Fact]
    public void A_copy_is_named_with_clone_and_carries_children_tags_activity_and_pose()
    {
        var (world, template, _) = Build();
        var rot = Angles.FromEuler(0, 90, 0);
        var copy = world.Scene.Copy(template, new Vector3(10, 0, 5), rot);

        Assert.Equal("Car(Clone)", copy.Name);
        Assert.Equal("Aventador", copy.Tag);
        Assert.Equal(new[] { "CarBody", "Wheel", "Spare" }, copy.Children.Select(c => c.Name));
        Assert.False(copy.FindChild("Spare")!.ActiveSelf);
        // The pose passed in replaces the template's (1, 0, 2). The body's offset (0, 1, 0) lies
        // on the yaw axis, so the 90 degree turn leaves it alone and the child lands at (10, 0, 5)
        // + (0, 1, 0) = (10, 1, 5).
        Assert.Equal(new Vector3(10, 0, 5), copy.Placement.Position);
        // The child keeps its local offset, turned with the copy.
        Assert.True(Angles.Approximately(new Vector3(10, 1, 5), copy.FindChild("CarBody")!.Placement.Position));
        Assert.Equal(90f, copy.Placement.EulerAngles.Y, 3);
        // The template is untouched.
        Assert.Equal(new Vector3(1, 0, 2), template.Placement.Position);
        Assert.Equal("Car", template.Name);
    }

    [Fact]
    public void Copied_components_keep_their_fields_and_references_into_the_tree_point_at_the_copy()
    {
        var (world, template, outside) = Build();
        var copy = world.Scene.Copy(template, Vector3.Zero, Quaternion.Identity);
        var p = copy.GetComponent<Pointer>()!;
        var original = template.GetComponent<Pointer>()!;

        Assert.NotSame(original, p);
        Assert.Equal(3, p.Value);
        Assert.Same(copy.FindChild("CarBody"), p.Inside);
        Assert.Same(outside, p.Outside); // outside the template's tree: left as it was
        Assert.Same(copy.FindChild("Wheel")!.GetComponent<Pointer>(), p.Sibling);
        Assert.Equal("Car(Clone)", p.OwnerSeenAtRemap); // the clone already knows its object while remapping
        Assert.Same(template.FindChild("CarBody"), original.Inside);
    }

    [Fact]
    public void Materials_are_shared_with_the_template_until_a_renderer_asks_for_its_own()
    {
        var (world, template, _) = Build();
        var copy = world.Scene.Copy(template, Vector3.Zero, Quaternion.Identity);
        var mine = template.FindChild("CarBody")!.GetComponent<MeshRenderer>()!;
        var theirs = copy.FindChild("CarBody")!.GetComponent<MeshRenderer>()!;

        Assert.Same(mine.SharedMaterials[0], theirs.SharedMaterials[0]);
        mine.SharedMaterials[0].Color = Rgba.Green; // a shared change reaches every user
        Assert.Equal(Rgba.Green, theirs.SharedMaterials[0].Color);

        var own = theirs.OwnMaterial(0);
        Assert.NotSame(mine.SharedMaterials[0], own);
        Assert.Same(own, theirs.OwnMaterial(0)); // made once
        // The shared material was turned green above, so if this one were still shared, the
        // template's slot would now read yellow.
        own.Color = Rgba.Yellow;
        Assert.Equal(Rgba.Green, mine.SharedMaterials[0].Color);
        Assert.Same(mine.SharedMaterials[1], theirs.SharedMaterials[1]); // the other slot is still shared
        // Build sets two materials, so slots 0 and 1 exist and 2 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => theirs.OwnMaterial(2));
    }

    [Fact]
    public void Copied_behaviours_start_as_new_ones()
    {
        var journal = new List<string>();
        SceneObject? template = null;
        var world = new World(s =>
        {
            template = s.Create("T");
            template.AddComponent(new Probe { Journal = journal, Label = "t" });
        });
        world.Step(2);
        var copy = world.Scene.Copy(template!, Vector3.Zero, Quaternion.Identity);
        var probe = copy.GetComponent<Probe>()!;
        // The copied probe writes to the same journal, so it is relabelled before the next step;
        // otherwise its start would be logged as a second "t:Start".
        probe.Label = "copy";
        world.Step();
        Assert.Equal(1, journal.Count(e => e == "copy:Start"));
        Assert.Equal(1, journal.Count(e => e == "t:Start"));
    }
}
