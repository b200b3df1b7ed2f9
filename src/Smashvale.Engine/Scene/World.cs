using System.Diagnostics;
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Time;

namespace Smashvale.Engine.Scene;

/// <summary>A part of the engine that takes part in the loop (physics, drawing, sound, UI).</summary>
public interface IWorldModule
{
    /// <summary>Lower runs first wherever several modules serve the same stage.</summary>
    int Order => 0;
    void OnInputPoll(World world) { }
    /// <summary>Runs after the components' physics steps: wheels, the world step, contact callbacks.</summary>
    void OnPhysicsStep(World world, float dt) { }
    void OnFrameEnd(World world) { }
    void OnDraw(World world) { }
    void OnObjectDestroyed(SceneObject obj) { }
    void OnLayerChanged(SceneObject obj) { }
}

/// <summary>
/// The running game: every scene object, the clock, the routines, scenes and modules, and the frame
/// loop. One world is current per thread (tests run worlds side by side).
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] static World? current;

    readonly List<SceneObject> objects = [];
    readonly List<SceneObject> roots = [];
    readonly List<SceneObject> pendingDestroy = [];
    readonly List<Component> pendingComponentDestroy = [];
    readonly List<(SceneObject obj, double at)> delayedDestroy = [];
    readonly List<IWorldModule> modules = [];
    // The loop walks this copy, so a module may be added from inside any stage.
    IWorldModule[] moduleArray = [];
    // What GetModule answered for each type asked, found or not, until the modules change: components ask for
    // their module every frame, and a type test of every module against a type known only at run time is slow.
    readonly Dictionary<Type, IWorldModule?> moduleByType = [];
    SceneObject[] objectBuffer = new SceneObject[256];
    readonly TypeLookupCache typeLookups = new();

    public Clock Clock { get; } = new();
    /// <summary>Where the frames' time goes, by stage and by module (benchmarks read and reset it).</summary>
    public FrameProfile Profile { get; } = new();

    /// <summary>The preference store this world reads and writes (in memory unless the host opens a file).</summary>
    public Storage.PreferenceStore Prefs { get; set; } = new();
    /// <summary>Data assets and templates by resource path.</summary>
    public Assets.ResourceStore Resources { get; } = new();
    /// <summary>The world's seeded random streams, one per purpose: a fixed seed unless the world is made with one.</summary>
    public MathX.RandomStreams Randoms { get; }
    /// <summary>Quitting, links, quality, screen and the other application services.</summary>
    public App.AppServices App { get; } = new();
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    /// <summary>The pieces of this world by interface ("the match rules", "the particle manager").</summary>
    public WorldServices Services { get; } = new();
    /// <summary>Notices with several listeners (a car wrecked, a crash judged, coins changed).</summary>
    public WorldEvents Events { get; } = new();
    internal Lifecycle Lifecycle { get; } = new();

    /// <summary>True while the world runs its draw stage (modules draw then).</summary>
    public bool Drawing { get; private set; }

    /// <summary>Raised at the input-poll stage of every frame, for scripted input.</summary>
    public event Action<World>? InputPoll;

    public World(int randomSeed = MathX.Rng.DefaultSeed)
    {
        Randoms = new MathX.RandomStreams(randomSeed);
        Routines = new RoutineRunner(Clock);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");
    public static World? CurrentOrNull => current;
    public void MakeCurrent() => current = this;

    public IReadOnlyList<SceneObject> Roots => roots;
    public int ObjectCount => objects.Count;

    // ---------- modules ----------

    public T AddModule<T>(T module) where T : IWorldModule
    {
        // Stable: a module goes after every module of its order or lower, so equal orders keep registration order.
        int i = modules.Count;
        while (i > 0 && modules[i - 1].Order > module.Order) i--;
        modules.Insert(i, module);
        moduleArray = modules.ToArray();
        moduleByType.Clear();
        Profile.UseModules(moduleArray);
        return module;
    }

    public T? GetModule<T>() where T : class
    {
        if (moduleByType.TryGetValue(typeof(T), out var known)) return System.Runtime.CompilerServices.Unsafe.As<T?>(known);
        T? found = null;
        foreach (var m in moduleArray) if (m is T t) { found = t; break; }
        moduleByType[typeof(T)] = (IWorldModule?)(object?)found;
        return found;
    }

    // ---------- objects ----------

    /// <summary>Creates an object that is in no world: a template that <see cref="Instantiate(SceneObject)"/> copies.</summary>
    public static SceneObject CreateDetached(string name) => new(name, null);

    internal void Attach(SceneObject obj)
    {
        obj.World = this;
        objects.Add(obj);
        OnLookupCandidatesJoined(obj);
        if (obj.Transform.Parent == null)
        {
            roots.Add(obj);
            obj.Scene ??= Scenes.SceneForNewObjects;
        }
        obj.RefreshActivity();
    }

    /// <summary>Brings a detached subtree into this world, waking its components parent first.</summary>
    internal void AttachTree(SceneObject root)
    {
        AttachSilently(root);
        root.RefreshActivity();
    }

    void AttachSilently(SceneObject obj)
    {
        obj.World = this;
        objects.Add(obj);
        OnLookupCandidatesJoined(obj);
        if (obj.Transform.Parent == null) { roots.Add(obj); obj.Scene ??= Scenes.SceneForNewObjects; }
        else obj.Scene = obj.Transform.Parent.Owner.Scene;
        foreach (var c in obj.Transform.Children) AttachSilently(c.Owner);
    }

    internal void OnRootsChanged(SceneObject obj)
    {
        if (obj.World == null)
        {
            var parentWorld = obj.Transform.Parent?.Owner.World;
            if (parentWorld == this) AttachSilently(obj);
            return;
        }
        if (obj.Transform.Parent == null) { if (!roots.Contains(obj)) { roots.Add(obj); obj.Scene ??= Scenes.SceneForNewObjects; } }
        else roots.Remove(obj);
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void NotifyLayerChanged(SceneObject obj)
    {
        foreach (var m in moduleArray) m.OnLayerChanged(obj);
    }

    /// <summary>Destroys an object and its children: gone at once for lookups, removed at the end of the frame.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.IsAlive) return;
        if (delay > 0f) { delayedDestroy.Add((obj, Clock.Time + delay)); return; }
        obj.MarkDestroyed();
        pendingDestroy.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c == null || !c.IsAlive) return;
        if (c.enabledCalled) Lifecycle.Disable(c);
        Routines.StopAll(c);
        c.MarkDestroyed();
        pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys now, for teardown and scene unloads.</summary>
    internal void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsAlive) obj.MarkDestroyed();
        FinishDestroy(obj);
    }

    void FlushDestroys()
    {
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].at > Clock.Time) continue;
            var o = delayedDestroy[i].obj;
            delayedDestroy.RemoveAt(i);
            Destroy(o);
        }
        while (pendingComponentDestroy.Count > 0)
        {
            var c = pendingComponentDestroy[^1];
            pendingComponentDestroy.RemoveAt(pendingComponentDestroy.Count - 1);
            Lifecycle.CallDestroy(c);
            c.Owner.RemoveComponent(c);
        }
        while (pendingDestroy.Count > 0)
        {
            var o = pendingDestroy[^1];
            pendingDestroy.RemoveAt(pendingDestroy.Count - 1);
            FinishDestroy(o);
        }
    }

    void FinishDestroy(SceneObject obj)
    {
        if (obj.World != this) return;
        foreach (var child in obj.Transform.Children.ToArray()) FinishDestroy(child.Owner);
        foreach (var c in obj.components.ToArray())
        {
            Routines.StopAll(c);
            Lifecycle.CallDestroy(c);
        }
        foreach (var m in moduleArray) m.OnObjectDestroyed(obj);
        if (obj.Transform.Parent != null && obj.Transform.Parent.Owner.IsAlive)
            obj.Transform.SetParent(null, false);
        roots.Remove(obj);
        objects.Remove(obj);
        obj.World = null;
    }

    /// <summary>Marks an object to survive scene loads (roots only; children follow their root).</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Transform.Root.Owner;
        root.SetSceneRecursive(null);
        root.Persistent = true;
    }

    // ---------- lookups ----------

    /// <summary>The first live object with this name, active ones only unless asked.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        foreach (var o in objects) if (o.IsAlive && o.Name == name && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects) if (o.IsAlive && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in objects) if (o.IsAlive && o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        if (typeLookups.TryGet<T>(includeInactive, out var cached)) return cached;
        var found = ScanForType<T>(includeInactive);
        typeLookups.Store(includeInactive, found);
        return found;
    }

    T? ScanForType<T>(bool includeInactive) where T : class
    {
        foreach (var o in objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
                if (c is T t && c.IsAlive && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    /// <summary>A component joined that a by-type lookup could now find: attached, or enabled.</summary>
    internal void OnLookupCandidateJoined(Component c) => typeLookups.OnJoined(c.GetType());

    /// <summary>The components of an object joined, by its attaching or its activation.</summary>
    internal void OnLookupCandidatesJoined(SceneObject o)
    {
        var components = o.components;
        for (int i = 0; i < components.Count; i++) typeLookups.OnJoined(components[i].GetType());
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
                if (c is T t && c.IsAlive && (includeInactive || c.Enabled)) list.Add(t);
        }
        return list;
    }

    /// <summary>A snapshot of every live object, for modules that walk the scene each frame without allocating.</summary>
    public ReadOnlySpan<SceneObject> SnapshotObjects()
    {
        int n = objects.Count;
        if (objectBuffer.Length < n) objectBuffer = new SceneObject[Math.Max(n, objectBuffer.Length * 2)];
        objects.CopyTo(objectBuffer);
        return objectBuffer.AsSpan(0, n);
    }

    // ---------- instantiation ----------

    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Instantiate(original, parent, null, null, false);

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(original, parent, position, rotation, false);

    /// <summary>
    /// Copies an object tree (a live object or a detached template). The copy is named "name(Clone)",
    /// placed under <paramref name="parent"/> at the given world pose, and wakes after all its values are copied.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool keepLocalPose)
    {
        var copy = ObjectCloner.Clone(original);
        copy.Name = original.Name + "(Clone)";
        if (parent != null) copy.Transform.SetParent(parent, !keepLocalPose);
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        if (copy.World == null) AttachTree(copy);
        else copy.RefreshActivity();
        return copy;
    }

    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.Owner, parent);
        return (T)copy.GetComponent(original.GetType())!;
    }

    // ---------- the loop ----------

    /// <summary>
    /// One frame: input poll, due physics steps, frame step, routines, late frame step, draw,
    /// end-of-frame routines, deferred destroys.
    /// </summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        int steps = Clock.BeginFrame(realDelta);
        InputPoll?.Invoke(this);
        // One timestamp between two stages: each stage's time runs from the one before it (the clock is read
        // about half as often as with a start and an end per stage).
        var modulesNow = moduleArray;
        long t = Stopwatch.GetTimestamp();
        for (int i = 0; i < modulesNow.Length; i++) { modulesNow[i].OnInputPoll(this); t = Profile.AddModule(i, t); }
        Scenes.Update();
        t = Profile.AddLogic(t);
        for (int i = 0; i < steps; i++) PhysicsStep();
        t = Profile.AddPhysics(t);
        Lifecycle.RunStarts();
        Lifecycle.RunFrame();
        Routines.RunFrame();
        Lifecycle.RunLate();
        t = Profile.AddLogic(t);
        Drawing = true;
        modulesNow = moduleArray;
        try { for (int i = 0; i < modulesNow.Length; i++) { modulesNow[i].OnDraw(this); t = Profile.AddModule(i, t); } }
        catch (Exception e) { Log.Error($"[World] draw failed: {e}"); t = Stopwatch.GetTimestamp(); }
        finally { Drawing = false; }
        Routines.RunEndOfFrame();
        t = Profile.AddLogic(t);
        modulesNow = moduleArray;
        for (int i = 0; i < modulesNow.Length; i++) { modulesNow[i].OnFrameEnd(this); t = Profile.AddModule(i, t); }
        FlushDestroys();
        Profile.EndFrame();
    }

    void PhysicsStep()
    {
        Lifecycle.RunStarts();
        Clock.InPhysicsStep = true;
        try
        {
            Lifecycle.RunPhysics();
            foreach (var m in moduleArray) m.OnPhysicsStep(this, Clock.FixedDelta);
            Clock.AdvancePhysics();
            Routines.RunPhysicsStep();
        }
        finally { Clock.InPhysicsStep = false; }
    }

    public void Dispose()
    {
        foreach (var r in roots.ToArray()) DestroyImmediate(r);
        foreach (var m in moduleArray) (m as IDisposable)?.Dispose();
        if (current == this) current = null;
    }
}
