using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Time;

/// <summary>
/// A running tween, or one that has finished. Copies are cheap; <see cref="Kill"/> on a tween that has
/// finished or been replaced does nothing.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenRunner? runner;
    readonly int slot, generation;

    internal TweenHandle(TweenRunner runner, int slot, int generation)
    {
        this.runner = runner;
        this.slot = slot;
        this.generation = generation;
    }

    public bool IsActive => runner != null && runner.IsActive(slot, generation);

    /// <summary>Stops the tween where it is, or jumps to its end (and runs its callback) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false) => runner?.Kill(slot, generation, complete);
}

/// <summary>
/// Scale tweens of the world's transforms, advanced at the start of every frame so the frame draws
/// the new scale. One tween per transform: a new one replaces the running one. Tweens run on game time
/// (frozen at time scale 0) unless asked for real time. Nothing is allocated per frame while they run.
/// </summary>
public sealed class TweenRunner : IWorldModule
{
    struct Slot
    {
        public Transform? Target;
        public Vector3 From, To;
        public float Duration, Delay, Elapsed;
        public Ease Ease;
        public bool RealTime, Started, Active;
        public Action? OnComplete;
        public int Generation;
    }

    readonly World world;
    Slot[] slots = new Slot[16];
    int[] active = new int[16];
    int activeCount;
    readonly Stack<int> free = new(16); // as many as the first slots: finishing them makes no garbage
    int used;
    readonly Dictionary<Transform, int> byTarget = new(ReferenceEqualityComparer.Instance);

    TweenRunner(World world) => this.world = world;

    /// <summary>The runner of <paramref name="world"/>, added on first use.</summary>
    public static TweenRunner Of(World world) => world.GetModule<TweenRunner>() ?? world.AddModule(new TweenRunner(world));

    public int ActiveCount => byTarget.Count;

    /// <summary>Tweens the local scale of <paramref name="target"/> to <paramref name="to"/>; the start is its scale when the delay ends.</summary>
    public TweenHandle Scale(Transform target, Vector3 to, float duration, Ease ease = Ease.Linear,
        Action? onComplete = null, float delay = 0f, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!byTarget.TryGetValue(target, out int i))
        {
            i = Allocate();
            byTarget[target] = i;
            AddActive(i);
        }
        ref var s = ref slots[i];
        s.Generation++;
        s.Target = target;
        s.To = to;
        s.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        s.Delay = float.IsFinite(delay) ? MathF.Max(0f, delay) : 0f;
        s.Elapsed = 0f;
        s.Ease = ease;
        s.RealTime = realTime;
        s.Started = false;
        s.Active = true;
        s.OnComplete = onComplete;
        return new TweenHandle(this, i, s.Generation);
    }

    public TweenHandle Scale(Transform target, float to, float duration, Ease ease = Ease.Linear,
        Action? onComplete = null, float delay = 0f, bool realTime = false) =>
        Scale(target, new Vector3(to), duration, ease, onComplete, delay, realTime);

    public bool IsTweening(Transform target) => byTarget.ContainsKey(target);

    /// <summary>Stops the tween of <paramref name="target"/>; false when it had none.</summary>
    public bool Kill(Transform target, bool complete = false)
    {
        if (!byTarget.TryGetValue(target, out int i)) return false;
        Kill(i, slots[i].Generation, complete);
        return true;
    }

    internal bool IsActive(int slot, int generation) => slots[slot].Active && slots[slot].Generation == generation;

    internal void Kill(int slot, int generation, bool complete)
    {
        if (!IsActive(slot, generation)) return;
        ref var s = ref slots[slot];
        if (complete && s.Target != null && s.Target.Owner.IsAlive)
        {
            s.Target.LocalScale = s.To;
            Finish(slot, runCallback: true);
        }
        else Finish(slot, runCallback: false);
    }

    void IWorldModule.OnInputPoll(World w) => Advance(w.Clock.FrameDelta, w.Clock.UnscaledDelta);

    internal void Advance(float gameDelta, float realDelta)
    {
        int n = activeCount; // tweens started by callbacks wait for the next frame
        for (int k = 0; k < n; k++)
        {
            int i = active[k];
            ref var s = ref slots[i];
            if (!s.Active) continue;
            if (s.Target == null || !s.Target.Owner.IsAlive) { Finish(i, runCallback: false); continue; }
            float dt = s.RealTime ? realDelta : gameDelta;
            if (!s.Started)
            {
                s.Delay -= dt;
                if (s.Delay > 0f) continue;
                dt = -s.Delay;
                s.Started = true;
                s.From = s.Target.LocalScale;
            }
            s.Elapsed += dt;
            float t = s.Duration <= 0f ? 1f : MathF.Min(1f, s.Elapsed / s.Duration);
            s.Target.LocalScale = Vector3.Lerp(s.From, s.To, Easing.Evaluate(s.Ease, t));
            if (t >= 1f) Finish(i, runCallback: true);
        }
        Compact();
    }

    void Finish(int i, bool runCallback)
    {
        ref var s = ref slots[i];
        var callback = s.OnComplete;
        if (s.Target != null) byTarget.Remove(s.Target);
        s.Active = false;
        s.Target = null;
        s.OnComplete = null;
        if (runCallback && callback != null)
        {
            try { callback(); }
            catch (Exception e) { Diagnostics.Log.Error($"[Tweens] A completion callback failed: {e}"); }
        }
    }

    /// <summary>Returns finished slots to the free list (only here, so a slot is never reused mid-iteration).</summary>
    void Compact()
    {
        int w = 0;
        for (int k = 0; k < activeCount; k++)
        {
            int i = active[k];
            if (slots[i].Active) active[w++] = i;
            else free.Push(i);
        }
        activeCount = w;
    }

    int Allocate()
    {
        // Slots finished since the last frame stay in the active list until it is compacted.
        if (free.Count > 0) return free.Pop();
        if (used == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        return used++;
    }

    void AddActive(int i)
    {
        if (activeCount == active.Length) Array.Resize(ref active, active.Length * 2);
        active[activeCount++] = i;
    }

    void IWorldModule.OnObjectDestroyed(SceneObject obj)
    {
        if (byTarget.TryGetValue(obj.Transform, out int i)) Finish(i, runCallback: false);
    }
}
