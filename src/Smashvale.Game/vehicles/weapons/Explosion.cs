using Smashvale.Engine.Graphics;
using System.Collections;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>An explosion effect from the pool: goes back 4 s after it appears (the template binds <see cref="Close"/> to its showing).</summary>
public sealed class Explosion : Component
{
    public const float Seconds = 4f;

    static readonly WaitSeconds Wait = new(Seconds);

    protected override void OnEnable() => Close();

    // A copy put away early must not return a later use.
    protected override void OnDisable() => StopAllRoutines();

    public void Close() => StartRoutine(BackToPool());

    IEnumerator BackToPool()
    {
        yield return Wait;
        ObjectPool.Of(World).Return(Owner);
    }
}

/// <summary>Returns its object to the pool once its particle system has nothing left alive.</summary>
public sealed class ParticleBackToPool : Component
{
    public ParticleSystem? ps;

    protected override void OnStart() => ps = GetComponent<ParticleSystem>();

    protected override void OnFrame()
    {
        if (ps == null || ps.IsPlaying || ps.ParticleCount > 0) return;
        ps.Clear();
        ObjectPool.Of(World).Return(Owner);
    }
}
