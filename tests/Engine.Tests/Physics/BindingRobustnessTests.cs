using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>Robustness: a shape the physics cannot take is left out with a log line; the game loop runs on.</summary>
public sealed class BindingRobustnessTests
{
    [Theory]
    [InlineData(1e30f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_collider_of_absurd_size_is_logged_and_the_frames_go_on(float size)
    {
        var rig = new PhysicsRig(scene =>
        {
            PhysicsRig.Ground(scene);
            var bad = scene.Create("Bad Road", new Vector3(0f, 0f, 0f));
            bad.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
            PhysicsRig.Box(scene, "Crate", new Vector3(0f, 3f, 0f));
        });

        var ex = Record.Exception(() => rig.Frames(30));

        Assert.Null(ex);
        // The sound parts of the scene still simulate: the crate falls onto the ground.
        Assert.True(rig.Find("Crate").Placement.Position.Y < 2.9f);
    }
}
