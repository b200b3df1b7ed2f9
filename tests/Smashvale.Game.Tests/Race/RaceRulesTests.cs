/*
 * Checks the rules of each race type by running real races in a RaceRig and stepping into them at
 * chosen moments. Most tests wait for the start, pick an opponent, park it so that its driver no
 * longer interferes, then teleport it or set its Statistics and let game time run. Results are
 * read from RaceManager, RankManager, the racer's Statistics and the screens. Time limits are
 * tested by stopping just before and just after them, so the order and length of the runs matter.
 */
using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Hud;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Race;

public sealed class RaceRulesTests
{
    static void Start(RaceRig rig) => Assert.True(rig.Host.RunUntil(() => rig.Race.raceStarted, 10f), "the countdown ended");

    /// <summary>
    /// Needs a rig with at least one opponent, since First throws when nothing matches. The tag is
    /// checked as well as the flag, so neither mark of a player can slip through.
    /// </summary>
    static Statistics Opponent(RaceRig rig) => rig.Racers.First(s => !s.isPlayer && !s.Owner.CompareTag(Statistics.PlayerTag));

    /// <summary>Takes the car from its driver and holds it: no inputs, its body kinematic so nothing rights or moves it.</summary>
    static void Park(Statistics s)
    {
        if (s.GetComponent<OpponentControl>() is { } ai) ai.Enabled = false;
        s.carController!.canControl = false;
        s.GetComponent<RigidBody>()!.IsKinematic = true;
    }

    /// <summary>
    /// Yaw and roll are in degrees and pitch is always zero; a roll of 180 lays the car on its
    /// roof. The body is teleported, so a parked car moves too.
    /// </summary>
    static void Place(Statistics s, Vector3 at, float yaw, float roll = 0f)
    {
        var body = s.GetComponent<RigidBody>()!;
        body.Teleport(at, Rotation.Euler(0f, yaw, roll));
    }

    static Transform Finish(RaceRig rig) => rig.World.FindWithTag(Statistics.FinishLineTag)!.Transform;

    [Theory]
    [InlineData(RaceManager.RaceType.Circuit, "Lap 1/2", "Current ")]
    [InlineData(RaceManager.RaceType.Elimination, "Lap 1/2", "Next KO ")]
    [InlineData(RaceManager.RaceType.TimeTrial, "Lap 1", "Current ")] // no lap limit
    public void The_race_panel_shows_place_lap_and_clocks(RaceManager.RaceType type, string lap, string clock)
    {
        using var rig = new RaceRig(type, opponents: 2, laps: 2);
        // Waits up to 20 s rather than using Start with its 10 s, because in a time trial the car
        // first drives itself to the line.
        Assert.True(rig.Host.RunUntil(() => rig.Race.raceStarted, 20f), "the race started");
        rig.Host.RunFor(3f);
        var ui = rig.Race.ui!;
        var stats = rig.Race.playerStats!;
        Assert.Equal($"Pos {stats.rank}/{RankManager.I!.currentRacers}", ui.txtPosition!.Value);
        Assert.Equal(lap, ui.txtLap!.Value);
        // The panel is written in the race manager's frame step, before this frame's clocks move on.
        Assert.Matches("^" + clock + @"00:[0-2][0-9]:[0-9][0-9]$", ui.txtTimerCurrent!.Value);
        Assert.Matches(@"^Total 00:0[0-9]:[0-9][0-9]$", ui.txtTimerTotal!.Value);
        var total = ui.txtTimerTotal.Value;
        rig.Host.RunFor(1f);
        Assert.NotEqual(total, ui.txtTimerTotal.Value);
        // The format is minutes, seconds and hundredths: 75.5 s is 1 min, 15 s and 50 hundredths.
        Assert.Equal("01:15:50", RaceTimes.Format(75.5f));
    }

