/*
 * Checks that snow zones switch on by their distance to the player, and that fog and global snow
 * follow the graphics quality. Both tests build a manager around one particle template, and zones
 * added afterwards get their own emitter settings from it. The player's place is read from a
 * static transform, which the distance test sets before it adds zones.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Weather;

namespace Smashvale.Game.Tests.FreeDrive;

public class SnowTests
{
    static SnowManager Manager(out ParticleSystem template)
    {
        var o = new SceneObject("Snow");
        var t = new SceneObject("Flakes");
        template = t.AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            PlayOnEnable = false, MaxParticles = 500, EmissionRate = 50f, Shape = ParticleShape.Box, BoxSize = new Vector3(40, 1, 40),
        });
        // A lambda cannot capture an out parameter, so the template goes through a local.
        var ps = template;
        return o.AddComponent<SnowManager>(m => m.particleSystems = [ps]);
    }

    [Fact]
    public void Snow_falls_only_within_400_m_and_a_zone_crossing_the_line_starts_within_one_round_of_frames()
    {
        using var host = new HeadlessHost();
        var manager = Manager(out var template);
        host.Frame();   // the shell wakes with the manager
        var player = new SceneObject("Player");
        UtilityData.playerTransform = player.Transform;
        var zones = Enumerable.Range(0, 8).Select(i => new SceneObject("Zone" + i) { Position = new Vector3(1000 + i, 0, 0) }.AddComponent<SnowZone>()).ToArray();
        // The multiplier doubles the template's emission rate: 50 * 2 = 100.
        var edge = new SceneObject("Edge") { Position = new Vector3(400, 0, 0) }.AddComponent<SnowZone>(z => z.particleRateMultiplier = 2f);
        host.Frames(10);
        Assert.False(edge.psS!.enabled);   // exactly 400 m is off
        Assert.Equal(100f, edge.psS.particlesPS);
        Assert.All(zones, z => Assert.False(z.psS!.enabled));

        player.Position = new Vector3(610, 0, 0);   // every zone of the eight now within range (390 to 397 m)
        // There are nine zones with the edge one, so nine frames allow one frame for each. All
        // must have been looked at again by then.
        host.Frames(9);
        Assert.All(zones, z => Assert.True(z.psS!.enabled));
        Assert.True(template.ParticleCount > 0);
        // The box is 40 deep and the zones lie at z = 0, which gives 20 each way plus a little for
        // rounding. X is left out because the zones differ in it.
        Assert.All(template.Particles.ToArray(), p => Assert.InRange(p.Position.Z, -20.01f, 20.01f));   // spread over the template's box around each zone
    }

    [Theory]
    [InlineData(Utility.GraphicsQuality.Medium, true, true)]
    [InlineData(Utility.GraphicsQuality.Low, false, true)]
    [InlineData(Utility.GraphicsQuality.UltraLow, false, false)]
    public void Fog_and_global_snow_go_at_the_low_qualities(Utility.GraphicsQuality q, bool fog, bool snow)
    {
        using var host = new HeadlessHost();
        var manager = Manager(out _);
        manager.fog = new SceneObject("Fog");
        var haze = manager.fog.AddComponent<Fog>();
        manager.snow = new SceneObject("GlobalSnow");
        host.Frame();
        manager.ApplyQuality(q);
        Assert.Equal(fog, manager.fog.ActiveSelf);
        Assert.Equal(snow, manager.snow.ActiveSelf);
        // The renderer draws the fog only while its object is shown.
        Assert.Same(fog ? haze : null, GraphicsScene.Of(host.World).ActiveFog);
    }
}
