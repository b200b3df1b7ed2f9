/*
 * Boots the game straight into the city map and checks in a single run that its props, coins, snow
 * and travel zones are present. It then moves the player into the coast zone and expects the
 * unlock prompt to open with that zone's name.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Props;
using Smashvale.Game.Travel;
using Smashvale.Game.Travel.UI;
using Smashvale.Game.Weather;

namespace Smashvale.Game.Tests.FreeDrive;

public class CityFurnitureTests
{
    [Fact]
    public void The_city_carries_its_props_coins_snow_and_travel_zones_and_a_zone_opens_the_prompt()
    {
        using var host = new HeadlessHost(new Engine.Scene.World(5));
        GameBoot.Configure(host.World);
        // Capture starts before the shell and the scene load, so the error check at the end covers
        // both as well as the prompt.
        using var log = Log.Capture();
        GameBoot.StartShellForDirectScene(host.World);
        host.World.Scenes.Load("MapCity");
        host.Frames(5);

        var props = host.World.FindObjectOfType<DynamicObjects>()!;
        Assert.NotEmpty(props.zones);
        Assert.True(host.World.FindObjectsOfType<DynamicProp>(includeInactive: true).Count >= 10);
        Assert.True(host.World.FindObjectsOfType<FreeDriveCoin>().Count >= 5);
        Assert.NotEmpty(host.World.FindObjectOfType<SnowManager>()!.customParticleSystems);
        var zones = host.World.FindObjectsOfType<SceneTransition>();
        Assert.Equal(3, zones.Count);

        var coast = zones.Single(z => z.sceneName == "MapCoast");
        var player = UtilityData.playerTransform!;
        // The player is put 1.5 below the zone's centre, and running 0.3 s gives the zone time to
        // notice.
        player.Position = coast.Transform.Position - new System.Numerics.Vector3(0f, 1.5f, 0f);
        host.RunFor(0.3f);
        var prompt = UISceneTransition.I!;
        Assert.True(prompt.IsActive);
        Assert.Equal("Unlock Coast Road?", prompt.txtUnlock!.Value);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }
}
