/*
 * Measures the managed memory that ordinary frames allocate once a scene has settled. One scene
 * mixes scripted behaviours, sleeping objects, retained UI, looping audio, a driving agent and a
 * held finger; it is warmed up, then the thread's allocation counter is read before and after 200
 * more frames.
 */
using System.Numerics;
using Kerbside.Engine.Navigation;
using Kerbside.Engine.Tests.Support;

namespace Kerbside.Engine.Tests.Regression.Loop;

public class SteadyFrameAllocationTests
{
    private sealed class Busy : Behavior
    {
        private float _t;
        protected internal override void FixedStep() => _t += Clock.FixedStep;
        protected internal override void Step() => Placement.LocalPosition = new Vector3(MathF.Sin(_t), 0, 0);
        /// <summary>
        /// Reads the world position after Step has moved the object; the factor 0 keeps the read
        /// from changing _t.
        /// </summary>
        protected internal override void LateStep() => _t += Placement.Position.X * 0f;
        protected internal override void OnGui(global::Kerbside.Engine.Gui gui)
        {
            gui.BeginGroup(new Rect(0, 0, 500, 500));
            gui.Button(new Rect(10, 10, 100, 40), "Play");
            gui.Label(new Rect(10, 60, 100, 40), "Level : 7");
            gui.HorizontalSlider(new Rect(10, 110, 200, 20), 0.5f, 0f, 1f);
            gui.EndGroup();
        }
    }

    [Fact]
    public void Steady_frames_of_every_engine_phase_allocate_nothing()
    {
        var grid = new WalkableGrid(new Vector2(-50, -50), 1f, 100, 100);
        grid.Mark(-50, -50, 50, 50);
        NavAgent? agent = null;
        var world = new World(s =>
        {
            s.Walkable = grid;
            for (int i = 0; i < 50; i++) s.Create("busy" + i).AddComponent<Busy>();
            var off = s.Create("off");
            off.SetActive(false);
            // These hang under an inactive parent, so the cost of passing over sleeping objects is
            // measured too.
            for (int i = 0; i < 50; i++) s.Create("sleeping" + i, off).AddComponent<Busy>();
            s.Create("dialog").AddComponent(new UiButton { Rect = new Rect(0, 0, 50, 50), Normal = new Picture("b", 1, 1) });
            s.Create("title").AddComponent(new UiText { Rect = new Rect(0, 0, 50, 50), Text = "Game Paused" });
            var car = s.Create("traffic");
            car.AddComponent(new AudioPlayer { Clip = new Sound("engine", 1f), Loop = true, PlayOnAwake = true });
            agent = car.AddComponent(new NavAgent { Destination = new Vector3(40, 0, 40), Speed = 1f });
        }, 1f / 60f);
        world.Input.PressFinger(new Vector2(50, 30));
        // Five seconds of warm-up let one-time costs, such as first starts and growing buffers,
        // fall outside the measurement. The finger stays down on the "Play" button.
        world.Step(300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Step(200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The goal is about 56 units away and 500 frames at speed 1 cover about 8.
        Assert.True(agent!.CurrentSpeed > 0f); // still driving, so its step is measured too
        Assert.Equal(0, bytes);
    }
}
