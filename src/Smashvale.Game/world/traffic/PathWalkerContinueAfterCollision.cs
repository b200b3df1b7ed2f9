using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Traffic;

/// <summary>
/// Switched on in a crashed walker that came to rest near its crash: slides it back there, puts it on its path
/// again and switches itself off. Every walker carries one from its start, so a resume allocates nothing.
/// </summary>
public sealed class PathWalkerContinueAfterCollision : Component
{
    public GraphWalker? c;

    protected override void OnWake() => c = GetComponent<GraphWalker>();

    protected override void OnFrame()
    {
        // The walker may have given up or been removed meanwhile: nothing left to bring back.
        if (c == null || !c.IsAlive) { World.Destroy(this); return; }
        var here = Transform.Position;
        Transform.Position = Vector3.Lerp(here, c.collisionPos, Mathf.Clamp01(2f * World.Clock.DeltaTime));
        if (Vector3.Distance(Transform.Position, c.collisionPos) >= 0.1f) return;
        Enabled = false;
        c.ContinueAfterCollision();
    }
}
