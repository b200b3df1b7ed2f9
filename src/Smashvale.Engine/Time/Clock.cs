namespace Smashvale.Engine.Time;

/// <summary>
/// Game time (scaled by <see cref="TimeScale"/>) and real time, frame deltas and the fixed physics step.
/// Inside a physics step <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDelta = 0.02f;
    public const int MaxPhysicsStepsPerFrame = 5;

    float timeScale = 1f;

    /// <summary>Game seconds since start-up (scaled).</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since start-up, double precision.</summary>
    public double RealTime { get; private set; }
    /// <summary>Game time at which the physics world stands (advances by the fixed step).</summary>
    public double FixedTime { get; private set; }

    public float FrameDelta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public float FixedDelta { get; set; } = DefaultFixedDelta;
    public long FrameCount { get; private set; }
    public long PhysicsStepCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Delta of the step being run: the fixed step inside physics, else the scaled frame delta.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDelta : FrameDelta;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    double physicsAccumulator;

    /// <summary>Advances both clocks by one frame of <paramref name="realDelta"/> real seconds and tells how many physics steps are due.</summary>
    internal int BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDelta = realDelta;
        RealTime += realDelta;
        FrameDelta = realDelta * timeScale;
        Time += FrameDelta;
        if (timeScale <= 0f) return 0;
        physicsAccumulator += FrameDelta;
        int steps = 0;
        while (physicsAccumulator >= FixedDelta - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= FixedDelta;
            steps++;
        }
        // Beyond five steps the simulation falls behind rather than spiralling.
        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator > FixedDelta) physicsAccumulator = 0;
        return steps;
    }

    internal void AdvancePhysics()
    {
        FixedTime += FixedDelta;
        PhysicsStepCount++;
    }
}
