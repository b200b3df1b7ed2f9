using System.Numerics;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Effects;

/// <summary>
/// The scene's one service for car effects: a few template particle systems, and light-weight virtual
/// emitters that callers register, move and switch themselves. After all per-frame updates the manager
/// emits at most one particle per enabled emitter from the shared templates.
/// </summary>
public sealed partial class ParticleManager : Component, ICarParticles
{
    public static int IdSkid = 2;
    public static int IdSmoke = 3;
    public static int IdFire = 4;

    /// <summary>Templates of the virtual emitters, by id.</summary>
    public ParticleSystem?[] particleSystems = [];
    /// <summary>Templates of the manual particles.</summary>
    public ParticleSystem?[] particleSystemsManual = [];
    public List<ParticleSystemCustom> customParticleSystems = [];
    public List<ParticleSystemManual> manualParticleSystems = [];

    [ThreadStatic] static ParticleManager? cache;

    /// <summary>
    /// The scene's manager; when it has none, one is made from the effects catalogue's template, except
    /// while the application quits. Teardown code asks <see cref="Existing"/> instead.
    /// </summary>
    public static ParticleManager? I
    {
        get
        {
            var found = Existing;
            if (found != null || Utility.quitting || World.CurrentOrNull == null) return found;
            return cache = Create();
        }
    }

    /// <summary>The scene's manager if there is one; never creates one (for destroy and disable steps).</summary>
    public static ParticleManager? Existing => SceneLookup.Find(ref cache);

    static ParticleManager? Create()
    {
        var path = CarEffects.I?.particleManagerPrefab;
        if (string.IsNullOrEmpty(path))
        {
            LogOnce.Warning("[ParticleManager] The effects catalogue names no particle-manager template; no car effects.");
            return null;
        }
        var template = Resources.LoadTemplate(path);
        if (template == null) return null;
        var made = template.Instantiate(World.Current).GetComponent<ParticleManager>();
        if (made == null) Log.Error($"[ParticleManager] Template '{path}' has no particle manager.");
        return made;
    }

    // ---------- virtual emitters ----------

    /// <summary>Registers a new emitter on template <paramref name="id"/> and returns it; the caller moves and switches it.</summary>
    public ParticleSystemCustom AddCustomPS(int id, bool active, float pps, float lifetime, Color startColor, Vector2 size, float speed)
    {
        var ps = new ParticleSystemCustom
        {
            psId = id,
            enabled = active,
            particlesPS = pps,
            lifetime = lifetime,
            startColor = startColor,
            startSize = size,
            startSpeed = speed,
        };
        customParticleSystems.Add(ps);
        return ps;
    }

    /// <summary>
    /// Registers an emitter that takes template <paramref name="id"/>'s maximum rate, start lifetime, start
    /// colour and start speed, with the caller's size (how the cars' emitters are made).
    /// </summary>
    public ParticleSystemCustom AddTemplatePS(int id, bool active, Vector2 size)
    {
        var s = TemplateSettings(id);
        return s == null
            ? AddCustomPS(id, active, 0f, 1f, Color.White, size, 0f)
            : AddCustomPS(id, active, s.EmissionRate, s.Lifetime.Max, s.StartColor, size, s.StartSpeed.Max);
    }

    /// <summary>Retargets <paramref name="ps"/> to template <paramref name="id"/> of the current manager with its settings, and switches it off.</summary>
    public static ParticleSystemCustom ChangeTo(ParticleSystemCustom ps, int id)
    {
        ps.Retarget(id, Existing?.TemplateSettings(id));
        return ps;
    }

    /// <summary>Unregisters the emitter when it is registered.</summary>
    public void RemoveCustomPS(ParticleSystemCustom? ps)
    {
        if (ps != null) customParticleSystems.Remove(ps);
    }

    /// <summary>The settings of emitter template <paramref name="id"/>; null (logged once) when there is none.</summary>
    public ParticleSettings? TemplateSettings(int id)
    {
        if ((uint)id < (uint)particleSystems.Length && particleSystems[id] is { } ps) return ps.Settings;
        LogOnce.Warning($"[ParticleManager] There is no particle template {id}.");
        return null;
    }

