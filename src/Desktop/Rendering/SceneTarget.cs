using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The framebuffer the 3D scene is drawn into when it is not drawn straight into the window:
/// with multisampling (a multisampled colour and depth renderbuffer, resolved into a texture)
/// or at a fraction of the window's pixels (a texture and a depth renderbuffer). A full-size
/// multisampled target is resolved straight into the window; otherwise the resolved texture is
/// stretched over the letterboxed view with bilinear filtering. The GUI is drawn over it at the
/// window's own pixels. Remade when its size or sample count changes.
/// </summary>
public sealed class SceneTarget : IDisposable
{
    private uint _fbo, _colorRb, _depthRb;
    private uint _resolveFbo;
    private Texture2D _texture;

    /// <summary>Pixels of the target now (0 before the first use).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Samples per pixel now: 0 for none.</summary>
    public int Samples { get; private set; }
    /// <summary>The framebuffer to draw the scene into; bound by <see cref="Begin"/>.</summary>
    public uint Framebuffer => _fbo;

    /// <summary>
    /// Binds a target of <paramref name="width"/> × <paramref name="height"/> pixels with
    /// <paramref name="samples"/> samples (0, 2 or 4; more than the driver allows is lowered);
    /// answers false, binding nothing, when it cannot be made.
    /// </summary>
    public bool Begin(int width, int height, int samples)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (samples > 0) samples = Math.Min(samples, GlExtras.SampleLimit());
        if (samples < 2) samples = 0;
        if (_fbo == 0 || width != Width || height != Height || samples != Samples)
        {
            Free();
            if (!Make(width, height, samples))
            {
                Free();
                return false;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Width, Height);
        return true;
    }

    /// <summary>
    /// Ends drawing into the target. A multisampled target as large as the view is resolved
    /// straight into the window's view (<paramref name="viewX"/>, <paramref name="viewY"/> from the
    /// bottom, window pixels) and true is answered: nothing more to draw. Otherwise its samples
    /// are resolved into the picture <see cref="Show"/> stretches over the view, and false is answered.
    /// </summary>
    public bool End(int viewX, int viewY, int viewWidth, int viewHeight)
    {
        Rlgl.DrawRenderBatchActive();
        bool straight = Samples > 0 && Width == viewWidth && Height == viewHeight;
        if (Samples > 0)
        {
            Rlgl.BindFramebuffer(GlExtras.ReadFramebuffer, _fbo);
            Rlgl.BindFramebuffer(GlExtras.DrawFramebuffer, straight ? 0 : _resolveFbo);
            // raylib passes these on as GL's corners (x0, y0, x1, y1).
            if (straight) GlExtras.BlitFramebuffer(0, 0, Width, Height, viewX, viewY, viewX + Width, viewY + Height, GlExtras.ColorBufferBit);
            else GlExtras.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlExtras.ColorBufferBit);
        }
        Rlgl.DisableFramebuffer();
        return straight;
    }

    /// <summary>Draws the resolved picture over the logical screen, opaque.</summary>
    public void Show(int logicalWidth, int logicalHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // GL textures start at the bottom row: draw it flipped.
        Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, logicalWidth, logicalHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private unsafe bool Make(int width, int height, int samples)
    {
        Width = width;
        Height = height;
        Samples = samples;
        uint colorTex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (colorTex == 0) return false;
        _texture = new Texture2D { Id = colorTex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        _fbo = Rlgl.LoadFramebuffer();
        if (_fbo == 0) return false;
        Rlgl.EnableFramebuffer(_fbo);
        if (samples > 0)
        {
            _colorRb = GlExtras.MultisampledRenderbuffer(GlExtras.Rgba8, samples, width, height);
            _depthRb = GlExtras.MultisampledRenderbuffer(GlExtras.DepthComponent24, samples, width, height);
            if (_colorRb == 0 || _depthRb == 0) { Rlgl.DisableFramebuffer(); return false; }
            GlExtras.AttachRenderbuffer(GlExtras.ColorAttachment0, _colorRb);
            GlExtras.AttachRenderbuffer(GlExtras.DepthAttachment, _depthRb);
            bool ok = Rlgl.FramebufferComplete(_fbo);
            _resolveFbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(_resolveFbo);
            Rlgl.FramebufferAttach(_resolveFbo, colorTex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            ok &= Rlgl.FramebufferComplete(_resolveFbo);
            Rlgl.DisableFramebuffer();
            return ok;
        }
        uint depth = Rlgl.LoadTextureDepth(width, height, true);
        _depthRb = depth;
        Rlgl.FramebufferAttach(_fbo, colorTex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = depth != 0 && Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        return complete;
    }

    private void Free()
    {
        // Unloading a framebuffer deletes its depth attachment; the colour is ours to delete.
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_resolveFbo != 0) Rlgl.UnloadFramebuffer(_resolveFbo);
        GlExtras.DeleteRenderbuffer(_colorRb);
        if (_texture.Id != 0) Rlgl.UnloadTexture(_texture.Id);
        _fbo = _resolveFbo = _colorRb = _depthRb = 0;
        _texture = default;
        Width = Height = Samples = 0;
    }

    public void Dispose() => Free();
}
