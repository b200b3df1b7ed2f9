using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Effects;

namespace Smashvale.Game.Weather;

/// <summary>
/// Falling snow near the player's car: each <see cref="SnowZone"/> registers a virtual emitter here, and the
/// manager switches one emitter per frame on or off by its distance to the car, then emits single flakes from
/// its shared templates, spread over the template's emission box around each zone. Fog goes at the low
/// qualities, the global snow at the lowest.
/// </summary>
public sealed class SnowManager : Component
{
    /// <summary>Snow falls only within this distance of the player's car (a zone exactly this far is off).</summary>
    public const float SnowRange = 400f;

    [ThreadStatic] static SnowManager? instance;
    public static SnowManager? I => SceneLookup.Find(ref instance);

    public ParticleSystem?[] particleSystems = [];
    public List<ParticleManager.ParticleSystemCustom> customParticleSystems = [];
    public SceneObject? snow;
    public SceneObject? fog;
    public int cur;

    protected override void OnStart() => ApplyQuality(Utility.I.graphicsQuality);

    public void ApplyQuality(Utility.GraphicsQuality q)
    {
        if (q is Utility.GraphicsQuality.Low or Utility.GraphicsQuality.UltraLow) fog?.SetActive(false);
        if (q == Utility.GraphicsQuality.UltraLow) snow?.SetActive(false);
    }

    public ParticleManager.ParticleSystemCustom AddCustomPS(int id, bool active, float pps, float lifetime, Color startColor, Vector2 size, float speed)
    {
        var ps = new ParticleManager.ParticleSystemCustom
        {
            psId = id, enabled = active, particlesPS = pps, lifetime = lifetime,
            startColor = startColor, startSize = size, startSpeed = speed,
        };
        customParticleSystems.Add(ps);
        return ps;
    }

    /// <summary>An emitter on template <paramref name="id"/> with that template's rate × <paramref name="rateMultiplier"/>, lifetime, colour and speed.</summary>
    public ParticleManager.ParticleSystemCustom AddTemplatePS(int id, float rateMultiplier, Vector2 size)
    {
        var s = TemplateSettings(id);
        return s == null
            ? AddCustomPS(id, true, 0f, 1f, Color.White, size, 0f)
            : AddCustomPS(id, true, s.EmissionRate * rateMultiplier, s.Lifetime.Max, s.StartColor, size, s.StartSpeed.Max);
    }

    /// <summary>Retargets an emitter to template <paramref name="id"/> of the scene's manager, and switches it off.</summary>
    public static ParticleManager.ParticleSystemCustom ChangeTo(ParticleManager.ParticleSystemCustom ps, int id)
    {
        ps.Retarget(id, I?.TemplateSettings(id));
        return ps;
    }

    public void RemoveCustomPS(ParticleManager.ParticleSystemCustom? ps)
    {
        if (ps != null) customParticleSystems.Remove(ps);
    }

    public ParticleSettings? TemplateSettings(int id)
    {
        if ((uint)id < (uint)particleSystems.Length && particleSystems[id] is { } ps) return ps.Settings;
        LogOnce.Warning($"[SnowManager] There is no snow template {id}.");
        return null;
    }

    protected override void OnFrame()
    {
        var player = UtilityData.playerTransform;
        var list = customParticleSystems;
        if (player == null || !player.Owner.IsAlive || list.Count == 0) return;
        if (cur >= list.Count) cur = 0;
        var ps = list[cur];
        bool on = Vector3.Distance(ps.pos, player.Position) < SnowRange;
        if (ps.enabled != on) ps.enabled = on;
        cur = (cur + 1) % list.Count;
    }

    protected override void OnLateFrame()
    {
        float now = (float)World.Clock.Time;
        var rng = World.Randoms.Cosmetic;
        var list = customParticleSystems;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (ps == null || !ps.enabled || !(ps.particlesPS > 0f) || now - ps.lastSpawn <= 1f / ps.particlesPS) continue;
            if ((uint)ps.psId < (uint)particleSystems.Length && particleSystems[ps.psId] is { IsAlive: true } system)
            {
                var box = system.Settings.BoxSize;
                var at = ps.pos + new Vector3(rng.Range(-0.5f, 0.5f) * box.X, 0f, rng.Range(-0.5f, 0.5f) * box.Z);
                var p = new EmitParams
                {
                    Position = at, Velocity = ps.vel, Lifetime = ps.lifetime, Color = ps.startColor,
                    RandomSeed = (uint)rng.Range(0, 9999),
                };
                system.Emit(in p);
            }
            ps.lastSpawn = now + rng.Value * 0.02f;
        }
    }
}

/// <summary>A point of the map where snow falls while the player's car is near.</summary>
public sealed class SnowZone : Component
{
    static readonly Vector2 FlakeSize = new(3f, 3f);

    public int particleIndex;
    public float particleRateMultiplier = 1f;
    public ParticleManager.ParticleSystemCustom? psS;

    protected override void OnStart()
    {
        psS = SnowManager.I?.AddTemplatePS(particleIndex, particleRateMultiplier, FlakeSize);
        if (psS != null) psS.pos = Transform.Position;
    }

    protected override void OnFrame()
    {
        if (psS != null) psS.pos = Transform.Position;
    }
}
