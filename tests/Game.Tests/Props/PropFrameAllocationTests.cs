/*
 * Measures the managed memory allocated by frames of one scene that holds many kinds of moving
 * prop at once. The same props are built for each row; only the scene name and level differ, and
 * they select which motion the axe performs. Warm-up frames run first, so that one-time work stays
 * out of the measured stretch.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Navigation;

namespace Kerbside.Game.Tests.Props;

/// <summary>A level full of moving props runs its frames without making garbage.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class PropFrameAllocationTests
{
    [Theory]
    [InlineData("Blocks", 6)]  // shuttle
    [InlineData("Cars", 2)]    // pendulum
    [InlineData("Cars", 4)]    // world-x turn
    [InlineData("Cones", 9)]   // timed swing
    public void Steady_frames_allocate_nothing(string scene, int level)
    {
        var w = PropWorld.Open(scene, level, s =>
        {
            var grid = new WalkableGrid(new Vector2(-30f, -30f), 1f, 60, 60);
            grid.Mark(-30f, -30f, 30f, 30f);
            s.Walkable = grid;
            // The tag matches the car chosen by PropWorld.Open's default carId of 0, so the props
            // that look for the player's car find this one.
            var car = s.Create("Aventador(Clone)", new Vector3(0f, 0f, -5f));
            car.Tag = "Aventador";
            var target = s.Create("Target", new Vector3(8f, 1f, 0f));
            s.Create("Axe", new Vector3(0f, 1f, 0f)).AddComponent(new AxeScript { Target = target });
            s.Create("Gate", new Vector3(2f, 0f, -5f)).AddComponent(new GateScript { angle = 90 });
            s.Create("Pole", new Vector3(-2f, 0f, -5f)).AddComponent(new PoleScript());
            var marker = s.Create("Marker", new Vector3(20f, 0f, 10f));
            var traffic = s.Create("Traffic", new Vector3(-20f, 0f, 10f));
            // The inner AddComponent runs first, so the agent is already on the object when the
            // driver that refers to it is added.
            traffic.AddComponent(new AICar { Player = traffic.AddComponent(new NavAgent()), target = marker });
            var sign = s.Create("Sign");
            sign.AddComponent(new MeshRenderer()).SetMaterials(new Material("sign", Rgba.White));
            sign.AddComponent<BlinkScript>();
            var board = s.Create("Board");
            board.AddComponent(new MeshRenderer()).SetMaterials(new Material("board", Rgba.White));
            board.AddComponent(new CarBoard { Cars = [new Picture("a", 2, 2), new Picture("b", 2, 2), new Picture("c", 2, 2), new Picture("d", 2, 2)] });
            var arrow = s.Create("Pointing Arrow");
            s.Create("Arrow", new Vector3(0f, 2f, 0f), arrow);
            s.Create("Up", new Vector3(0f, 4f, 0f), arrow);
            s.Create("Down", new Vector3(0f, 1f, 0f), arrow);
            arrow.AddComponent<PointingArrow>();
            var lamp = s.Create("Lamp");
            lamp.AddComponent(new LensFlare());
            lamp.AddComponent<LENZ>();
            var lamp2 = s.Create("Lamp 2");
            lamp2.AddComponent(new LensFlare());
            lamp2.AddComponent<lenz2>();
            s.Create("Rotator").AddComponent(new Rotate { speed = 5f });
            s.Create("Fan").AddComponent<RotateScript>();
        });
        w.Steps(120); // warm-up: starts, first plans
        // The counter covers the current thread only, so allocations made on other threads do not
        // show up in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Steps(300);
        // Taken before the assertion, whose message string is built, and allocates, even when the
        // test passes.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{scene} {level}: {bytes} bytes in 300 frames");
    }
}
