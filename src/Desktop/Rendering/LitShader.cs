using System.Numerics;
using Raylib_cs;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// The surface shader: base colour × texture × vertex colour, lit by one directional light (hemispherical ambient,
/// Lambert diffuse with a slightly wrapped terminator, a soft Blinn specular), darkened where the sun's shadow map
/// says something is in the way, plus emission and optional distance fog.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 emission;
        uniform float unlit;
        uniform float smoothness;
        uniform vec3 fogColor;
        uniform vec3 fogParams; // on, start, end
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        uniform vec3 shadowParams; // on, strength, texel size
        uniform float receive;
        out vec4 finalColor;
        float shadowAt(vec3 n, vec3 l) {
            if (shadowParams.x < 0.5 || receive < 0.5) return 0.0;
            // Normal offset: look up a point pushed off the surface, which keeps curved surfaces free of acne.
            vec4 p = lightVP * vec4(fragPosition + n * 0.03, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 0.0;
            float bias = max(0.003 * (1.0 - max(dot(n, l), 0.0)), 0.0008);
            float s = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    s += (c.z - bias > texture(shadowMap, c.xy + vec2(x, y) * shadowParams.z * 1.5).r) ? 1.0 : 0.0;
            return s / 9.0;
        }
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (unlit < 0.5) {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = normalize(-lightDir);
                float ndl = dot(n, l);
                float diff = clamp((ndl + 0.1) / 1.1, 0.0, 1.0);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float shininess = mix(8.0, 80.0, smoothness);
                float specular = pow(max(dot(n, h), 0.0), shininess) * smoothness * 0.5 * step(0.0, ndl);
                float lit = 1.0 - shadowAt(n, l) * shadowParams.y;
                vec3 amb = ambient * mix(0.7, 1.15, n.y * 0.5 + 0.5);
                c = base.rgb * (amb + lightColor * diff * lit) + lightColor * specular * lit;
            }
            c += emission;
            if (fogParams.x > 0.5) {
                float d = length(viewPos - fragPosition);
                c = mix(c, fogColor, clamp((d - fogParams.y) / max(0.001, fogParams.z - fogParams.y), 0.0, 1.0));
            }
            finalColor = vec4(c, base.a);
        }
        """;

    private readonly int mLightDir, mLightColor, mAmbient, mViewPos, mEmission, mUnlit, mSmoothness, mFogColor, mFogParams;
    private readonly int mShadowMap, mLightVP, mShadowParams, mReceive;

    public Shader Shader { get; }
    public Raylib_cs.Material Material { get; }

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        mLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        mLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        mAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        mViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        mEmission = Raylib.GetShaderLocation(Shader, "emission");
        mUnlit = Raylib.GetShaderLocation(Shader, "unlit");
        mSmoothness = Raylib.GetShaderLocation(Shader, "smoothness");
        mFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        mFogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        mShadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        mLightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        mShadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
        mReceive = Raylib.GetShaderLocation(Shader, "receive");
        Raylib.SetShaderValue(Shader, mShadowMap, ShadowMap.Slot, ShaderUniformDataType.Int);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        var m = Raylib.LoadMaterialDefault();
        m.Shader = Shader;
        Material = m;
    }

    /// <summary>Per-camera values: the sun, ambient, fog and the eye (raylib space).</summary>
    public void SetScene(Vector3 eye, Light? sun)
    {
        var dir = sun is not null ? RaylibSpace.Point(sun.transform.forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lc = sun is not null ? sun.color * sun.intensity : Engine.Color.black;
        Raylib.SetShaderValue(Shader, mLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, mLightColor, new Vector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
        var a = RenderSettings.ambientLight;
        Raylib.SetShaderValue(Shader, mAmbient, new Vector3(a.r, a.g, a.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, mViewPos, eye, ShaderUniformDataType.Vec3);
        var f = RenderSettings.fogColor;
        Raylib.SetShaderValue(Shader, mFogColor, new Vector3(f.r, f.g, f.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, mFogParams, new Vector3(RenderSettings.fog ? 1 : 0, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance), ShaderUniformDataType.Vec3);
    }

    /// <summary>The shadow map for this frame (raylib-layout light matrix), or none.</summary>
    public void SetShadow(Matrix4x4? lightViewProjection, float strength)
    {
        if (lightViewProjection is { } vp) Raylib.SetShaderValueMatrix(Shader, mLightVP, vp);
        Raylib.SetShaderValue(Shader, mShadowParams, new Vector3(lightViewProjection is null ? 0 : 1, strength, 1f / ShadowMap.Size), ShaderUniformDataType.Vec3);
    }

    /// <summary>Per-draw surface values.</summary>
    public void SetSurface(Engine.Material? m, bool receiveShadows)
    {
        Raylib.SetShaderValue(Shader, mReceive, receiveShadows ? 1f : 0f, ShaderUniformDataType.Float);
        var e = m?.emissionColor ?? Engine.Color.black;
        Raylib.SetShaderValue(Shader, mEmission, new Vector3(e.r, e.g, e.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, mUnlit, m?.unlit == true ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, mSmoothness, m?.smoothness ?? 0.3f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
