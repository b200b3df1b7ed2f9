using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles;

/// <summary>The car's mesh deformer: takes the pre-step snapshot that the crash step of the next physics step uses.</summary>
public interface ICarDeformer
{
    void FixedUpdateMD();
}

/// <summary>The car's crash sensor: snapshots velocities and poses for the crash step of the next physics step.</summary>
public interface ICarCrashSensor
{
    void FixedUpdateCC();
}

/// <summary>The car's exhaust: stepped by the controller at the end of its frame step.</summary>
public interface ICarExhaust
{
    void UpdateE();
}

/// <summary>The car's weapon mount: fits attachment <c>i</c> (rocket, bomb, shield...) and takes off the others.</summary>
public interface ICarWeapon
{
    void ArmWeapon(int i);
}

/// <summary>Marks a component that drives a car (player controls, demolition or race AI, path walker); a wreck loses them all.</summary>
public interface ICarDriver
{
}

/// <summary>Marks the player's driving component: a car carrying one is the player's car.</summary>
public interface IPlayerCarDriver : ICarDriver
{
}

/// <summary>The scene's match manager as the car sees it (a world service while it is enabled): the height below which a fallen car is reset.</summary>
public interface ICarMatchManager
{
    float resetHeight { get; }
}

/// <summary>
/// A light-weight emitter registered on the scene's particle manager: the caller moves it and switches it,
/// the manager emits from its template after all per-frame updates.
/// </summary>
public interface ICarEmitter
{
    int psId { get; }
    bool enabled { get; set; }
    Vector3 pos { get; set; }
    Vector3 vel { get; set; }
    float particlesPS { get; set; }
    float startSpeed { get; }
}

/// <summary>The scene's particle manager as the cars use it; a world service while the manager is enabled.</summary>
public interface ICarParticles
{
    int IdSkid { get; }
    int IdSmoke { get; }
    int IdFire { get; }

    /// <summary>A new emitter on template <paramref name="id"/> with that template's rate, lifetime, colour and speed and the given size.</summary>
    ICarEmitter AddCustomPS(int id, bool active, Vector2 size);

    /// <summary>Retargets the emitter to template <paramref name="id"/> with its settings; leaves it off.</summary>
    ICarEmitter ChangeTo(ICarEmitter ps, int id);

    void RemoveCustomPS(ICarEmitter ps);
}

/// <summary>
/// The car's sounds, created once per car by the world's <see cref="ICarSoundFactory"/> when the controller
/// initialises its sounds. The controller calls these at the points of its frame and physics steps.
/// </summary>
public interface ICarSounds
{
    /// <summary>The one-shot engine-start sound.</summary>
    void EngineStart();
    /// <summary>The engine sound for this motor torque (once per driven wheel per physics step).</summary>
    void ApplyEngineSound(float input);
    /// <summary>Skid and road noise from the wheel that slips most (null when the car has no wheels left).</summary>
    void SkidAndRoad(VCK_WheelCollider? highestSlip);
    void Turbo();
    void Wind();
    void Brake();
    /// <summary>The reversing beeper follows the direction.</summary>
    void Reversing();
    /// <summary>Played as a gear change starts.</summary>
    void GearShift();
    /// <summary>Nitro hiss while boosting; on release it stops and the blow-off plays once.</summary>
    void Nitro(bool boosting);
    /// <summary>The wreck silences the car.</summary>
    void Deactivate();
}

/// <summary>Makes the sounds of each car as it initialises them; a world without one has silent cars.</summary>
public interface ICarSoundFactory
{
    ICarSounds? CreateSounds(VCK_CarControllerV3 car);
}

/// <summary>Creates the scene's particle manager for a car that needs one when the scene has none (and the game is not quitting).</summary>
public interface ICarParticlesFactory
{
    ICarParticles? CreateParticles();
}

/// <summary>The demolition match as the cars see it: where a car that fell below the arena is put back.</summary>
public interface ICarDemolitionRules
{
    /// <summary>The first spawn point, or null when the match has none.</summary>
    Transform? fallenCarSpawn { get; }
}

/// <summary>The running race as the cars see it; while one is registered, races leave the engines and wheels undamaged.</summary>
public interface ICarRaceRules
{
    /// <summary>Puts the racer back on its route, with 3 s of collision grace.</summary>
    void RespawnRacer(VCK_CarControllerV3 car);
}

/// <summary>A car was wrecked: raised once per car, before its drivers are taken off.</summary>
public readonly record struct CarWrecked(SceneObject Car, bool IsPlayer);

/// <summary>What the cars ask of their world most often: the particle manager, and whether a race runs.</summary>
static class CarWorld
{
    public static ICarParticles? ParticlesIfAny(this World world) => world.Services.Get<ICarParticles>();

    /// <summary>The scene's particle manager, created when there is none.</summary>
    public static ICarParticles? ParticlesOrCreate(this World world) =>
        world.Services.Get<ICarParticles>() ?? world.Services.Get<ICarParticlesFactory>()?.CreateParticles();

    /// <summary>True while a race runs.</summary>
    public static bool RaceRunning(this World world) => world.Services.Has<ICarRaceRules>();
}
