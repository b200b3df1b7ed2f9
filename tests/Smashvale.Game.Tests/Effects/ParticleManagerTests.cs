/*
 * Checks the particle manager, the emitters and manual particles it hands out, and the components
 * that feed it, together with a material animator. Host prepares a world with the effect
 * catalogue, which has to happen before ParticleManager.I is read, because that accessor builds
 * the manager on first use. ParticleManager.Existing only looks and never builds, so the lifetime
 * tests use it to show whether a manager is there. Emitters are listed in customParticleSystems
 * until they are removed, and they give particles as the host steps through frames.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Effects;
using Smashvale.Game.Effects;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Effects;

public class ParticleManagerTests
{
    /// <summary>
    /// Creates the host first, then fills its world with templates and sets up the car effects. The
    /// caller owns the host and has to dispose it.
    /// </summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        EffectTemplates.Register(host.World);
        CarEffects.InitializeFromDefault();
        return host;
    }

    /// <summary>
    /// Looks up the shared system behind an id. It goes through I, so calling it would also create
    /// a missing manager.
    /// </summary>
    static ParticleSystem Template(int id) => ParticleManager.I!.particleSystems[id]!;

    [Theory]
    [InlineData(10f)]
    [InlineData(200f)]
    public void An_emitter_gives_at_most_one_particle_per_frame_at_its_rate(float pps)
    {
        using var host = Host();
        var pm = ParticleManager.I!;
        var ps = pm.AddCustomPS(ParticleManager.IdSmoke, true, pps, 10f, Color.White, Vector2.One, 0f);
        var system = Template(ParticleManager.IdSmoke);
        var times = new List<double>();
        for (int f = 0; f < 180; f++)
        {
            int before = system.ParticleCount;
            host.Frame(1f / 60f);
            // The difference in count equals the births only as long as no particle dies during
            // the run of 180 frames, or 3 s.
            int born = system.ParticleCount - before;
            Assert.InRange(born, 0, 1);
            // At 10 a second the gaps must lie between 0.1 s and about 0.137 s: the interval, up
            // to 0.02 s of jitter and one frame of rounding. At 200 a second the interval is
            // shorter than a frame, so the births are counted instead.
            if (born == 1) times.Add(host.World.Clock.Time);
        }
        // A fast emitter is limited by the frame rate (and its jitter of up to 0.02 s), never above one a frame.
        if (pps >= 60f) Assert.InRange(times.Count, 90, 180);
        else
            for (int i = 1; i < times.Count; i++)
                Assert.InRange(times[i] - times[i - 1], 0.1 - 1e-6, 0.12 + 1f / 60f + 1e-6);
        Assert.True(ps.enabled);
    }

    [Fact]
    public void Emitters_take_their_template_settings_and_ChangeTo_leaves_them_off()
    {
        using var host = Host();
        var pm = ParticleManager.I!;
        var ps = pm.AddTemplatePS(ParticleManager.IdSkid, true, new Vector2(0.5f, 0.75f));
        var skid = Template(ParticleManager.IdSkid).Settings;
        Assert.Equal(skid.EmissionRate, ps.particlesPS);
        Assert.Equal(new Vector2(0.5f, 0.75f), ps.startSize);

        // The same emitter comes back with the new template's colour, lifetime and size, but
        // switched off; a caller that wants dust has to enable it again.
        Assert.Same(ps, ParticleManager.ChangeTo(ps, EffectTemplates.IdDustDirt));
        var dirt = Template(EffectTemplates.IdDustDirt).Settings;
        Assert.False(ps.enabled);
        Assert.Equal(EffectTemplates.IdDustDirt, ps.psId);
        Assert.Equal(dirt.StartColor, ps.startColor);
        Assert.Equal(dirt.Lifetime.Max, ps.lifetime);
        // The size range set earlier is replaced by 0.8 to 1.2 times the template's largest size.
        Assert.Equal(new Vector2(0.8f, 1.2f) * dirt.StartSize.Max, ps.startSize);
        host.Frames(30);
        Assert.Equal(0, Template(EffectTemplates.IdDustDirt).ParticleCount);

        pm.RemoveCustomPS(ps);
        // Removing an emitter that is no longer listed must do nothing, so the second call only
        // has to return without an exception.
        pm.RemoveCustomPS(ps);
        Assert.DoesNotContain(ps, pm.customParticleSystems);
    }

    [Fact]
    public void The_manager_is_made_from_the_catalogue_on_first_use_but_never_while_quitting()
    {
        using (var host = Host())
        {
            // This comes before the first read of I, which would create the manager and make the
            // check pointless.
            Assert.Null(ParticleManager.Existing);
            var made = ParticleManager.I;
            Assert.NotNull(made);
            Assert.Same(made, ParticleManager.I);
            Assert.Same(made, ParticleManager.Existing);
        }
        using (var host = Host())
        {
            // After Quit the accessor must return null instead of building a manager, so code that
            // runs during shutdown has to allow for null.
            host.World.App.Quit();
            Assert.Null(ParticleManager.I);
            Assert.Empty(host.World.FindObjectsOfType<ParticleManager>(true));
        }
    }

    [Fact]
    public void Unloading_a_scene_with_effect_owners_creates_no_manager()
    {
        using var host = Host();
        host.World.Scenes.Register("A", 0, _ => new SceneObject("Smoke").AddComponent<ParticleSmoke>());
        host.World.Scenes.Register("B", 1, _ => { });
        host.World.Scenes.Load("A");
        host.Frames(2);
        Assert.Null(ParticleManager.Existing);   // a smoke source does not make a manager
        ParticleManager.I!.Transform.Position = Vector3.Zero;
        var smoke = new SceneObject("Smoke2").AddComponent<ParticleSmoke>();
        host.Frames(2);
        // Two is the number of emitters that one smoke source holds, psS and psF.
        Assert.Equal(2, ParticleManager.Existing!.customParticleSystems.Count);
        // Loading B tears down the smoke sources along with the manager. If their cleanup went
        // through I, it would build a new manager in the middle of the unload.
        host.World.Scenes.Load("B");
        host.Frames(2);
        Assert.Null(ParticleManager.Existing);
        Assert.Empty(host.World.FindObjectsOfType<ParticleManager>(true));
    }

    [Fact]
    public void A_smoke_source_follows_its_object_and_unregisters_when_destroyed()
    {
        using var host = Host();
        var pm = ParticleManager.I!;
        var smoke = new SceneObject("Smoke").AddComponent<ParticleSmoke>();
        // The first frame lets the source set up its emitters at the starting place, so the second
        // one shows that they are moved along afterwards.
        host.Frame();
        smoke.Transform.Position = new Vector3(3, 1, 2);
        host.Frame();
        Assert.Equal(new Vector3(3, 1, 2), smoke.psS!.pos);
        Assert.Equal(new Vector3(3, 1, 2), smoke.psF!.pos);
        Assert.Equal(new Vector2(3, 3), smoke.psF.startSize);
        host.World.Destroy(smoke.Owner);
        host.Frame();
        Assert.Empty(pm.customParticleSystems);
    }

    [Fact]
    public void A_manual_particle_records_how_many_lived_before_it()
    {
        using var host = Host();
        var pm = ParticleManager.I!;
        host.Frame();
        var first = pm.AddManualParticle(0, 2f, Color.Red, Vector2.One, new Vector3(1, 2, 3))!;
        var second = pm.AddManualParticle(0, 2f, Color.Red, Vector2.One, Vector3.Zero)!;
        // pId is the number of particles already alive at the moment of adding, so the first gets
        // 0 and the second 1.
        Assert.Equal(0, first.pId);
        Assert.Equal(1, second.pId);
        Assert.Equal(2f, second.remainingLifetime);
        Assert.Equal(2, pm.manualParticleSystems[0].cP.Count);
        Assert.Equal(new Vector3(1, 2, 3), pm.particleSystemsManual[0]!.Particles[0].Position);
        // An id with no manual system behind it yields null instead of a particle, so callers have
        // to check the result.
        Assert.Null(pm.AddManualParticle(5, 1f, Color.Red, Vector2.One, Vector3.Zero));
    }

    [Fact]
    public void Every_ground_raises_dust_from_a_dust_template()
    {
        using var host = Host();
        // Host does not set up the game settings, so this test does so before reading the ground
        // types.
        Smashvale.Game.Core.GameSettings.InitializeFromDefault();
        var settings = Smashvale.Game.Core.GameSettings.I!;
        var pm = ParticleManager.I!;
        int[] notDust = [EffectTemplates.IdExhaust, EffectTemplates.IdFlame, ParticleManager.IdSmoke, ParticleManager.IdFire];
        // Collects each place a dust id can come from: the listed ground types, the default type
        // and the fallback index.
        var ids = settings.groundTypes.Select(g => g.skidParticlesIndex).Append(settings.defaultType.skidParticlesIndex).Append(settings.skidParticlesIndexDefault);
        Assert.All(ids, id =>
        {
            Assert.DoesNotContain(id, notDust);
            Assert.NotNull(pm.TemplateSettings(id));
        });
    }

    [Fact]
    public void A_material_animator_with_only_a_y_speed_holds_x_at_zero()
    {
        using var host = Host();
        var o = new SceneObject("Belt");
        var r = o.AddComponent<MeshRenderer>(m => m.SharedMaterial = new Material("Belt") { MainTextureOffset = new Vector2(0.3f, 0.3f) });
        var anim = o.AddComponent<MaterialAnimator>(a => { a.offsetSpeed = new Vector2(0, 1); a.wrapModeY = CurveWrap.Loop; });
        host.Frames(45, 1f / 60f);
        var offset = r.GetMaterial(0)!.MainTextureOffset;
        // The material starts at 0.3 on both axes, but the animator writes the whole offset, so x
        // drops to 0 instead of keeping 0.3.
        Assert.Equal(0f, offset.X);
        // 45 frames at 1/60 s and speed 1 give 0.75. Had the starting 0.3 been added, 1.05 would
        // have looped round to 0.05; that start value is only kept in originalOffset.
        Assert.InRange(offset.Y, 0.70f, 0.76f);   // 0.75 s, looped into 0..1
        Assert.Equal(new Vector2(0.3f, 0.3f), anim.originalOffset);
    }
}
