/*
 * Runs coroutines written as IEnumerator bodies, resuming them from three queues: frame, end of
 * frame and physics step. Start runs a body at once up to its first wait, and Advance files the
 * routine in the queue that the wait's Kind selects. A later Run of that queue tests the wait and,
 * once it is ready, calls Advance again. Stopping a routine only clears IsRunning; a queued entry
 * is dropped when its queue next runs.
 */
using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Time;

/// <summary>Something a routine yields to wait for. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    internal abstract WaitKind Kind { get; }
    /// <summary>True when the routine may go on (checked each frame for timed and conditional waits).</summary>
    internal virtual bool Ready(Clock clock, ref double mark) => true;
    /// <summary>
    /// Called at each yield of the wait, before the routine is queued. The mark belongs to the
    /// routine, so one wait object can be yielded repeatedly or by several routines.
    /// </summary>
    internal virtual void Begin(Clock clock, ref double mark) { }
}

/// <summary>
/// Frame and Timed share the frame queue; the other two kinds have their own.
/// </summary>
internal enum WaitKind { Frame, Timed, EndOfFrame, PhysicsStep }

/// <summary>Waits a number of game seconds (paused while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.Timed;
    /// <summary>
    /// Counts from the moment of the yield: at Time 10 with Seconds 2 the mark is 12. With zero
    /// seconds the routine still waits for the next frame pass.
    /// </summary>
    internal override void Begin(Clock clock, ref double mark) => mark = clock.Time + Seconds;
    /// <summary>
    /// The small tolerance accepts a sum of frame deltas that rounding left just short of the mark.
    /// </summary>
    internal override bool Ready(Clock clock, ref double mark) => clock.Time >= mark - 1e-9;
}

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
    internal override WaitKind Kind => WaitKind.Timed;
    internal override void Begin(Clock clock, ref double mark) => mark = clock.RealTime + Seconds;
    internal override bool Ready(Clock clock, ref double mark) => clock.RealTime >= mark - 1e-9;
}

/// <summary>Waits until a condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override WaitKind Kind => WaitKind.Timed;
    /// <summary>
    /// First tested on the next frame pass, so a condition that already holds does not resume the
    /// routine at once.
    /// </summary>
    internal override bool Ready(Clock clock, ref double mark) => condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override WaitKind Kind => WaitKind.Timed;
    internal override bool Ready(Clock clock, ref double mark) => !condition();
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitEndOfFrame : Wait
{
    public static readonly WaitEndOfFrame Instance = new();
    internal override WaitKind Kind => WaitKind.EndOfFrame;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitPhysicsStep : Wait
{
    public static readonly WaitPhysicsStep Instance = new();
    internal override WaitKind Kind => WaitKind.PhysicsStep;
}

/// <summary>A running routine. Yielding a routine waits until it has finished.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested bodies with the innermost on top; only the top one is advanced, and the routine ends
    /// when the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Wait? wait;
    internal double mark;
    internal Routine? waitingFor;

    public Component? Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public void Stop() => IsRunning = false;
}

/// <summary>Runs every routine of a world, each on the clock its waits name.</summary>
public sealed class RoutineRunner
{
    readonly Clock clock;
    readonly List<Routine> frameQueue = [], endOfFrameQueue = [], physicsQueue = [];
    Routine[] buffer = new Routine[32];

    internal RoutineRunner(Clock clock) => this.clock = clock;

    /// <summary>
    /// Stopped routines still count until their queue next runs.
    /// </summary>
    public int Count => frameQueue.Count + endOfFrameQueue.Count + physicsQueue.Count;

    /// <summary>
    /// The body may finish without waiting, in which case the returned routine is already not
    /// running.
    /// </summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        Advance(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        Stop(frameQueue, owner); Stop(endOfFrameQueue, owner); Stop(physicsQueue, owner);
    }

    static void Stop(List<Routine> q, Component owner)
    {
        foreach (var r in q) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void RunFrame() => Run(frameQueue);
    internal void RunEndOfFrame() => Run(endOfFrameQueue);
    internal void RunPhysicsStep() => Run(physicsQueue);

    void Run(List<Routine> queue)
    {
        int n = queue.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Routine[Math.Max(n, buffer.Length * 2)];
        queue.CopyTo(buffer);
        // Emptied before any body runs, so a routine that queues itself here again waits for the
        // next pass instead of being resumed twice in this one.
        queue.Clear();
        for (int i = 0; i < n; i++)
        {
            var r = buffer[i];
            buffer[i] = null!;
            if (!Alive(r)) continue;
            if (r.waitingFor != null)
            {
                // If the awaited routine ended earlier in this pass, the waiter goes on now; if it
                // ends later, on the next frame pass. Being stopped or failing releases the waiter
                // too.
                if (r.waitingFor.IsRunning) { queue.Add(r); continue; }
                r.waitingFor = null;
            }
            else if (r.wait != null && !r.wait.Ready(clock, ref r.mark)) { queue.Add(r); continue; }
            Advance(r);
        }
    }

    static bool Alive(Routine r)
    {
        if (!r.IsRunning) return false;
        if (r.Owner != null && !r.Owner.IsAlive) { r.IsRunning = false; return false; }
        return true;
    }

    /// <summary>Runs the routine until it yields a wait, then queues it where that wait is served.</summary>
    void Advance(Routine r)
    {
        // Clears the served wait, so that after a plain yield of null Run does not test the old
        // condition again.
        r.wait = null;
        while (Alive(r))
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"[Routine] {(r.Owner == null ? "" : r.Owner.GetType().Name + " on '" + r.Owner.Owner.Name + "' ")}failed: {e}");
                // A failure in a nested body ends the outer bodies too, while the other routines
                // in the pass still run.
                r.IsRunning = false;
                return;
            }
            if (!more)
            {
                // The outer body resumes in the same pass, so finishing a nested body costs no
                // frame.
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsRunning = false; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    frameQueue.Add(r);
                    return;
                case Wait w:
                    r.wait = w;
                    w.Begin(clock, ref r.mark);
                    (w.Kind switch
                    {
                        WaitKind.EndOfFrame => endOfFrameQueue,
                        WaitKind.PhysicsStep => physicsQueue,
                        _ => frameQueue,
                    }).Add(r);
                    return;
                case Routine other:
                    // A routine that has already ended is not waited for, and the body goes on at
                    // once.
                    if (!other.IsRunning) continue;
                    r.waitingFor = other;
                    frameQueue.Add(r);
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    frameQueue.Add(r); // any other value waits a frame
                    return;
            }
        }
    }
}

/// <summary>Ready-made routine bodies.</summary>
public static class Routines
{
    public static IEnumerator Timer(Action action, float firstDelay, float interval)
    {
        // Without a first delay it still waits a frame, so the action does not run inside Start.
        if (firstDelay > 0f) yield return new WaitSeconds(firstDelay);
        else yield return null;
        action();
        if (interval <= 0f) yield break;
        var wait = new WaitSeconds(interval);
        while (true)
        {
            // Each interval starts when the last one was served, so lateness adds up: with
            // interval 0.5 and frames of 0.2 from time 0, the waits end at 0.6 and 1.2.
            yield return wait;
            action();
        }
    }

    public static IEnumerator Delay(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    public static IEnumerator RealDelay(float seconds, Action action)
    {
        yield return new WaitRealSeconds(seconds);
        action();
    }
}
