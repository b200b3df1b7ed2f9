using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Graphics;

/// <summary>The enabled components of one kind, in the order they were enabled; walked without allocating.</summary>
public sealed class ComponentSet<T> : IReadOnlyList<T> where T : Component
{
    readonly List<T> items = [];

    public int Count => items.Count;
    public T this[int index] => items[index];

    internal void Add(T c)
    {
        if (!items.Contains(c)) items.Add(c);
    }

    internal void Remove(T c) => items.Remove(c);

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}

/// <summary>What became of a request to capture the 3-D view.</summary>
public readonly record struct ViewCaptureResult(bool Saved, string Path, string? Error);

/// <summary>A pending capture of the 3-D view (every camera, no UI) to a PNG file.</summary>
public sealed record ViewCaptureRequest(string Path, Action<ViewCaptureResult>? Done)
{
    public void Complete(ViewCaptureResult result)
    {
        try { Done?.Invoke(result); }
        catch (Exception e) { Log.Error($"[Graphics] view capture callback failed: {e}"); }
    }
}

/// <summary>
/// Everything a world draws: its enabled renderers, cameras, lights and particle systems, the ambient
/// light and the screen size. It advances the particles at the start of the draw stage, before the
/// renderer backend (a later module) draws. Headless worlds have one too, so all of it is testable
/// without a window.
/// </summary>
/// <summary>
/// How much the renderer draws: the far plane it never draws past, how many point lights light a view (the
/// nearest), the share of particles that are emitted, the share of the window's width and height the 3-D
/// view is drawn at (then stretched over the window; the UI stays sharp), and whether light is worked out
/// at the vertices rather than at every pixel. The game sets it from its graphics setting.
/// </summary>
public sealed record RenderQuality(float DrawDistance, int PointLights, float ParticleDensity, float ViewScale = 1f, bool VertexLighting = false)
{
    public static readonly RenderQuality Full = new(float.PositiveInfinity, GraphicsScene.MaxPointLights, 1f);
}

public sealed class GraphicsScene : IWorldModule
{
    public const int DefaultScreenWidth = 1280, DefaultScreenHeight = 720;
    public const int MaxDirectionalLights = 2, MaxPointLights = 8;

    readonly Queue<ViewCaptureRequest> captures = new();
    int screenWidth = DefaultScreenWidth, screenHeight = DefaultScreenHeight;

    public int Order => -1000;

    /// <summary>The world's graphics, created on first use.</summary>
    public static GraphicsScene Of(World world) => world.GetModule<GraphicsScene>() ?? world.AddModule(new GraphicsScene());

    public ComponentSet<Renderer> Renderers { get; } = new();
    public ComponentSet<Camera> Cameras { get; } = new();
    public ComponentSet<Light> Lights { get; } = new();
    public ComponentSet<ParticleSystem> ParticleSystems { get; } = new();
    public ComponentSet<Fog> Fogs { get; } = new();

    /// <summary>The fog drawn this frame: the last one enabled, or none.</summary>
    public Fog? ActiveFog => Fogs.Count > 0 ? Fogs[Fogs.Count - 1] : null;

    /// <summary>Light that reaches every lit surface from all sides.</summary>
    public Color AmbientLight { get; set; } = new(0.36f, 0.38f, 0.44f);

    /// <summary>What the renderer draws at the graphics setting in force.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.Full;

    /// <summary>Size of the screen in pixels; the window host keeps it current.</summary>
    public int ScreenWidth { get => screenWidth; set => screenWidth = Math.Max(1, value); }
    public int ScreenHeight { get => screenHeight; set => screenHeight = Math.Max(1, value); }

    /// <summary>The cameras that draw this frame, lowest depth first (ties keep the order they were enabled in).</summary>
    public void GetDrawingCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            int i = into.Count;
            while (i > 0 && into[i - 1].Depth > c.Depth) i--;
            into.Insert(i, c);
        }
    }

    /// <summary>
    /// Asks for the next drawn frame's 3-D view (all cameras, without the UI) as a PNG at <paramref name="path"/>;
    /// <paramref name="done"/> hears whether it was saved. Without a window the request fails at the end of the frame.
    /// </summary>
    public void CaptureView(string path, Action<ViewCaptureResult>? done = null) => captures.Enqueue(new ViewCaptureRequest(path, done));

    public int PendingCaptures => captures.Count;

    /// <summary>Set by a renderer backend that draws this world; without one, capture requests fail at once.</summary>
    public bool HasRenderer { get; set; }

    /// <summary>For the renderer backend: the next capture to serve after the 3-D pass.</summary>
    public bool TryTakeCapture(out ViewCaptureRequest request) => captures.TryDequeue(out request!);

    void IWorldModule.OnDraw(World world)
    {
        float dt = world.Clock.FrameDelta;
        for (int i = 0; i < ParticleSystems.Count; i++) ParticleSystems[i].Simulate(dt);
    }

    void IWorldModule.OnFrameEnd(World world)
    {
        // Nothing draws this world (no window): say so rather than leave the caller waiting.
        if (HasRenderer) return;
        while (captures.TryDequeue(out var r))
        {
            Log.Warning($"[Graphics] cannot capture the view to '{r.Path}': no window draws this world.");
            r.Complete(new ViewCaptureResult(false, r.Path, "no window"));
        }
    }
}
