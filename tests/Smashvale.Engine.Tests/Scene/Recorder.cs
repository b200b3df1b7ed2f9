using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Scene;

/// <summary>Records its life steps into a shared journal, with its own name as prefix.</summary>
public class Recorder : Component
{
    public List<string>? Journal;
    public string Label = "";
    public Action<Recorder, string>? OnStep;

    void Note(string step)
    {
        Journal?.Add(Label + ":" + step);
        OnStep?.Invoke(this, step);
    }

    protected internal override void OnWake() => Note("wake");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}

/// <summary>A recorder whose physics step runs before ordinary components.</summary>
public sealed class EarlyRecorder : Recorder
{
    public override int PhysicsPriority => -100;
}
