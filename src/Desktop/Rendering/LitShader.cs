/*
 * Chooses, compiles and feeds the shader program that draws a surface. SetScene and SetShadow
 * store the camera's and the sun's values and raise a version number without touching the GPU.
 * Surface then turns the material and that state into a set of feature flags, takes the matching
 * program from a table or compiles it, and uploads the scene values only if that program has not
 * seen the current version. Emission and smoothness are set on each call. Scene and shadow must
 * therefore be set before the surfaces that depend on them are asked for.
 */
using System.Numerics;
using Raylib_cs;
using Slowfire.Engine;

namespace Slowfire.Desktop.Rendering;

/// <summary>
/// The surface shader: base colour × texture × vertex colour, lit by one directional light (hemispherical ambient,
/// Lambert diffuse with a slightly wrapped terminator, a soft Blinn specular), darkened where the sun's shadow map
/// says something is in the way, plus emission and optional distance fog. The software renderer runs both sides of
/// every branch, so what a draw does not need (the shadow lookup, the lighting of unlit materials, fog while it is
/// off, the texture lookup of an untextured material) is left out of the program it draws with: one variant per
/// combination, made on first use.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The combined bits are the index into mVariants, and Compile turns each bit into a #define of
    /// the shader text. All must cover every bit, as it sets the table's size.
    /// </summary>
    [Flags]
    private enum Features { None = 0, Shadows = 1, Unlit = 2, Fog = 4, Textured = 8, All = 15 }

    /// <summary>
    /// Has no #version line of its own, since Compile puts one in front with the defines. Lighting
    /// is done in raylib's world space, so viewPos and lightVP must be in it too. The shadow
    /// position is scaled from -1..1 to 0..1, ready to be used as a texture coordinate and a depth.
    /// </summary>
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        out vec3 fragToEye;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        #ifdef SHADOWS
        uniform mat4 lightVP;
        out vec3 fragShadow;
        #endif
        void main() {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            fragToEye = viewPos - position;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef SHADOWS
            // Where the map is read, pushed off the surface along its normal (which keeps curved surfaces free of
            // acne); the sun's projection is orthographic, so this interpolates exactly across the triangle.
            vec4 p = lightVP * vec4(position + fragNormal * 0.03, 1.0);
            fragShadow = p.xyz / p.w * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Points outside the shadow map count as lit. The depth bias grows from 0.0008 facing the sun
    /// to 0.003 edge-on, so a surface does not shadow itself. Diffuse light reaches slightly past
    /// the terminator: ndl of -0.1 gives 0, 0 gives about 0.09 and 1 gives 1. step() removes
    /// highlights from faces turned away from the sun. Fog from 10 to 50 is half mixed in at
    /// distance 30, and the 0.001 floor avoids dividing by zero when both ends are equal. Emission
    /// is added before fog, so glowing surfaces fade as well.
    /// </summary>
    private const string Fragment = """
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float smoothness;
        uniform vec3 fogColor;
        uniform vec2 fogRange; // start, end
        out vec4 finalColor;
        #ifdef SHADOWS
        in vec3 fragShadow;
        uniform sampler2D shadowMap;
        uniform vec2 shadowParams; // strength, texel size
        // Four lookups on a rotated grid a texel apart each way: across any edge they change over one by one, as
        // soft as the 3×3 of lookups 1.5 texels apart they replace, for less than half the lookups.
        float shadowAt(vec3 n, vec3 l) {
            vec3 c = fragShadow;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 0.0;
            float z = c.z - max(0.003 * (1.0 - max(dot(n, l), 0.0)), 0.0008);
            float t = shadowParams.y;
            float s = (z > texture(shadowMap, c.xy + vec2(-1.5, -0.5) * t).r ? 1.0 : 0.0)
                    + (z > texture(shadowMap, c.xy + vec2(0.5, -1.5) * t).r ? 1.0 : 0.0)
                    + (z > texture(shadowMap, c.xy + vec2(1.5, 0.5) * t).r ? 1.0 : 0.0)
                    + (z > texture(shadowMap, c.xy + vec2(-0.5, 1.5) * t).r ? 1.0 : 0.0);
            return s * 0.25;
        }
        #endif
        void main() {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 c = base.rgb;
        #ifndef UNLIT
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = toLight;
            float ndl = dot(n, l);
            float diff = clamp((ndl + 0.1) / 1.1, 0.0, 1.0);
            vec3 v = normalize(fragToEye);
            vec3 h = normalize(l + v);
            float shininess = mix(8.0, 80.0, smoothness);
            // e^(s(x - 1)) for x^s: the same highlight to within a level of 255, one exponential instead of pow's two
            float specular = exp2(shininess * 1.442695 * (max(dot(n, h), 0.0) - 1.0)) * smoothness * 0.5 * step(0.0, ndl);
        #ifdef SHADOWS
            float lit = 1.0 - shadowAt(n, l) * shadowParams.x;
        #else
            float lit = 1.0;
        #endif
            vec3 amb = ambient * mix(0.7, 1.15, n.y * 0.5 + 0.5);
            c = base.rgb * (amb + lightColor * diff * lit) + lightColor * specular * lit;
        #endif
            c += emission;
        #ifdef FOG
            float d = length(fragToEye);
            c = mix(c, fogColor, clamp((d - fogRange.x) / max(0.001, fogRange.y - fogRange.x), 0.0, 1.0));
        #endif
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>One compiled combination of features, with the scene values it was last given.</summary>
    private sealed class Variant
    {
        public required Shader Shader;
        public required Raylib_cs.Material Material;
        /// <summary>
        /// Uniform locations in this program. One that its defines leave out is -1, and setting a
        /// value there does nothing, so the same code can feed all variants.
        /// </summary>
        public int ToLight, LightColor, Ambient, ViewPos, Emission, Smoothness, FogColor, FogRange, LightVP, ShadowParams;
        /// <summary>
        /// Starts below mSceneVersion's first value of 0, so a new variant gets its scene values on
        /// first use.
        /// </summary>
        public int SceneVersion = -1;
    }

    /// <summary>
    /// Sixteen slots, indexed by the feature bits; null until that combination is first drawn.
    /// </summary>
    private readonly Variant?[] mVariants = new Variant?[(int)Features.All + 1];

    // Scene values, given to a variant when it is first drawn with after they change.
    private Vector3 mToLight, mLightColor, mAmbient, mEye, mFogColor;
    private Vector2 mFogRange;
    private bool mFog;
    /// <summary>
    /// Null means there is no shadow map, and Surface then leaves the shadow lookup out.
    /// </summary>
    private Matrix4x4? mLightViewProjection;
    private float mShadowStrength;
    private int mSceneVersion;

    /// <summary>Per-camera values: the sun, ambient, fog and the eye (raylib space).</summary>
    public void SetScene(Vector3 eye, Light? sun)
    {
        // A light's forward is the way its rays travel, mirrored here into raylib space and
        // negated below to point at the sun. Without a sun the direction is a filler that keeps
        // Normalize valid; the black colour removes diffuse and specular, leaving ambient and
        // emission.
        var dir = sun is not null ? RaylibSpace.Point(sun.transform.forward) : new Vector3(0.3f, -1f, 0.4f);
        var lc = sun is not null ? sun.color * sun.intensity : Engine.Color.black;
        mToLight = Vector3.Normalize(-dir);
        mLightColor = new Vector3(lc.r, lc.g, lc.b);
        var a = RenderSettings.ambientLight;
        mAmbient = new Vector3(a.r, a.g, a.b);
        mEye = eye;
        var f = RenderSettings.fogColor;
        mFogColor = new Vector3(f.r, f.g, f.b);
        mFogRange = new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        mFog = RenderSettings.fog;
        // Marks the values held by every compiled variant as out of date; a change to a scene
        // field without this would not reach programs already in use.
        mSceneVersion++;
    }

    /// <summary>The shadow map for this frame (raylib-layout light matrix), or none.</summary>
    public void SetShadow(Matrix4x4? lightViewProjection, float strength)
    {
        mLightViewProjection = lightViewProjection;
        mShadowStrength = strength;
        mSceneVersion++;
    }

    /// <summary>The material to draw a surface of <paramref name="m"/> with, its program's values set for this draw.</summary>
    public Raylib_cs.Material Surface(Engine.Material? m, bool receiveShadows)
    {
        // Unlit wins over shadows, because the unlit program has no lighting to darken. A lit,
        // shadowed, textured surface in fog gets 1 + 4 + 8 = 13; an unlit, untextured one in fog
        // gets 2 + 4 = 6. A null material counts as lit and untextured.
        var features = m?.unlit == true ? Features.Unlit
            : receiveShadows && mLightViewProjection is not null ? Features.Shadows : Features.None;
        if (mFog) features |= Features.Fog;
        if (m?.mainTexture is not null) features |= Features.Textured;
        var v = mVariants[(int)features] ??= Compile(features);
        if (v.SceneVersion != mSceneVersion) SceneValues(v);
        var e = m?.emissionColor ?? Engine.Color.black;
        // Set on each call because materials with the same features share one program, which keeps
        // the last values given. Draw with the returned material before asking for another surface
        // of the same variant.
        Raylib.SetShaderValue(v.Shader, v.Emission, new Vector3(e.r, e.g, e.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Smoothness, m?.smoothness ?? 0.3f, ShaderUniformDataType.Float);
        return v.Material;
    }

    private void SceneValues(Variant v)
    {
        var s = v.Shader;
        Raylib.SetShaderValue(s, v.ToLight, mToLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, v.LightColor, mLightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, v.Ambient, mAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, v.ViewPos, mEye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, v.FogColor, mFogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, v.FogRange, mFogRange, ShaderUniformDataType.Vec2);
        // Skipping a missing matrix is harmless: Surface picks a variant that reads it only while
        // there is one, and setting one raises the scene version.
        if (mLightViewProjection is { } vp) Raylib.SetShaderValueMatrix(s, v.LightVP, vp);
        // The second value is one texel in texture coordinates, 1 / 1024 or about 0.00098, by
        // which the shader spaces its four lookups.
        Raylib.SetShaderValue(s, v.ShadowParams, new Vector2(mShadowStrength, 1f / ShadowMap.Size), ShaderUniformDataType.Vec2);
        v.SceneVersion = mSceneVersion;
    }

    private static unsafe Variant Compile(Features features)
    {
        // GLSL wants #version ahead of everything else, so the defines follow it. Both stages get
        // the same list; otherwise the vertex outputs and fragment inputs, such as fragShadow,
        // would not match.
        var defines = "#version 330\n"
            + (features.HasFlag(Features.Shadows) ? "#define SHADOWS\n" : "")
            + (features.HasFlag(Features.Unlit) ? "#define UNLIT\n" : "")
            + (features.HasFlag(Features.Fog) ? "#define FOG\n" : "")
            + (features.HasFlag(Features.Textured) ? "#define TEXTURED\n" : "");
        var shader = Raylib.LoadShaderFromMemory(defines + Vertex, defines + Fragment);
        // Points the sampler at the texture unit ShadowMap.Bind uses. The unit is constant, so
        // once per program is enough.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "shadowMap"), ShadowMap.Slot, ShaderUniformDataType.Int);
        // DrawMesh looks in these slots for where to write the model and normal matrices of each
        // mesh.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        var material = Raylib.LoadMaterialDefault();
        // The default material supplies the maps, and only its shader is replaced.
        material.Shader = shader;
        return new Variant
        {
            Shader = shader,
            Material = material,
            ToLight = Raylib.GetShaderLocation(shader, "toLight"),
            LightColor = Raylib.GetShaderLocation(shader, "lightColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            Emission = Raylib.GetShaderLocation(shader, "emission"),
            Smoothness = Raylib.GetShaderLocation(shader, "smoothness"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogRange = Raylib.GetShaderLocation(shader, "fogRange"),
            LightVP = Raylib.GetShaderLocation(shader, "lightVP"),
            ShadowParams = Raylib.GetShaderLocation(shader, "shadowParams"),
        };
    }

    public void Dispose()
    {
        foreach (var v in mVariants)
            if (v is not null) Raylib.UnloadShader(v.Shader);
        // Emptying the table keeps a second Dispose from unloading the same programs again.
        Array.Clear(mVariants);
    }
}
