/*
 * Wheels queue in pending when they are added or may have changed body, and Resolve then finds
 * each one's host and moves it between the hosts' wheel lists. Step solves host by host, so a
 * wheel without a host is not stepped. A host stays in hosts only while it has wheels.
 */
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Physics;

/// <summary>Keeps every wheel on its body and steps the wheels of each body together.</summary>
internal sealed class WheelSystem(PhysicsWorld world)
{
    readonly List<WheelCollider> wheels = [];
    readonly List<WheelCollider> pending = [];
    readonly List<BodyHost> hosts = [];
    readonly List<WheelCollider> scratch = [];
    readonly WheelSolver solver = new(world);

    public void Add(WheelCollider w)
    {
        wheels.Add(w);
        MarkPending(w);
    }

    public void Remove(WheelCollider w)
    {
        wheels.Remove(w);
        pending.Remove(w);
        w.pending = false;
        Detach(w);
    }

    void MarkPending(WheelCollider w)
    {
        // The flag mirrors membership of pending, so a wheel is queued once without searching the
        // list.
        if (w.pending) return;
        w.pending = true;
        pending.Add(w);
        world.MarkStructureDirty();
    }

    void Detach(WheelCollider w)
    {
        var h = w.host;
        w.host = null;
        if (h == null) return;
        h.Wheels.Remove(w);
        if (h.Wheels.Count == 0) hosts.Remove(h);
    }

    public void MarkSubtree(SceneObject obj)
    {
        scratch.Clear();
        obj.GetComponentsInChildren(scratch);
        foreach (var w in scratch) if (wheels.Contains(w)) MarkPending(w);
    }

    public void OnHostRemoved(BodyHost h)
    {
        // Clears host directly, because Detach would remove from h.Wheels while this loop
        // enumerates it.
        foreach (var w in h.Wheels) { w.host = null; MarkPending(w); }
        h.Wheels.Clear();
        hosts.Remove(h);
    }

    public void Resolve()
    {
        foreach (var w in pending)
        {
            w.pending = false;
            if (!wheels.Contains(w)) continue;
            var body = PhysicsWorld.FindBody(w.Owner);
            var target = body?.Host;
            if (target == w.host) continue;
            Detach(w);
            if (target == null) continue;
            w.host = target;
            target.Wheels.Add(w);
            if (!hosts.Contains(target)) hosts.Add(target);
        }
        pending.Clear();
    }

    public void Step(float dt)
    {
        if (hosts.Count == 0) return;
        solver.BeginStep();
        foreach (var h in hosts)
        {
            // A wheel moved out from under its host is only queued here and is still solved with
            // that host in this step, since h.Wheels must not change during the loop.
            foreach (var w in h.Wheels)
                if (!w.Transform.IsChildOf(h.Transform)) MarkPending(w);
            solver.Solve(h, dt);
        }
    }
}
