using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The surface shaders of the game: a directional sun with hemisphere ambient, per-pixel
/// diffuse and a Blinn specular scaled by the material's gloss, a soft shadow map lookup, the
/// main picture (tiled), emission added after shading, unlit surfaces, and distance fog towards
/// the horizon colour. Output is premultiplied by alpha, like every texture the backend uploads.
/// Two programs share one source: <see cref="Opaque"/> never discards a pixel (so the GPU may
/// test depth before shading), <see cref="Cutout"/> drops pixels whose alpha is below the
/// "cutout" uniform (pictures with holes, and see-through surfaces). Per-frame uniforms go to
/// both through <see cref="SetFrame(int, float)"/> and its overloads.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragShadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragTexCoord = vertexTexCoord * uvScale;
            fragColor = vertexColor;
            fragShadow = lightViewProj * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The fragment shader with the cut-out test, or without it (<paramref name="cutout"/> false).</summary>
    public static string FragmentSource(bool cutout) => "#version 330\n" + (cutout ? "#define CUTOUT 1\n" : "") + FragmentBody;

    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float gloss;
        uniform float unlit;
        uniform float cutout;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform float shadowTexel;
        uniform float shadowDepthPerTexel;
        uniform float shadowStrength;
        uniform float shadowSoft;
        out vec4 finalColor;

        float sunVisibility(float ndl)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Slope-scaled: the steeper the sun grazes the surface, the deeper a texel's footprint.
            float slope = sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.15);
            float bias = shadowDepthPerTexel * (2.0 + 3.0 * slope);
            float lit;
            if (shadowSoft > 0.5)
            {
                lit = 0.0;
                for (int x = -1; x <= 1; x++)
                    for (int y = -1; y <= 1; y++)
                        lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel * 1.5).r) ? 0.0 : 1.0;
            }
            else lit = (p.z - bias > texture(shadowMap, p.xy).r) ? 0.0 : 9.0;
            // Fade shadows out towards the edge of the map instead of ending them on a line.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 10.0, 0.0, 1.0);
            return mix(1.0, lit / 9.0, fade * shadowStrength);
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 tint = colDiffuse * fragColor;
            float alpha = texel.a * tint.a;
        #ifdef CUTOUT
            if (alpha < cutout) discard;
        #endif
            vec3 albedo = texel.rgb * tint.rgb;
            vec3 color;
            if (unlit > 0.5)
            {
                color = albedo;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 toEye = normalize(viewPosition - fragPosition);
                if (dot(n, toEye) < 0.0) n = -n;
                float ndl = max(dot(n, sunDirection), 0.0);
                float sun = ndl > 0.0 ? sunVisibility(ndl) * ndl : 0.0;
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                vec3 halfway = normalize(sunDirection + toEye);
                float shininess = mix(8.0, 160.0, gloss);
                float specular = ndl > 0.0 ? pow(max(dot(n, halfway), 0.0), shininess) * gloss * (shininess + 8.0) / 80.0 : 0.0;
                color = albedo * (ambient + sunColor * sun) + sunColor * specular * min(sun * 4.0, 1.0) * texel.a;
            }
            color += emission * texel.a;
            float d = length(viewPosition - fragPosition) / fogDistance;
            float fog = 1.0 - exp(-3.0 * d * d);
            color = mix(color, fogColor * texel.a, fog);
            finalColor = vec4(color * tint.a, alpha);
        }
        """;

    public const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Opaque surfaces: no discard.</summary>
    public SurfaceProgram Opaque { get; }
    /// <summary>Surfaces with holes in their picture, and see-through ones.</summary>
    public SurfaceProgram Cutout { get; }
    /// <summary>Depth only, for the shadow map.</summary>
    public Shader Depth { get; }

    /// <summary>The opaque program's shader, for drawing the same surfaces outside the renderer (the benchmark's bare loop).</summary>
    public Shader Shader => Opaque.Shader;

    public LitShader()
    {
        Opaque = new SurfaceProgram(VertexSource, FragmentSource(cutout: false));
        Cutout = new SurfaceProgram(VertexSource, FragmentSource(cutout: true));
        Depth = Raylib.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
    }

    public void SetFrame(int which, float v) { Opaque.Set(Opaque.Frame[which], v); Cutout.Set(Cutout.Frame[which], v); }
    public void SetFrame(int which, Vector3 v) { Opaque.Set(Opaque.Frame[which], v); Cutout.Set(Cutout.Frame[which], v); }
    public void SetFrame(int which, Matrix4x4 m) { Opaque.Set(Opaque.Frame[which], m); Cutout.Set(Cutout.Frame[which], m); }

    public void Dispose()
    {
        Opaque.Dispose();
        Cutout.Dispose();
        Raylib.UnloadShader(Depth);
    }
}

/// <summary>Indices of the per-frame uniforms in <see cref="SurfaceProgram.Frame"/>.</summary>
public static class FrameUniform
{
    public const int SunDirection = 0, SunColor = 1, SkyAmbient = 2, GroundAmbient = 3, ViewPosition = 4,
        FogColor = 5, FogDistance = 6, LightViewProj = 7, ShadowTexel = 8, ShadowDepthPerTexel = 9, ShadowStrength = 10,
        ShadowSoft = 11;

    /// <summary>The uniforms' names in the shader, in index order; a new one goes at the end.</summary>
    public static readonly string[] Names =
    {
        "sunDirection", "sunColor", "skyAmbient", "groundAmbient", "viewPosition",
        "fogColor", "fogDistance", "lightViewProj", "shadowTexel", "shadowDepthPerTexel", "shadowStrength",
        "shadowSoft",
    };
}

/// <summary>One compiled surface program and the locations of its uniforms.</summary>
public sealed class SurfaceProgram : IDisposable
{
    public Shader Shader { get; }
    /// <summary>Per-material uniforms.</summary>
    public readonly int LocEmission, LocGloss, LocUnlit, LocCutout, LocUvScale;
    /// <summary>Per-frame uniforms, by <see cref="FrameUniform"/> index.</summary>
    public readonly int[] Frame = new int[FrameUniform.Names.Length];

    public unsafe SurfaceProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the surface shader did not compile (OpenGL 3.3 is needed)");
        var s = Shader;
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(s, "matModel");
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(s, "matNormal");
        s.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(s, "shadowMap");
        LocEmission = Raylib.GetShaderLocation(s, "emission");
        LocGloss = Raylib.GetShaderLocation(s, "gloss");
        LocUnlit = Raylib.GetShaderLocation(s, "unlit");
        LocCutout = Raylib.GetShaderLocation(s, "cutout");
        LocUvScale = Raylib.GetShaderLocation(s, "uvScale");
        for (int i = 0; i < Frame.Length; i++) Frame[i] = Raylib.GetShaderLocation(s, FrameUniform.Names[i]);
    }

    public void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Matrix4x4 m) => Raylib.SetShaderValueMatrix(Shader, loc, m);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
