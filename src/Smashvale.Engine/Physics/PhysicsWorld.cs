using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using JWorld = Jitter2.World;

namespace Smashvale.Engine.Physics;

/// <summary>
/// The physics of one world, on Jitter2: bodies, colliders, wheels, triggers, contact reports and
/// queries. Each physics step, after the components' own physics steps: wheels, the world step
/// (deterministic solver, two substeps, one thread), poses back to transforms, then the queued contact
/// and trigger callbacks. Found with <see cref="For(Scene.World)"/> (created on first use).
/// </summary>
public sealed class PhysicsWorld : IWorldModule, IDisposable
{
    public const int Substeps = 2;

    internal readonly JWorld Jitter;
    readonly List<BodyHost> hosts = [];
    readonly List<BodyHost> staticHosts = [];
    readonly List<BodyHost> movedStatics = [];
    readonly List<Collider> colliders = [];
    readonly List<Collider> pending = [];
    readonly Dictionary<ulong, IColliderShape> shapeLinks = [];
    readonly List<Collider> scratchColliders = [];
    bool structureDirty;
    int staticVersion;
    int nextColliderId = 1;
    long stepIndex;

    readonly LibraryReserve reserve = new();

    internal readonly ContactReporter Contacts;
    internal readonly TriggerTracker Triggers;
    internal readonly WheelSystem Wheels;
    internal readonly CollisionFilter Filter;

    /// <summary>Which layers touch; applies to contacts, triggers, wheels and queries.</summary>
    public CollisionMatrix Matrix { get; } = new();

    /// <summary>Acceleration of every body that uses gravity, m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public PhysicsQueries Queries { get; }

    public int Order => -100;

    public PhysicsWorld() : this(warmUp: true) { }

    /// <summary>Pays the once-per-process warm-up now (a loading screen's idle wait) rather than in the first scene with physics.</summary>
    public static void WarmUp() => PhysicsWarmup.EnsureDone();

    internal PhysicsWorld(bool warmUp)
    {
        if (warmUp) PhysicsWarmup.EnsureDone();
        Jitter = new JWorld
        {
            SubstepCount = Substeps,
            SolveMode = SolveMode.Deterministic,
            Gravity = Jitter2.LinearMath.JVector.Zero,
        };
        Filter = new CollisionFilter(this);
        Jitter.BroadPhaseFilter = Filter;
        Jitter.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        Contacts = new ContactReporter(this);
        Triggers = new TriggerTracker(this);
        Wheels = new WheelSystem(this);
        Queries = new PhysicsQueries(this);
        Matrix.Changed += OnMatrixChanged;
    }

    /// <summary>The physics of <paramref name="world"/>, created and added to it when it has none.</summary>
    public static PhysicsWorld For(Scene.World world) => world.GetModule<PhysicsWorld>() ?? world.AddModule(new PhysicsWorld());

    /// <summary>The current world's physics.</summary>
    public static PhysicsWorld Current => For(Scene.World.Current);

    internal long StepIndex => stepIndex;

    /// <summary>
    /// Changes whenever a static collider is built, removed or first moved: what the wheels keep of the level
    /// is then gathered again.
    /// </summary>
    internal int StaticVersion => staticVersion;

    internal void StaticChanged() => staticVersion++;

    /// <summary>
    /// Changes whenever colliders are attached or rebuilt, a layer or the matrix changes, or a static collider
    /// first moves: the static triggers then test everything again rather than only what moved near them.
    /// </summary>
    internal int TriggerEpoch { get; private set; }
    internal IReadOnlyList<BodyHost> Hosts => hosts;
    /// <summary>Static colliders that have moved since they were built (a barrier or a door moved by a script): wheels treat them as bodies.</summary>
    internal IReadOnlyList<BodyHost> MovedStatics => movedStatics;

    /// <summary>Registered colliders, bodies and touching collider pairs (diagnostics).</summary>
    public int ColliderCount => colliders.Count;
    public int BodyCount => hosts.Count;
    public int ContactPairCount => Contacts.PairCount;

    // ---------- the library's storage ----------

