using Smashvale.Engine.Diagnostics;

namespace Smashvale.Engine.Scene;

public enum SceneLoadMode { Single, Additive }

/// <summary>A loaded scene: the roots created by its builder belong to it and go when it unloads.</summary>
public sealed class GameScene
{
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    internal GameScene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>A registered scene: its name, build index and the builder that creates its objects.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<GameScene> Build);

/// <summary>What a load asks for; the override hook sees it before the load starts.</summary>
public sealed record SceneLoadRequest(string Name, int BuildIndex, SceneLoadMode Mode, bool MustCompleteNextFrame);

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 and stops there until <see cref="AllowActivation"/>
/// is true; then the scene is built and activated, progress reads 1 and <see cref="IsDone"/> true.
/// </summary>
public sealed class SceneLoadOperation
{
    internal readonly SceneDefinition definition;
    internal int framesWaited;

    public SceneLoadRequest Request { get; }
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public GameScene? Scene { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal SceneLoadOperation(SceneDefinition definition, SceneLoadRequest request)
    {
        this.definition = definition;
        Request = request;
    }

    internal void RaiseCompleted()
    {
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Error($"[SceneManager] load completion handler failed: {e}"); }
    }
}

/// <summary>Every load passes through this hook, if set; call <paramref name="proceed"/> to perform it.</summary>
public delegate SceneLoadOperation SceneLoadOverride(SceneLoadRequest request, Func<SceneLoadRequest, SceneLoadOperation> proceed);

/// <summary>
/// Registered scenes, the active scene and loads. Loads progress at the frame's scene stage (after input,
/// before physics); a scene builds at activation, after the previous scene's objects are destroyed.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly List<SceneDefinition> definitions = [];
    readonly List<SceneLoadOperation> pending = [];
    readonly List<GameScene> loaded = [];
    GameScene? building;

    internal SceneManager(World world)
    {
        this.world = world;
        ActiveScene = new GameScene("Untitled", -1) { IsLoaded = true };
        loaded.Add(ActiveScene);
    }

    public GameScene ActiveScene { get; private set; }
    public IReadOnlyList<GameScene> LoadedScenes => loaded;
    public IReadOnlyList<SceneDefinition> Definitions => definitions;
    public int SceneCountInBuild => definitions.Count;

    /// <summary>Raised after a scene has been built and, for single loads, made active.</summary>
    public event Action<GameScene, SceneLoadMode>? SceneLoaded;
    public event Action<GameScene, GameScene>? ActiveSceneChanged;
    public event Action<GameScene>? SceneUnloaded;

    /// <summary>The single hook that sees every load (the scene-load timing installs itself here).</summary>
    public SceneLoadOverride? Override { get; set; }

    internal GameScene SceneForNewObjects => building ?? ActiveScene;

    public void Register(string name, int buildIndex, Action<GameScene> build)
    {
        if (definitions.Any(d => d.Name == name || d.BuildIndex == buildIndex))
            throw new InvalidOperationException($"Scene '{name}' or build index {buildIndex} is already registered.");
        definitions.Add(new SceneDefinition(name, buildIndex, build));
        definitions.Sort(static (a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
    }

    public SceneDefinition? Definition(string name) => definitions.FirstOrDefault(d => d.Name == name);
    public SceneDefinition? Definition(int buildIndex) => definitions.FirstOrDefault(d => d.BuildIndex == buildIndex);

    public bool IsLoading => pending.Count > 0;

    public SceneLoadOperation? LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => Begin(name, -1, mode, false);
    public SceneLoadOperation? LoadAsync(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => Begin(null, buildIndex, mode, false);

    /// <summary>Loads without holding: the scene is active after the next frame's scene stage.</summary>
    public SceneLoadOperation? Load(string name, SceneLoadMode mode = SceneLoadMode.Single) => Begin(name, -1, mode, true);
    public SceneLoadOperation? Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Single) => Begin(null, buildIndex, mode, true);

    /// <summary>Loads the active scene again.</summary>
    public SceneLoadOperation? Reload() =>
        ActiveScene.BuildIndex >= 0 ? Load(ActiveScene.BuildIndex) : Load(ActiveScene.Name);

    SceneLoadOperation? Begin(string? name, int index, SceneLoadMode mode, bool immediate)
    {
        var def = name != null ? Definition(name) : Definition(index);
        if (def == null)
        {
            Log.Error($"[SceneManager] Scene '{name ?? "#" + index}' is not registered; the current scene stays.");
            return null;
        }
        var request = new SceneLoadRequest(name ?? "", name != null ? -1 : index, mode, immediate);
        SceneLoadOperation Proceed(SceneLoadRequest r)
        {
            var op = new SceneLoadOperation(def, r);
            pending.Add(op);
            return op;
        }
        if (Override == null) return Proceed(request);
        try { return Override(request, Proceed); }
        catch (Exception e)
        {
            Log.Error($"[SceneManager] load override failed, loading directly: {e}");
            return pending.LastOrDefault(p => p.Request == request) ?? Proceed(request);
        }
    }

    /// <summary>Advances pending loads; called once a frame by the world.</summary>
    internal void Update()
    {
        if (pending.Count == 0) return;
        var op = pending[0];
        op.framesWaited++;
        // Reading the scene "from disk" takes a frame; then it waits at 0.9 for activation.
        op.Progress = MathF.Max(op.Progress, 0.9f);
        if (op.framesWaited < 1 || (!op.AllowActivation && !op.Request.MustCompleteNextFrame)) return;
        pending.RemoveAt(0);
        Activate(op);
    }

    void Activate(SceneLoadOperation op)
    {
        var def = op.definition;
        var scene = new GameScene(def.Name, def.BuildIndex);
        var previous = ActiveScene;
        if (op.Request.Mode == SceneLoadMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s);
        }
        loaded.Add(scene);
        building = scene;
        try { def.Build(scene); }
        catch (Exception e) { Log.Error($"[SceneManager] building scene '{def.Name}' failed: {e}"); }
        finally { building = null; }
        scene.IsLoaded = true;
        op.Scene = scene;
        op.Progress = 1f;
        op.IsDone = true;
        if (op.Request.Mode == SceneLoadMode.Single)
        {
            ActiveScene = scene;
        }
        Raise(() => SceneLoaded?.Invoke(scene, op.Request.Mode));
        if (op.Request.Mode == SceneLoadMode.Single) Raise(() => ActiveSceneChanged?.Invoke(previous, scene));
        op.RaiseCompleted();
    }

    void Unload(GameScene s)
    {
        foreach (var root in world.Roots.ToArray())
            if (root.Scene == s && !root.Persistent) world.DestroyImmediate(root);
        s.IsLoaded = false;
        loaded.Remove(s);
        Raise(() => SceneUnloaded?.Invoke(s));
    }

    static void Raise(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"[SceneManager] scene event handler failed: {e}"); }
    }
}
