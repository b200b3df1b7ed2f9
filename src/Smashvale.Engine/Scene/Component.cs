using System.Collections;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Time;

namespace Smashvale.Engine.Scene;

/// <summary>
/// A behaviour on a scene object. Override only the steps you need: the world calls a step only on
/// types that override it. Life: wake (when first active), enable, start (before the first frame step,
/// never if destroyed first), frame/late frame/physics steps, disable, destroy (deferred to frame end).
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool woken, started, enabledCalled, destroyCalled;
    internal int stepMembership;
    Overrides overrides;
    bool overridesKnown;

    /// <summary>What this component's type overrides: read once per type, then kept here.</summary>
    internal Overrides Overrides
    {
        get
        {
            if (!overridesKnown) { overrides = ComponentOverrides.Of(GetType()); overridesKnown = true; }
            return overrides;
        }
    }

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public World World => Owner.World ?? throw new InvalidOperationException($"'{Owner.Name}' is not in a world.");
    public string Name { get => Owner.Name; set => Owner.Name = value; }
    public string Tag { get => Owner.Tag; set => Owner.Tag = value; }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Physics steps run in ascending priority; lower runs first (the crash step uses a negative value).</summary>
    public virtual int PhysicsPriority => 0;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value) Owner?.World?.OnLookupCandidateJoined(this);
            if (!IsAlive || Owner?.World == null || !Owner.ActiveInHierarchy) return;
            if (value) Owner.World.Lifecycle.Enable(this);
            else Owner.World.Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled, alive and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && Owner.ActiveInHierarchy;

    internal void MarkDestroyed() => IsAlive = false;

    /// <summary>Clears the life flags of a memberwise copy so it wakes as a new component.</summary>
    internal void ResetForCopy(SceneObject owner)
    {
        Owner = owner;
        woken = started = enabledCalled = destroyCalled = false;
        stepMembership = 0;
        IsAlive = true;
    }

    // ---------- life steps ----------
    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---------- contacts (raised by the physics layer after the world step) ----------
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactEnd(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---------- helpers ----------
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Owner.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Owner.World?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/> game seconds, then every <paramref name="interval"/> (once when interval ≤ 0).</summary>
    public Routine StartTimer(Action action, float firstDelay, float interval = 0f) =>
        World.Routines.Start(this, Routines.Timer(action, firstDelay, interval));

    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => World.Instantiate(original, parent);
    public SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(original, position, rotation, parent);

    public void Destroy(SceneObject obj, float delay = 0f) => World.Destroy(obj, delay);
    public void Destroy(Component c) => World.Destroy(c);
}