    [Fact]
    public void A_lap_counts_at_the_line_only_after_every_route_node()
    {
        using var rig = new RaceRig(RaceManager.RaceType.Circuit, opponents: 1, laps: 3);
        Start(rig);
        var s = Opponent(rig);
        Park(s);
        var line = Finish(rig);
        float yaw = line.EulerAngles.Y;
        // Moves the parked car over the line in three stops, 6 m before it, on it and 6 m past it.
        // Frames run at each stop, so the race sees the car arrive and leave, though nothing
        // drives it.
        void Cross()
        {
            Place(s, line.Position - line.Forward * 6f + Vector3.UnitY * -2f, yaw);
            rig.Host.Frames(3);
            Place(s, line.Position + Vector3.UnitY * -2f, yaw);
            rig.Host.Frames(3);
            Place(s, line.Position + line.Forward * 6f + Vector3.UnitY * -2f, yaw);
            rig.Host.Frames(3);
        }

        // Every node but the last is marked, the closest a lap can come to complete without
        // counting.
        for (int k = 0; k < s.passednodes.Count - 1; k++) s.passednodes[k] = true;
        s.passedAllNodes = false;
        Cross();
        Assert.Equal(1, s.lap);

        // The parked car passes no nodes itself, so both the last node and the summary flag are
        // set by hand.
        s.passednodes[^1] = true;
        s.passedAllNodes = true;
        Cross();
        Assert.Equal(2, s.lap);
        // Counting the lap clears the nodes and the flag, so crossing again at once would not
        // count another.
        Assert.False(s.passedAllNodes);
        Assert.All(s.passednodes, Assert.False);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(4f, false)]
    public void Driving_against_the_route_is_the_wrong_way_only_above_walking_pace(float kmh, bool wrongWay)
    {
        using var rig = new RaceRig(RaceManager.RaceType.Circuit, opponents: 1);
        Start(rig);
        var s = Opponent(rig);
        Park(s);
        var body = s.GetComponent<RigidBody>()!;
        // Park made the body kinematic; here it has to move by its velocity. The driver stays off,
        // so nothing steers it round.
        body.IsKinematic = false;
        Place(s, s.Transform.Position, s.target!.EulerAngles.Y + 180f);
        for (int f = 0; f < 90; f++)
        {
            // Set afresh each frame so that friction cannot slow the car: 20 km/h is 5.6 m/s and 4
            // km/h is 1.1 m/s, held for 90 frames or 1.5 s.
            body.Velocity = s.Transform.Forward * (kmh / 3.6f);
            rig.Host.Frame(1f / 60f);
        }
        Assert.Equal(wrongWay, s.goingWrongway);
    }

    [Fact]
    public void A_car_on_its_roof_for_five_seconds_is_put_back_on_the_route_facing_along_it()
    {
        using var rig = new RaceRig(RaceManager.RaceType.Circuit, opponents: 1);
        Start(rig);
        rig.Host.RunFor(4f);
        var s = Opponent(rig);
        Park(s);
        var prog = s.GetComponent<ProgressTracker>()!;
        var start = s.Transform.Position;
        Place(s, start + new Vector3(0f, 1f, 0f), s.Transform.EulerAngles.Y, 180f);
        // The two runs bracket the 5 s limit: 4.8 s is short of it, and 0.4 s more makes 5.2 s.
        rig.Host.RunFor(4.8f);
        Assert.True(s.Transform.Up.Y < 0f, "still on its roof before 5 s");
        rig.Host.RunFor(0.4f);
        Assert.True(s.Transform.Up.Y > 0.99f, "upright again");
        var route = prog.GetRespawnPosition();
        // Height is left out, since the car need not sit at the route point's own height.
        Assert.True(Vector2.Distance(new(route.X, route.Z), new(s.Transform.Position.X, s.Transform.Position.Z)) < 1f, "on the route");
        var along = prog.GetRespawnLookAtPosition() - route;
        // A dot product above 0.98 allows about 11° between the car's heading and the route.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(along.X, 0f, along.Z)), s.Transform.Forward) > 0.98f, "facing along the route");
    }

    [Fact]
    public void A_respawned_racer_passes_through_the_others_for_its_grace_then_gets_its_own_layers_back()
    {
        using var rig = new RaceRig(RaceManager.RaceType.Circuit, opponents: 1);
        Start(rig);
        var s = Opponent(rig);
        var hull = s.Transform.Find("Body/Collider")!.Owner;
        int own = hull.Layer;
        Assert.Equal(PhysicsLayers.Vehicle, own);
        rig.Race.RespawnRacer(s.Transform, s.GetComponent<ProgressTracker>()!, 3f);
        Assert.Equal(PhysicsLayers.IgnoreCollision, hull.Layer);
        rig.Host.RunFor(2f);
        // A second respawn in the grace starts it again and keeps the layers saved first.
        rig.Race.RespawnRacer(s.Transform, s.GetComponent<ProgressTracker>()!, 3f);
        // Now 4 s after the first respawn, past its 3 s grace, but only 2 s into the second. The
        // layer is still the passing one only if the grace was restarted; 1.2 s more ends it.
        rig.Host.RunFor(2f);
        Assert.Equal(PhysicsLayers.IgnoreCollision, hull.Layer);
        rig.Host.RunFor(1.2f);
        Assert.Equal(own, hull.Layer);
    }

