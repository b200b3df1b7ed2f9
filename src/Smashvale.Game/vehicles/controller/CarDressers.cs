using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles;

/// <summary>One step of dressing a car template: adds the components of one piece of the game (damage, the player's controls...).</summary>
public readonly record struct CarDresser(string Name, Action<SceneObject> Dress);

/// <summary>
/// The dressers that run, in this order, on every car template as it is built: after the car's own parts
/// are in place and before it wakes. The game's boot chooses them; a world without them builds bare cars.
/// </summary>
public sealed class CarDressers(params CarDresser[] dressers)
{
    public IReadOnlyList<CarDresser> InOrder => dressers;

    public void Dress(SceneObject car)
    {
        foreach (var d in dressers) d.Dress(car);
    }
}
