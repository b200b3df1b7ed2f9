/*
 * Plays the particle service for cars under test. While the component is enabled it is registered
 * in the world's services as ICarParticles, and the emitters it hands out stay in one list, in
 * order of creation, until they are removed, so a test can read back what the cars wrote to them.
 */
using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

/// <summary>A stand-in particle manager: records the emitters the cars register, move and remove.</summary>
public sealed class FakeParticles : Component, ICarParticles
{
    public sealed class Emitter : ICarEmitter
    {
        public int psId { get; set; }
        public bool enabled { get; set; }
        public Vector3 pos { get; set; }
        public Vector3 vel { get; set; }
        public float particlesPS { get; set; } = 20f;
        public float startSpeed { get; set; } = 1f;
        public Vector2 size;
    }

    public readonly List<Emitter> emitters = [];
    public int IdSkid => 2;
    public int IdSmoke => 3;
    public int IdFire => 4;

    protected override void OnEnable() => World.Services.Add<ICarParticles>(this);
    protected override void OnDisable() => World.Services.Remove<ICarParticles>(this);

    public static FakeParticles Create() => new SceneObject("Particles").AddComponent<FakeParticles>();

    public ICarEmitter AddCustomPS(int id, bool active, Vector2 size)
    {
        var e = new Emitter { psId = id, enabled = active, size = size };
        emitters.Add(e);
        return e;
    }

    /// <summary>
    /// Retypes the same object in place, so the caller's reference and the list entry stay valid,
    /// and leaves it disabled until someone enables it again.
    /// </summary>
    public ICarEmitter ChangeTo(ICarEmitter ps, int id)
    {
        var e = (Emitter)ps;
        e.psId = id;
        e.enabled = false;
        return e;
    }

    public void RemoveCustomPS(ICarEmitter ps) => emitters.Remove((Emitter)ps);
}
