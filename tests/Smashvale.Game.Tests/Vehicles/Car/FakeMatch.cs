using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

/// <summary>
/// A stand-in match manager for the car's match seams: a reset height, a demolition spawn point or a race
/// respawn, and the knock-out reports it received. The seams look it up in the current world and defer to
/// whatever was installed before when there is none.
/// </summary>
public sealed class FakeMatch : Component, ICarMatchManager
{
    public float height = -20f;
    public Transform? spawnPoint;
    public bool race;
    public readonly List<(SceneObject car, bool player)> knockOuts = [];
    public readonly List<VCK_CarControllerV3> respawned = [];
    public Action? onKnockOut;

    public float resetHeight => height;

    static FakeMatch()
    {
        var manager = CarSeams.MatchManager;
        var spawn = CarSeams.DemolitionSpawnPoint;
        var respawn = CarSeams.RespawnRacer;
        var destroyed = CarSeams.DestroyedCar;
        CarSeams.MatchManager = () => Current() ?? manager?.Invoke();
        CarSeams.DemolitionSpawnPoint = () => Current() is { race: false } m ? m.spawnPoint : spawn?.Invoke();
        CarSeams.RespawnRacer = car =>
        {
            if (Current() is not { race: true } m) return respawn?.Invoke(car) ?? false;
            m.respawned.Add(car);
            return true;
        };
        CarSeams.DestroyedCar = (car, player) =>
        {
            if (Current() is { } m) { m.knockOuts.Add((car, player)); m.onKnockOut?.Invoke(); }
            else destroyed?.Invoke(car, player);
        };
    }

    static FakeMatch? Current() => World.CurrentOrNull?.FindObjectOfType<FakeMatch>();

    public static FakeMatch Create(float height = -20f, Transform? spawnPoint = null, bool race = false) =>
        new SceneObject("Match").AddComponent<FakeMatch>(m => { m.height = height; m.spawnPoint = spawnPoint; m.race = race; });
}
