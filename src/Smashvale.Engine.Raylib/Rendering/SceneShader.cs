using System.Numerics;
using Raylib_cs;
using Smashvale.Engine.Graphics;
using EngineColor = Smashvale.Engine.Graphics.Color;

namespace Smashvale.Engine.Raylib.Rendering;

/// <summary>
/// Which parts of the 3-D shader a draw needs; fewer parts cost less per pixel on a software renderer.
/// <see cref="PointLights"/> and <see cref="VertexLit"/> only count with <see cref="Lit"/>: a lit draw that no point light
/// reaches leaves the loop out, and a vertex-lit one works its light out at the vertices instead of at every pixel.
/// A draw without <see cref="Textured"/> has no main texture (white) and skips the fetch; one without <see cref="Fog"/> is in clear air.
/// <see cref="SoftDot"/> (particles without a texture of their own) works the round soft dot out at each pixel instead of fetching it.
/// </summary>
[Flags]
internal enum ShaderFeatures { None = 0, Lit = 1, Decals = 2, PointLights = 4, VertexLit = 8, Textured = 16, Fog = 32, SoftDot = 64 }

/// <summary>
/// The 3-D pass's shader in its variants: lit or unlit, main texture with offset and tiling, optional
/// decal layers, vertex colours and the material colour; directional and point lights plus ambient, in
/// world space. Locations the variant lacks read -1, and setting them does nothing.
/// </summary>
internal sealed unsafe class SceneShader : IDisposable
{
    const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef VERTEX_LIT
        out vec3 fragLight;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
        #ifdef VERTEX_LIT
            fragLight = lighting(normalize(fragNormal), fragPosition);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The light falling on a surface point: ambient, the directional lights and the point lights' fading reach.
    // Per pixel, or at the vertices (smoothed across each triangle) where the setting asks for the cheaper form.
    // Every directional slot is summed (one not in use is black and adds nothing): a loop of known length unrolls.
    const string LightingSource = """
        uniform vec3 ambient;
        uniform vec3 dirDirection[DIRECTIONAL_SLOTS];
        uniform vec3 dirColor[DIRECTIONAL_SLOTS];
        #ifdef POINTS
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        #endif
        vec3 lighting(vec3 n, vec3 position)
        {
            vec3 light = ambient;
            for (int i = 0; i < DIRECTIONAL_SLOTS; i++)
                light += dirColor[i] * max(dot(n, -dirDirection[i]), 0.0);
        #ifdef POINTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - position;
                float dist = length(d);
                float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                // The facing term divided once, not the whole direction.
                light += pointColor[i] * (fade * fade * max(dot(n, d), 0.0) / max(dist, 0.0001));
            }
        #endif
            return light;
        }
        """;

