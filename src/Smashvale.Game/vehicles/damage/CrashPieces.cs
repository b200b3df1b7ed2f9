using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Effects;
using Smashvale.Game.Vehicles.Sound;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// Connects the crash, damage, effect and sound pieces to the car's seams for the worlds that ask for
/// them (the game's, through its boot). The seams are shared by every world of the process, so each
/// answers for the current world: a world that did not ask gets whatever was installed before.
/// </summary>
public static class CrashPieces
{
    sealed class Switch { public bool on; }
    static readonly WorldLocal<Switch> switches = new();
    static int hooked;

    public static void Install(World world)
    {
        world.MakeCurrent();
        switches.Value.on = true;
        if (Interlocked.Exchange(ref hooked, 1) == 1) return;
        var particles = CarSeams.Particles;
        var sounds = CarSeams.CreateSounds;
        CarSeams.Particles = create => IsOn ? (create ? ParticleManager.I : ParticleManager.Existing) : particles?.Invoke(create);
        CarSeams.CreateSounds = car => IsOn ? new CarSounds(car) : sounds?.Invoke(car);
        CarSeams.CarBuilt += static car => { if (IsOn) CarDamageDressing.Dress(car); };
    }

    /// <summary>True when the current world runs with these pieces.</summary>
    public static bool IsOn => World.CurrentOrNull != null && switches.Value.on;
}