    [Fact]
    public void A_checkpoint_racer_that_does_not_reach_a_checkpoint_in_its_budget_is_knocked_out()
    {
        using var rig = new RaceRig(RaceManager.RaceType.Checkpoints, opponents: 1, laps: 3);
        Start(rig);
        // The three laps asked for are ignored: a checkpoint race has one.
        Assert.Equal(1, rig.Race.totalLaps);
        var s = Opponent(rig);
        Park(s);
        // In this race type the lap clock holds the time left and starts from 10 s. The parked car
        // reaches no checkpoint to refill it, so 9.8 s leaves it in and 10.2 s puts it out.
        Assert.Equal(10f, s.lapTimeCounter, 1);
        string name = s.Owner.Name;
        rig.Host.RunFor(9.8f);
        Assert.False(s.knockedOut);
        rig.Host.RunFor(0.4f);
        Assert.True(s.knockedOut);
        Assert.Equal(name + RaceManager.KnockedOutSuffix, s.Owner.Name);
        Assert.Equal(rig.Racers.Count(r => !r.knockedOut), RankManager.I!.currentRacers);
        // A knocked-out racer drops out of the count of current racers but keeps a place in the
        // ranking, at its end.
        Assert.Same(s, RankManager.I.racerRanks[^1].stats);
        Assert.Equal(RaceManager.KnockedOutMaxSpeed, s.carController!.maxspeed);
        // Knocking it out again changes nothing.
        rig.Race.KnockoutRacer(s.Owner);
        Assert.Equal(1, rig.Race.knockedOutRacers);
    }

    [Fact]
    public void An_elimination_race_knocks_out_the_last_racer_every_twenty_seconds_and_never_ends_by_laps()
    {
        using var rig = new RaceRig(RaceManager.RaceType.Elimination, opponents: 3, laps: 1);
        Start(rig);
        var times = new List<double>();
        double started = rig.World.Clock.Time;
        int seen = 0;
        // The condition also does the recording: on each poll it notes the time when the knockout
        // count has risen, and it ends the run once the race is complete.
        rig.Host.RunUntil(() =>
        {
            if (rig.Race.knockedOutRacers > seen) { seen = rig.Race.knockedOutRacers; times.Add(rig.World.Clock.Time - started); }
            return rig.Race.raceCompleted;
        }, 90f, 0.02f);
        Assert.True(rig.Race.raceCompleted);
        Assert.NotEmpty(times);
        // The first knockout must fall between 19.9 and 20.1 s, the second between 39.9 and 40.1
        // s, and so on, so an error that adds up would show.
        for (int k = 0; k < times.Count; k++) Assert.InRange(times[k], 20.0 * (k + 1) - 0.1, 20.0 * (k + 1) + 0.1);
        // Laps went on past the one chosen without finishing anyone.
        Assert.DoesNotContain(rig.Racers, r => r.finishedRace && !r.isPlayer);
    }

