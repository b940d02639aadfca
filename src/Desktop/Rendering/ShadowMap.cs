using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The sun's depth picture of the area in front of the camera: casters are drawn once more from
/// the sun into a depth texture, and the surface shader compares against it with a 3×3 filter
/// for soft edges. The map follows the camera in whole texels so shadow edges do not crawl.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>Depth of the light's box along the sun direction, metres.</summary>
    public const float DepthRange = 300f;

    private readonly uint _fbo;
    private readonly uint _depthId;
    private readonly uint _colorId;
    private uint _resume;

    public ShadowMap(int size)
    {
        Size = size;
        _fbo = Rlgl.LoadFramebuffer();
        _depthId = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.FramebufferAttach(_fbo, _depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_fbo))
        {
            // Some drivers want a colour attachment even when only depth is drawn.
            unsafe { _colorId = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1); }
            Rlgl.FramebufferAttach(_fbo, _colorId, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }
        IsValid = _depthId != 0 && Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        Texture = new Texture2D { Id = _depthId, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
    }

    public int Size { get; }
    public bool IsValid { get; }
    public Texture2D Texture { get; }

    /// <summary>Half the side of the square the map covers, metres.</summary>
    public float Radius { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    /// <summary>GL world → the map's clip space, raylib layout.</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    /// <summary>Depth (0..1) that one texel of slope spans, for the shader's bias.</summary>
    public float DepthPerTexel => 2f * Radius / Size / DepthRange;

    /// <summary>Aims the map at <paramref name="focus"/> (GL world) for a sun travelling along <paramref name="sunTravel"/> (GL world).</summary>
    public void Aim(Vector3 focus, Vector3 sunTravel, float radius)
    {
        Radius = radius;
        var dir = sunTravel.LengthSquared() > 1e-8f ? Vector3.Normalize(sunTravel) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(focus - dir * (DepthRange * 0.5f), focus, up);
        // Keep the world on the texel grid as the focus moves.
        float texel = 2f * radius / Size;
        view.M41 -= view.M41 - MathF.Round(view.M41 / texel) * texel;
        view.M42 -= view.M42 - MathF.Round(view.M42 / texel) * texel;
        View = Matrix4x4.Transpose(view);
        Projection = GlSpace.Ortho(-radius, radius, -radius, radius, 0f, DepthRange);
        ViewProjection = Projection * View;
    }

    /// <summary>Takes the matrices of an aim made elsewhere (the benchmark's bare loop repeats a frame's).</summary>
    public void AimWith(Matrix4x4 view, Matrix4x4 projection)
    {
        View = view;
        Projection = projection;
        ViewProjection = projection * view;
    }

    /// <summary>Starts drawing depth into the map with its matrices; draw the casters, then <see cref="End"/>.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        _resume = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Projection);
        Rlgl.SetMatrixModelView(View);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        if (_colorId != 0) Rlgl.ColorMask(false, false, false, false);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (_colorId != 0) Rlgl.ColorMask(true, true, true, true);
        // Back to where the scene is drawn: the window, or the scene's own target.
        if (_resume != 0) Rlgl.EnableFramebuffer(_resume);
        else Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        // Unloading the framebuffer deletes its depth texture too.
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_colorId != 0) Rlgl.UnloadTexture(_colorId);
    }
}
