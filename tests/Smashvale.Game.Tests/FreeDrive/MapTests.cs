/*
 * Loads the coast and snow maps, one per case, and lets each run for three seconds. The same run
 * then serves all the checks: a clean log, a car still at its height, police, traffic, drivable
 * ground and the zones that lead out.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Game.Core;
using Smashvale.Game.Navigation;
using Smashvale.Game.Police;
using Smashvale.Game.Travel;
using Smashvale.Game.Weather;

namespace Smashvale.Game.Tests.FreeDrive;

public class MapTests
{
    [Theory]
    [InlineData("MapCoast", false, "MapCity", "Menu1")]
    [InlineData("MapSnow", true, "MapCity", "Menu1")]
    public void A_map_loads_with_sound_graphs_traffic_police_and_ways_out_and_holds_up_the_players_car(string map, bool snows, string travelTo, string menu)
    {
        using var host = new HeadlessHost(new Engine.Scene.World(5));
        GameBoot.Configure(host.World);
        using var log = Log.Capture();
        GameBoot.StartShellForDirectScene(host.World);
        host.World.Scenes.Load(map);
        host.Frames(5);
        var player = UtilityData.playerTransform!;
        // Height is read after the loading frames. Three seconds later the car may be at most 0.8
        // lower or 0.5 higher, so missing ground shows up as a fall.
        var start = player.Position;
        host.RunFor(3f);

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);   // the road graph's checks log as warnings
        Assert.InRange(player.Position.Y, start.Y - 0.8f, start.Y + 0.5f);
        Assert.NotEmpty(host.World.FindObjectsOfType<PathWalkerCarDynamicPolice>());
        Assert.True(host.World.FindObjectsOfType<Smashvale.Game.Traffic.PathWalkerCar>(includeInactive: true).Count >= 20);
        var nav = host.World.Services.Get<INavigation>()!;
        Assert.True(nav.HasPointNear(player.Position, 1.5f), "the player starts on drivable ground");
        var zones = host.World.FindObjectsOfType<SceneTransition>().Select(z => z.sceneName).ToArray();
        Assert.Contains(travelTo, zones);
        Assert.Contains(menu, zones);
        // The pattern is false both for a missing manager and for one with four systems or fewer,
        // so the snow map needs at least five.
        Assert.Equal(snows, host.World.FindObjectOfType<SnowManager>() is { customParticleSystems.Count: > 4 });
    }
}
