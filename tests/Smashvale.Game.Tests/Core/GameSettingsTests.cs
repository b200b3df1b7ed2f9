/*
 * Tests the GameSettings database in two ways. Some tests load the shipped settings and check that
 * they hold what the matches look up by index or name; others build small settings by hand to pin
 * down rewards, car groups and ground lookup. The chosen difficulties come from UtilityData, which
 * belongs to the current world, so those tests create a HeadlessHost first.
 */
using Smashvale.Engine.Physics;
using Smashvale.Engine.App;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Game.Core;

namespace Smashvale.Game.Tests.Core;

public class GameSettingsTests
{
    /// <summary>
    /// Needs a current world, so callers create the host first. A failed load throws here rather
    /// than as a null reference in a later assertion.
    /// </summary>
    static GameSettings Loaded()
    {
        GameSettings.InitializeFromDefault();
        return GameSettings.I ?? throw new InvalidOperationException("GameSettings did not load");
    }

    [Fact]
    public void The_shipped_settings_cover_what_the_matches_index()
    {
        using var host = new HeadlessHost();
        var s = Loaded();
        Assert.True(s.difficulties.Count >= 4);
        // X, Y and Z pay first, second and third place, so each must be smaller than the one
        // before.
        Assert.All(s.difficulties, d => Assert.True(d.opponents > 0 && d.rewards.X > d.rewards.Y && d.rewards.Y > d.rewards.Z));
        Assert.True(s.racingCarGroups.Count >= 9, "groups 0 to 8");
        Assert.All(s.racingCarGroups, g => Assert.NotEmpty(g.cars));
        Assert.Equal((1, 10, 17, 18), (s.lapsMin, s.lapsMax, s.layerDestroyed, s.layerNoDamage));
        Assert.True(s.rbCurve.Length >= 2);
        Assert.True(s.rbCurve.Evaluate(0f) > 0f && s.rbCurve.Evaluate(1f) < 0f); // behind the player pushes, ahead holds back

        string[] grounds = ["Asphalt", "Dirt", "Grass", "Sand"];
        var dust = grounds.Select(g => s.GetGroundType(g).skidParticlesIndex).ToArray();
        Assert.Equal(grounds.Length, dust.Distinct().Count()); // each ground raises its own dust
        Assert.All(grounds, g => Assert.Equal(4, s.GetGroundType(g).uvCoordinates.Length));
        Assert.True(s.GetGroundType("Sand").forwardStiffness < s.GetGroundType("Asphalt").forwardStiffness);
        var sand = s.GroundMaterial("Sand")!;
        Assert.True(sand.Friction < s.GroundMaterial("Asphalt")!.Friction);
        // Looking up by the material object must reach the same ground type as looking up by its
        // name.
        Assert.Equal(0.05f, s.GetGroundType(sand).slip);
        Assert.Equal("Wreck", s.materialDestroyed?.Name);
        // Masks are compared by layer name, so renumbering a layer does not break the test while
        // dropping one does.
        Assert.Equal(PhysicsLayers.Mask("Default", "Ground"), s.groundLayers);
        Assert.Equal(PhysicsLayers.Mask("Default", "Vehicle", "Traffic"), s.avoidanceLayers);
    }

    [Theory]
    [InlineData(1, 1, 1000)]
    [InlineData(2, 6, 1200)]
    [InlineData(4, 3, 0)]
    [InlineData(3, 3, 420)]
    [InlineData(1, 2, 1200)]
    public void Race_rewards_add_a_fifth_per_extra_lap(int rank, int laps, int expected)
    {
        using var host = new HeadlessHost();
        var s = new GameSettings { difficulties = [new DifficultySetting { rewards = new(1000, 600, 300) }] };
        UtilityData.difficultyRace = 0;
        // Each lap after the first adds 20 percent of the base. Second place over 6 laps gets 600
        // + 5 * 120 = 1200, and third over 3 laps gets 300 + 2 * 60 = 420. Fourth place is paid
        // nothing.
        Assert.Equal(expected, s.GetRacingReward(rank, laps));
    }

    [Fact]
    public void A_race_difficulty_beyond_the_table_pays_from_row_zero_and_logs()
    {
        using var host = new HeadlessHost();
        var s = new GameSettings { difficulties = [new DifficultySetting { rewards = new(1000, 600, 300) }] };
        // The table has one row, so index 6 must fall back to row 0 instead of throwing.
        UtilityData.difficultyRace = 6;
        using var log = Log.Capture();
        Assert.Equal(1000, s.GetRacingReward(1, 1));
        Assert.True(log.Contains("Difficulty 6"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 5)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void Demolition_car_group_by_difficulty(int difficulty, int group)
    {
        using var host = new HeadlessHost();
        UtilityData.difficultyDemo = difficulty;
        // The group equals the difficulty up to 2, then 3 jumps to group 5. Values outside 0 to 3
        // give group 0.
        Assert.Equal(group, GameSettings.GetDemolitionCarGroup());
    }

    [Fact]
    public void Ground_lookup_falls_back_to_the_default_and_builds_once()
    {
        var asphalt = new GroundType { physicsMaterial = new PhysicsMaterial("Asphalt"), slip = 0.25f };
        var s = new GameSettings
        {
            groundTypes = [asphalt, new GroundType { physicsMaterial = new PhysicsMaterial("Asphalt"), slip = 9f }, new GroundType { physicsMaterial = new PhysicsMaterial("Sand"), slip = 0.05f }],
            defaultType = new GroundType { slip = 0.5f },
        };
        // Capture starts before the first lookup, since building the ground table is what logs the
        // duplicate. A single entry after all the lookups shows the table was built once.
        using var log = Log.Capture();
        Assert.Equal(0.5f, s.GetGroundType((PhysicsMaterial?)null).slip);
        Assert.NotNull(s.GroundProperties);
        Assert.Equal(0.25f, s.GetGroundType("Asphalt").slip); // the first of a repeated material counts
        // A material that no ground type lists gets the default's slip of 0.5, as null does.
        Assert.Equal(0.5f, s.GetGroundType(new PhysicsMaterial("Ice")).slip);
        Assert.Equal(0.25f, s.GetGroundType(asphalt.physicsMaterial).slip);
        Assert.Equal(1, log.Count("listed twice"));
    }

    [Fact]
    public void Car_group_is_the_first_that_lists_the_car()
    {
        var s = new GameSettings
        {
            racingCarGroups = [new() { cars = [1] }, new() { cars = [2] }, new() { cars = [3, 9] }, new() { cars = [4] }, new() { cars = [9] }],
        };
        // Car 9 is in groups 2 and 4, and the lower index wins. A car in no group gives -1.
        Assert.Equal(2, s.GetCarGroup(9));
        Assert.Equal(-1, s.GetCarGroup(77));
    }

    [Fact]
    public void Quitting_unloads_the_databases()
    {
        using var host = new HeadlessHost();
        GameSettings.InitializeFromDefault();
        Assert.NotNull(GameSettings.I);
        // Quitting must set the flag and drop the instance, so code running during shutdown finds
        // GameSettings.I null.
        Application.Quit();
        Assert.True(Utility.quitting);
        Assert.Null(GameSettings.I);
    }
}
