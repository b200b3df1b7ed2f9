/*
 * Tests the saved player data behind Serialization: coins, daily rewards, unlock flags, switches
 * and race choices. Values live in the current world's Prefs, so each test creates a host first
 * and many check the stored key as well as the value read back. The daily tests replace
 * GameDate.Now with a function that reads a static date, which lets a test change the day midway.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Tests.Core;

public class SerializationTests
{
    /// <summary>
    /// Read by the GameDate.Now function on every call, so assigning it moves the game's day at
    /// once.
    /// </summary>
    static DateTime date = new(2026, 3, 5, 10, 0, 0);

    /// <summary>
    /// The host comes first because the date override belongs to the current world; set earlier, it
    /// would not apply to this one.
    /// </summary>
    static HeadlessHost HostOn(DateTime day)
    {
        var host = new HeadlessHost();
        date = day;
        GameDate.Now = () => date;
        return host;
    }

    /// <summary>
    /// The default text tells a key that was never written from one that holds an empty string.
    /// </summary>
    static string Stored(string key) => World.Current.Prefs.GetString(key, "<absent>");

    [Fact]
    public void Coins_never_go_below_zero()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0, Serialization.GetCoins());
        Serialization.SetCoins(1200);
        Assert.Equal(1200, Serialization.GetCoins());
        Serialization.SetCoins(-250);
        Assert.Equal(0, Serialization.GetCoins());
        // The default of -1 shows that 0 was really written, not merely returned for a missing
        // key.
        Assert.Equal(0, World.Current.Prefs.GetInt("Coins", -1));
    }

    [Fact]
    public void Daily_free_money_over_the_fifth_and_sixth()
    {
        using var host = HostOn(new DateTime(2026, 3, 5, 9, 0, 0));
        Assert.False(Serialization.DidUseFreeMoneyToday());
        Assert.Equal(0, Serialization.UsedAmountAdMoneyToday());

        Serialization.UsedFreeMoneyToday();
        Serialization.UsedAdMoneyToday();
        Serialization.UsedAdMoneyToday();
        // The parts are the day of the month, whether the free reward was taken, and the number of
        // ad rewards. Day 5, taken, with two ads gives 5_1_2.
        Assert.Equal("5_1_2", Stored("FreeMoney"));
        Assert.True(Serialization.DidUseFreeMoneyToday());
        Assert.Equal(2, Serialization.UsedAmountAdMoneyToday());

        // One second past midnight. The stored value still says day 5, so it reads as nothing
        // taken until the next write.
        date = new DateTime(2026, 3, 6, 0, 0, 1);
        Assert.False(Serialization.DidUseFreeMoneyToday());
        Assert.Equal(0, Serialization.UsedAmountAdMoneyToday());
        Serialization.UsedAdMoneyToday();
        // The first write of a new day drops the old day's parts: the reward goes back to 0 and
        // the ad count starts again at 1.
        Assert.Equal("6_0_1", Stored("FreeMoney"));

        // Taking the daily reward later that day keeps the day's ad count.
        Serialization.UsedFreeMoneyToday();
        Assert.Equal("6_1_1", Stored("FreeMoney"));
    }

    [Fact]
    public void Only_the_day_of_the_month_counts_so_the_next_month_on_that_day_is_today()
    {
        using var host = HostOn(new DateTime(2026, 3, 5));
        Serialization.UsedFreeMoneyToday();
        Serialization.UsedAdMoneyToday();
        // The stored day 5 matches again a month later, so March's reward and ad count are read as
        // today's.
        date = new DateTime(2026, 4, 5);
        Assert.True(Serialization.DidUseFreeMoneyToday());
        Assert.Equal(1, Serialization.UsedAmountAdMoneyToday());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("5_1")]
    [InlineData("5_x_2")]
    [InlineData("5_1_2_9")]
    [InlineData("")]
    public void A_malformed_free_money_value_reads_as_nothing_taken_and_is_logged_once(string bad)
    {
        using var host = HostOn(new DateTime(2026, 3, 5));
        World.Current.Prefs.SetString("FreeMoney", bad);
        using var log = Log.Capture();
        Assert.False(Serialization.DidUseFreeMoneyToday());
        Assert.Equal(0, Serialization.UsedAmountAdMoneyToday());
        // Both reads meet the bad value, yet only one log entry is made.
        Assert.Equal(1, log.Count("\"FreeMoney\""));

        // The next write repairs it.
        Serialization.UsedAdMoneyToday();
        Assert.Equal("5_0_1", Stored("FreeMoney"));
    }

    [Fact]
    public void Unlock_flags_read_locked_until_they_hold_one()
    {
        using var host = new HeadlessHost();
        var prefs = World.Current.Prefs;
        Assert.True(Serialization.ColorLocked(4));
        prefs.SetInt("ColorLocked4", 0);
        // A stored 0 counts as locked, just like a missing key; only 1 unlocks.
        Assert.True(Serialization.ColorLocked(4));
        Serialization.ColorUnlock(4);
        Assert.False(Serialization.ColorLocked(4));
        Assert.Equal(1, prefs.GetInt("ColorLocked4"));

        Serialization.DecalUnlock(2);
        Serialization.WheelUnlock(3);
        Assert.Equal(1, prefs.GetInt("DecalLocked2"));
        Assert.Equal(1, prefs.GetInt("WheelLocked3"));
        // Unlocking decal 2 and wheel 3 must not touch their neighbours.
        Assert.True(Serialization.DecalLocked(3));
        Assert.True(Serialization.WheelLocked(2));

        prefs.SetInt("LevelMapCity", 0);
        Assert.False(Serialization.LevelUnlocked("MapCity"));
        Serialization.LevelUnlock("MapCity");
        Assert.True(Serialization.LevelUnlocked("MapCity"));
        Assert.Equal(1, prefs.GetInt("LevelMapCity"));

        Assert.False(Serialization.HasSeenControllerBindings());
        Serialization.SawControllerBindings();
        Assert.Equal(1, prefs.GetInt("SCB"));

        // With nothing saved, track 0 is open and track 3 is locked.
        Assert.False(Serialization.IsTrackLocked(0));
        Assert.True(Serialization.IsTrackLocked(3));
    }

    [Fact]
    public void Switches_are_on_only_when_they_hold_one()
    {
        using var host = new HeadlessHost();
        var prefs = World.Current.Prefs;
        Assert.True(Serialization.GetSounds());
        Assert.True(Serialization.GetMusic());
        // Unlike the unlock flags, a missing switch reads as on, but any stored value other than
        // 1, such as this 2, reads as off.
        prefs.SetInt("Sound", 2);
        prefs.SetInt("Music", 0);
        Assert.False(Serialization.GetSounds());
        Assert.False(Serialization.GetMusic());
        Serialization.SetSounds(true);
        Assert.Equal(1, prefs.GetInt("Sound"));
    }

    [Fact]
    public void Laps_and_opponents_are_at_least_one_and_at_most_the_bound()
    {
        using var host = new HeadlessHost();
        // Nothing is saved yet, so the lower bound of 1 applies. A saved 15 is then cut to the
        // bound of 10, and -3 is raised to 1.
        Assert.Equal(1, Serialization.GetLaps(10));
        Serialization.SetLaps(15);
        Assert.Equal(10, Serialization.GetLaps(10));
        Serialization.SetOpponents(-3);
        Assert.Equal(1, Serialization.GetOpponents(5));
    }

    [Fact]
    public void State_of_one_world_never_shows_in_another()
    {
        // The first host is disposed before the second is created, so anything left in statics
        // would show up in the new world.
        using (var a = HostOn(new DateTime(2026, 1, 9)))
        {
            UtilityData.laps = 7;
            Assert.Equal(9, GameDate.DayOfMonth);
        }
        using var b = new HeadlessHost();
        Assert.Equal(1, UtilityData.laps);
        Assert.Equal(DateTime.Now.Day, GameDate.DayOfMonth);
    }
}
