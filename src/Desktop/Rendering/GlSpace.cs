using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Desktop;

/// <summary>
/// The boundary between the engine's world (left-handed: x right, y up, z forward) and OpenGL's
/// (right-handed: the camera looks down −z). Mirroring z carries one into the other; it also turns
/// the engine's clockwise front faces into OpenGL's counter-clockwise ones. Matrices handed to
/// raylib are in its column-vector layout, the transpose of System.Numerics' row-vector one.
/// </summary>
public static class GlSpace
{
    /// <summary>Mirrors z: engine world → GL world (row-vector convention).</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);
    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>An engine object-to-world matrix as raylib's model matrix in GL space.</summary>
    public static Matrix4x4 Model(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * MirrorZ);

    /// <summary>
    /// The view matrix (raylib layout) of a camera standing at <paramref name="position"/> with
    /// <paramref name="rotation"/>, both engine world.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var eye = Point(position);
        var forward = Direction(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = Direction(Vector3.Transform(Vector3.UnitY, rotation));
        // System.Numerics' look-at is right-handed, as GL is; transpose into raylib's layout.
        return Matrix4x4.Transpose(Matrix4x4.CreateLookAt(eye, eye + forward, up));
    }

    /// <summary>A GL perspective projection (clip z −w..w), raylib layout; <paramref name="fovYDegrees"/> is the vertical field of view.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Angles.Deg2Rad * 0.5f);
        var m = new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
        return Matrix4x4.Transpose(m);
    }

    /// <summary>A GL orthographic projection (clip z −1..1), raylib layout.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far)
    {
        var m = new Matrix4x4(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, -2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);
        return Matrix4x4.Transpose(m);
    }

    /// <summary>
    /// Where the horizon crosses the screen, in logical pixels from the top, for a camera pitched by
    /// <paramref name="pitchDownDegrees"/> (positive looks down) with a vertical field of view.
    /// </summary>
    public static float HorizonY(float pitchDownDegrees, float fovYDegrees, float screenHeight)
    {
        float p = Math.Clamp(pitchDownDegrees, -89f, 89f) * Angles.Deg2Rad;
        float half = MathF.Tan(fovYDegrees * Angles.Deg2Rad * 0.5f);
        return screenHeight * 0.5f * (1f - MathF.Tan(p) / half);
    }
}
