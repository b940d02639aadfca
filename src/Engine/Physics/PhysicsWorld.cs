namespace Kerbside.Engine.Physics;

/// <summary>The rigid-body world of one scene. Stepped by the runtime once per fixed step.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Advances the simulation by one fixed step and raises the step's contact and trigger events.</summary>
    public void Step(float dt)
    {
        _ = dt;
    }

    /// <summary>Places bodies' objects between the last two fixed steps, <paramref name="alpha"/> of the way.</summary>
    public void Interpolate(float alpha)
    {
        _ = alpha;
    }

    public void Dispose()
    {
    }
}
