using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Effects;

/// <summary>Emits a burst from the particle system on its object each time it is enabled (pooled one-shot effects).</summary>
public sealed class ParticleBurst : Component
{
    public int count = 30;

    protected override void OnEnable() => GetComponent<ParticleSystem>()?.Emit(count);
}
