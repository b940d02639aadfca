using System.Numerics;

namespace Kerbside.Game;

/// <summary>
/// The component-wise blend a + (b − a) × t of two sets of Euler angles, t at most 1. It works on
/// the 0..360 readings as they stand, with no wrapping: from 350 to 10 it goes down through 180.
/// </summary>
internal static class EulerBlend
{
    public static Vector3 Towards(Vector3 a, Vector3 b, float t) => a + (b - a) * MathF.Min(t, 1f);
}
