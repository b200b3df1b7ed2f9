using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Race;

public sealed class RaceSimulationTests
{
    [Theory]
    [InlineData(RaceManager.RaceType.Circuit, 0)]
    public void A_race_plays_itself_to_the_results_and_prints_the_standings(RaceManager.RaceType type, int track)
    {
        using var rig = new RaceRig(type, track);
        Assert.True(rig.RunToResults(400f), "the race reached its results");
        var lines = rig.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Matches(@"^Smashvale: \w+ race on .+ over for You: place [1-4] of 4", lines[0]);
        Assert.Equal("Smashvale: standings", lines[1]);
        Assert.Equal(4, lines.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d\. ")));
        Assert.All(rig.Racers, s => Assert.True(s.finishedRace || s.knockedOut, s.Owner.Name + " is through"));
    }
}
