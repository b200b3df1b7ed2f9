using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>An explosion effect from the pool: goes back 4 s after it appears (the template binds <see cref="Close"/> to its showing).</summary>
public sealed class Explosion : Component
{
    public const float Seconds = 4f;

    // When this showing goes back; a copy put away early is timed afresh by its next showing.
    double backAt;

    protected override void OnEnable() => Close();

    public void Close() => backAt = World.Clock.Time + Seconds;

    protected override void OnFrame()
    {
        if (World.Clock.Time >= backAt) ObjectPool.Of(World).Return(Owner);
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
