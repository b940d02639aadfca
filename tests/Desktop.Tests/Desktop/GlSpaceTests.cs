using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests.Desktop;

public class GlSpaceTests
{
    /// <summary>Clip coordinates of an engine world point, seen by a camera (column-vector maths on the raylib layout).</summary>
    private static Vector4 Clip(Vector3 world, Vector3 camPos, Quaternion camRot, float fov = 60f)
    {
        var view = GlSpace.View(camPos, camRot);
        var proj = GlSpace.Perspective(fov, 16f / 9f, 0.3f, 1000f);
        var m = proj * view;
        var p = GlSpace.Point(world);
        return new Vector4(
            m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
            m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
            m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34,
            m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44);
    }

    [Theory]
    // yaw of the camera, a point in the engine world → it appears right (+1) / left (−1) of centre
    [InlineData(0f, 10f, 0f, 5f, 1)]     // forward is +z: +x is on the right
    [InlineData(0f, -10f, 0f, 5f, -1)]
    [InlineData(90f, 10f, 0f, -5f, 1)]   // yaw 90 looks along +x: −z is on the right
    [InlineData(90f, 10f, 0f, 5f, -1)]
    public void CamerasSeeTheEnginesLeftHandedWorldTheRightWayRound(float yaw, float x, float y, float z, int side)
    {
        var c = Clip(new Vector3(x, y, z), Vector3.Zero, Angles.FromEuler(0, yaw, 0));
        Assert.True(c.W > 0, "the point is in front of the camera");
        Assert.Equal(side, Math.Sign(c.X / c.W));
        Assert.InRange(c.Z / c.W, -1f, 1f);
    }

    [Fact]
    public void PointsBehindTheCameraAndPitchDownAreWhereTheyShouldBe()
    {
        Assert.True(Clip(new Vector3(0, 0, -5), Vector3.Zero, Quaternion.Identity).W < 0);
        // Pitched down 30 degrees, a point straight ahead on the camera's own level shows above centre.
        var c = Clip(new Vector3(0, 0, 10), Vector3.Zero, Angles.FromEuler(30f, 0, 0));
        Assert.True(c.Y / c.W > 0);
        var ground = Clip(new Vector3(0, -5.77f, 10), Vector3.Zero, Angles.FromEuler(30f, 0, 0));
        Assert.Equal(0f, ground.Y / ground.W, 2);
    }

    [Theory]
    [InlineData(0f, 60f, 360f)]
    [InlineData(30f, 60f, 0f)]     // looking down by half the field: the horizon is the top edge
    [InlineData(-30f, 60f, 720f)]
    public void TheHorizonMovesUpAsTheCameraLooksDown(float pitch, float fov, float y)
    {
        Assert.Equal(y, GlSpace.HorizonY(pitch, fov, 720f), 2);
    }

    [Fact]
    public void ModelMatricesMirrorDepthAndKeepNormalsUnitFacing()
    {
        var world = Matrix4x4.CreateFromQuaternion(Angles.FromEuler(0, 90, 0)) * Matrix4x4.CreateTranslation(1, 2, 3);
        var m = GlSpace.Model(world);
        // (0,0,1) in the object turns onto +x, then moves by (1,2,3), then z is mirrored.
        var p = new Vector3(m.M11 * 0 + m.M12 * 0 + m.M13 * 1 + m.M14, m.M21 * 0 + m.M22 * 0 + m.M23 * 1 + m.M24, m.M31 * 0 + m.M32 * 0 + m.M33 * 1 + m.M34);
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(-3f, p.Z, 4);
        Assert.True(m.GetDeterminant() < 0, "the mirror flips handedness, which turns clockwise fronts counter-clockwise");
    }

    [Fact]
    public void TheFrustumKeepsWhatIsInFrontAndDropsWhatIsBehind()
    {
        var f = new Frustum(GlSpace.Perspective(60f, 16f / 9f, 0.3f, 100f) * GlSpace.View(Vector3.Zero, Quaternion.Identity));
        Assert.True(f.Intersects(GlSpace.Point(new Vector3(-1, -1, 11)), GlSpace.Point(new Vector3(1, 1, 9))));
        Assert.False(f.Intersects(GlSpace.Point(new Vector3(-1, -1, -9)), GlSpace.Point(new Vector3(1, 1, -11))));
        Assert.False(f.Intersects(GlSpace.Point(new Vector3(-1, -1, 201)), GlSpace.Point(new Vector3(1, 1, 199))));
        Assert.False(f.Intersects(GlSpace.Point(new Vector3(50, -1, 11)), GlSpace.Point(new Vector3(52, 1, 9))));
    }
}