    /// <summary>
    /// Makes the physics library's storage for the level now, while it loads, so that a race or a match allocates
    /// nothing when its cars first touch a wall, each other or a loose part: room for every static collider
    /// registered so far (the level) and for <paramref name="movingBodies"/> bodies still to come (cars, flung
    /// parts). Call it once the level is built, before the first physics step. It needs the world's moving bodies
    /// to have no shapes yet (none has touched anything); otherwise it logs and makes nothing, and the storage grows
    /// as it always did. Nothing of it is seen by the game: no contact, trigger or body of its own remains.
    /// </summary>
    public bool Reserve(int movingBodies)
    {
        var live = new List<Jitter2.Dynamics.RigidBody>(hosts.Count);
        foreach (var h in hosts)
        {
            if (h.J.Shapes.Count > 0)
            {
                Log.Info($"[Physics] '{h.Transform.Owner.Name}' has been built into the physics already; the library's storage is not made up front.");
                return false;
            }
            live.Add(h.J);
        }
        int staticColliders = 0;
        foreach (var c in colliders)
            if (c.State is { Host: null } && FindBody(c.Owner) == null) staticColliders++;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        reserve.Prime(Jitter, staticColliders, Math.Max(0, movingBodies), live);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Info($"[Physics] Storage made for {staticColliders} static colliders and {movingBodies} moving bodies in {ms:F1} ms.");
        return true;
    }

    /// <summary>Bodies made ready by <see cref="Reserve"/> and not yet taken: static ones, moving ones.</summary>
    public (int statics, int moving) ReservedBodiesWaiting => (reserve.StaticsWaiting, reserve.MovingWaiting);

    internal Jitter2.Dynamics.RigidBody NewJitterBody(bool dynamic, bool ground) => reserve.Take(Jitter, dynamic, ground);

    // ---------- registration ----------

