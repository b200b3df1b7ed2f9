/*
 * Lets whole demolition matches play themselves on a headless host and reads the report they
 * write. StartSimulation boots the game in simulation mode, loads the demolition scene and
 * redirects the report to a StringWriter. Each test then runs the host until the application is
 * quitting, and only afterwards inspects the standings, the weapon tally and the written lines.
 */
using Smashvale.Engine.Host;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Tests.Match;

public sealed class SimulationTests
{
    /// <summary>A demolition match against <paramref name="opponents"/> cars that plays itself; its report goes to the writer.</summary>
    static (MatchSimulation sim, StringWriter output) StartSimulation(HeadlessHost host, int opponents)
    {
        var world = host.World;
        GameBoot.Configure(world);
        GameBoot.Simulate(world);
        // The value is discarded; the property is read only for what its getter does.
        _ = Utility.I;
        host.Frame();
        // The opponent count must be set before the scene loads, so that the match is built with
        // it.
        GameSettings.I!.difficulties[0].opponents = opponents;
        UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        world.Scenes.Load(SceneNames.TracksDemolition);
        host.Frames(3);
        var sim = world.FindObjectOfType<MatchSimulation>()!;
        var output = new StringWriter();
        // Redirected right after loading, long before the match ends and its results are reported.
        sim.output = output;
        return (sim, output);
    }

    [Fact]
    public void With_no_one_at_the_controls_a_match_plays_itself_to_its_results_reports_the_standings_and_quits()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var (sim, output) = StartSimulation(host, opponents: 2);
        var match = GameManager.I!;
        Assert.NotNull(match.Player!.GetComponent<CarAI>());
        Assert.NotNull(match.Player.GetComponent<SimulatedPlayer>());
        // Frail cars, so that a few crashes settle it.
        foreach (var car in match.activeCars)
        {
            var h = car.Owner.GetComponent<Health>()!;
            // Lowering maximum and current health together keeps the cars at full health, only
            // with far less of it.
            h.maxHealth = h.curHealth = 8f;
        }

        Assert.True(host.RunUntil(() => world.App.IsQuitting, 900f, 0.02f), "the match ended and the run quit");
        Assert.True(sim.Done);
        Assert.True(match.gameOver);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Two opponents and the player make three cars, hence a place from 1 to 3 of 3.
        Assert.Matches(@"^Smashvale: demolition match over for You: place [1-3] of 3 after \d\d:\d\d:\d\d, coins \d+ \(was 0\)\.$", lines[0]);
        Assert.Equal("Smashvale: standings", lines[1]);
        Assert.Equal(3, lines.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d\. ")));
        // The others fight on for a minute at most: every place from the player's down is taken.
        Assert.InRange(match.GetPlayerRank(), 1, 3);
        // Skips the places above the player: at rank 2 one entry is skipped and places 2 and 3
        // must be taken. Places better than the player's may stay open if the remaining cars don't
        // finish their fight.
        Assert.All(match.places.Skip(match.GetPlayerRank() - 1), p => Assert.False(p.IsOpen));
        Assert.StartsWith("Smashvale: the player's weapons: ", lines[^1]);
    }

    [Fact]
    public void The_self_playing_player_uses_every_weapon_on_the_cars_in_its_sights_and_the_summary_counts_them()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var (sim, output) = StartSimulation(host, opponents: 3);

        Assert.True(host.RunUntil(() => world.App.IsQuitting, 1800f, 0.02f), "the match ended and the run quit");
        var tally = Smashvale.Game.Vehicles.Weapons.WeaponManager.I!.tally;
        // On failure the tally's own summary becomes the message, which shows the weapon that went
        // unused.
        Assert.True(tally.rockets > 0 && tally.bombs > 0 && tally.shields > 0, tally.Summary());
        Assert.NotEmpty(tally.rocketHits);
        // Each rocket and bomb ended on something, or is still in the air at the very end.
        Assert.InRange(tally.rocketHits.Count + tally.rocketMisses, tally.rockets - 2, tally.rockets);
        // The weapon summary is the last non-empty line of the report.
        var last = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        Assert.Matches(@"^Smashvale: the player's weapons: \d+ rockets? \(\d+ hit an opponent.*\d+ bombs?.*\d+ shields? raised\.$", last);
    }
}
