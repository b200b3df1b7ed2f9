using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Host;

/// <summary>
/// Runs the world without a window: the caller supplies each frame's real delta (a fake real clock),
/// so tests and simulations are exact and repeatable.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameDelta = 1f / 60f;

    public World World { get; }

    public HeadlessHost(World? world = null)
    {
        World = world ?? new World();
        World.MakeCurrent();
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta = DefaultFrameDelta) => World.Frame(realDelta);

    public void Frames(int count, float realDelta = DefaultFrameDelta)
    {
        for (int i = 0; i < count; i++) World.Frame(realDelta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float realDelta = DefaultFrameDelta)
    {
        double end = World.Clock.RealTime + seconds - 1e-9;
        while (World.Clock.RealTime < end) World.Frame(realDelta);
    }

    /// <summary>Runs frames until the condition holds or the real-time limit passes; tells which.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float realDelta = DefaultFrameDelta)
    {
        double end = World.Clock.RealTime + maxSeconds;
        while (!condition())
        {
            if (World.Clock.RealTime >= end) return false;
            World.Frame(realDelta);
        }
        return true;
    }

    /// <summary>Registers a script that sets input at the start of every frame.</summary>
    public void OnInput(Action<World> script) => World.InputPoll += script;

    public void Dispose() => World.Dispose();
}
