/*
 * Wrecks cars in chosen orders and checks how the match ranks them, pays the player and fills the
 * results screen. Knock-outs take places from the last upward, and the last car left gets first
 * place without being wrecked. The player's own end opens the results, whose rows keep changing
 * while the opponents fight on. Other tests cover names that clash or look like an empty place,
 * the damage reward, and reports about cars that are not in play.
 */
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Match;

public sealed class StandingsTests
{
    /// <summary>
    /// Five cars (the player "P" and opponents "0".."3") knocked out in the given order, the last one left
    /// surviving. The standings fill from the last place upward; the player's game over pays once.
    /// </summary>
    [Theory]
    [InlineData("0123", 1, "1st Place", "st", 500)]   // the player wins
    [InlineData("0P12", 4, "4th Place", "th", 0)]     // the player is wrecked second
    [InlineData("01P2", 3, "3rd Place", "rd", 150)]   // two opponents first, then the player
    [InlineData("P012", 5, "5th Place", "th", 0)]
    public void Knock_outs_fill_the_standings_from_the_last_place_and_pay_the_player_once(string order, int rank, string rankText, string suffix, int placeReward)
    {
        // Starting from 1000 coins separates the reward from the balance: third place must end at
        // 1150.
        using var rig = new DemolitionRig(opponents: 4, coins: 1000);
        rig.RunCountdown();
        var m = rig.Match;
        Assert.Equal(5, m.places.Length);
        Assert.Equal("5 Car Left", rig.Hud.txtCarsLeft!.Value);
        var player = m.Player!;
        // Turns a letter of the order into a car: 'P' is the player, and a digit is an opponent
        // index, so '2' - '0' gives 2.
        SceneObject Car(char c) => c == 'P' ? player : rig.Opponent(c - '0');
        var knockedOut = order.Select(Car).ToList();
        // The order names four of the five cars, so exactly one remains; Single would throw on any
        // other count.
        var survivor = m.activeCars.Select(t => t.Owner).Single(o => !knockedOut.Contains(o));
        string NameOf(SceneObject o) => o == player ? "You" : o.Name;

        int coinsAtEnd = -1;
        for (int k = 0; k < knockedOut.Count; k++)
        {
            DemolitionRig.Wreck(knockedOut[k]);
            // Knock-out k takes index 4 - k: the first one lands in places[4], which is fifth
            // place, and the fourth in places[1].
            Assert.Equal(NameOf(knockedOut[k]), m.places[4 - k].name);
            Assert.Equal(4 - k + (k == 3 ? 0 : 0), m.activeCars.Count);
            // Captures the balance at the first knock-out after which the game is over; -1 means
            // not captured yet. With "P012" that is k = 0, with "0123" only k = 3, when the last
            // opponent falls and the player wins.
            if (m.gameOver && coinsAtEnd < 0) coinsAtEnd = Serialization.GetCoins();
            rig.Host.Frame();
        }
        // The survivor fills first place although nobody wrecked it.
        Assert.Equal(NameOf(survivor), m.places[0].name);
        Assert.Equal("1 Car Left", rig.Hud.txtCarsLeft.Value);

        Assert.True(m.gameOver);
        Assert.False(m.playing);
        Assert.Equal(rank, m.GetPlayerRank());
        Assert.Equal(1000 + placeReward, coinsAtEnd);
        Assert.Equal(coinsAtEnd, Serialization.GetCoins()); // later knock-outs pay nothing

        var results = m.uiGO!;
        Assert.True(results.Owner.ActiveInHierarchy);
        Assert.Same(results.Owner, rig.Hud.menuGameOverShown);
        Assert.False(rig.Hud.menuIngame!.ActiveSelf);
        Assert.Equal(rankText, results.txtRank!.Value);
        Assert.Equal(suffix, results.tP!.Value);
        Assert.Equal(rank.ToString(), results.txtPlace!.Value);
        Assert.Equal(placeReward.ToString(), results.txtRewardRank!.Value);
        // The cars were wrecked through the rig, so the player has dealt no damage and only the
        // place pays.
        Assert.Equal("0", results.txtRewardDmg!.Value);
        Assert.Equal("Demolition\nScrapyard", results.txtGameModeTrack!.Value);
        // Compares the number the money counter is heading for, not the one it currently displays.
        Assert.Equal(1000 + placeReward, results.txtMoney!.valTarget);

        var rows = results.ranking!.ranks;
        Assert.Equal(5, rows.Length);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal((i + 1).ToString(), rows[i].txtRank!.Value);
            Assert.Equal(m.places[i].name, rows[i].txtName!.Value);
            Assert.Equal(m.places[i].car, rows[i].txtNameCar!.Value);
            // Four knock-outs have happened by now, so only the top row can still be running.
            Assert.Equal(i == 0 ? "Running" : "Wrecked", rows[i].txtStatus!.Value);
            // The border marks the player's row, at index rank - 1; the other rows must have it
            // hidden.
            Assert.Equal(i == rank - 1, rows[i].imgBorder!.Owner.ActiveSelf);
            Assert.NotEqual("", m.places[i].car);
        }
    }

    [Fact]
    public void At_the_players_game_over_the_open_places_show_the_running_cars_and_later_knock_outs_fill_them_in_place()
    {
        using var rig = new DemolitionRig(opponents: 4);
        rig.RunCountdown();
        var m = rig.Match;
        DemolitionRig.Wreck(rig.Opponent(0));
        DemolitionRig.Wreck(rig.Opponent(1));
        DemolitionRig.Wreck(m.Player!);
        var rows = m.uiGO!.ranking!.ranks;
        // Opponents 0 and 1 hold fifth and fourth place and the player third. The two cars still
        // running are listed in the open rows above them.
        Assert.Equal([rig.Opponent(2).Name, rig.Opponent(3).Name, "You", rig.Opponent(1).Name, rig.Opponent(0).Name], rows.Select(r => r.txtName!.Value));
        Assert.Equal(["Running", "Running", "Wrecked", "Wrecked", "Wrecked"], rows.Select(r => r.txtStatus!.Value));
        // Skips the messages of the two earlier wrecks; exactly one must remain, worded for the
        // player.
        Assert.Equal(["You have been destroyed!"], UIMessageFeed.I!.messages.Skip(2).Select(l => l.t!.Value));

        // The opponents fight on; the next knock-out leaves one car, which takes first place as running.
        Assert.Equal(2, m.activeCars.Count);
        DemolitionRig.Wreck(rig.Opponent(2));
        // The row array was read before this wreck, so the results must be updated inside the
        // existing rows.
        Assert.Equal([rig.Opponent(3).Name, rig.Opponent(2).Name], rows.Take(2).Select(r => r.txtName!.Value));
        Assert.Equal(["Running", "Wrecked"], rows.Take(2).Select(r => r.txtStatus!.Value));
        Assert.False(rows[0].imgBorder!.Owner.ActiveSelf);
        Assert.True(rows[2].imgBorder!.Owner.ActiveSelf);
        Assert.Equal(3, m.GetPlayerRank());
        Assert.Equal(rig.Opponent(2).Name + " has been destroyed!", UIMessageFeed.I.messages[^1].t!.Value);
    }

    [Fact]
    public void The_results_show_the_cars_still_running_best_health_first_and_keep_them_fresh_as_they_are_wrecked()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        var m = rig.Match;
        float[] health = [40f, 90f, 65f];
        // Health 40, 90 and 65 for opponents 0, 1 and 2 must list them as 1, 2, 0.
        for (int i = 0; i < 3; i++) CarPieces.Health(rig.Opponent(i))!.curHealth = health[i];
        string Name(int i) => rig.Opponent(i).Name;

        m.ManualEndGame();
        var rows = m.uiGO!.ranking!;
        string[] Row(int i) => [rows.Row(i)!.txtName!.Value, rows.Row(i)!.txtStatus!.Value];
        // Ending by hand while three opponents still run puts the player last of four.
        Assert.Equal(4, m.GetPlayerRank());
        Assert.Equal([Name(1), "Running"], Row(0));
        Assert.Equal([Name(2), "Running"], Row(1));
        Assert.Equal([Name(0), "Running"], Row(2));
        Assert.Equal("Wrecked", Row(3)[1]);

        // The healthiest car is wrecked next: it takes third place and the two left move up.
        DemolitionRig.Wreck(rig.Opponent(1));
        Assert.Equal([Name(2), "Running"], Row(0));
        Assert.Equal([Name(0), "Running"], Row(1));
        Assert.Equal([Name(1), "Wrecked"], Row(2));
    }

    [Fact]
    public void An_opponent_named_like_the_player_cannot_take_the_players_place_or_reward()
    {
        // Preset 0's name is the player's name here.
        using var rig = new DemolitionRig(opponents: 4, playerName: "Axel");
        rig.RunCountdown();
        var m = rig.Match;
        Assert.Equal("Axel", m.Player!.Name);
        var twin = m.ememyCars.Select(t => t.Owner).First(o => o.Name == "Axel");
        // The other three opponents go first and take places 5 to 3. ToList copies the selection,
        // so the wrecks can't disturb the loop.
        foreach (var o in m.ememyCars.Select(t => t.Owner).Where(o => o != twin).ToList()) DemolitionRig.Wreck(o);
        DemolitionRig.Wreck(m.Player);
        // The player comes second behind the namesake, so the rank must follow the car and not the
        // name.
        Assert.Equal(2, m.GetPlayerRank());
        // The balance is exactly the second-place reward, so the namesake's first place pays the
        // player nothing.
        Assert.Equal(GameSettings.I!.difficulties[0].rewards.Y, Serialization.GetCoins());
        Assert.True(m.uiGO!.ranking!.ranks[1].imgBorder!.Owner.ActiveSelf);
        Assert.False(m.uiGO.ranking.ranks[0].imgBorder!.Owner.ActiveSelf);
    }

    /// <summary>
    /// Fifteen times the damage gives 37.5, 22.5 and 1.5. Halves go to the even neighbour, hence
    /// 38, 22 and 2; rounding halves up would give 23 for the middle case.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 38)]
    [InlineData(1.5f, 22)]
    [InlineData(0.1f, 2)]
    public void Damage_dealt_pays_fifteen_coins_a_point_rounded_half_to_even(float dealt, int reward)
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        rig.Match.AddPlayerDealtDamage(dealt);
        DemolitionRig.Wreck(rig.Match.Player!);
        Assert.Equal(reward.ToString(), rig.Match.uiGO!.txtRewardDmg!.Value);
        Assert.Equal(reward, Serialization.GetCoins());
        // The coins are already saved at this point, but the displayed counter still stands at 0.
        Assert.Equal(0f, rig.Match.uiGO.txtMoney!.val);
    }

    [Fact]
    public void A_car_reported_twice_or_not_in_play_changes_nothing()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        var m = rig.Match;
        var a = rig.Opponent(0);
        // Reports the same car twice and then an object that never took part. Only the first
        // report may take a place, which leaves three of the four cars active.
        m.DestroyedCar(a, false);
        m.DestroyedCar(a, false);
        m.DestroyedCar(new SceneObject("Stranger"), false);
        Assert.Equal([Rank.Open, Rank.Open, Rank.Open, a.Name], m.places.Select(p => p.name));
        Assert.Equal(3, m.activeCars.Count);
    }

    /// <summary>Names that look like an open place ("" and "-") still hold the place they took.</summary>
    [Theory]
    [InlineData("", "You")]
    [InlineData("-", "You")]
    [InlineData("Bob", "-")]
    [InlineData("Bob", "")]   // an empty saved name reads "You"
    public void A_driver_whose_name_looks_like_an_open_place_keeps_that_place(string opponentName, string playerName)
    {
        using var rig = new DemolitionRig(opponents: 3, coins: 0, playerName: playerName);
        rig.RunCountdown();
        var m = rig.Match;
        var first = rig.Opponent(0);
        // Renamed before the wreck, so the place records the odd name.
        first.Name = opponentName;
        DemolitionRig.Wreck(first);
        DemolitionRig.Wreck(rig.Opponent(1));
        Assert.Equal(opponentName, m.places[3].name);
        Assert.Equal(rig.Opponent(1).Name, m.places[2].name);
        // The player is wrecked next: second place, not a place someone else already holds.
        DemolitionRig.Wreck(m.Player!);
        // An empty saved name falls back to "You", while "-" is kept as typed.
        Assert.Equal(playerName.Length == 0 ? "You" : playerName, m.places[1].name);
        Assert.Equal(2, m.GetPlayerRank());
        // Whether a place is taken is read from IsOpen, because the name alone can't tell a driver
        // called "-" from an open place.
        Assert.True(m.places.Skip(1).All(p => !p.IsOpen));
        Assert.Equal("2nd Place", m.uiGO!.txtRank!.Value);
    }
}
