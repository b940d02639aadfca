using System.Numerics;
using Kerbside.Engine;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using EngineMaterial = Kerbside.Engine.Material;

namespace Kerbside.Desktop;

/// <summary>Counts of the last drawn frame, for benchmarks and the debug overlay.</summary>
public struct RenderStats
{
    public int Renderers, DrawCalls, ShadowDrawCalls, Triangles, Culled, Flares;
    /// <summary>Static renderers drawn through merged batches, and the merged draws among <see cref="DrawCalls"/>.</summary>
    public int StaticRenderers, StaticDraws;
}

/// <summary>
/// Draws a scene from its deepest live camera: the sky gradient, the sun's shadow map, opaque
/// surfaces, transparent ones back to front, then lens flares as additive glows. Every surface
/// goes through the <see cref="LitShader"/> programs: opaque ones through the program without
/// discard, pictures with holes and see-through surfaces through the cut-out one. Static
/// renderers are drawn through <see cref="StaticBatches"/>, everything else one by one.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Side of the shadow map, texels, at high and low shadow quality.</summary>
    public const int ShadowMapSize = 2048, LowShadowMapSize = 1024;

    private readonly LitShader _lit;
    private readonly ShadowMap _shadowHigh;
    private ShadowMap? _shadowLow;
    private ShadowMap _shadow;
    private RlMaterial _material;
    private RlMaterial _depthMaterial;
    private readonly Texture2D _white;
    private readonly Texture2D _glow;
    private readonly TextureCache _textures;
    private readonly MeshCache _meshes;

    private readonly StaticBatches _batches = new();
    private Scene? _lastScene;
    private EngineMaterial? _applied;
    private bool _appliedOpaque;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _statics = new();
    private readonly List<LensFlare> _flares = new();
    private readonly List<DeferredDraw> _transparent = new();
    private static readonly Comparison<DeferredDraw> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    public SceneRenderer(TextureCache textures, MeshCache meshes)
    {
        _textures = textures;
        _meshes = meshes;
        _lit = new LitShader();
        _shadow = _shadowHigh = new ShadowMap(ShadowMapSize);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _lit.Depth;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var glow = Raylib.GenImageGradientRadial(128, 128, 0f, Color.White, Color.Blank);
        Raylib.ImageAlphaPremultiply(ref glow);
        _glow = Raylib.LoadTextureFromImage(glow);
        Raylib.UnloadImage(glow);
        Raylib.SetTextureFilter(_glow, TextureFilter.Bilinear);
    }

    /// <summary>How shadows are drawn (off where the driver cannot make a shadow map).</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.High;
    public RenderStats Stats;

    /// <summary>The shaders, for drawing the same surfaces outside the renderer (the benchmark's bare loop).</summary>
    public LitShader Shader => _lit;

    /// <summary>
    /// When set, every mesh drawn is also appended here, with the camera and shadow matrices of
    /// the frame: the benchmark's bare loop draws the very same meshes from it.
    /// </summary>
    public List<RecordedDraw>? Recording { get; set; }
    /// <summary>The matrices (raylib layout) of the last frame drawn: view, projection, and the shadow map's view-projection.</summary>
    public Matrix4x4 LastView, LastProjection, LastShadowView, LastShadowProjection;

    /// <summary>The merged static surfaces of the scene drawn last.</summary>
    public StaticBatches Batches => _batches;

    /// <summary>
    /// Draws the scene into the current viewport, which shows <paramref name="width"/> × <paramref name="height"/>
    /// logical pixels. Leaves 2D drawing set up for that logical screen.
    /// </summary>
    public void Draw(Scene? scene, int width, int height)
    {
        Stats = default;
        _applied = null;
        if (!ReferenceEquals(scene, _lastScene))
        {
            _lastScene = scene;
            _batches.ForgetMoves();
        }
        var camera = scene is null ? null : Gather(scene);
        _batches.Update(_statics);
        Stats.StaticRenderers = _batches.MemberCount;
        Begin2D(width, height);
        if (scene is null || camera is null)
        {
            Raylib.DrawRectangle(0, 0, width, height, new Color(24, 26, 30, 255));
            return;
        }
        DrawView(scene, camera, width, height, ViewportNow, shadows: true);
        // Insets (the rear view) over the screen's picture, each in its own part of the viewport, without shadows.
        for (int k = 0; k < _insets.Count; k++)
        {
            var inset = _insets[k];
            var r = inset.Viewport;
            float sx = ViewportNow[2] / (float)Math.Max(1, width), sy = ViewportNow[3] / (float)Math.Max(1, height);
            _insetViewport[0] = ViewportNow[0] + (int)MathF.Round(r.X * sx);
            _insetViewport[1] = ViewportNow[1] + (int)MathF.Round((height - r.Y - r.Height) * sy);
            _insetViewport[2] = Math.Max(1, (int)MathF.Round(r.Width * sx));
            _insetViewport[3] = Math.Max(1, (int)MathF.Round(r.Height * sy));
            _applied = null;
            Rlgl.Viewport(_insetViewport[0], _insetViewport[1], _insetViewport[2], _insetViewport[3]);
            DrawView(scene, inset, (int)MathF.Round(r.Width), (int)MathF.Round(r.Height), _insetViewport, shadows: false);
        }
        if (_insets.Count > 0)
        {
            Rlgl.Viewport(ViewportNow[0], ViewportNow[1], ViewportNow[2], ViewportNow[3]);
            Begin2D(width, height);
        }
    }

    private readonly List<SceneCamera> _insets = new();
    private readonly int[] _insetViewport = new int[4];

    /// <summary>The scene from one camera into a viewport showing <paramref name="width"/> × <paramref name="height"/> logical pixels.</summary>
    private void DrawView(Scene scene, SceneCamera camera, int width, int height, int[] viewport, bool shadows)
    {
        var look = scene.Look;
        var camPos = camera.Placement.Position;
        var camRot = camera.Placement.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        Begin2D(width, height);
        DrawSky(look, forward, camera.FieldOfView, width, height, viewport);
        Rlgl.DrawRenderBatchActive();

        float aspect = width / (float)Math.Max(1, height);
        var view = GlSpace.View(camPos, camRot);
        var proj = GlSpace.Perspective(Math.Clamp(camera.FieldOfView, 1f, 170f), aspect, MathF.Max(camera.Near, 0.01f), MathF.Max(camera.Far, camera.Near + 1f));
        if (camera.Mirror) proj.M11 = -proj.M11; // clip x turned round: left and right swap
        var frustum = new Frustum(proj * view);
        LastView = view;
        LastProjection = proj;
        var sunTravel = GlSpace.Direction(look.SunDirection);

        _shadow = Shadows == ShadowQuality.Low ? _shadowLow ??= new ShadowMap(LowShadowMapSize) : _shadowHigh;
        shadows = shadows && Shadows != ShadowQuality.Off && _shadow.IsValid;
        if (shadows) DrawShadowMap(camPos, forward, sunTravel);

        Rlgl.Viewport(viewport[0], viewport[1], viewport[2], viewport[3]);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();

        SetFrameUniforms(look, camPos, sunTravel, shadows);
        _material.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadows ? _shadow.Texture : _white;

        var lit = _batches.Lit;
        for (int i = 0; i < lit.Count; i++)
        {
            var b = lit[i];
            if (!frustum.Intersects(b.Min, b.Max)) { Stats.Culled++; continue; }
            ApplyMaterial(b.Material!, opaque: true);
            Raylib.DrawMesh(b.Mesh, _material, Matrix4x4.Identity);
            Recording?.Add(new RecordedDraw(b.Mesh, b.Material, Matrix4x4.Identity, true, false));
            Stats.DrawCalls++;
            Stats.StaticDraws++;
            Stats.Triangles += b.Triangles;
        }

        var eye = GlSpace.Point(camPos);
        _transparent.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var mesh = r.Mesh!;
            var wb = r.WorldBounds;
            var min = GlSpace.Point(new Vector3(wb.Min.X, wb.Min.Y, wb.Max.Z));
            var max = GlSpace.Point(new Vector3(wb.Max.X, wb.Max.Y, wb.Min.Z));
            if (!frustum.Intersects(min, max)) { Stats.Culled++; continue; }
            var gpu = _meshes.Get(mesh, r.SubMeshStarts);
            var model = GlSpace.Model(r.Placement.WorldMatrix);
            var mats = r.SharedMaterials;
            for (int p = 0; p < gpu.Parts.Length; p++)
            {
                var part = gpu.Parts[p];
                var m = mats[Math.Min(part.SubMesh, mats.Count - 1)];
                if (m.Transparent)
                {
                    _transparent.Add(new DeferredDraw(part.Mesh, m, model, Vector3.DistanceSquared(eye, GlSpace.Point(wb.Center))));
                    continue;
                }
                ApplyMaterial(m, opaque: true);
                Raylib.DrawMesh(part.Mesh, _material, model);
                Recording?.Add(new RecordedDraw(part.Mesh, m, model, true, false));
                Stats.DrawCalls++;
                Stats.Triangles += part.Mesh.TriangleCount;
            }
            Stats.Renderers++;
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(BackToFront);
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            for (int i = 0; i < _transparent.Count; i++)
            {
                var d = _transparent[i];
                ApplyMaterial(d.Material, opaque: false);
                Raylib.DrawMesh(d.Mesh, _material, d.Model);
                Recording?.Add(new RecordedDraw(d.Mesh, d.Material, d.Model, false, false));
                Stats.DrawCalls++;
                Stats.Triangles += d.Mesh.TriangleCount;
            }
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }

        if (_flares.Count > 0) DrawFlares(camPos, camRot);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Begin2D(width, height);
    }

    /// <summary>Sets raylib's matrices for 2D drawing in logical pixels, top-left origin.</summary>
    public static void Begin2D(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(GlSpace.Ortho(0, width, height, 0, -1f, 1f));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
    }

    /// <summary>The viewport the host set for this frame: x, y from the bottom, width, height in framebuffer pixels.</summary>
    public int[] ViewportNow { get; } = new int[4];

    public void SetViewport(int x, int yFromBottom, int width, int height)
    {
        ViewportNow[0] = x; ViewportNow[1] = yFromBottom; ViewportNow[2] = width; ViewportNow[3] = height;
        Rlgl.Viewport(x, yFromBottom, width, height);
    }

    private SceneCamera? Gather(Scene scene)
    {
        _renderers.Clear();
        _statics.Clear();
        _flares.Clear();
        _insets.Clear();
        SceneCamera? best = null;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], ref best);
        return best;
    }

    private void Walk(SceneObject o, ref SceneCamera? best)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Enabled: true, Mesh: { } mesh } r when r.MaterialCount > 0 && mesh.Indices.Length > 0:
                    (_batches.Accepts(r) ? _statics : _renderers).Add(r);
                    break;
                case SceneCamera { Enabled: true, IsInset: true } inset:
                    _insets.Add(inset);
                    break;
                case SceneCamera { Enabled: true } c when best is null || c.Depth > best.Depth:
                    best = c;
                    break;
                case LensFlare { Enabled: true } f when f.Brightness > 0f:
                    _flares.Add(f);
                    break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], ref best);
    }

    /// <summary>
    /// Clears the view to the horizon colour (a clear costs far less than shading every pixel),
    /// then draws the gradient over the part of the screen above the horizon only.
    /// </summary>
    private static void DrawSky(SceneLook look, Vector3 forward, float fov, int width, int height, int[] viewport)
    {
        float pitchDown = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * Angles.Rad2Deg;
        float horizon = GlSpace.HorizonY(pitchDown, fov, height);
        var top = ToColor(look.SkyTop);
        var hor = ToColor(look.SkyHorizon);
        // The gradient spans the upper sky; past the horizon the fog colour takes over.
        int h = (int)MathF.Round(Math.Clamp(horizon, -height * 4f, height * 4f));
        int gradTop = Math.Min(0, h - height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewport[0], viewport[1], viewport[2], viewport[3]);
        Rlgl.ClearColor(hor.R, hor.G, hor.B, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        if (h > 0) Raylib.DrawRectangleGradientV(0, gradTop, width, h - gradTop, top, hor);
    }

    private void DrawShadowMap(Vector3 camPos, Vector3 forward, Vector3 sunTravel)
    {
        // Centre the map where the camera looks at the ground, or a little ahead when it looks up.
        float radius = Math.Clamp(22f + MathF.Abs(camPos.Y) * 0.8f, 22f, 60f);
        float reach = forward.Y < -0.05f ? MathF.Min(camPos.Y / -forward.Y, radius * 1.6f) : radius * 0.8f;
        if (reach < 0f) reach = radius * 0.8f;
        var focus = GlSpace.Point(camPos + forward * (reach * 0.75f));
        _shadow.Aim(focus, sunTravel, radius);
        LastShadowView = _shadow.View;
        LastShadowProjection = _shadow.Projection;
        var frustum = new Frustum(_shadow.ViewProjection);
        _shadow.Begin();
        Rlgl.DisableBackfaceCulling();
        var batches = _batches.Shadow;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!frustum.Intersects(b.Min, b.Max)) continue;
            Raylib.DrawMesh(b.Mesh, _depthMaterial, Matrix4x4.Identity);
            Recording?.Add(new RecordedDraw(b.Mesh, null, Matrix4x4.Identity, true, true));
            Stats.ShadowDrawCalls++;
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.CastsShadow) continue;
            var mats = r.SharedMaterials;
            bool anyOpaque = false;
            for (int k = 0; k < mats.Count; k++) anyOpaque |= !mats[k].Transparent;
            if (!anyOpaque) continue;
            var wb = r.WorldBounds;
            var min = GlSpace.Point(new Vector3(wb.Min.X, wb.Min.Y, wb.Max.Z));
            var max = GlSpace.Point(new Vector3(wb.Max.X, wb.Max.Y, wb.Min.Z));
            if (!frustum.Intersects(min, max)) continue;
            var gpu = _meshes.Get(r.Mesh!, r.SubMeshStarts);
            var model = GlSpace.Model(r.Placement.WorldMatrix);
            for (int p = 0; p < gpu.Parts.Length; p++)
            {
                if (mats[Math.Min(gpu.Parts[p].SubMesh, mats.Count - 1)].Transparent) continue;
                Raylib.DrawMesh(gpu.Parts[p].Mesh, _depthMaterial, model);
                Recording?.Add(new RecordedDraw(gpu.Parts[p].Mesh, null, model, true, true));
                Stats.ShadowDrawCalls++;
            }
        }
        _shadow.End();
    }

    private void SetFrameUniforms(SceneLook look, Vector3 camPos, Vector3 sunTravel, bool shadows)
    {
        var toSun = sunTravel.LengthSquared() > 1e-8f ? -Vector3.Normalize(sunTravel) : Vector3.UnitY;
        _lit.SetFrame(FrameUniform.SunDirection, toSun);
        _lit.SetFrame(FrameUniform.SunColor, Rgb(look.SunColor) * MathF.Max(look.SunIntensity, 0f));
        var amb = Rgb(look.Ambient);
        _lit.SetFrame(FrameUniform.SkyAmbient, amb);
        _lit.SetFrame(FrameUniform.GroundAmbient, amb * 0.55f + Rgb(look.Ground) * 0.15f);
        _lit.SetFrame(FrameUniform.ViewPosition, GlSpace.Point(camPos));
        _lit.SetFrame(FrameUniform.FogColor, Rgb(look.SkyHorizon));
        _lit.SetFrame(FrameUniform.FogDistance, MathF.Max(look.FogDistance, 1f));
        _lit.SetFrame(FrameUniform.LightViewProj, _shadow.ViewProjection);
        _lit.SetFrame(FrameUniform.ShadowTexel, 1f / _shadow.Size);
        _lit.SetFrame(FrameUniform.ShadowDepthPerTexel, _shadow.DepthPerTexel);
        _lit.SetFrame(FrameUniform.ShadowStrength, shadows ? 1f : 0f);
        _lit.SetFrame(FrameUniform.ShadowSoft, Shadows == ShadowQuality.High ? 1f : 0f);
    }

    /// <summary>
    /// Loads a material into the shader. A material with a "_TintColor" (the lamp glass of
    /// indicators and lights) shows that colour unlit, like a light seen through glass. Picks the
    /// program: the cut-out one for see-through surfaces and pictures with holes. Loading the
    /// material drawn just before again is skipped.
    /// </summary>
    private void ApplyMaterial(EngineMaterial m, bool opaque)
    {
        if (ReferenceEquals(m, _applied) && opaque == _appliedOpaque) return;
        _applied = m;
        _appliedOpaque = opaque;
        var color = m.Color;
        bool unlit = m.Unlit;
        if (m.HasColor("_TintColor"))
        {
            color = m.GetColor("_TintColor");
            unlit = true;
        }
        if (opaque) color = color.WithAlpha(1f);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToColor(color);
        bool holes = false;
        if (m.MainPicture is { } pic && _textures.TryGet(pic, out var tex, out holes)) map->Texture = tex;
        else map->Texture = _white;
        var program = !opaque || holes ? _lit.Cutout : _lit.Opaque;
        _material.Shader = program.Shader;
        program.Set(program.LocEmission, Rgb(m.Emission));
        program.Set(program.LocGloss, Math.Clamp(m.Gloss, 0f, 1f));
        program.Set(program.LocUnlit, unlit ? 1f : 0f);
        program.Set(program.LocCutout, opaque ? 0.5f : 0.002f);
        program.Set(program.LocUvScale, m.PictureScale);
    }

    private void DrawFlares(Vector3 camPos, Quaternion camRot)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Additive);
        var right = GlSpace.Direction(Vector3.Transform(Vector3.UnitX, camRot));
        var up = GlSpace.Direction(Vector3.Transform(Vector3.UnitY, camRot));
        var eye = GlSpace.Point(camPos);
        Rlgl.SetTexture(_glow.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _flares.Count; i++)
        {
            var f = _flares[i];
            float b = MathF.Min(f.Brightness, 4f);
            float s = MathF.Max(f.Size, 0.01f) * MathF.Sqrt(b);
            var c = GlSpace.Point(f.Placement.Position);
            // Pull the glow towards the eye by its size so the lamp's own mesh does not hide it.
            var toEye = eye - c;
            float dist = toEye.Length();
            if (dist > 1e-3f) c += toEye / dist * MathF.Min(s, dist * 0.5f);
            var col = ToColor(new Rgba(f.Color.R * MathF.Min(b, 1f), f.Color.G * MathF.Min(b, 1f), f.Color.B * MathF.Min(b, 1f), 1f));
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            var r = right * s;
            var u = up * s;
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r.X + u.X, c.Y - r.Y + u.Y, c.Z - r.Z + u.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r.X - u.X, c.Y - r.Y - u.Y, c.Z - r.Z - u.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r.X - u.X, c.Y + r.Y - u.Y, c.Z + r.Z - u.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r.X + u.X, c.Y + r.Y + u.Y, c.Z + r.Z + u.Z);
            Stats.Flares++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        _shadowHigh.Dispose();
        _shadowLow?.Dispose();
        _batches.Dispose();
        _lit.Dispose();
        Raylib.UnloadTexture(_glow);
        // The materials' map arrays came from raylib; their shaders are ours and already gone.
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
    }

    /// <summary>One mesh drawn: in the shadow pass (no material), or lit with its material, opaque or blended.</summary>
    public readonly record struct RecordedDraw(Raylib_cs.Mesh Mesh, EngineMaterial? Material, Matrix4x4 Model, bool Opaque, bool Shadow);

    private readonly record struct DeferredDraw(Raylib_cs.Mesh Mesh, EngineMaterial Material, Matrix4x4 Model, float Distance);
}
