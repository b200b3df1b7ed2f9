/*
 * Registers the particle effects of cars as object templates in a given world's resources.
 * Register ties each path to a builder: BuildManager makes one object with a child emitter per
 * effect, and Burst makes a single-emitter object for one-off effects. Both work on clones of the
 * shared looks and turn off play on enable, so emitters don't start merely by being enabled.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Effects;

namespace Smashvale.Game.Content.Effects;

/// <summary>
/// The car-effect templates under their resource paths: the particle manager with its emitter templates
/// (exhaust smoke and flame, skid dust per ground, wreck smoke and fire), crash sparks and debris, and
/// breaking glass.
/// </summary>
public static class EffectTemplates
{
    public const string ParticleManagerPath = "Effects/ParticleManager";
    public const string CrashSparks = "Effects/CrashSparks";
    public const string CrashDebris = "Effects/CrashDebris";
    public const string GlassShatter = "Effects/GlassShatter";

    /// <summary>Emitter template ids beyond the fixed ones (exhaust 0 and 1, skid 2, smoke 3, fire 4): dust of the other grounds.</summary>
    public const int IdExhaust = 0, IdFlame = 1, IdDustDirt = 5, IdDustGrass = 6, IdDustSand = 7, IdDustSnow = 8;

    public static void Register(World world)
    {
        var r = world.Resources;
        r.RegisterTemplate(ParticleManagerPath, new ObjectTemplate("ParticleManager", BuildManager));
        r.RegisterTemplate(CrashSparks, Burst("CrashSparks", ParticleLooks.Sparks, 40));
        r.RegisterTemplate(CrashDebris, Burst("CrashDebris", ParticleLooks.Debris, 18));
        r.RegisterTemplate(GlassShatter, Burst("GlassShatter", ParticleLooks.Glass, 60));
    }

    static void BuildManager(SceneObject root)
    {
        // The order is a contract: an emitter's index is its template id, so dirt dust must stay
        // at 5, grass at 6, sand at 7 and snow at 8. Inserting an entry in the middle would shift
        // the later ids.
        ParticleSettings[] emitters =
        [
            ParticleLooks.ExhaustSmoke, ParticleLooks.ExhaustFlame, ParticleLooks.TyreSmoke, ParticleLooks.WreckSmoke,
            ParticleLooks.Fire, ParticleLooks.Dust(new Color(0.45f, 0.34f, 0.22f, 0.7f)), ParticleLooks.GrassClods,
            ParticleLooks.Dust(new Color(0.86f, 0.77f, 0.55f, 0.6f)), ParticleLooks.Dust(new Color(0.95f, 0.97f, 1f, 0.8f)),
        ];
        // Runs parallel to the emitters above and needs a name for each, or the loop below fails
        // on its index.
        string[] names = ["ExhaustSmoke", "ExhaustFlame", "SkidDust", "Smoke", "Fire", "DustDirt", "DustGrass", "DustSand", "DustSnow"];
        var systems = new ParticleSystem?[emitters.Length];
        for (int i = 0; i < emitters.Length; i++) systems[i] = Child(root, names[i], emitters[i]);
        // A second wreck smoke emitter, separate from number 3, in a list with its own numbering
        // from 0.
        var manual = new ParticleSystem?[] { Child(root, "ManualSmoke", ParticleLooks.WreckSmoke) };
        root.AddComponent<ParticleManager>(m =>
        {
            m.particleSystems = systems;
            m.particleSystemsManual = manual;
        });
    }

    static ParticleSystem Child(SceneObject root, string name, ParticleSettings look)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        // Cloned so that switching off play on enable doesn't change the look passed in, which
        // other emitters may use.
        var s = look.Clone();
        s.PlayOnEnable = false;
        return o.AddComponent<ParticleSystem>(p => p.Settings = s);
    }

    /// <summary>
    /// The clone is made inside the builder, so each object built has its own settings, and the
    /// particle count goes to the ParticleBurst beside the system.
    /// </summary>
    static ObjectTemplate Burst(string name, ParticleSettings look, int count) => new(name, root =>
    {
        var s = look.Clone();
        s.PlayOnEnable = false;
        root.AddComponent<ParticleSystem>(p => p.Settings = s);
        root.AddComponent<ParticleBurst>(b => b.count = count);
    });
}
