namespace Smashvale.Game.Vehicles.Sound;

/// <summary>Gives every car the game's synthesised sounds.</summary>
public sealed class CarSoundFactory : ICarSoundFactory
{
    public ICarSounds? CreateSounds(VCK_CarControllerV3 car) => new CarSounds(car);
}
