/*
 * Checks when the runtime calls a behaviour's hooks: start, then fixed step, step, late step and
 * GUI within a frame. The tests attach Probes that append "label:Hook" entries to a journal, run
 * frames through World.Step or Runtime.Frame, and compare the entries. The position of an entry is
 * the evidence for call order, and some tests clear the journal first so that only later frames
 * count. Several cases change the world from inside a hook, by destroying, creating, loading a
 * scene or throwing.
 */
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Behaviour.Core;

public class LifecycleTests
{
    [Fact]
    public void Start_runs_once_before_the_first_step_and_hooks_follow_the_frame_order()
    {
        var journal = new List<string>();
        var world = new World(s => s.Create("a").AddComponent(new Probe { Journal = journal, Label = "a" }));
        world.Step(3);

        // One fixed step per 0.02 s frame, then per-frame, late and GUI.
        var frame = new[] { "a:Fixed", "a:Step", "a:Late", "a:Gui" };
        // One start and four hooks for each of three frames make 1 + 3 × 4 = 13 entries. The whole
        // sequence is compared, so an extra, missing or misplaced call fails.
        Assert.Equal(new[] { "a:Start" }.Concat(frame).Concat(frame).Concat(frame), journal);
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_starts_only_when_the_object_becomes_active()
    {
        var journal = new List<string>();
        SceneObject? group = null;
        var world = new World(s =>
        {
            group = s.Create("group");
            group.SetActive(false);
            // The child's own flag stays active; only its parent is off, and that alone must hold
            // back the start.
            s.Create("child", group).AddComponent(new Probe { Journal = journal, Label = "c" });
        });
        world.Step(2);
        Assert.Empty(journal);

        group!.SetActive(true);
        world.Step();
        Assert.Equal("c:Start", journal[0]);
        Assert.Equal(1, journal.Count(e => e == "c:Start"));
        Assert.Contains("c:Step", journal);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_start_and_no_steps_until_enabled()
    {
        var journal = new List<string>();
        Probe? p = null;
        var world = new World(s => p = s.Create("a").AddComponent(new Probe { Journal = journal, Label = "a", Enabled = false }));
        world.Step(3);
        Assert.Empty(journal);

        p!.Enabled = true;
        world.Step();
        Assert.Equal(new[] { "a:Start", "a:Fixed", "a:Step", "a:Late", "a:Gui" }, journal);

        // Cleared so that the last check sees only what follows the second enabling, not the first
        // start.
        journal.Clear();
        p.Enabled = false;
        world.Step(2);
        Assert.Empty(journal);
        p.Enabled = true;
        world.Step();
        Assert.DoesNotContain("a:Start", journal); // a start happens once in a behaviour's life
    }

    [Fact]
    public void An_object_destroyed_mid_frame_gets_no_further_calls()
    {
        var journal = new List<string>();
        Probe? victim = null;
        var world = new World(s =>
        {
            // The killer is created first and its hooks run ahead of the victim's. When it
            // destroys the victim in frame 2's step, the victim's own step for that frame is still
            // to come and must be dropped too.
            s.Create("killer").AddComponent(new Probe
            {
                Journal = journal, Label = "k",
                OnStep = p => { if (p.Runtime.Clock.FrameCount == 2) p.Scene.Destroy(victim!.Owner); },
            });
            victim = s.Create("victim").AddComponent(new Probe { Journal = journal, Label = "v" });
        });
        // Frame 1 runs normally and is cleared away, so the journal below begins with frame 2,
        // where the destruction happens.
        world.Step(1);
        journal.Clear();
        world.Step(3);

        // Fixed steps of both objects come before any step, so the victim still logs "v:Fixed" in
        // frame 2. That is its only entry over the three frames.
        Assert.Equal(new[] { "k:Fixed", "v:Fixed", "k:Step" }, journal.Take(3));
        Assert.Equal(0, journal.Count(e => e.StartsWith("v:") && e != "v:Fixed"));
        Assert.Equal(1, journal.Count(e => e.StartsWith("v:")));
        Assert.True(victim!.IsDestroyed);
    }

    [Fact]
    public void A_scene_replaced_mid_frame_gets_no_further_calls_and_the_new_scene_starts()
    {
        var journal = new List<string>();
        var rt = new Runtime();
        rt.Scenes.Register("One", s =>
        {
            s.Create("loader").AddComponent(new Probe { Journal = journal, Label = "one", OnStep = p => p.Runtime.Scenes.Load("Two") });
            // Created after the loader, so its step would come next in the same frame if the old
            // scene's round were carried on.
            s.Create("later").AddComponent(new Probe { Journal = journal, Label = "later" });
        });
        rt.Scenes.Register("Two", s => s.Create("b").AddComponent(new Probe { Journal = journal, Label = "two" }));
        rt.Scenes.Load("One");
        rt.Frame(0.02f);

        int load = journal.IndexOf("one:Step");
        Assert.True(load >= 0);
        Assert.DoesNotContain(journal.Skip(load + 1), e => e.StartsWith("one:") || e.StartsWith("later:"));
        Assert.Equal("Two", rt.Scenes.ActiveName);
        // Only one frame has run so far, so the new scene starts within the frame that asked for
        // the load.
        Assert.Equal("two:Start", journal.Skip(load + 1).First());

        journal.Clear();
        rt.Frame(0.02f);
        Assert.All(journal, e => Assert.StartsWith("two:", e));
    }

    [Fact]
    public void A_behaviour_created_during_a_frame_starts_before_its_first_step()
    {
        var journal = new List<string>();
        var world = new World(s => s.Create("maker").AddComponent(new Probe
        {
            Journal = journal, Label = "m",
            OnStep = p =>
            {
                if (p.Runtime.Clock.FrameCount == 2)
                    p.Scene.Create("made").AddComponent(new Probe { Journal = journal, Label = "n" });
            },
        }));
        world.Step(3);

        // Frame 2 gives three entries, because its fixed step and step rounds had already begun or
        // passed, and frame 3 gives all four hooks: seven in all, with a single start.
        var made = journal.Where(e => e.StartsWith("n:")).ToList();
        // Created in frame 2's step: it starts before frame 2's late step and then runs normally.
        Assert.Equal(new[] { "n:Start", "n:Late", "n:Gui", "n:Fixed", "n:Step", "n:Late", "n:Gui" }, made);
    }

    [Fact]
    public void A_behaviour_whose_start_throws_is_logged_and_still_stepped()
    {
        var journal = new List<string>();
        var world = new World(s => s.Create("a").AddComponent(new Probe
        {
            Journal = journal, Label = "a", OnStart = _ => throw new InvalidOperationException("boom"),
        }));
        world.Step(2);
        // Step returns normally although the start threw: the exception ends up in the log under
        // the behaviour and hook name, and both frames still reach the step hook.
        Assert.True(world.Log.Contains("Probe.Start"));
        Assert.Equal(2, journal.Count(e => e == "a:Step"));
    }
}
