using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Traffic;

/// <summary>
/// A traffic light at a stop line: while red its trigger holds every walker that enters it, and turning
/// green releases them. Its lamp shows the colour. The trigger stays on through green, which it ignores:
/// switching the collider itself would rebuild its physics shape at every change of the light, and turning red
/// around a walker already inside holds it at the next step just the same.
/// </summary>
public sealed class StopZone : Component
{
    /// <summary>The walkers held; room for a queue from the start, so a long red grows no list mid-drive.</summary>
    public List<PathWalker> inside = new(8);
    public PathWalker? tmpPW;
    public Collider? c;
    public MeshRenderer? mesh;
    public int matIndex;
    public Material? green, red;

    /// <summary>Walkers held since the start (the free drive's summary reads it).</summary>
    public int holds;

    /// <summary>A zone starts red, as its trigger starts on.</summary>
    bool isRed = true;
    /// <summary>The physics step whose trigger report follows the turn to red (a zone starts red before the first).</summary>
    long redAtStep;

    protected override void OnWake() => c ??= GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other) => Hold(other);

    /// <summary>A walker already inside when the light turned red is held at the next step, as one entering; later steps have nothing new to hold.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (World.Clock.PhysicsStepCount == redAtStep) Hold(other);
    }

    void Hold(Collider other)
    {
        if (!isRed) return;
        tmpPW = other.Transform.Root.Owner.GetComponent<PathWalker>();
        if (tmpPW == null || inside.Contains(tmpPW)) return;
        inside.Add(tmpPW);
        tmpPW.ToggleStop(true);
        holds++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (inside.Count == 0) return;
        tmpPW = other.Transform.Root.Owner.GetComponent<PathWalker>();
        if (tmpPW == null || !inside.Remove(tmpPW)) return;
        tmpPW.ToggleStop(false);
    }

    public bool IsRed => isRed && c is { Enabled: true };

    public void Green()
    {
        ReleaseAll();
        isRed = false;
        if (mesh != null) mesh.SharedMaterial = green;
    }

    public void Red()
    {
        // The lamp is set even when the zone already held: a zone starts red.
        if (mesh != null) mesh.SharedMaterial = red;
        if (isRed) return;
        inside.Clear();
        isRed = true;
        redAtStep = World.Clock.PhysicsStepCount;
    }

    protected override void OnDisable() => ReleaseAll();

    void ReleaseAll()
    {
        foreach (var w in inside) if (w.IsAlive) w.ToggleStop(false);
        inside.Clear();
    }
}
