using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

public class RaycastTests
{
    private static PhysicsRig Range(out SceneObject wall, out SceneObject crate)
    {
        SceneObject w = null!, c = null!;
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.MeshGround(s, top: 0f, half: 20f);
            w = s.Create("Wall", new Vector3(0f, 1f, 10f));
            w.Tag = "Wall";
            w.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 1f) });
            var fog = s.Create("Fog", new Vector3(0f, 1f, 5f));
            fog.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 1f), IsTrigger = true });
            c = PhysicsRig.Box(s, "Crate", new Vector3(-5f, 3f, 0f));
            c.GetComponent<RigidBody>()!.UseGravity = false;
            // A unit box scaled to 2 × 4 × 2 and turned 45° about y: its corner points at -x.
            var pillar = s.Create("Pillar", new Vector3(10f, 2f, 0f));
            pillar.Placement.LocalScale = new Vector3(2f, 4f, 2f);
            pillar.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
            pillar.AddComponent(new BoxCollider());
            var prism = s.Create("Prism", new Vector3(0f, 0f, -10f));
            prism.AddComponent(new ConvexCollider { Points = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1), new Vector3(0, 2, 0) } });
        });
        wall = w;
        crate = c;
        return rig;
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 100f, "Wall", 9.5f)]       // through the trigger, onto the wall's face
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, 9f, null, 0f)]            // not far enough
    [InlineData(0f, 5f, 3f, 0f, -2f, 0f, 100f, "Road", 5f)]       // down onto the road mesh from above
    [InlineData(0f, -1f, 3f, 0f, 1f, 0f, 100f, null, 0f)]         // the mesh from behind lets it through
    [InlineData(-8f, 3f, 0f, 1f, 0f, 0f, 100f, "Crate", 2.5f)]    // a body's collider
    [InlineData(0f, 1f, 0f, 0f, 0f, 0f, 100f, null, 0f)]          // no direction
    [InlineData(5f, 1f, 0f, 1f, 0f, 0f, 100f, "Pillar", 3.5857864f)] // scaled and turned: the corner at 10 − √2
    [InlineData(0f, 5f, -10f, 0f, -1f, 0f, 100f, "Prism", 3f)]     // the apex of the convex hull
    public void A_ray_reports_the_first_solid_collider_in_reach(float ox, float oy, float oz, float dx, float dy, float dz, float reach, string? expected, float distance)
    {
        var rig = Range(out _, out var crate);
        bool hit = rig.World.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), reach, out var result);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, result.Object.Name);
        Assert.Equal(distance, result.Distance, 3);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        Assert.True(Vector3.Distance(new Vector3(ox, oy, oz) + dir * distance, result.Point) < 1e-3f);
        Assert.True(Vector3.Dot(result.Normal, dir) < -0.5f, $"normal {result.Normal} faces the ray");
        Assert.Equal(expected == "Crate" ? crate.GetComponent<RigidBody>() : null, result.Body);
    }

    [Fact]
    public void A_ray_sees_a_body_where_it_has_moved_to()
    {
        var rig = Range(out _, out var crate);
        crate.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 2f);
        rig.Seconds(1f);
        Assert.False(rig.World.Raycast(new Vector3(-8f, 3f, 0f), Vector3.UnitX, 10f, out _));
        Assert.True(rig.World.Raycast(new Vector3(-8f, 3f, 2f), Vector3.UnitX, 10f, out var hit));
        Assert.Same(crate, hit.Object);
    }

    /// <summary>
    /// Static colliders are not looked at every step, only after one of them moved: a moved wall,
    /// a wall whose parent moved, and a wall moved again many steps later are all found where they are.
    /// </summary>
    [Fact]
    public void A_ray_sees_a_static_collider_where_the_game_moved_it_or_its_parent()
    {
        var rig = Range(out var wall, out _);
        rig.Seconds(0.5f);
        wall.Placement.Position = new Vector3(0f, 1f, 20f);
        rig.Seconds(0.1f);
        Assert.True(rig.World.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 100f, out var hit));
        Assert.Same(wall, hit.Object);
        Assert.Equal(19.5f, hit.Distance, 3);

        var holder = rig.Scene.Create("Holder");
        wall.SetParent(holder, keepWorldPose: true);
        rig.Seconds(2f);
        holder.Placement.Position = new Vector3(3f, 0f, 0f);
        rig.Seconds(0.1f);
        Assert.False(rig.World.Raycast(new Vector3(0f, 1f, 15f), Vector3.UnitZ, 10f, out _));
        Assert.True(rig.World.Raycast(new Vector3(3f, 1f, 15f), Vector3.UnitZ, 10f, out hit));
        Assert.Same(wall, hit.Object);
    }
}
