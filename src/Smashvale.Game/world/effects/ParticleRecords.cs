using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Effects;

public sealed partial class ParticleManager
{
    /// <summary>A virtual emitter, shared by the manager and its owner: the owner writes it, the manager reads it after the frame.</summary>
    public sealed class ParticleSystemCustom : ICarEmitter
    {
        public int psId { get; set; }
        public bool enabled { get; set; }
        public Vector3 pos { get; set; }
        public Vector3 vel { get; set; }
        /// <summary>Start lifetime of its particles, seconds.</summary>
        public float lifetime { get; set; }
        public float particlesPS { get; set; }
        /// <summary>Game time of the last particle plus jitter.</summary>
        public float lastSpawn { get; set; }
        public Color startColor { get; set; }
        /// <summary>Size range, carried for the owner; particles take the template's own size.</summary>
        public Vector2 startSize { get; set; }
        /// <summary>Carried for the owner; particles take <see cref="vel"/>.</summary>
        public float startSpeed { get; set; }

        /// <summary>Moves the emitter to template <paramref name="id"/>, taking its settings when it has any, and switches it off.</summary>
        public void Retarget(int id, ParticleSettings? s)
        {
            psId = id;
            if (s != null)
            {
                particlesPS = s.EmissionRate;
                lifetime = s.Lifetime.Max;
                startColor = s.StartColor;
                startSize = new Vector2(0.8f, 1.2f) * s.StartSize.Max;
                startSpeed = s.StartSpeed.Max;
            }
            enabled = false;
        }
    }

    /// <summary>The record of one manual particle.</summary>
    public sealed class ParticleCustom
    {
        /// <summary>Live particles the manual template held just before this one was emitted.</summary>
        public int pId;
        public Vector3 pos, vel;
        public float remainingLifetime, startLifetime;
        public Color startColor;
    }

    /// <summary>A manual template with its particle buffer and the records of the particles emitted from it.</summary>
    public sealed class ParticleSystemManual
    {
        public ParticleSystem? m_System;
        public Particle[] m_Particles = [];
        public int maxParticles = 100;
        public int aliveParticles;
        public List<ParticleCustom> cP = [];
    }
}
