using Smashvale.Game.Effects;
using Smashvale.Game.Vehicles.Sound;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>Connects the crash, damage, effect and sound pieces to the car's seams; idempotent.</summary>
public static class CrashPieces
{
    public static void Install()
    {
        CarSeams.Particles = static create => create ? ParticleManager.I : ParticleManager.Existing;
        CarSeams.CreateSounds = static car => new CarSounds(car);
        CarSeams.CarBuilt -= CarDamageDressing.Dress;
        CarSeams.CarBuilt += CarDamageDressing.Dress;
    }
}
