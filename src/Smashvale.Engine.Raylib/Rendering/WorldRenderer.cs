using System.Numerics;
using Raylib_cs;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Mesh = Smashvale.Engine.Graphics.Mesh;
using Smashvale.Engine.Scene;
using EngineBlend = Smashvale.Engine.Graphics.BlendMode;
using EngineColor = Smashvale.Engine.Graphics.Color;
using EngineMaterial = Smashvale.Engine.Graphics.Material;
using EngineTexture = Smashvale.Engine.Graphics.Texture;

namespace Smashvale.Engine.Raylib.Rendering;

/// <summary>
/// The 3-D pass: every camera by depth into its viewport, opaque meshes nearest first, then transparent ones farthest
/// first, then particles; then any requested view capture, before the 2-D modules (UI) draw on top.
/// It draws straight into the screen inside the frame's drawing, so it must run within BeginDrawing; at a view
/// scale below 1 it draws into a smaller off-screen target that is then stretched over the screen.
/// </summary>
public sealed class WorldRenderer : IWorldModule, IDisposable
{
    const int EvictAfterFrames = 300;
    const int VariantCount = (int)(ShaderFeatures.Lit | ShaderFeatures.Decals | ShaderFeatures.PointLights | ShaderFeatures.VertexLit | ShaderFeatures.Textured | ShaderFeatures.Fog | ShaderFeatures.SoftDot) + 1;
    // Made when first asked for; one that does not compile falls back to the variant without them.
    const ShaderFeatures LateFeatures = ShaderFeatures.VertexLit | ShaderFeatures.Fog | ShaderFeatures.SoftDot;
    static readonly Comparison<QueuedDraw> FarthestFirst = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance);
    // Equal distances keep the order the renderers were listed in, so coplanar surfaces win the same way every frame.
    static readonly Comparison<QueuedDraw> NearestFirstOrder = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order);

    // The mesh and its matrix as found when queued: nothing is uploaded or moved between queueing and drawing a camera's pass.
    readonly struct QueuedDraw(Renderer renderer, GpuMesh gpu, in Matrix4x4 model, int subMesh, EngineMaterial material, float distance, uint pointLights, int order = 0)
    {
        public readonly Renderer Renderer = renderer;
        public readonly GpuMesh Gpu = gpu;
        public readonly Matrix4x4 Model = model;
        public readonly int SubMesh = subMesh;
        public readonly EngineMaterial Material = material;
        public readonly float Distance = distance;
        public readonly uint PointLights = pointLights;
        public readonly int Order = order;
        public int Queue => Material.Queue;
    }

    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SkinnedMeshRenderer, GpuMesh> skins = new(ReferenceEqualityComparer.Instance);
    // One batch streams every system's billboards: systems come and go with crashes and weapons, and buffers of
    // their own would be made (and their arrays allocated) for each new one.
    ParticleBatch? particleBatch;
    readonly List<object> stale = [];
    readonly List<Camera> cameras = [];
    readonly List<QueuedDraw> transparent = [];
    readonly List<QueuedDraw> opaque = new(256);
    readonly ScaledView scaledView = new();
    float viewScaleX = 1f, viewScaleY = 1f;
    readonly LightSet lights = new();
    readonly Frustum frustum = new();
    readonly List<Frustum> cameraFrusta = [];
    readonly UploadScratch scratch = new();
    readonly EngineMaterial defaultMaterial = new("Default", new EngineColor(0.8f, 0.8f, 0.8f));
    readonly EngineTexture white = new(1, 1, Color32.White, "White");
    readonly EngineTexture clear = new(1, 1, Color32.Clear, "Clear");
    readonly EngineTexture dot = ParticleDot.MakeTexture();
    readonly SceneShader?[] shaders = new SceneShader?[VariantCount];
    readonly int[] shaderLightsStamp = new int[VariantCount];
    // A program keeps its uniforms: the sub-meshes of one merged mesh (or particles) in a row send their matrices once per view.
    readonly int[] shaderTransformStamp = new int[VariantCount];
    readonly Matrix4x4[] shaderModel = new Matrix4x4[VariantCount];
    SceneShader? bound;
    EngineMaterial? surfaceMaterial;
    int surfaceVersion;
    (uint, uint, uint) boundTextures;
    int lightsStamp;
    GraphicsScene? scene;
    long frame;
    ShaderFeatures lateFailed;
    bool disposed, failed;

    public int Order => -100;

    /// <summary>Draw calls and triangles of the last frame, and particles drawn.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int ParticlesDrawn { get; private set; }

    /// <summary>How far, in pixels, a coarser form of a mesh may stray and still be drawn in its place; 0 draws every mesh whole.</summary>
    public float LodErrorPixels { get; set; } = MeshLods.MaxErrorPixels;

    /// <summary>
    /// Whether what passes the view test as a whole is tested again in parts: the large sub-meshes of a mesh that does not change
    /// drawn only in the runs of them in view, particles only those in view and not wholly see-through. Off (for measuring), drawn whole.
    /// </summary>
    public bool FineCulling { get; set; } = true;

    /// <summary>
    /// Whether opaque meshes are drawn nearest first: what a near car hides of the ground behind it is then not shaded at all.
    /// Off (for measuring), in the order the renderers are listed.
    /// </summary>
    public bool NearestFirst { get; set; } = true;

    /// <summary>For measuring what a pixel costs: draw as the materials ask, in plain colour, or clear the views only.</summary>
    public DrawFloor Floor { get; set; }
    /// <summary>When set, every draw of a frame is listed here (cleared per frame): for finding what a frame spends its triangles on.</summary>
    public List<DrawRecord>? DrawLog { get; set; }
    Renderer? drawing;

    public void OnDraw(World world)
    {
        if (disposed) return;
        if (failed) { ClearScreen(); return; }
        scene ??= GraphicsScene.Of(world);
        scene.HasRenderer = true;
        try
        {
            // The plain variants at once (a shader that does not compile turns 3-D drawing off); vertex-lit and foggy ones when first asked for.
            for (int f = 0; f < shaders.Length; f++)
                if (IsVariant((ShaderFeatures)f) && ((ShaderFeatures)f & LateFeatures) == 0) shaders[f] ??= new SceneShader((ShaderFeatures)f);
        }
        catch (Exception e)
        {
            failed = true;
            Log.Error($"[Renderer] 3-D drawing is off: {e.Message}");
            ClearScreen();
            return;
        }
        frame++;
        DrawCalls = Triangles = ParticlesDrawn = 0;
        DrawLog?.Clear();
        Rlgl.DrawRenderBatchActive();
        int screenWidth = Raylib_cs.Raylib.GetScreenWidth(), screenHeight = Raylib_cs.Raylib.GetScreenHeight();
        try
        {
            scene.GetDrawingCameras(cameras);
            float scale = ScaledView.Effective(scene.Quality.ViewScale);
            var (viewWidth, viewHeight) = ScaledView.SizeFor(screenWidth, screenHeight, scale);
            // Off screen the whole target is cleared and then stretched over all of the screen.
            bool scaled = cameras.Count > 0 && scaledView.Begin(viewWidth, viewHeight, scale);
            viewScaleX = scaled ? (float)viewWidth / screenWidth : 1f;
            viewScaleY = scaled ? (float)viewHeight / screenHeight : 1f;
            // A full-screen camera that clears to its colour leaves nothing of the last frame; otherwise start from black.
            if (!scaled && (cameras.Count == 0 || cameras[0].Clear != CameraClear.Color || cameras[0].PixelRect != FullScreen())) ClearScreen();
            if (cameras.Count > 0) SyncSkins();
            foreach (var cam in cameras) DrawCamera(cam);
        }
        finally
        {
            // Whatever happened, the 2-D modules after this one must find raylib's state as they expect.
            Rlgl.DisableShader();
            Rlgl.DisableVertexArray();
            ForgetBindings();
            RestoreState();
            scaledView.End(screenWidth, screenHeight);
        }
        ServeCaptures();
        RaylibTextures.EndFrame(EvictAfterFrames);
        if (frame % 60 == 0) EvictStale();
    }

    /// <summary>Skins (and uploads) the skinned meshes some camera sees; one out of every view is left as it was and not drawn.</summary>
    void SyncSkins()
    {
        while (cameraFrusta.Count < cameras.Count) cameraFrusta.Add(new Frustum());
        for (int c = 0; c < cameras.Count; c++) cameraFrusta[c].Set(ViewProjectionOf(cameras[c], cameras[c].PixelRect));
        foreach (var r in scene!.Renderers)
        {
            // A hidden skin is not drawn: skinning and uploading it would be wasted.
            if (r is not SkinnedMeshRenderer s || s.SharedMesh == null || !s.IsActiveAndEnabled) continue;
            var bounds = default(Bounds);
            if (!s.UpdateWhenOffscreen && (!s.TryGetWorldBounds(out bounds) || !SeenByAnyCamera(bounds))) continue;
            // Skinned once for every view: in the form the nearest view needs.
            var form = s.Lods != null && LodErrorPixels > 0f && !s.UpdateWhenOffscreen ? s.MeshForView(SkinPixelsPerUnit(bounds), LodErrorPixels)! : s.SharedMesh;
            s.Skin(form);
            if (!skins.TryGetValue(s, out var gpu)) skins[s] = gpu = new GpuMesh();
            var drawn = gpu.ForForm(form == s.SharedMesh ? -1 : LevelOf(s.Lods!, form));
            drawn.Sync(form, scratch, s.SkinnedPositions, s.SkinnedNormals);
            gpu.LastUsedFrame = drawn.LastUsedFrame = frame;
            gpu.SkinBounds = drawn.SkinBounds = bounds;
            gpu.Drawn = drawn;
        }
    }

    static int LevelOf(MeshLods lods, Mesh form)
    {
        for (int i = 0; i < lods.Levels.Count; i++) if (lods.Levels[i].Mesh == form) return i;
        return -1;
    }

    /// <summary>Pixels per metre of a world box at its nearest to the drawing camera that sees the most of it.</summary>
    float SkinPixelsPerUnit(in Bounds b)
    {
        float best = 0f, radius = b.Extents.Length();
        for (int c = 0; c < cameras.Count; c++)
        {
            if (!cameraFrusta[c].SeesSphere(b.Center, radius)) continue;
            var v = LodView.Of(cameras[c], cameras[c].PixelRect);
            float distance = Vector3.Distance(b.Center, v.Eye) - radius;
            best = MathF.Max(best, v.Orthographic ? v.PixelsPerMetre : distance <= 1e-3f ? float.PositiveInfinity : v.PixelsPerMetre / distance);
        }
        return best;
    }

    bool SeenByAnyCamera(in Bounds b)
    {
        float radius = b.Extents.Length();
        for (int c = 0; c < cameras.Count; c++) if (cameraFrusta[c].SeesSphere(b.Center, radius)) return true;
        return false;
    }

    Matrix4x4 ViewProjectionOf(Camera cam, PixelRect rect) =>
        cam.WorldToCameraMatrix * cam.ProjectionFor((float)rect.Width / Math.Max(1, rect.Height), scene!.Quality.DrawDistance);

    void DrawCamera(Camera cam)
    {
        var rect = scaledView.Active ? ScaledView.Scale(cam.PixelRect, viewScaleX, viewScaleY) : cam.PixelRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Rlgl.Viewport(rect.X, rect.Y, rect.Width, rect.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
        ClearViewport(cam);
        if (Floor == DrawFloor.ClearOnly) { Rlgl.DisableScissorTest(); return; }

        var viewProjection = ViewProjectionOf(cam, rect);
        frustum.Set(viewProjection);
        var eye = cam.Transform.Position;
        view = LodView.Of(cam, rect);
        lights.Gather(scene!, eye, scene!.Quality.PointLights, frustum);
        lightsStamp++;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Our triangles wind clockwise from the front; OpenGL calls counter-clockwise the front, so cull that side.
        Rlgl.SetCullFace(0);
        Rlgl.DisableColorBlend();

        transparent.Clear();
        opaque.Clear();
        foreach (var r in scene!.Renderers)
        {
            if ((cam.CullingMask & (1 << r.Owner.Layer)) == 0) continue;
            DrawRenderer(r, viewProjection, eye);
        }
        if (opaque.Count > 0)
        {
            opaque.Sort(NearestFirstOrder);
            DrawQueued(opaque, viewProjection);
        }
        if (transparent.Count > 0)
        {
            transparent.Sort(FarthestFirst);
            Rlgl.DisableDepthMask();
            DrawQueued(transparent, viewProjection);
        }
        DrawParticles(cam, viewProjection);
        Rlgl.DisableShader();
        ForgetBindings();
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
    }

    void DrawQueued(List<QueuedDraw> draws, in Matrix4x4 viewProjection)
    {
        foreach (var t in draws)
        {
            drawing = t.Renderer;
            DrawSubMesh(t.Gpu, t.SubMesh, t.Material, t.Model, viewProjection, t.PointLights);
        }
    }

    static PixelRect FullScreen() => new(0, 0, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());

    static void ClearScreen()
    {
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
    }

    void ClearViewport(Camera cam)
    {
        if (cam.Clear == CameraClear.Nothing) return;
        // In fog the far distance is all fog colour, the sky included.
        Color32 bg = scene!.ActiveFog is { } fog ? fog.Color : cam.Background;
        Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
        if (cam.Clear == CameraClear.DepthOnly) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (cam.Clear == CameraClear.DepthOnly) Rlgl.ColorMask(true, true, true, true);
    }

    GpuMesh? GpuFor(Renderer r, out Matrix4x4 model)
    {
        model = Matrix4x4.Identity;
        // A skin not skinned this frame (out of every view) holds an old pose: it is not drawn.
        if (r is SkinnedMeshRenderer s) return skins.TryGetValue(s, out var skin) && skin.LastUsedFrame == frame ? skin.Drawn : null;
        if (r is not MeshRendererBase m || m.SharedMesh is not { } mesh || mesh.VertexCount == 0) return null;
        model = r.Transform.LocalToWorldMatrix;
        if (m.Lods != null && LodErrorPixels > 0f) mesh = m.MeshForView(PixelsPerUnit(mesh, model), LodErrorPixels) ?? mesh;
        if (!meshes.TryGetValue(mesh, out var gpu)) meshes[mesh] = gpu = new GpuMesh();
        if (gpu.LastUsedFrame != frame)
        {
            gpu.Sync(mesh, scratch);
            gpu.LastUsedFrame = frame;
        }
        return gpu;
    }

    /// <summary>How many pixels of this camera one unit of <paramref name="mesh"/> spans at its nearest to the eye.</summary>
    float PixelsPerUnit(Mesh mesh, in Matrix4x4 model)
    {
        float scale = MathX.Mathf.LargestScale(model);
        if (view.Orthographic) return view.PixelsPerMetre * scale;
        var box = mesh.Bounds.Transformed(model);
        float distance = Vector3.Distance(box.Center, view.Eye) - box.Extents.Length();
        return distance <= 1e-3f ? float.PositiveInfinity : view.PixelsPerMetre * scale / distance;
    }

    /// <summary>
    /// What levels of detail need of the camera being drawn: where it is and how many pixels one metre spans at one
    /// metre from it (at any distance, when orthographic).
    /// </summary>
    readonly record struct LodView(Vector3 Eye, float PixelsPerMetre, bool Orthographic)
    {
        public static LodView Of(Camera cam, PixelRect rect) => cam.Orthographic
            ? new(cam.Transform.Position, rect.Height / (2f * cam.OrthographicSize), true)
            : new(cam.Transform.Position, rect.Height / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f)), false);
    }

    LodView view;

    /// <summary>Queues the opaque sub-meshes nearest first (or draws them now) and the others for the transparent pass.</summary>
    void DrawRenderer(Renderer r, in Matrix4x4 viewProjection, Vector3 eye)
    {
        var gpu = GpuFor(r, out var model);
        if (gpu == null) return;
        drawing = r;
        var mesh = ((MeshRendererBase)r).SharedMesh!;
        Vector3 center = eye;
        uint pointLights = lights.AllPoints;
        if (r is not SkinnedMeshRenderer skinned || !skinned.UpdateWhenOffscreen)
        {
            var box = r is SkinnedMeshRenderer ? gpu.SkinBounds : mesh.Bounds.Transformed(model);
            float radius = box.Extents.Length();
            if (!frustum.SeesSphere(box.Center, radius)) return;
            center = box.Center;
            pointLights = lights.PointsReaching(center, radius);
        }
        var slots = r.MaterialSlots;
        int subs = mesh.SubMeshCount;
        for (int s = 0; s < subs; s++)
        {
            var material = s < slots.Length ? slots[s] : slots.Length == 0 ? defaultMaterial : null;
            if (material == null) continue;
            if (material.Blend != EngineBlend.Opaque)
            {
                transparent.Add(new QueuedDraw(r, gpu, model, s, material, Vector3.DistanceSquared(center, eye), pointLights));
                continue;
            }
            if (NearestFirst) opaque.Add(new QueuedDraw(r, gpu, model, s, material, Vector3.DistanceSquared(center, eye), pointLights, opaque.Count));
            else DrawSubMesh(gpu, s, material, model, viewProjection, pointLights);
        }
    }

    static readonly string DecalTex1 = "_DecalTex1", DecalColor1 = "_DecalColor1", DecalTex2 = "_DecalTex2", Damage = "_Damage", Paint = "_Color0";

    /// <summary>Draws one sub-mesh; <paramref name="pointLights"/> are the camera's point lights that reach it (bit i: light i).</summary>
    void DrawSubMesh(GpuMesh gpu, int subMesh, EngineMaterial m, in Matrix4x4 model, in Matrix4x4 viewProjection, uint pointLights)
    {
        int tris = gpu.SubMeshTriangles(subMesh);
        if (tris == 0) return;
        ApplyBlend(m.Blend);
        var features = (m.Shading == Shading.Lit ? ShaderFeatures.Lit : 0) | (m.HasTexture(DecalTex1) || m.HasTexture(DecalTex2) ? ShaderFeatures.Decals : 0)
            | (m.MainTexture != null ? ShaderFeatures.Textured : 0);
        if (Floor == DrawFloor.PlainColour) features = ShaderFeatures.None;
        else if ((features & ShaderFeatures.Lit) != 0)
        {
            if (pointLights != 0) features |= ShaderFeatures.PointLights;
            // Where no point light reaches a faceted surface, light at its corners is what every pixel would work out.
            if (scene!.Quality.VertexLighting || (pointLights == 0 && gpu.IsFaceted(subMesh))) features |= ShaderFeatures.VertexLit;
        }
        if (lights.HasFog && Floor != DrawFloor.PlainColour) features |= ShaderFeatures.Fog;
        var shader = Use(features);
        shader.SetPointLights(lights, pointLights);
        // Draws keep their order (overlays drawn on the same plane rely on it); a run of draws of one material
        // sets its surface and textures once.
        if (surfaceMaterial != m || surfaceVersion != m.Version) SetSurface(shader, m);
        SetTransform(shader, model, viewProjection);
        int calls = FineCulling ? gpu.Draw(subMesh, frustum, model, out tris) : gpu.Draw(subMesh);
        DrawCalls += calls;
        Triangles += tris;
        DrawLog?.Add(new DrawRecord(drawing, subMesh, tris, m.Name));
    }

    void SetSurface(SceneShader shader, EngineMaterial m)
    {
        var color = m.Color;
        if (m.HasColor(Paint)) color *= m.GetColor(Paint);
        var tiling = m.MainTextureTiling;
        var offset = m.MainTextureOffset;
        var decalColor = m.HasColor(DecalColor1) ? m.GetColor(DecalColor1) : EngineColor.White;
        var decal1 = m.GetTexture(DecalTex1);
        var decal2 = m.GetTexture(DecalTex2);
        shader.SetSurface(color, new Vector4(tiling.X, tiling.Y, offset.X, offset.Y), decalColor, m.GetFloat(Damage));
        BindTextures(m.MainTexture ?? white, decal1 ?? clear, decal2 ?? clear);
        surfaceMaterial = m;
        surfaceVersion = m.Version;
    }

    /// <summary>Point lights and light at the vertices are parts of the lit shader only.</summary>
    static bool IsVariant(ShaderFeatures f) => (f & (ShaderFeatures.PointLights | ShaderFeatures.VertexLit)) == 0 || (f & ShaderFeatures.Lit) != 0;

    /// <summary>Binds the shader variant (once per change) and gives it this camera's lights when it has not had them.</summary>
    SceneShader Use(ShaderFeatures features)
    {
        var s = shaders[(int)features] ?? LateVariant(features);
        int i = (int)s.Features;
        if (bound != s) { s.Begin(); bound = s; surfaceMaterial = null; }
        if (shaderLightsStamp[i] != lightsStamp)
        {
            s.SetLights(lights);
            shaderLightsStamp[i] = lightsStamp;
        }
        return s;
    }

    void SetTransform(SceneShader shader, in Matrix4x4 model, in Matrix4x4 viewProjection)
    {
        int i = (int)shader.Features;
        if (shaderTransformStamp[i] == lightsStamp && shaderModel[i] == model) return;
        shader.SetTransform(model, viewProjection);
        shaderTransformStamp[i] = lightsStamp;
        shaderModel[i] = model;
    }

    /// <summary>
    /// Makes a vertex-lit, foggy or soft-dot variant on first use. One that does not compile is said once and left out from
    /// then on: light is worked out at every pixel, the air stays clear, or the particles' dot is read from its texture.
    /// </summary>
    SceneShader LateVariant(ShaderFeatures features)
    {
        while (true)
        {
            var wanted = features & ~lateFailed;
            if ((features & lateFailed & ShaderFeatures.SoftDot) != 0) wanted |= ShaderFeatures.Textured;
            if (shaders[(int)wanted] is { } made) return made;
            try { return shaders[(int)wanted] = new SceneShader(wanted); }
            catch (Exception e)
            {
                // The plain variants compiled at start, so leaving the late parts out one by one ends.
                var dropped = (wanted & ShaderFeatures.Fog) != 0 ? ShaderFeatures.Fog
                    : (wanted & ShaderFeatures.SoftDot) != 0 ? ShaderFeatures.SoftDot : ShaderFeatures.VertexLit;
                lateFailed |= dropped;
                string what = dropped switch
                {
                    ShaderFeatures.Fog => "fog is off",
                    ShaderFeatures.SoftDot => "the particles' dot is read from its texture",
                    _ => "light at the vertices is off, light is worked out at every pixel",
                };
                Log.Warning($"[Renderer] {what}: {e.Message}");
            }
        }
    }

    void BindTextures(EngineTexture main, EngineTexture decal1, EngineTexture decal2)
    {
        // Upload first: an upload binds (and then unbinds) on the active unit, which would undo a binding made before it.
        uint t0 = RaylibTextures.Get(main, out bool u0).Id, t1 = RaylibTextures.Get(decal1, out bool u1).Id, t2 = RaylibTextures.Get(decal2, out bool u2).Id;
        if (!(u0 || u1 || u2) && boundTextures == (t0, t1, t2)) return;
        Rlgl.ActiveTextureSlot(0); Rlgl.EnableTexture(t0);
        Rlgl.ActiveTextureSlot(1); Rlgl.EnableTexture(t1);
        Rlgl.ActiveTextureSlot(2); Rlgl.EnableTexture(t2);
        boundTextures = (t0, t1, t2);
    }

    /// <summary>Forgets what is bound: the next draw sets its shader, surface and textures again.</summary>
    void ForgetBindings()
    {
        bound = null;
        surfaceMaterial = null;
        boundTextures = default;
    }

    static void ApplyBlend(EngineBlend blend)
    {
        if (blend == EngineBlend.Opaque) { Rlgl.DisableColorBlend(); return; }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(blend == EngineBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
    }

    void DrawParticles(Camera cam, in Matrix4x4 viewProjection)
    {
        var systems = scene!.ParticleSystems;
        if (systems.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var ps in systems)
        {
            if (ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.Owner.Layer)) == 0) continue;
            particleBatch ??= new ParticleBatch(ParticleBatch.MaxPerDraw);
            var m = ps.Settings.Material;
            ApplyBlend(m == null ? EngineBlend.Transparent : m.Blend == EngineBlend.Opaque ? EngineBlend.Transparent : m.Blend);
            // The renderer's own dot costs less worked out than fetched.
            var look = m?.MainTexture == null ? ShaderFeatures.SoftDot : ShaderFeatures.Textured;
            var shader = Use(Floor == DrawFloor.PlainColour ? ShaderFeatures.None : look | (lights.HasFog ? ShaderFeatures.Fog : 0));
            shader.SetSurface(m?.Color ?? EngineColor.White, new Vector4(1, 1, 0, 0), EngineColor.White, 0f);
            surfaceMaterial = null;
            BindTextures(m?.MainTexture ?? dot, clear, clear);
            SetTransform(shader, Matrix4x4.Identity, viewProjection);
            int drawn = particleBatch.Draw(ps, right, up, FineCulling ? frustum : null);
            ParticlesDrawn += drawn;
            DrawCalls += (drawn + ParticleBatch.MaxPerDraw - 1) / ParticleBatch.MaxPerDraw;
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Puts back the state raylib's 2-D drawing expects.</summary>
    void RestoreState()
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    void ServeCaptures()
    {
        while (scene!.TryTakeCapture(out var request))
        {
            var (ok, error) = ScreenCapture.Save(request.Path);
            if (!ok) Log.Warning($"[Renderer] view capture to '{request.Path}' failed: {error}");
            request.Complete(new ViewCaptureResult(ok, request.Path, error));
        }
    }

    void EvictStale()
    {
        Evict(meshes, static (_, g, frame) => frame - g.LastUsedFrame > EvictAfterFrames);
        // A skin keeps its buffers while its renderer lives: traffic shown again after a while would make them anew.
        Evict(skins, static (s, _, _) => !s.IsAlive);
    }

    void Evict<TKey>(Dictionary<TKey, GpuMesh> cache, Func<TKey, GpuMesh, long, bool> gone) where TKey : notnull
    {
        foreach (var (k, g) in cache) if (gone(k, g, frame)) stale.Add(k);
        foreach (var k in stale) { cache[(TKey)k].Dispose(); cache.Remove((TKey)k); }
        stale.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!Raylib_cs.Raylib.IsWindowReady()) return;
        foreach (var g in meshes.Values) g.Dispose();
        foreach (var g in skins.Values) g.Dispose();
        particleBatch?.Dispose();
        meshes.Clear(); skins.Clear();
        foreach (var s in shaders) s?.Dispose();
        scaledView.Dispose();
    }
}

/// <summary>What the 3-D pass draws, for measuring: the materials as they are, every surface in its plain colour (no light or texture), or nothing but the cleared views.</summary>
public enum DrawFloor { Materials, PlainColour, ClearOnly }

/// <summary>One draw of a frame: the renderer (none for particles), its sub-mesh, triangles and material.</summary>
public readonly record struct DrawRecord(Renderer? Renderer, int SubMesh, int Triangles, string Material);