    // Without decals, damage darkens the material's colour once per draw (see SetSurface) rather than at every pixel.
    const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef VERTEX_LIT
        in vec3 fragLight;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform vec3 eyePosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef DECALS
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec4 decalColor;
        uniform float damage;
        #endif
        out vec4 finalColor;
        #ifdef SOFT_DOT
        // max(t, 0) as seen through linear filtering one texel wide.
        float softRamp(float t) { float m = max(0.0, 1.0 - abs(t)); return max(t, 0.0) + m * m * m / 6.0; }
        #endif
        void main()
        {
        #ifdef SOFT_DOT
            // The renderer's particle dot worked out rather than fetched, as its texture shows it: texels from the
            // rim inwards (t) rise in a line to opaque, with the two bends softened as filtering between texels
            // softens them, and rounded down to whole bytes (half a step less on average) short of opaque.
            float t = DOT_TEXELS * (1.0 - length(fragTexCoord * 2.0 - 1.0));
            float dotAlpha = (softRamp(t) - softRamp(t - DOT_TEXELS / DOT_SLOPE)) * (DOT_SLOPE / DOT_TEXELS);
            dotAlpha = dotAlpha >= 1.0 ? 1.0 : max(dotAlpha - 0.5 / 255.0, 0.0);
            vec4 albedo = vec4(1.0, 1.0, 1.0, dotAlpha) * colDiffuse * fragColor;
        #elif defined(TEXTURED)
            vec4 albedo = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * colDiffuse * fragColor;
        #else
            vec4 albedo = colDiffuse * fragColor;
        #endif
        #ifdef DECALS
            vec4 d1 = texture(texture1, fragTexCoord) * decalColor;
            albedo.rgb = mix(albedo.rgb, d1.rgb, d1.a);
            vec4 d2 = texture(texture2, fragTexCoord);
            albedo.rgb = mix(albedo.rgb, d2.rgb, d2.a);
            // Decals darken with the damage too, so here it is worked out per pixel.
            albedo.rgb *= 1.0 - 0.5 * clamp(damage, 0.0, 1.0);
        #endif
        #ifdef VERTEX_LIT
            albedo.rgb *= fragLight;
        #elif defined(LIT)
            albedo.rgb *= lighting(normalize(fragNormal), fragPosition);
        #endif
        #ifdef FOG
            // Linear distance fog; the variant is used only where the end lies beyond the start.
            albedo.rgb = mix(albedo.rgb, fogColor, clamp((distance(fragPosition, eyePosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0));
        #endif
            finalColor = albedo;
        }
        """;

    readonly Shader shader;
    readonly int mvp, model, normal, colDiffuse, uvTransform, decalColor, damage;
    readonly int texture0, texture1, texture2;
    readonly int eyePosition, fogColor, fogRange;
    readonly int ambient, dirDirection, dirColor, pointCount, pointPosition, pointColor, pointRange;
    bool disposed;

    public ShaderFeatures Features { get; }

    public SceneShader(ShaderFeatures features)
    {
        Features = features;
        bool lit = (features & ShaderFeatures.Lit) != 0, perVertex = lit && (features & ShaderFeatures.VertexLit) != 0;
        var defines = "#version 330\n" + (lit ? "#define LIT\n" : "") + ((features & ShaderFeatures.Decals) != 0 ? "#define DECALS\n" : "")
            + (lit && (features & ShaderFeatures.PointLights) != 0 ? "#define POINTS\n" : "") + (perVertex ? "#define VERTEX_LIT\n" : "")
            + ((features & ShaderFeatures.Textured) != 0 ? "#define TEXTURED\n" : "") + ((features & ShaderFeatures.Fog) != 0 ? "#define FOG\n" : "")
            + ((features & ShaderFeatures.SoftDot) != 0 ? FormattableString.Invariant($"#define SOFT_DOT\n#define DOT_SLOPE {ParticleDot.Slope:0.0###}\n#define DOT_TEXELS {ParticleDot.Size / 2}.0\n") : "")
            + $"#define DIRECTIONAL_SLOTS {GraphicsScene.MaxDirectionalLights}\n";
        string vertex = defines + (perVertex ? LightingSource : "") + VertexSource;
        string fragment = defines + (lit && !perVertex ? LightingSource : "") + FragmentSource;
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib_cs.Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"The 3-D shader ({features}) did not compile.");
        mvp = Loc("mvp"); model = Loc("matModel"); normal = Loc("matNormal");
        colDiffuse = Loc("colDiffuse"); uvTransform = Loc("uvTransform"); decalColor = Loc("decalColor");
        damage = Loc("damage");
        eyePosition = Loc("eyePosition"); fogColor = Loc("fogColor"); fogRange = Loc("fogRange");
        texture0 = Loc("texture0"); texture1 = Loc("texture1"); texture2 = Loc("texture2");
        ambient = Loc("ambient"); dirDirection = Loc("dirDirection"); dirColor = Loc("dirColor");
        pointCount = Loc("pointCount"); pointPosition = Loc("pointPosition"); pointColor = Loc("pointColor"); pointRange = Loc("pointRange");
    }

    int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    public void Begin()
    {
        Rlgl.EnableShader(shader.Id);
        // Plain unit numbers: rlgl's sampler call would register textures with its 2-D batch.
        SetInt(texture0, 0);
        SetInt(texture1, 1);
        SetInt(texture2, 2);
    }

    public void End() => Rlgl.DisableShader();

    /// <summary>Sets the lights of the camera being drawn.</summary>
    public void SetLights(in LightSet lights)
    {
        SetVec3(eyePosition, lights.Eye);
        SetVec3(fogColor, lights.FogColor);
        var range = lights.FogRange;
        Rlgl.SetUniform(fogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
        if ((Features & ShaderFeatures.Lit) == 0) return;
        SetVec3(ambient, lights.Ambient);
        fixed (Vector3* d = lights.DirectionalDirections) Rlgl.SetUniform(dirDirection, d, (int)ShaderUniformDataType.Vec3, GraphicsScene.MaxDirectionalLights);
        fixed (Vector3* c = lights.DirectionalColors) Rlgl.SetUniform(dirColor, c, (int)ShaderUniformDataType.Vec3, GraphicsScene.MaxDirectionalLights);
        uploadedPoints = NoPointsUploaded;
    }

    const uint NoPointsUploaded = uint.MaxValue;
    uint uploadedPoints = NoPointsUploaded;
    readonly Vector3[] pointPositions = new Vector3[GraphicsScene.MaxPointLights], pointColors = new Vector3[GraphicsScene.MaxPointLights];
    readonly float[] pointRanges = new float[GraphicsScene.MaxPointLights];

    /// <summary>
    /// Gives the point-light loop the camera's lights in <paramref name="mask"/> (bit i: light i), in their order;
    /// a run of draws reached by the same lights sets them once.
    /// </summary>
    public void SetPointLights(LightSet lights, uint mask)
    {
        if (pointCount < 0 || mask == uploadedPoints) return;
        int n = 0;
        for (int i = 0; i < lights.PointCount; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            pointPositions[n] = lights.PointPositions[i];
            pointColors[n] = lights.PointColors[i];
            pointRanges[n++] = lights.PointRanges[i];
        }
        SetInt(pointCount, n);
        fixed (Vector3* p = pointPositions) Rlgl.SetUniform(pointPosition, p, (int)ShaderUniformDataType.Vec3, n);
        fixed (Vector3* c = pointColors) Rlgl.SetUniform(pointColor, c, (int)ShaderUniformDataType.Vec3, n);
        fixed (float* r = pointRanges) Rlgl.SetUniform(pointRange, r, (int)ShaderUniformDataType.Float, n);
        uploadedPoints = mask;
    }

    /// <summary>Sets the matrices of one draw (System.Numerics row-vector matrices; GLSL wants them transposed).</summary>
    public void SetTransform(in Matrix4x4 modelMatrix, in Matrix4x4 viewProjection)
    {
        Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(modelMatrix * viewProjection));
        Rlgl.SetUniformMatrix(model, Matrix4x4.Transpose(modelMatrix));
        // The normal matrix is the inverse transpose of the model matrix; transposed once more for GLSL.
        Rlgl.SetUniformMatrix(normal, Matrix4x4.Invert(modelMatrix, out var inv) ? inv : Matrix4x4.Identity);
    }

    public void SetSurface(EngineColor color, Vector4 uv, EngineColor decal, float damageAmount)
    {
        var c = color.ToVector4();
        // Damage darkens by up to half; with decals (darkened too) the shader does it.
        if (damage < 0)
        {
            float dim = 1f - 0.5f * Math.Clamp(damageAmount, 0f, 1f);
            c = new Vector4(c.X * dim, c.Y * dim, c.Z * dim, c.W);
        }
        SetVec4(colDiffuse, c);
        SetVec4(uvTransform, uv);
        if (decalColor >= 0) SetVec4(decalColor, decal.ToVector4());
        float d = damageAmount;
        Rlgl.SetUniform(damage, &d, (int)ShaderUniformDataType.Float, 1);
    }

    static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib_cs.Raylib.UnloadShader(shader);
    }
}

/// <summary>The lights and the fog one camera draws with (fixed arrays, filled each frame without allocating).</summary>
internal sealed class LightSet
{
    public Vector3 Ambient;
    public Vector3 Eye, FogColor;
    /// <summary>Fog start and end in metres from the eye; (0, 0) without fog.</summary>
    public Vector2 FogRange;

    /// <summary>Whether the fog thickens with distance at all (an end at or before its start means clear air).</summary>
    public bool HasFog => FogRange.Y > FogRange.X;
    public int DirectionalCount, PointCount;
    public readonly Vector3[] DirectionalDirections = new Vector3[GraphicsScene.MaxDirectionalLights];
    public readonly Vector3[] DirectionalColors = new Vector3[GraphicsScene.MaxDirectionalLights];
    public readonly Vector3[] PointPositions = new Vector3[GraphicsScene.MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[GraphicsScene.MaxPointLights];
    public readonly float[] PointRanges = new float[GraphicsScene.MaxPointLights];
    readonly float[] pointDistances = new float[GraphicsScene.MaxPointLights];

    /// <summary>
    /// The first directional lights and the point lights nearest to <paramref name="eye"/>, at most <paramref name="maxPoint"/> of them.
    /// A light that adds nothing (black or of no intensity), or a point light whose reach is out of <paramref name="view"/>, takes no slot.
    /// </summary>
    public void Gather(GraphicsScene scene, Vector3 eye, int maxPoint = GraphicsScene.MaxPointLights, Frustum? view = null)
    {
        int pointSlots = Math.Clamp(maxPoint, 0, PointPositions.Length);
        var a = scene.AmbientLight;
        Ambient = new Vector3(a.R, a.G, a.B);
        DirectionalCount = PointCount = 0;
        // The shader sums every directional slot: one not filled must add nothing.
        Array.Clear(DirectionalDirections);
        Array.Clear(DirectionalColors);
        Eye = eye;
        if (scene.ActiveFog is { } fog)
        {
            FogColor = new Vector3(fog.Color.R, fog.Color.G, fog.Color.B);
            FogRange = new Vector2(MathF.Max(0f, fog.Start), MathF.Max(0f, fog.End));
        }
        else FogRange = Vector2.Zero;
        foreach (var light in scene.Lights)
        {
            var c = light.Color * light.Intensity;
            var rgb = new Vector3(c.R, c.G, c.B);
            if (rgb == Vector3.Zero) continue;
            if (light.Kind == LightKind.Directional)
            {
                if (DirectionalCount == DirectionalDirections.Length) continue;
                DirectionalDirections[DirectionalCount] = MathX.Mathf.SafeNormalize(light.Transform.Forward);
                DirectionalColors[DirectionalCount++] = rgb;
                continue;
            }
            if (pointSlots == 0) continue;
            var pos = light.Transform.Position;
            if (view != null && !view.SeesSphere(pos, MathF.Max(0f, light.Range))) continue;
            float dist = Vector3.DistanceSquared(pos, eye);
            int i = PointCount;
            if (i == pointSlots)
            {
                if (dist >= pointDistances[i - 1]) continue;
                i--;
            }
            else PointCount++;
            // Insertion keeps the nearest lights first.
            while (i > 0 && pointDistances[i - 1] > dist)
            {
                pointDistances[i] = pointDistances[i - 1];
                PointPositions[i] = PointPositions[i - 1];
                PointColors[i] = PointColors[i - 1];
                PointRanges[i] = PointRanges[i - 1];
                i--;
            }
            pointDistances[i] = dist;
            PointPositions[i] = pos;
            PointColors[i] = rgb;
            PointRanges[i] = MathF.Max(1e-3f, light.Range);
        }
    }

    /// <summary>The point lights (bit i: light i) whose reach touches a sphere; a light out of it adds nothing there.</summary>
    public uint PointsReaching(Vector3 center, float radius)
    {
        if (float.IsInfinity(radius) || float.IsNaN(radius)) return AllPoints;
        uint mask = 0;
        for (int i = 0; i < PointCount; i++)
        {
            float reach = PointRanges[i] + radius;
            if (Vector3.DistanceSquared(PointPositions[i], center) < reach * reach) mask |= 1u << i;
        }
        return mask;
    }

    /// <summary>Every gathered point light, for a draw whose extent is not known.</summary>
    public uint AllPoints => PointCount == 0 ? 0u : (1u << PointCount) - 1u;
}
