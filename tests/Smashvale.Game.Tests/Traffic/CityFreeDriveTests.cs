/*
 * Runs the city scene headless with nobody at the wheel, and checks apart from it how a small
 * street plan becomes lanes, stop zones and lights. The first test boots the game, loads MapCity,
 * lets FreeDriveSimulation drive for a set time and then reads what the traffic did. The second
 * passes hand-made LevelData through StreetLayout.Expand and only then to RoadGraphBuilder.Build,
 * which works on the graph the expansion filled in. Both capture the log, because trouble in
 * loading or building shows up there.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Levels;
using Smashvale.Game.Match;
using Smashvale.Game.Traffic;

namespace Smashvale.Game.Tests.Traffic;

/// <summary>The city map driven by nobody: the traffic driver takes the player's car; traffic, trains and lights run.</summary>
public sealed class CityFreeDriveTests
{
    [Fact]
    public void A_minute_in_the_city_drives_the_player_moves_the_traffic_cycles_every_light_and_logs_no_error()
    {
        using var host = new HeadlessHost(new World(5));
        GameBoot.Configure(host.World);
        MatchSimulation.Enable(host.World);
        // Capturing starts before the shell and the scene load, so an error logged during either
        // also fails the test.
        using var log = Log.Capture();
        GameBoot.StartShellForDirectScene(host.World);
        host.World.Scenes.Load("MapCity");
        // The simulation and the player's transform are used below without a null check, so the
        // scene gets a few frames to come up first.
        host.Frames(5);
        var sim = host.World.FindObjectOfType<FreeDriveSimulation>()!;
        sim.Duration = 45f;
        sim.quitWhenDone = false;
        sim.output = TextWriter.Null;
        var player = UtilityData.playerTransform!;
        var start = player.Position;
        // The drive lasts 45 s and the wait 60 s; the wait can also end by running out, which is
        // why Done is asserted afterwards.
        host.RunUntil(() => sim.Done, 60f);

        Assert.True(sim.Done);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
        // This is the straight distance from the start, so small drifting or shaking on the spot
        // does not pass.
        Assert.True(Vector3.Distance(start, player.Position) > 50f, "the player's car was driven");
        var walkers = host.World.FindObjectsOfType<PathWalkerCar>(includeInactive: true);
        Assert.InRange(walkers.Count, 60, 200);
        Assert.True(host.World.FindObjectsOfType<PathWalkerCarDynamic>().Count >= 11, "ten physics cars and the player's");
        Assert.Single(host.World.FindObjectsOfType<PathWalkerTrain>());
        var lights = host.World.FindObjectsOfType<TrafficLightGroup>();
        Assert.NotEmpty(lights);
        // A cycle is one change of the green group, not a full round, so a light with two groups
        // needs at least 2.
        Assert.All(lights, l => Assert.True(l.cycles >= l.groups.Length));
        Assert.True(host.World.FindObjectsOfType<StopZone>().Sum(z => z.holds) > 0);
        Assert.InRange(sim.LongestStuck, 0f, 30f);
        Assert.Contains("stops at red lights", sim.Report);
    }

    [Fact]
    public void The_streets_lay_out_lanes_that_turn_at_junctions_and_turn_back_at_dead_ends()
    {
        // One lit crossing, C, has three arms whose far ends are dead ends. The road from S is
        // written towards C and the other two away from it, so both directions are covered.
        var level = new LevelData
        {
            name = "Cross",
            streets = new StreetsData
            {
                junctions =
                [
                    new() { id = "C", at = Vector3.Zero, lights = true }, new() { id = "N", at = new Vector3(0f, 0f, 60f) },
                    new() { id = "E", at = new Vector3(60f, 0f, 0f) }, new() { id = "S", at = new Vector3(0f, 0f, -60f) },
                ],
                roads = [new() { from = "C", to = "N" }, new() { from = "C", to = "E" }, new() { from = "S", to = "C" }],
            },
        };
        StreetLayout.Expand(level);
        var nodes = level.roadGraph!.nodes;
        Assert.Equal(12, nodes.Length); // three roads, two lanes each, two nodes a lane
        Assert.All(nodes, n => Assert.NotEmpty(n.next));
        // A lane into the crossing turns into the two other roads; a lane into a dead end turns back onto its own road.
        var intoCentre = nodes.Single(n => n.id == "R0be");
        // Three roads meet at C, and the lane's own road is left out: 3 - 1 = 2.
        Assert.Equal(2, intoCentre.next.Length);
        var intoNorth = nodes.Single(n => n.id == "R0fe");
        Assert.Equal("R0bs", Assert.Single(intoNorth.next).to);
        // Lanes keep right: the northbound lane lies east of the road's middle.
        Assert.True(nodes.Single(n => n.id == "R0fs").at.X > 0f);
        // Only C has lights, and three lanes enter it, so there are three stop zones, which share
        // the two light groups below.
        Assert.Equal(3, level.zones.Count(z => z.kind == "stop"));
        var lights = Assert.Single(level.trafficLights);
        Assert.Equal(2, lights.groups.Length);

        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var built = RoadGraphBuilder.Build(level)!;
        // The builder warns about dead ends, unknown targets and links of no length, so a log
        // without warnings means the expansion made none of them.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(3, built.StopZones.Count);
        Assert.All(built.Roads!.GetComponentsInChildren<Node>(), n => Assert.All(n.next, c => Assert.True(c.connectionLength > 0f)));
    }
}
