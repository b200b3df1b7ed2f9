/*
 * Checks that a race feeds the same recorder and replay screen as a match. The race runs past its
 * countdown, is ended by knocking the player out, and is then replayed from its results screen,
 * where a car is compared with its recorded frame.
 */
using Smashvale.Game.Match;
using Smashvale.Game.Match.Replay;
using Smashvale.Game.Screens;
using Smashvale.Game.Tests.Race;

namespace Smashvale.Game.Tests.Replay;

public sealed class RaceReplayTests
{
    [Fact]
    public void A_race_is_recorded_from_the_countdown_and_its_results_screen_plays_it_back()
    {
        using var rig = new RaceRig(RaceManager.RaceType.Circuit, opponents: 2);
        Assert.True(rig.Host.RunUntil(() => rig.Race.playing, 10f, 0.02f));
        rig.Host.RunFor(3f, 0.02f);
        var rec = ReplayBase.I!;
        Assert.True(rec.capture);
        Assert.Equal(3, rec.cars.Count);
        // Knocking out the player ends the race, and the recording with it.
        rig.Race.KnockoutRacer(rig.Race.playerStats!.Owner);
        rig.Host.Frames(3, 0.02f);
        Assert.False(rec.capture);
        // Three seconds at 0.02 s are 150 frames; the rest must come from the countdown.
        Assert.True(rec.progressMax > 150, $"{rec.progressMax} frames");

        rig.Race.uiGO!.Replay();
        rig.Host.Frames(10, 0.02f);
        Assert.True(rig.Race.startedReplay);
        Assert.True(rec.playback);
        Assert.IsType<UIReplay>(rig.Race.uiGO.oReplay);
        var car = rec.cars[1];
        // Compares with whichever frame is showing, so playback may keep running.
        Assert.Equal(car.states.At(rec.progress).pos, car.transform.Position);
    }
}
