using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Effects;

/// <summary>Makes the scene's particle manager from the effects catalogue's template when a car first needs one.</summary>
public sealed class ParticleManagerFactory : ICarParticlesFactory
{
    public ICarParticles? CreateParticles() => ParticleManager.I;
}
