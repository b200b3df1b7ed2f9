/*
 * Feeds a time trial's lap logic with made-up laps and checks which one the ghost replays. The rig
 * drives the car to the line; after that the test writes samples, lap number and lap time by hand
 * and calls GhostVehicleLogic itself. Each lap's samples carry their own X marker, so the ghost's
 * first sample tells which lap it came from. The last part checks what the ghost car lacks and
 * that it removes itself.
 */
using System.Numerics;
using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Race;

public sealed class GhostTests
{
    /// <summary>
    /// Replaces whatever the recorder gathered while driving with five samples that share X =
    /// marker and differ only in Z.
    /// </summary>
    static void Record(GhostVehicle recorder, float marker)
    {
        recorder.ClearValues();
        for (int k = 0; k < 5; k++) recorder.vehiclePosition.Add(new GhostVehicle.VehiclePositions(new Vector3(marker, 0f, k), Quaternion.Identity, Vector3.Zero));
    }

    [Fact]
    public void The_ghost_replays_the_best_lap_so_far_and_never_takes_the_cars_race_pieces()
    {
        using var rig = new RaceRig(RaceManager.RaceType.TimeTrial);
        Assert.True(rig.Host.RunUntil(() => rig.Race.raceStarted, 60f), "the car drove itself to the line");
        var stats = rig.Race.playerStats!;
        var recorder = stats.GetComponent<GhostVehicle>()!;
        Assert.True(recorder.record);
        // Taken before there is a ghost, so the end of the test can tell whether the car's own
        // target outlived it.
        var target = stats.target!;

        float Replayed() => rig.Race.activeGhostCar!.GetComponent<GhostVehicle>()!.vehiclePosition[0].pos.X;

        // Laps of 62 s, 58 s and 60 s: the ghost replays lap 1, then lap 2, then lap 2 again.
        (float time, float marker, float replayed)[] laps = [(62f, 1f, 1f), (58f, 2f, 2f), (60f, 3f, 2f)];
        Smashvale.Engine.Scene.SceneObject? previous = null;
        for (int k = 0; k < laps.Length; k++)
        {
            Record(recorder, laps[k].marker);
            stats.lap = k + 1;
            stats.lapTimeCounter = laps[k].time;
            stats.GhostVehicleLogic();
            Assert.Equal(laps[k].replayed, Replayed());
            Assert.Empty(recorder.vehiclePosition);
            // Holds after the slower third lap too: lap 2 is replayed again, but by a new ghost
            // object.
            if (previous != null) Assert.False(previous.IsAlive, "the previous ghost is gone");
            previous = rig.Race.activeGhostCar;
        }
        // The 60 s lap does not beat 58 s, so the best time stays that of lap 2.
        Assert.Equal(58f, stats.currentBestTime);

        var ghost = rig.Race.activeGhostCar!;
        Assert.Equal(RaceManager.GhostName, ghost.Name);
        Assert.Equal("Untagged", ghost.Tag);
        Assert.Null(ghost.GetComponent<Statistics>());
        Assert.Null(ghost.GetComponent<ProgressTracker>());
        Assert.Null(ghost.GetComponent<OpponentControl>());
        var player = ghost.GetComponent<GhostVehicle>()!;
        Assert.True(player.play);
        Assert.False(player.record);

        // The ghost plays its five samples and goes; the car keeps its own look-ahead target.
        rig.Host.RunFor(0.3f);
        Assert.False(ghost.IsAlive);
        Assert.True(target.Owner.IsAlive);
    }
}