    [Fact]
    public void A_knocked_out_player_of_four_takes_fourth_place_and_no_reward_and_cannot_pause()
    {
        using var rig = new RaceRig(RaceManager.RaceType.Circuit, opponents: 3);
        // Before the start a pause request is refused, although the pause screen already exists.
        rig.Race.PauseGame(true);
        Assert.NotNull(rig.Race.uiP);
        Assert.False(rig.Race.racePaused);
        Start(rig);
        rig.Race.PauseGame(true);
        Assert.True(rig.Race.racePaused);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        rig.Race.PauseGame(false);
        Assert.Equal(1f, rig.World.Clock.TimeScale);

        var player = rig.Race.playerStats!;
        rig.Race.KnockoutRacer(player.Owner);
        Assert.True(rig.Race.raceKO);
        Assert.Equal(0, rig.Race.reward);
        // Four cars are racing and the player is the first one out, so it gets the last place.
        Assert.Equal("4.", rig.Race.uiGO!.txtPlace!.Value);
        Assert.Equal("4th", rig.Race.uiGO.txtRank!.Value);
        Assert.StartsWith("Circuit Race\n", rig.Race.uiGO.txtGameModeTrack!.Value);
        Assert.NotNull(player.GetComponent<OpponentControl>());
        // Pausing worked earlier in the race; after the knockout the same call has no effect.
        rig.Race.PauseGame(true);
        Assert.False(rig.Race.racePaused);
        rig.Host.RunFor(1.5f);
        var rows = Smashvale.Game.Screens.UIRanking.I!.ranks;
        Assert.Equal(4, rows.Length);
        Assert.Equal("Knocked Out", rows[3].txtStatus!.Value);
        Assert.EndsWith(RaceManager.KnockedOutSuffix, rows[3].txtName!.Value);
    }

    [Fact]
    public void The_board_shows_a_speed_trap_record_and_each_racers_time_or_state_and_refreshing_it_makes_no_garbage()
    {
        using var rig = new RaceRig(RaceManager.RaceType.SpeedTrap, opponents: 2);
        Start(rig);
        var player = rig.Race.playerStats!;
        player.speedRecord = 270f;
        var through = Opponent(rig);
        through.finishedRace = true;
        // The opponent is made a finisher by hand, which leaves three different states on the
        // board: knocked out, finished and still running.
        through.totalTimeCounter = 75.5f;
        rig.Race.KnockoutRacer(player.Owner);
        var hud = UIRacingMode.I!;
        hud.UpdateEndRaceStandings();
        var rows = Smashvale.Game.Screens.UIRanking.I!.ranks;
        // The " [" after the name keeps one racer's name from matching a longer one that begins
        // with it. The name is read at each call, so it includes the suffix a knockout adds.
        string Status(Statistics s) => rows.Single(r => r.txtName!.Value.StartsWith(s.Owner.Name + " [")).txtStatus!.Value;
        Assert.Contains(rows, r => r.txtName!.Value == player.Owner.Name + " [270 km/h]");
        Assert.Equal("Knocked Out", Status(player));
        Assert.Equal("01:15:50", Status(through));
        Assert.Equal("Running...", Status(rig.Racers.Single(s => s != player && s != through)));

        // Refreshed every second until the replay starts, with names, times and states written as characters.
        long fewest = long.MaxValue;
        // Takes the lowest of up to three readings and stops at the first zero, so a single stray
        // allocation does not fail the test. The call further up has already filled the board
        // once.
        for (int i = 0; i < 3 && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            hud.UpdateEndRaceStandings();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(5, 6, 5)]
    public void A_lap_knockout_has_a_lap_for_each_racer_but_one(int opponents, int racers, int laps)
    {
        // There are never fewer than two racers: with no opponents chosen one is still added,
        // giving 2 racers and 1 lap. Five opponents and the player make 6 racers and 5 laps.
        using var rig = new RaceRig(RaceManager.RaceType.LapKnockout, opponents: opponents);
        rig.Host.Frames(2);
        Assert.Equal(racers, rig.Race.totalRacers);
        Assert.Equal(laps, rig.Race.totalLaps);
    }

    [Fact]
    public void Race_messages_do_not_overlap_and_can_be_switched_off()
    {
        using var rig = new RaceRig(RaceManager.RaceType.Circuit, opponents: 1);
        var hud = UIRacingMode.I!;
        rig.Host.RunFor(0.2f);
        hud.ShowRaceInfo("first", 1f);
        hud.ShowRaceInfo("second", 1f);
        Assert.Equal("first", hud.txtRaceInfo!.Value);
        // By now the first message's second is over. The text is empty rather than "second", so a
        // message that arrives while another shows is dropped, not queued.
        rig.Host.RunFor(1.1f);
        Assert.Equal("", hud.txtRaceInfo.Value);
        rig.Race.showRaceInfoMessages = false;
        hud.ShowRaceInfo("third", 1f);
        Assert.Equal("", hud.txtRaceInfo.Value);
        // Eleven is an exception: going by its last digit would give "11st".
        Assert.Equal("11th", RaceManager.Ordinal(11));
        Assert.Equal("2nd", RaceManager.Ordinal(2));
    }
}
