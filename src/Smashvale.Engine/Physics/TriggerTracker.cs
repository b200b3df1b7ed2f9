using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Smashvale.Engine.MathX;

namespace Smashvale.Engine.Physics;

internal enum TriggerEventKind : byte { Enter, Stay, Exit }

/// <summary>The colliders inside one trigger, this step and the last.</summary>
internal sealed class TriggerState(Collider trigger)
{
    public readonly Collider Trigger = trigger;
    // Room for a full junction up front, so a queue at a light does not grow them mid-drive.
    public List<Collider> Inside = new(8);
    public List<Collider> Now = new(8);
    /// <summary>Filed in the static grid: queried only in a step something moved near it.</summary>
    public bool Filed;
    public bool Dirty = true;
    public Bounds Bounds;
}

/// <summary>
/// Triggers are ours: after each world step every trigger's shapes are tested against what overlaps
/// their bounds. A pair counts when the layers meet, the two are on different bodies and at least one
/// of them moves (is on a body). A trigger enabled around something raises enter at its first step.
/// Colliders that leave the world leave their triggers without an exit. A static trigger is tested only
/// in a step in which a body moved near it (or the world's colliders, layers or matrix changed); in the
/// others it holds what it held, and raises stay for each.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world)
{
    const int Reserve = 256; // events and candidates made room for up front: a busy street does not grow them step by step

    readonly List<TriggerState> triggers = [];
    readonly List<IDynamicTreeProxy> candidates = new(64);
    readonly List<(Collider trigger, Collider other, TriggerEventKind kind)> events = new(Reserve);
    readonly CallbackRouter router = new();
    readonly StaticTriggerGrid grid = new();
    int filedEpoch = int.MinValue;
    bool refile = true;

    public void Add(Collider c)
    {
        var s = c.State!;
        if (s.Trigger != null) return;
        s.Trigger = new TriggerState(c);
        triggers.Add(s.Trigger);
        refile = true;
    }

    public void Remove(Collider c)
    {
        var s = c.State;
        if (s?.Trigger != null)
        {
            triggers.Remove(s.Trigger);
            s.Trigger = null;
            refile = true;
        }
        foreach (var t in triggers)
        {
            t.Inside.Remove(c);
            t.Now.Remove(c);
        }
    }

    public void Update()
    {
        events.Clear();
        if (refile || filedEpoch != world.TriggerEpoch) Refile();
        else MarkNearMovedBodies();
        foreach (var t in triggers)
        {
            t.Now.Clear();
            var ts = t.Trigger.State!;
            if (ts.Host == null) continue;
            if (t.Filed && !t.Dirty)
            {
                foreach (var o in t.Inside) events.Add((t.Trigger, o, TriggerEventKind.Stay));
                continue;
            }
            t.Dirty = false;
            foreach (var shape in ts.Shapes) Collect(t, ts, shape);
            SortByColliderId(t.Now);
            foreach (var o in t.Now)
                events.Add((t.Trigger, o, t.Inside.Contains(o) ? TriggerEventKind.Stay : TriggerEventKind.Enter));
            foreach (var o in t.Inside)
                if (!t.Now.Contains(o)) events.Add((t.Trigger, o, TriggerEventKind.Exit));
            (t.Inside, t.Now) = (t.Now, t.Inside);
        }
    }

    /// <summary>Files the static triggers anew and takes every body's pose as seen; every trigger is tested this step.</summary>
    void Refile()
    {
        refile = false;
        filedEpoch = world.TriggerEpoch;
        grid.Clear();
        foreach (var t in triggers)
        {
            t.Dirty = true;
            t.Filed = false;
            var ts = t.Trigger.State!;
            if (ts.Host is not { IsStatic: true, MovedStatic: false } || ts.Shapes.Count == 0) continue;
            t.Bounds = ts.WorldBounds();
            t.Filed = grid.Add(t, t.Bounds);
        }
        var hosts = world.Hosts;
        for (int i = 0; i < hosts.Count; i++) hosts[i].TakeTriggerPose();
    }

    /// <summary>A body that moved marks the static triggers around where it was and where it is.</summary>
    void MarkNearMovedBodies()
    {
        var hosts = world.Hosts;
        for (int i = 0; i < hosts.Count; i++)
        {
            var h = hosts[i];
            if (!h.MovedSinceTriggerPose) continue;
            // Where it was and where it is, as one box: a body moves little in a step, so the two share their cells.
            var was = h.TriggerArea;
            h.TakeTriggerPose();
            if (!grid.MarkNear(was.Encapsulate(h.TriggerArea)))
                foreach (var t in triggers) t.Dirty = true;
        }
    }

    void Collect(TriggerState t, ColliderState ts, RigidBodyShape shape)
    {
        var own = ts.Host!;
        var box = shape.WorldBoundingBox;
        candidates.Clear();
        world.Jitter.DynamicTree.Query(candidates, in box);
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape link || proxy is not RigidBodyShape other) continue;
            var o = link.Collider;
            var os = o.State;
            if (os?.Host == null || o.IsTrigger || os.Host == own) continue;
            if (own.IsStatic && os.Host.IsStatic) continue;
            if (!world.Matrix.Collides(t.Trigger.Owner.Layer, o.Owner.Layer)) continue;
            if (t.Now.Contains(o)) continue;
            if (Overlap(shape, other)) t.Now.Add(o);
        }
    }

    /// <summary>The tree lists overlaps in an order of its own; enters and stays go out by the colliders' stable ids.</summary>
    static void SortByColliderId(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int id = c.State!.Id, j = i;
            while (j > 0 && list[j - 1].State!.Id > id) { list[j] = list[j - 1]; j--; }
            list[j] = c;
        }
    }

    static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    public void Dispatch()
    {
        foreach (var (trigger, other, kind) in events)
        {
            if (!Alive(trigger) || !Alive(other)) continue;
            router.Trigger(trigger, kind, other);
            if (!Alive(trigger) || !Alive(other)) continue;
            router.Trigger(other, kind, trigger);
        }
        events.Clear();
    }

    static bool Alive(Collider c) => c.State is { Registered: true };
}
