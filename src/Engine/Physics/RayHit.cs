using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>The first collider a ray met: its object, the body it moves with (if any), where and how far.</summary>
public readonly record struct RayHit(SceneObject Object, Collider Collider, RigidBody? Body, Vector3 Point, Vector3 Normal, float Distance);