    // The cars reach the manager as the world's ICarParticles.
    int ICarParticles.IdSkid => IdSkid;
    int ICarParticles.IdSmoke => IdSmoke;
    int ICarParticles.IdFire => IdFire;
    ICarEmitter ICarParticles.AddCustomPS(int id, bool active, Vector2 size) => AddTemplatePS(id, active, size);
    ICarEmitter ICarParticles.ChangeTo(ICarEmitter ps, int id) => ps is ParticleSystemCustom own ? ChangeTo(own, id) : ps;
    void ICarParticles.RemoveCustomPS(ICarEmitter ps) => RemoveCustomPS(ps as ParticleSystemCustom);

    // ---------- single particles ----------

    /// <summary>Emits one particle from emitter template <paramref name="id"/>; <paramref name="size"/> is not applied.</summary>
    public void SpawnParticle(Vector3 pos, Vector3 vel, Vector2 size, float lifetime, int id, Color c) =>
        Emit(particleSystems, id, pos, vel, lifetime, c);

    /// <summary>Emits one particle from manual template <paramref name="id"/>; <paramref name="size"/> is not applied.</summary>
    public void SpawnManualParticle(Vector3 pos, Vector3 vel, Vector2 size, float lifetime, int id, Color c) =>
        Emit(particleSystemsManual, id, pos, vel, lifetime, c);

    void Emit(ParticleSystem?[] from, int id, Vector3 pos, Vector3 vel, float lifetime, Color c)
    {
        if ((uint)id >= (uint)from.Length || from[id] is not { } system || !system.IsAlive)
        {
            LogOnce.Warning($"[ParticleManager] There is no particle template {id}.");
            return;
        }
        var p = new EmitParams
        {
            Position = pos,
            Velocity = vel,
            Lifetime = lifetime,
            Color = c,
            RandomSeed = (uint)World.Randoms.Cosmetic.Range(0, 9999),
        };
        system.Emit(in p);
    }

    /// <summary>Emits one particle from manual template <paramref name="i"/> at <paramref name="pos"/> and keeps a record of it.</summary>
    public ParticleCustom? AddManualParticle(int i, float lifetime, Color startColor, Vector2 size, Vector3 pos)
    {
        if (manualParticleSystems.Count == 0) BuildManualSystems();   // asked for in the frame the manager was made
        if ((uint)i >= (uint)manualParticleSystems.Count)
        {
            LogOnce.Warning($"[ParticleManager] There is no manual particle template {i}.");
            return null;
        }
        var m = manualParticleSystems[i];
        if (m.m_Particles.Length < m.maxParticles) m.m_Particles = new Particle[m.maxParticles];
        int alive = m.m_System?.GetParticles(m.m_Particles) ?? 0;
        var record = new ParticleCustom
        {
            pId = alive,
            remainingLifetime = lifetime,
            startLifetime = lifetime,
            startColor = startColor,
        };
        m.cP.Add(record);
        SpawnManualParticle(pos, Vector3.Zero, size, lifetime, i, startColor);
        return record;
    }

    // ---------- life ----------

    protected override void OnEnable() => World.Services.Add<ICarParticles>(this);
    protected override void OnDisable() => World.Services.Remove<ICarParticles>(this);

    protected override void OnStart() => BuildManualSystems();

    void BuildManualSystems()
    {
        manualParticleSystems.Clear();
        foreach (var system in particleSystemsManual)
        {
            var m = new ParticleSystemManual { m_System = system };
            if (system != null) m.maxParticles = system.Settings.MaxParticles;
            manualParticleSystems.Add(m);
        }
    }

    protected override void OnLateFrame()
    {
        float now = (float)World.Clock.Time;
        var rng = World.Randoms.Cosmetic;
        var list = customParticleSystems;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (ps == null || !ps.enabled || !(ps.particlesPS > 0f)) continue;
            if (now - ps.lastSpawn <= 1f / ps.particlesPS) continue;
            SpawnParticle(ps.pos, ps.vel, ps.startSize, ps.lifetime, ps.psId, ps.startColor);
            ps.lastSpawn = now + rng.Value * 0.02f;
        }
    }
}
