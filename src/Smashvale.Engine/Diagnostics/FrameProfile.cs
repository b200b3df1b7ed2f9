using System.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Diagnostics;

/// <summary>
/// Where the last frames' time went: the physics steps, the components' logic (starts, frame steps, routines,
/// late steps, scene loading) and each module's own share (its input poll, drawing and end of frame), summed
/// since the last <see cref="Reset"/>. Two parts of the physics time are also kept apart: the wheels' step, and
/// the physics library's own step (what no work of ours on the step can go below). Timestamps only: nothing is
/// allocated while a frame is measured.
/// </summary>
public sealed class FrameProfile
{
    long[] moduleTicks = [];
    IWorldModule[] modules = [];

    public long PhysicsTicks { get; private set; }
    public long LogicTicks { get; private set; }
    public long LibraryStepTicks { get; private set; }
    public long WheelTicks { get; private set; }
    public int Frames { get; private set; }

    public IReadOnlyList<IWorldModule> Modules => modules;

    public void Reset()
    {
        PhysicsTicks = LogicTicks = LibraryStepTicks = WheelTicks = 0;
        Frames = 0;
        Array.Clear(moduleTicks);
    }

    /// <summary>Milliseconds per frame spent in modules of type <typeparamref name="T"/>.</summary>
    public double ModuleMsPerFrame<T>() => ModuleMsPerFrame(m => m is T);

    public double ModuleMsPerFrame(Func<IWorldModule, bool> which)
    {
        long ticks = 0;
        for (int i = 0; i < modules.Length; i++) if (which(modules[i])) ticks += moduleTicks[i];
        return PerFrame(ticks);
    }

    public double PhysicsMsPerFrame => PerFrame(PhysicsTicks);
    public double LogicMsPerFrame => PerFrame(LogicTicks);
    /// <summary>Milliseconds per frame inside the physics library's step (bodies, contacts, solver), out of <see cref="PhysicsMsPerFrame"/>.</summary>
    public double LibraryStepMsPerFrame => PerFrame(LibraryStepTicks);
    /// <summary>Milliseconds per frame in the wheels' step (ground probes and tyre forces), out of <see cref="PhysicsMsPerFrame"/>.</summary>
    public double WheelMsPerFrame => PerFrame(WheelTicks);

    double PerFrame(long ticks) => Frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / Frames;

    internal void UseModules(IWorldModule[] array)
    {
        var ticks = new long[array.Length];
        for (int i = 0; i < array.Length; i++)
        {
            int old = Array.IndexOf(modules, array[i]);
            if (old >= 0) ticks[i] = moduleTicks[old];
        }
        modules = array;
        moduleTicks = ticks;
    }

    // Each returns the timestamp it read, where the next stage's time starts.
    // A module added during a stage shifts the indices: that frame's share may land on a neighbour, never outside.
    internal long AddModule(int index, long since)
    {
        long now = Stopwatch.GetTimestamp();
        if ((uint)index < (uint)moduleTicks.Length) moduleTicks[index] += now - since;
        return now;
    }

    internal long AddPhysics(long since) { long now = Stopwatch.GetTimestamp(); PhysicsTicks += now - since; return now; }
    internal void AddLibraryStep(long since) => LibraryStepTicks += Stopwatch.GetTimestamp() - since;
    internal void AddWheels(long since) => WheelTicks += Stopwatch.GetTimestamp() - since;
    internal long AddLogic(long since) { long now = Stopwatch.GetTimestamp(); LogicTicks += now - since; return now; }
    internal void EndFrame() => Frames++;
}
