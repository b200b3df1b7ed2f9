using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Traffic;

/// <summary>
/// A traffic light at a stop line: while red its trigger holds every walker that enters it, and turning
/// green releases them. Its lamp shows the colour.
/// </summary>
public sealed class StopZone : Component
{
    public List<PathWalker> inside = [];
    public PathWalker? tmpPW;
    public Collider? c;
    public MeshRenderer? mesh;
    public int matIndex;
    public Material? green, red;

    /// <summary>Walkers held since the start (the free drive's summary reads it).</summary>
    public int holds;

    protected override void OnWake() => c ??= GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        tmpPW = other.Transform.Root.Owner.GetComponent<PathWalker>();
        if (tmpPW == null || inside.Contains(tmpPW)) return;
        inside.Add(tmpPW);
        tmpPW.ToggleStop(true);
        holds++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        tmpPW = other.Transform.Root.Owner.GetComponent<PathWalker>();
        if (tmpPW == null || !inside.Remove(tmpPW)) return;
        tmpPW.ToggleStop(false);
    }

    public bool IsRed => c is { Enabled: true };

    public void Green()
    {
        ReleaseAll();
        if (c != null) c.Enabled = false;
        if (mesh != null) mesh.SharedMaterial = green;
    }

    public void Red()
    {
        // The lamp is set even when the trigger already held: a zone starts with its collider on.
        if (mesh != null) mesh.SharedMaterial = red;
        if (c == null || c.Enabled) return;
        // Emptied in place rather than replaced: a light changes every few seconds, and the frame allocates nothing.
        inside.Clear();
        c.Enabled = true;
    }

    protected override void OnDisable() => ReleaseAll();

    void ReleaseAll()
    {
        foreach (var w in inside) if (w.IsAlive) w.ToggleStop(false);
        inside.Clear();
    }
}
