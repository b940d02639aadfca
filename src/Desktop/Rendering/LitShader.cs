using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The one surface shader of the game: a directional sun with hemisphere ambient, per-pixel
/// diffuse and a Blinn specular scaled by the material's gloss, a soft shadow map lookup, the
/// main picture (tiled), emission added after shading, unlit surfaces, and distance fog towards
/// the horizon colour. Output is premultiplied by alpha, like every texture the backend uploads.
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

    public const string FragmentSource = """
        #version 330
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
        out vec4 finalColor;

        float sunVisibility(float ndl)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Slope-scaled: the steeper the sun grazes the surface, the deeper a texel's footprint.
            float slope = sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.15);
            float bias = shadowDepthPerTexel * (2.0 + 3.0 * slope);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel * 1.5).r) ? 0.0 : 1.0;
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
            if (alpha < cutout) discard;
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

    public Shader Shader { get; }
    public Shader Depth { get; }

    public int LocEmission, LocGloss, LocUnlit, LocCutout, LocUvScale, LocLightViewProj;
    public int LocSunDirection, LocSunColor, LocSkyAmbient, LocGroundAmbient, LocViewPosition;
    public int LocFogColor, LocFogDistance, LocShadowTexel, LocShadowDepthPerTexel, LocShadowStrength;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Depth = Raylib.LoadShaderFromMemory(DepthVertexSource, DepthFragmentSource);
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
        LocLightViewProj = Raylib.GetShaderLocation(s, "lightViewProj");
        LocSunDirection = Raylib.GetShaderLocation(s, "sunDirection");
        LocSunColor = Raylib.GetShaderLocation(s, "sunColor");
        LocSkyAmbient = Raylib.GetShaderLocation(s, "skyAmbient");
        LocGroundAmbient = Raylib.GetShaderLocation(s, "groundAmbient");
        LocViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
        LocFogColor = Raylib.GetShaderLocation(s, "fogColor");
        LocFogDistance = Raylib.GetShaderLocation(s, "fogDistance");
        LocShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        LocShadowDepthPerTexel = Raylib.GetShaderLocation(s, "shadowDepthPerTexel");
        LocShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
    }

    public void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
    public void Set(int loc, Vector2 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
    public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Matrix4x4 m) => Raylib.SetShaderValueMatrix(Shader, loc, m);

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
        Raylib.UnloadShader(Depth);
    }
}