    internal void AddBody(RigidBody body)
    {
        var host = TakeParked(body) ?? new BodyHost(this, body, null);
        body.host = host;
        hosts.Add(host);
        scratchColliders.Clear();
        body.Owner.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders) MarkPending(c);
        Wheels.MarkSubtree(body.Owner);
        MarkStructureDirty();
    }

    internal void RemoveBody(RigidBody body)
    {
        var host = body.Host;
        if (host == null) return;
        foreach (var c in host.Colliders)
        {
            var s = c.State!;
            RemoveShapes(s);
            s.Host = null;
            MarkPending(c);
        }
        host.Colliders.Clear();
        Wheels.OnHostRemoved(host);
        hosts.Remove(host);
        host.Park();
        MarkStructureDirty();
    }

    /// <summary>The physics <paramref name="body"/> had when it was switched off here, made ready again; null for a body that had none.</summary>
    BodyHost? TakeParked(RigidBody body)
    {
        var p = body.parked;
        body.parked = null;
        // A copied body carries its original's field.
        if (p == null || p.Body != body) return null;
        if (p.World != this) { p.World.ReleaseParked(p); return null; }
        p.Revive();
        return p;
    }

    /// <summary>A switched-off body is gone for good: its library body leaves the world.</summary>
    internal void ReleaseParked(BodyHost host)
    {
        if (!Jitter.IsDisposed) Jitter.Remove(host.J);
    }

    internal void AddCollider(Collider c)
    {
        // A collider switched on again takes back the state it had here, under a new id as a new one would have.
        var idle = c.idleState;
        c.idleState = null;
        ColliderState s;
        if (idle != null && idle.Owner == c && idle.World == this) { s = idle; s.Revive(nextColliderId++); }
        else s = new ColliderState(c, this, nextColliderId++);
        c.state = s;
        colliders.Add(c);
        MarkPending(c);
    }

    internal void RemoveCollider(Collider c)
    {
        var s = c.State;
        if (s == null || !s.Registered) return;
        s.Registered = false;
        Detach(s);
        colliders.Remove(c);
        Contacts.Forget(c);
        Triggers.Remove(c);
        c.state = null;
        c.idleState = s;
    }

    internal void OnColliderShapeChanged(Collider c)
    {
        var s = c.State;
        if (s == null) return;
        MarkPending(c);
        if (s.Host != null) s.Host.NeedsRebuild = true;
        if (s.Host is { IsStatic: true }) StaticChanged(); // its old shapes may be kept as ground (and it may have become a trigger)
    }

    internal void OnMaterialChanged(Collider c) => c.State?.Host?.ApplySurface();

    void MarkPending(Collider c)
    {
        var s = c.State;
        if (s == null || s.PendingAttach) return;
        s.PendingAttach = true;
        pending.Add(c);
        structureDirty = true;
    }

    internal void MarkStructureDirty() => structureDirty = true;

    internal void LinkShape(RigidBodyShape shape)
    {
        if (shape is IColliderShape link) shapeLinks[shape.ShapeId] = link;
    }

    internal void UnlinkShape(RigidBodyShape shape) => shapeLinks.Remove(shape.ShapeId);

    internal IColliderShape? LinkOf(ulong shapeId) => shapeLinks.GetValueOrDefault(shapeId);

    void RemoveShapes(ColliderState s)
    {
        if (s.Host == null) return;
        foreach (var shape in s.Shapes)
        {
            UnlinkShape(shape);
            if (shape.RigidBody == s.Host.J) s.Host.J.RemoveShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        }
        s.Shapes.Clear();
    }

    void Detach(ColliderState s)
    {
        var host = s.Host;
        if (host == null) return;
        RemoveShapes(s);
        host.Colliders.Remove(s.Owner);
        s.Host = null;
        if (host.IsStatic)
        {
            if (!s.Owner.IsTrigger) StaticChanged();
            staticHosts.Remove(host);
            if (host.MovedStatic) movedStatics.Remove(host);
            Jitter.Remove(host.J);
        }
        else
        {
            host.NeedsRebuild = true;
            structureDirty = true;
        }
    }

    /// <summary>Attaches pending colliders to their bodies and rebuilds changed bodies.</summary>
    internal void FlushStructure()
    {
        if (!structureDirty) return;
        structureDirty = false;
        TriggerEpoch++;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            var s = c.State;
            if (s == null) continue;
            s.PendingAttach = false;
            if (!s.Registered) continue;
            Resolve(s);
        }
        pending.Clear();
        foreach (var h in hosts) if (h.NeedsRebuild) h.Rebuild();
        foreach (var h in staticHosts) if (h.NeedsRebuild) h.Rebuild();
        Wheels.Resolve();
    }

    void Resolve(ColliderState s)
    {
        var c = s.Owner;
        var body = FindBody(c.Owner);
        BodyHost target;
        if (body != null) target = body.Host!;
        else if (s.Host is { IsStatic: true } own && own.StaticOwner == c) target = own;
        else
        {
            target = new BodyHost(this, null, c);
            staticHosts.Add(target);
        }
        if (s.Host != target)
        {
            Detach(s);
            s.Host = target;
            target.Colliders.Add(c);
        }
        target.NeedsRebuild = true;
        if (c.IsTrigger) Triggers.Add(c);
        else Triggers.Remove(c);
    }

    /// <summary>The nearest registered body on the object or above it.</summary>
    internal static RigidBody? FindBody(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            // By index: an enumerator of the read-only list would be boxed, and this runs for every moved static collider each step.
            var components = t.Owner.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody rb && rb.Host != null) return rb;
        }
        return null;
    }

    // ---------- the step ----------

    public void OnPhysicsStep(Scene.World world, float dt)
    {
        stepIndex++;
        FlushStructure();
        CheckAttachments();
        FlushStructure();
        ReadMovedTransforms(dt);
        long wheels = System.Diagnostics.Stopwatch.GetTimestamp();
        Wheels.Step(dt);
        world.Profile.AddWheels(wheels);
        ApplyForces(dt);
        long libraryStep = System.Diagnostics.Stopwatch.GetTimestamp();
        Jitter.Step(dt, false);
        world.Profile.AddLibraryStep(libraryStep);
        WritePoses();
        Triggers.Update();
        Contacts.Gather(stepIndex);
        Contacts.Dispatch();
        Triggers.Dispatch();
    }

    /// <summary>Colliders that left their body's hierarchy, and static ones that moved, look for their body again.</summary>
    void CheckAttachments()
    {
        foreach (var h in hosts)
            foreach (var c in h.Colliders)
                if (!c.Transform.IsChildOf(h.Transform)) MarkPending(c);
        foreach (var h in staticHosts)
            if (h.TransformMoved && FindBody(h.StaticOwner!.Owner) != null) MarkPending(h.StaticOwner!);
    }

    void ReadMovedTransforms(float dt)
    {
        foreach (var h in hosts)
        {
            if (h.TransformMoved) h.ReadTransform();
            if (h.Body!.IsKinematic) PrepareKinematic(h, dt);
        }
        foreach (var h in staticHosts)
        {
            if (!h.TransformMoved) continue;
            h.ReadTransform();
            if (h.MovedStatic) continue;
            // From now on wheels find it every step rather than keep it with the level.
            h.MovedStatic = true;
            movedStatics.Add(h);
            StaticChanged();
            TriggerEpoch++;
        }
    }

    static void PrepareKinematic(BodyHost h, float dt)
    {
        if (h.HasMoveTarget)
        {
            var rot = h.HasRotateTarget ? h.RotateTarget : h.Rotation;
            var targetCom = h.MoveTarget + Vector3.Transform(h.CenterOfMass, rot);
            h.J.Velocity = ((targetCom - h.WorldCenterOfMass) / dt).ToJ();
        }
        if (h.HasRotateTarget)
        {
            var delta = Quaternion.Normalize(h.RotateTarget * Quaternion.Inverse(h.Rotation));
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
            h.J.AngularVelocity = (axis * (angle / dt)).ToJ();
        }
    }

    void ApplyForces(float dt)
    {
        float sub = 1f / Substeps;
        foreach (var h in hosts)
        {
            var j = h.J;
            if (!h.IsDynamic) { h.PreStepVelocity = j.Velocity.ToV(); h.ClearForces(); continue; }
            var body = h.Body!;
            if (!j.IsActive)
            {
                h.PreStepVelocity = Vector3.Zero;
                if (h.WakeForForces && h.HasPendingForces)
                {
                    // A sleeping body wakes at the start of the step; give it this step's push at once.
                    h.PredictVelocityChange(dt, Vector3.Zero, out var dv0, out var dw0);
                    j.Velocity = (j.Velocity.ToV() + dv0).ToJ();
                    j.AngularVelocity = (j.AngularVelocity.ToV() + dw0).ToJ();
                    j.SetActivationState(true);
                }
                h.ClearForces();
                continue;
            }
            ref var d = ref j.Data;
            var v = d.Velocity.ToV() / (1f + body.LinearDamping * dt);
            var w = d.AngularVelocity.ToV() / (1f + body.AngularDamping * dt);
            w = ClampLength(w, body.MaxAngularVelocity);
            d.Velocity = v.ToJ();
            d.AngularVelocity = w.ToJ();
            h.PreStepVelocity = v;
            h.PredictVelocityChange(dt, Gravity, out var dv, out var dw);
            d.DeltaVelocity = (d.DeltaVelocity.ToV() + dv * sub).ToJ();
            d.DeltaAngularVelocity = (d.DeltaAngularVelocity.ToV() + dw * sub).ToJ();
            h.ClearForces();
        }
    }

    void WritePoses()
    {
        foreach (var h in hosts)
        {
            var j = h.J;
            if (h.Body!.IsKinematic)
            {
                if (h.HasMoveTarget || h.HasRotateTarget || j.Velocity.ToV() != Vector3.Zero || j.AngularVelocity.ToV() != Vector3.Zero) h.WriteTransform();
                if (h.HasMoveTarget) j.Velocity = Jitter2.LinearMath.JVector.Zero;
                if (h.HasRotateTarget) j.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                h.HasMoveTarget = h.HasRotateTarget = false;
                continue;
            }
            if (!j.IsActive && h.PreStepVelocity == Vector3.Zero) continue;
            ref var d = ref j.Data;
            var w = d.AngularVelocity.ToV();
            float max = h.Body.MaxAngularVelocity;
            if (w.LengthSquared() > max * max) d.AngularVelocity = ClampLength(w, max).ToJ();
            // A held body (a walker frozen on its path, or one the step left where it was) keeps its transform as it is.
            if (!h.TransformMoved && !h.MovedSinceSync) continue;
            h.WriteTransform();
        }
    }

    static Vector3 ClampLength(Vector3 v, float max)
    {
        float l2 = v.LengthSquared();
        return l2 > max * max && l2 > 0f ? v * (max / MathF.Sqrt(l2)) : v;
    }

    void OnMatrixChanged()
    {
        // Saved contacts of pairs that may no longer meet are dropped; the filter decides again.
        foreach (var h in hosts) h.J.ClearContactCache();
        TriggerEpoch++;
    }

    // ---------- module hooks ----------

    // By index: an enumerator of the read-only list would be boxed, and a crash changes layers mid-match.
    public void OnLayerChanged(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.State is { Host: { } h }) h.J.ClearContactCache();
        TriggerEpoch++;
    }

    public void OnObjectDestroyed(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) RemoveCollider(c);
    }

    public void Dispose() => Jitter.Dispose();
}
