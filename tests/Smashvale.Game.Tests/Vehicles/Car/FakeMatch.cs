using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

/// <summary>
/// A stand-in match manager as the cars reach it through the world: a reset height, a demolition spawn
/// point or a race respawn, and the knock-out reports it heard.
/// </summary>
public sealed class FakeMatch : Component, ICarMatchManager, ICarDemolitionRules, ICarRaceRules
{
    public float height = -20f;
    public Transform? spawnPoint;
    public bool race;
    public readonly List<(SceneObject car, bool player)> knockOuts = [];
    public readonly List<VCK_CarControllerV3> respawned = [];
    public Action? onKnockOut;
    EventSubscription wrecks;

    public float resetHeight => height;
    public Transform? fallenCarSpawn => spawnPoint;
    public void RespawnRacer(VCK_CarControllerV3 car) => respawned.Add(car);

    protected override void OnEnable()
    {
        World.Services.Add<ICarMatchManager>(this);
        if (race) World.Services.Add<ICarRaceRules>(this);
        else World.Services.Add<ICarDemolitionRules>(this);
        wrecks = World.Events.Subscribe((in CarWrecked e) => { knockOuts.Add((e.Car, e.IsPlayer)); onKnockOut?.Invoke(); });
    }

    protected override void OnDisable()
    {
        wrecks.Dispose();
        World.Services.Remove<ICarMatchManager>(this);
        World.Services.Remove<ICarRaceRules>(this);
        World.Services.Remove<ICarDemolitionRules>(this);
    }

    public static FakeMatch Create(float height = -20f, Transform? spawnPoint = null, bool race = false) =>
        new SceneObject("Match").AddComponent<FakeMatch>(m => { m.height = height; m.spawnPoint = spawnPoint; m.race = race; });
}
