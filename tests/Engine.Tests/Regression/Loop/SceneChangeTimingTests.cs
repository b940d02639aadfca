/*
 * Checks what happens when one behaviour changes the scene, or wakes another object, while a frame
 * is still being worked through. Each test builds a small scene, lets the engine run it, then
 * reads a counter or a journal of hook calls.
 */
using System.Collections;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Regression.Loop;

public class SceneChangeTimingTests
{
    private sealed class Loader : Behavior
    {
        protected internal override void Start() => StartRoutine(LoadSoon());

        private IEnumerator LoadSoon()
        {
            yield return Wait.For(0.5f);
            Runtime.Scenes.Load("Next");
        }
    }

    private sealed class Pinger : Behavior
    {
        public int Pings;
        /// <summary>
        /// Found by its name through CallLater, so a rename has to change that string too.
        /// </summary>
        private void Ping() => Pings++;
    }

    [Fact]
    public void A_delayed_call_made_while_a_routine_loads_the_next_scene_survives_the_load()
    {
        var rt = new Runtime();
        Pinger? pinger = null;
        rt.Scenes.Register("First", s => s.Create("loader").AddComponent<Loader>());
        rt.Scenes.Register("Next", s => (pinger = s.Create("pinger").AddComponent<Pinger>()).CallLater("Ping", 0.1f));
        rt.Scenes.Load("First");
        var host = new HeadlessHost(rt, 0.05f);
        // 30 frames of 0.05 s make 1.5 s. The load falls near 0.5 s and the call 0.1 s later,
        // which leaves time for a wrong second call to show.
        host.Run(30);
        Assert.Equal("Next", rt.Scenes.ActiveName);
        Assert.Equal(1, pinger!.Pings);
    }

    private sealed class Activator : Behavior
    {
        public SceneObject? Target;
        protected internal override void Start() => Target!.SetActive(true);
    }

    [Fact]
    public void A_behaviour_woken_by_another_behaviours_start_starts_in_the_same_pass()
    {
        var journal = new List<string>();
        var world = new World(s =>
        {
            var sleeper = s.Create("sleeper");
            sleeper.AddComponent(new Probe { Journal = journal, Label = "s" });
            // Switched off while the scene is being built, so its Start is still pending when the
            // waker's Start activates it.
            sleeper.SetActive(false);
            s.Create("waker").AddComponent(new Activator { Target = sleeper });
        });
        world.Step();
        Assert.Equal(new[] { "s:Start", "s:Fixed", "s:Step", "s:Late", "s:Gui" }, journal);
    }
}
