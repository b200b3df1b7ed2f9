using Smashvale.Engine.Diagnostics;

namespace Smashvale.Engine.Scene;

/// <summary>
/// Wakes, enables, starts and steps components. Step lists hold only components whose type overrides
/// the step, in registration order (physics steps sorted by priority), and are iterated over a reused
/// snapshot so any callback may add, remove or destroy anything without allocating.
/// </summary>
internal sealed class Lifecycle
{
    readonly StepList frame = new(1), late = new(2), physics = new(4, sorted: true);
    readonly List<Component> startQueue = [];
    Component[] startBuffer = new Component[64];

    public int FrameStepCount => frame.Count;

    public void Wake(Component c)
    {
        if (c.woken || !c.IsAlive) return;
        c.woken = true;
        _ = c.Overrides; // read now, at load, rather than at its first step or contact
        Guard(c, "wake", static x => x.OnWake());
        if (c.IsAlive && c.Enabled && c.Owner.ActiveInHierarchy) Enable(c);
    }

    public void OnObjectActivated(Component c)
    {
        if (!c.woken) Wake(c);
        else if (c.Enabled) Enable(c);
    }

    public void OnObjectDeactivated(Component c)
    {
        if (c.enabledCalled) Disable(c);
        c.Owner.World?.Routines.StopAll(c);
    }

    public void Enable(Component c)
    {
        if (!c.woken) { if (c.Owner.ActiveInHierarchy) Wake(c); return; }
        if (c.enabledCalled || !c.IsAlive) return;
        c.enabledCalled = true;
        Guard(c, "enable", static x => x.OnEnable());
        if (!c.enabledCalled || !c.IsAlive) return; // disabled or destroyed from its own OnEnable
        var steps = c.Overrides;
        if ((steps & Overrides.Frame) != 0) frame.Add(c);
        if ((steps & Overrides.Late) != 0) late.Add(c);
        if ((steps & Overrides.Physics) != 0) physics.Add(c);
        if (!c.started) startQueue.Add(c);
    }

    public void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        frame.MarkDirty(); late.MarkDirty(); physics.MarkDirty();
        Guard(c, "disable", static x => x.OnDisable());
    }

    public void CallDestroy(Component c)
    {
        if (c.destroyCalled) return;
        c.destroyCalled = true;
        if (c.woken) Guard(c, "destroy", static x => x.OnDestroy());
    }

    /// <summary>Starts every component queued since the last call; those started here may queue more.</summary>
    public void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            int n = startQueue.Count;
            if (startBuffer.Length < n) startBuffer = new Component[Math.Max(n, startBuffer.Length * 2)];
            startQueue.CopyTo(startBuffer);
            startQueue.Clear();
            for (int i = 0; i < n; i++)
            {
                var c = startBuffer[i];
                startBuffer[i] = null!;
                if (c.started || !c.IsAlive || !c.enabledCalled) continue;
                c.started = true;
                Guard(c, "start", static x => x.OnStart());
            }
        }
    }

    public void RunFrame() => frame.Run(static c => c.OnFrame(), "frame step");
    public void RunLate() => late.Run(static c => c.OnLateFrame(), "late frame step");
    public void RunPhysics() => physics.Run(static c => c.OnPhysicsStep(), "physics step");

    // The step is a static lambda taking the component, so enabling a pooled object allocates no delegate.
    internal static void Guard(Component c, string what, Action<Component> a)
    {
        try { a(c); }
        catch (Exception e) { Log.Error($"[{c.GetType().Name}] {what} of '{c.Owner.Name}' failed: {e}"); }
    }

    sealed class StepList(int bit, bool sorted = false)
    {
        readonly List<Component> items = [];
        Component[] buffer = new Component[64];
        bool dirty;
        Predicate<Component>? dropper;

        public int Count => items.Count;
        public void MarkDirty() => dirty = true;

        public void Add(Component c)
        {
            if ((c.stepMembership & bit) != 0) return; // re-enabled before the list was compacted
            c.stepMembership |= bit;
            if (!sorted) { items.Add(c); return; }
            int p = c.PhysicsPriority;
            int i = items.Count;
            while (i > 0 && items[i - 1].PhysicsPriority > p) i--;
            items.Insert(i, c);
        }

        bool Drop(Component c)
        {
            if (c.enabledCalled && c.IsAlive) return false;
            c.stepMembership &= ~bit;
            return true;
        }

        public void Run(Action<Component> step, string what)
        {
            if (dirty)
            {
                items.RemoveAll(dropper ??= Drop);
                dirty = false;
            }
            int n = items.Count;
            if (n == 0) return;
            if (buffer.Length < n) buffer = new Component[Math.Max(n, buffer.Length * 2)];
            items.CopyTo(buffer);
            for (int i = 0; i < n; i++)
            {
                var c = buffer[i];
                buffer[i] = null!;
                if (!c.enabledCalled || !c.started || !c.IsAlive) continue;
                try { step(c); }
                catch (Exception e) { Log.Error($"[{c.GetType().Name}] {what} of '{c.Owner.Name}' failed: {e}"); }
            }
        }
    }
}
