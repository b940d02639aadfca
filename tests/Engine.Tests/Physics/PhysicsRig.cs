using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>A headless runtime with one scene built by the test; one fixed step per frame unless told otherwise.</summary>
internal sealed class PhysicsRig
{
    public PhysicsRig(Action<Scene> build, float frameSeconds = Clock.FixedStep)
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Host = new HeadlessHost(Runtime, frameSeconds);
        Runtime.Scenes.Register("Physics", build);
        Runtime.Scenes.Load("Physics");
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Runtime.Scene!;
    public PhysicsWorld World => Scene.Physics;

    public void Frames(int n) => Host.Run(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    public SceneObject Find(string name) => Scene.FindAny(name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>A static box whose top face is at <paramref name="top"/>, tagged "Path" unless told.</summary>
    public static SceneObject Ground(Scene scene, float top = 0f, float size = 200f, string tag = "Path", string name = "Ground")
    {
        var g = scene.Create(name, new Vector3(0f, top - 0.5f, 0f));
        g.Tag = tag;
        g.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
        return g;
    }

    /// <summary>A flat square of two triangles at height <paramref name="top"/>, wound to face up.</summary>
    public static SceneObject MeshGround(Scene scene, float top = 0f, float half = 100f)
    {
        var g = scene.Create("Road", new Vector3(0f, top, 0f));
        g.Tag = "Path";
        var positions = new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, -half), new Vector3(half, 0, half) };
        var mesh = new Mesh("road", positions, new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, new Vector2[4], new[] { 0, 1, 2, 2, 1, 3 });
        g.AddComponent(new MeshCollider { Mesh = mesh });
        return g;
    }

    /// <summary>A wide static slab tilted so that +z runs uphill by <paramref name="degrees"/>; its top passes through the origin.</summary>
    public static SceneObject Slope(Scene scene, float degrees)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathF.PI / 180f);
        var g = scene.Create("Slope", Vector3.Transform(new Vector3(0f, -0.5f, 0f), rotation));
        g.Tag = "Path";
        g.Placement.Rotation = rotation;
        g.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 200f) });
        return g;
    }

    /// <summary>A dynamic box of edge <paramref name="size"/>.</summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, float size = 1f, float mass = 10f, string tag = "Untagged")
    {
        var o = scene.Create(name, position);
        o.Tag = tag;
        o.AddComponent(new RigidBody { Mass = mass });
        o.AddComponent(new BoxCollider { Size = new Vector3(size) });
        return o;
    }
}

/// <summary>Records the contact and trigger events a behaviour receives.</summary>
internal sealed class ContactProbe : Behavior
{
    public readonly List<Collision> Collisions = new();
    public readonly List<TriggerContact> Triggers = new();
    public bool AllInFixedStep { get; private set; } = true;
    public Action<ContactProbe>? Fixed { get; set; }

    protected internal override void FixedStep() => Fixed?.Invoke(this);

    protected internal override void OnCollision(Collision collision)
    {
        AllInFixedStep &= Runtime.Clock.InFixedStep;
        Collisions.Add(collision);
    }

    protected internal override void OnTriggerEnter(TriggerContact other)
    {
        AllInFixedStep &= Runtime.Clock.InFixedStep;
        Triggers.Add(other);
    }
}
