using System.Numerics;

namespace Kerbside.Content.Cars.Models;

/// <summary>
/// Everything built for one design at one level of detail, in the car's own space: the body's
/// vertex arrays (sub-meshes in the design's material order), the right and left wheel, the four
/// wheel centres (front left, front right, rear left, rear right), the collider box and the rear
/// light positions. Immutable once built and shared by every car made from it.
/// </summary>
public sealed record CarGeometry(
    MeshArrays Body,
    MeshArrays RightWheel,
    MeshArrays LeftWheel,
    Vector3[] WheelCenters,
    float WheelRadius,
    Vector3 BodyCenter,
    Vector3 BodySize,
    Vector3 LeftIndicator,
    Vector3 RightIndicator)
{
    public int TriangleCount => Body.TriangleCount + RightWheel.TriangleCount * 2 + LeftWheel.TriangleCount * 2;
}
