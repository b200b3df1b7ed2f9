using System.Buffers;
using System.Numerics;

namespace Smashvale.Engine.Scene;

/// <summary>
/// A named object in a scene: a transform, a tag, a layer, an active flag and components.
/// An object created while no world is current (or with <see cref="World.CreateDetached"/>) is a
/// detached template: its components are not woken until it joins a world.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = [];
    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public World? World { get; internal set; }

    /// <summary>The scene that owns this root (children follow their root); persistent objects belong to none.</summary>
    public GameScene? Scene { get; internal set; }

    /// <summary>Survives scene loads (see <see cref="World.KeepAcrossScenes"/>).</summary>
    public bool Persistent { get; internal set; }

    /// <summary>False from the moment the object is destroyed, though it is removed at the end of the frame.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Raised after the layer of this object changes (physics re-filters its colliders).</summary>
    public event Action<SceneObject>? LayerChanged;

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            layer = value;
            LayerChanged?.Invoke(this);
            World?.NotifyLayerChanged(this);
        }
    }

    /// <summary>Sets the layer of this object and every descendant.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        // By index: the children's read-only list would box its enumerator at every object of the tree.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Owner.SetLayerRecursively(value);
    }

    public SceneObject(string name = "Object") : this(name, ObjectTemplate.detachedDepth > 0 ? null : World.CurrentOrNull) { }

    internal SceneObject(string name, World? world)
    {
        Name = name;
        Transform = new Transform(this);
        if (world != null) world.Attach(this);
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---------- components ----------

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> runs before it wakes, as a template's values would be set.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        init?.Invoke(c);
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Owner = this;
        components.Add(c);
        World?.OnLookupCandidateJoined(c);
        if (activeInHierarchy && World != null) World.Lifecycle.Wake(c);
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c.IsAlive && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (c.IsAlive && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c.IsAlive && c is T t) into.Add(t);
    }

    /// <summary>This object or the first descendant (depth first) with a <typeparamref name="T"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && World != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var r = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && World != null) return;
        GetComponents(into);
        // By index: an enumerator of the read-only list would be boxed, and bodies gather their colliders so each time they are switched on.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Owner.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>This object or the nearest ancestor with a <typeparamref name="T"/>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.Owner.activeInHierarchy && World != null) continue;
            var c = t.Owner.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.Owner.activeInHierarchy && World != null) continue;
            t.Owner.GetComponents(list);
        }
        return list;
    }

    // ---------- activity ----------

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActivity();
    }

    internal void RefreshActivity()
    {
        bool should = IsAlive && activeSelf && World != null && (Transform.Parent == null || Transform.Parent.Owner.activeInHierarchy);
        if (should == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = should;
        if (should) World?.OnLookupCandidatesJoined(this);
        if (World != null)
        {
            // Snapshot from a shared pool: a callback may add or remove components or children.
            int n = components.Count;
            var snapshot = ArrayPool<Component>.Shared.Rent(n);
            components.CopyTo(snapshot);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = snapshot[i];
                    if (c.Owner != this || !c.IsAlive) continue;
                    if (should) World.Lifecycle.OnObjectActivated(c);
                    else World.Lifecycle.OnObjectDeactivated(c);
                }
            }
            finally { ArrayPool<Component>.Shared.Return(snapshot, clearArray: true); }
        }
        var kids = Transform.Children;
        int k = kids.Count;
        if (k == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(k);
        for (int i = 0; i < k; i++) children[i] = kids[i];
        try { for (int i = 0; i < k; i++) children[i].Owner.RefreshActivity(); }
        finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    internal void OnParentChanged()
    {
        var joined = Transform.Parent?.Owner.World;
        if (World == null && joined != null)
        {
            // A detached template placed under a live object joins that object's world.
            joined.AttachTree(this);
            return;
        }
        var root = Transform.Root.Owner;
        if (World != null) World.OnRootsChanged(this);
        if (Transform.Parent != null)
        {
            // A child lives in its root's scene.
            SetSceneRecursive(root.Scene);
        }
        RefreshActivity();
    }

    internal void OnHierarchyChanged() { }

    internal void SetSceneRecursive(GameScene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.Owner.SetSceneRecursive(scene);
    }

    /// <summary>Marks the object and its subtree dead: disable callbacks run now, destroy callbacks at frame end.</summary>
    internal void MarkDestroyed()
    {
        if (!IsAlive) return;
        foreach (var child in Transform.Children.ToArray()) child.Owner.MarkDestroyed();
        bool wasActive = activeInHierarchy;
        IsAlive = false;
        activeInHierarchy = false;
        foreach (var c in components.ToArray())
        {
            if (wasActive && World != null) World.Lifecycle.OnObjectDeactivated(c);
            c.MarkDestroyed();
        }
    }

    /// <summary>Position shortcut used all over the game.</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}
