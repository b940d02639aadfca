using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Content.Cars;
/// Visual model of a car: Root at the car's centre on the ground (y = 0 under the tyres), facing +z.
public sealed record CarModel(
    SceneObject Root,              // carries the body meshes (children), no physics
    SceneObject[] WheelVisuals,    // 4 objects (FL, FR, RL, RR), children of Root, each placed at its wheel centre, carrying the wheel mesh
    Vector3 BodyCenter, Vector3 BodySize,   // the box a collider should use, in Root space
    float WheelRadius,
    Vector3 LeftIndicator, Vector3 RightIndicator);  // rear light positions in Root space (left = −x)
