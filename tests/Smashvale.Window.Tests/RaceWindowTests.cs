/*
 * Plays whole races in a real window, with the simulation driving, and checks both the race's
 * state and the colours on screen. Each test hands a body to the window fixture; the body begins
 * with Start, which loads the racing scene and returns the race manager. From there it waits for
 * flags on that manager under a frame limit, runs on a little, and reads the picture back or saves
 * it. The checks look for blocks of a known colour in a known part of the screen, so the saved
 * screenshots are there to look at and are not compared.
 */
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Game;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

/// <summary>A race drawn with the race driver at every wheel: the grid and countdown, the race with its panel and arrow, the results; and a time trial with its ghost.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaceWindowTests(WindowFixture window)
{
    /// <summary>
    /// Orange lies between red and yellow, so green is bounded on both sides: (255, 140, 0) passes,
    /// (255, 200, 0) is too yellow and (255, 80, 0) too red.
    /// </summary>
    static bool IsFlame(Color32 c) => c.R > 200 && c.G > 90 && c.G < 190 && c.B < 80;

    /// <summary>
    /// The ends are exclusive and cut to the picture, which lets the defaults mean the whole of it.
    /// The starts are not cut, so they must not be negative. Rows count from the bottom: y from h /
    /// 2 to h is the upper half.
    /// </summary>
    static int Count(ScreenPixels shot, Func<Color32, bool> test, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, shot.Height); y++)
            for (int x = x0; x < Math.Min(x1, shot.Width); x++)
                if (test(shot.At(x, y))) n++;
        return n;
    }

    static RaceManager Start(RaylibHost host, RaceManager.RaceType type, int track)
    {
        var world = host.World;
        GameBoot.Configure(world);
        GameBoot.Simulate(world);
        _ = Utility.I;
        host.RunFrame(1f / 60f);
        // The race is chosen through static fields, so they are filled before the load and the
        // scene's objects find them from the start.
        UtilityData.sceneMode = UtilityData.SceneMode.Racing;
        UtilityData.raceType = (int)type;
        UtilityData.raceTrack = track;
        UtilityData.laps = 1;
        UtilityData.difficultyRace = 1;
        world.Scenes.Load(SceneNames.TracksRacing);
        host.Frames(3);
        // Keeps the decision when to stop with the test, which still has the results to look at
        // after the race.
        world.FindObjectOfType<RaceSimulation>()!.quitWhenDone = false;
        return RaceManager.I!;
    }

    [WindowFact]
    public void A_race_is_drawn_from_the_grid_through_the_race_to_the_results()
    {
        window.Run(host =>
        {
            var race = Start(host, RaceManager.RaceType.Circuit, 0);
            int w = WindowFixture.Width, h = WindowFixture.Height;

            Assert.True(host.FramesUntil(() => race.ui!.txtCountdown!.Value == "3", 600), "the countdown shows 3");
            var grid = host.Frames(2);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("race-start.png"));
            Assert.True(Count(grid, IsFlame, w / 3, h / 2, 2 * w / 3, h) > 300, "the big orange 3 over the grid");

            Assert.True(host.FramesUntil(() => race.raceStarted, 600), "the race starts");
            host.Frames(1200);
            var racing = host.Frames(2);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("race-mid.png"));
            // The place depends on how the race went, so each of the six is accepted; the lap text
            // is fixed because Start asks for one lap.
            Assert.Matches(@"^Pos [1-6]/6$", race.ui!.txtPosition!.Value);
            Assert.Equal("Lap 1/1", race.ui.txtLap!.Value);
            // The HUD is laid out above the ad banner, a little smaller than the whole screen.
            int position = Count(racing, IsFlame, 0, h / 2, w / 2, h);
            Assert.True(position > 100, $"the orange position on the race panel top left ({position} orange pixels)");
            Assert.True(Count(racing, c => c.R > 200 && c.G > 150 && c.B < 60, w / 4, h / 2, 3 * w / 4, h) > 30, "the yellow route arrow ahead");

            Assert.True(host.FramesUntil(() => race.raceCompleted, 6000), "the player's race ends");
            host.Frames(120);
            var results = host.Frames(2);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("race-results.png"));
            // The race panel has to be gone before the next count, which takes in the whole left
            // half and would otherwise include the panel's own orange.
            Assert.False(race.ui.oRacePanel!.ActiveSelf);
            Assert.True(Count(results, IsFlame, 0, 0, w / 2, h) > 600, "the orange place badge and texts of the summary");
        });
    }

    [WindowFact]
    public void A_time_trial_puts_the_ghost_of_the_best_lap_on_the_track()
    {
        window.Run(host =>
        {
            var race = Start(host, RaceManager.RaceType.TimeTrial, 0);
            Assert.True(host.FramesUntil(() => race.raceStarted, 1200), "the car reaches the line");
            // The pattern fails for null as well as for a ghost no longer alive, so the wait
            // covers the time before the first lap is complete.
            Assert.True(host.FramesUntil(() => race.activeGhostCar is { IsAlive: true }, 6000), "a lap is done and its ghost drives");
            var car = race.playerCarTransform!;
            // Caught where the two laps' lines part, so the see-through ghost shows beside the car.
            host.FramesUntil(() => race.activeGhostCar is not { IsAlive: true } ghost || System.Numerics.Vector3.Distance(ghost.Transform.Position, car.Position) > 4f, 1800);
            // The wait above ends on a gap of over 4 units, on the loss of the ghost or after 1800
            // frames. Its result is not asserted; the checks below ask only about the ghost
            // itself.
            host.Frames(2);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("race-ghost.png"));
            host.AtSize(1280, 720, () => ScreenCapture.Save(HostTestExtensions.ArtifactPath("race-ghost-1280x720.png")));
            Assert.NotNull(race.activeGhostCar);
            Assert.Equal(RaceManager.GhostName, race.activeGhostCar!.Name);
            Assert.Null(race.activeGhostCar.GetComponent<Statistics>());
        });
    }
}
