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

/// <summary>The scene's match manager as the car sees it: the height below which a fallen car is reset.</summary>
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

/// <summary>The scene's particle manager as the cars use it.</summary>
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
/// The car's sounds, created once per car by <see cref="CarSeams.CreateSounds"/> when the controller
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

/// <summary>
/// Where the car calls into pieces built elsewhere (sounds, particles, matches) and where those pieces
/// dress a car template as it is built. Each is empty until its piece sets it; an empty one does nothing.
/// The functions answer for the current world.
/// </summary>
public static class CarSeams
{
    /// <summary>Makes the sounds of a car as it initialises them; null for a silent car.</summary>
    public static Func<VCK_CarControllerV3, ICarSounds?>? CreateSounds { get; set; }

    /// <summary>The particle manager: with true it is created when the scene has none (unless quitting); with false only an existing one.</summary>
    public static Func<bool, ICarParticles?>? Particles { get; set; }

    /// <summary>The scene's match manager, or null (garage, menu, tests).</summary>
    public static Func<ICarMatchManager?>? MatchManager { get; set; }

    /// <summary>In a demolition match: the first spawn point, where a fallen car is put back; null otherwise.</summary>
    public static Func<Transform?>? DemolitionSpawnPoint { get; set; }

    /// <summary>In a race: respawns the racer (3 s collision grace) and answers true; false when no race runs.</summary>
    public static Func<VCK_CarControllerV3, bool>? RespawnRacer { get; set; }

    /// <summary>In a demolition match: the knock-out report of a wreck (car object, is the player's).</summary>
    public static Action<SceneObject, bool>? DestroyedCar { get; set; }

    /// <summary>
    /// Runs on every car template as it is built, after the car's own parts are in place and before it
    /// wakes: the damage, deformation, crash and sound pieces add their components here.
    /// </summary>
    public static event Action<SceneObject>? CarBuilt;

    internal static void RaiseCarBuilt(SceneObject car) => CarBuilt?.Invoke(car);

    internal static ICarParticles? ParticlesIfAny() => Particles?.Invoke(false);
    internal static ICarParticles? ParticlesOrCreate() => Particles?.Invoke(true);
}
