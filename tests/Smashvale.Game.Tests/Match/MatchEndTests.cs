/*
 * Checks how a demolition match is set up, scored and ended, and what SceneLoader brings into a
 * scene for each mode. The match tests use a DemolitionRig and call RunCountdown first when they
 * need a match in play; they then act through the pause screen, the health components or a raised
 * event. The loader tests build a bare host instead. UtilityData.sceneMode is static and outlives
 * a test, so they set it before adding a SceneLoader, which reads it as it wakes.
 */
using Smashvale.Engine.Audio;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Tests.Match;

public sealed class MatchEndTests
{
    [Fact]
    public void Ending_the_round_from_the_pause_screen_wrecks_the_players_car_and_ends_the_match()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        var m = rig.Match;
        m.PauseGame(true);
        // Works by wrecking the player's car, so the match ends by the same road as a defeat in
        // play.
        m.uiP!.EndRound();
        Assert.True(m.gameOver);
        Assert.False(m.playing);
        // The pause must be undone even though the match is over, or time and sound would stay as
        // the pause screen left them.
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        // With three opponents still running, the first car out takes the last of four places.
        Assert.Equal(4, m.GetPlayerRank());
        Assert.True(m.Player!.GetComponent<VCK_CarControllerV3>()!.destroyed);
        Assert.False(m.Player.GetComponent<VCK_CarControllerV3>()!.canControl);
        Assert.NotNull(m.uiGO);
    }

    [Fact]
    public void With_the_shield_up_ending_the_round_resumes_the_match_without_ending_it()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        var m = rig.Match;
        // An invincible car cannot be wrecked, so ending the round has no effect beyond closing
        // the pause screen.
        m.Player!.GetComponent<Health>()!.invincible = true;
        m.PauseGame(true);
        m.uiP!.EndRound();
        Assert.False(m.gameOver);
        Assert.True(m.playing);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.False(m.uiP.Owner.ActiveSelf);
        // No game-over screen may be created while the match goes on.
        Assert.Null(m.uiGO);
    }

    [Fact]
    public void The_players_bar_follows_the_health_of_the_players_car_only()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        var bar = PlayerHeathbar.I!;
        Assert.Same(rig.Match.Player!.GetComponent<Health>(), bar.playerHeath);
        var health = rig.Match.Player.GetComponent<Health>()!;
        // A quarter of the maximum off a full car leaves the bar at 0.75.
        health.ChangeHealth(-health.maxHealth / 4f, false);
        Assert.Equal(0.75f, bar.heathbarImage!.FillAmount, 3);
        // The opponent loses health while the bar is expected to hold its value, so a bar
        // listening to every car would fail here.
        rig.Opponent(0).GetComponent<Health>()!.ChangeHealth(-health.maxHealth / 2f, false);
        Assert.Equal(0.75f, bar.heathbarImage.FillAmount, 3);
    }

    [Fact]
    public void A_crash_the_player_wins_is_credited_and_paid_at_the_end()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        var player = rig.Match.Player!.GetComponent<CarCollision>()!;
        var other = rig.Opponent(0).GetComponent<CarCollision>()!;
        // Raises the judged crash directly, which fixes the winner and the 1.5 damage without
        // depending on a physical collision.
        rig.World.Events.Raise(new CrashJudged(player, other, "Side", 1.5f, new()));
        Assert.Equal(1.5f, rig.Match.playerDealtDamage);
        rig.Match.ManualEndGame();
        // The rig sets the coins to 0 before the match, so the whole balance is the payout.
        Assert.Equal(22, Serialization.GetCoins());
    }

    [Fact]
    public void Opponents_take_the_presets_the_difficulty_and_the_cars_of_its_group_and_lose_the_players_controls()
    {
        using var rig = new DemolitionRig(opponents: 4, difficulty: 0);
        var m = rig.Match;
        var group = GameSettings.I!.racingCarGroups[GameSettings.GetDemolitionCarGroup()].cars;
        var cars = Cars.I!;
        Assert.Equal(4, m.ememyCars.Count);
        Assert.Equal(5, m.activeCars.Count);
        // The player's car comes first in activeCars, followed by the opponents, hence five cars
        // for four opponents.
        Assert.Same(m.Player!.Transform, m.activeCars[0]);
        for (int i = 0; i < 4; i++)
        {
            var o = rig.Opponent(i);
            Assert.Equal(cars.GetAIRacer(i)!.name, o.Name);
            Assert.Equal(GameManager.OpponentTag, o.Tag);
            Assert.NotNull(o.GetComponent<CarAI>());
            // Opponents may be built from cars a player can drive, so the player's driver has to
            // be gone or it would compete with CarAI.
            Assert.Null(o.GetComponent<IPlayerCarDriver>());
            // Only the first two opponents are held to the difficulty's car group.
            if (i < 2) Assert.Contains(o.GetComponent<CarInfo>()!.saveID, group);
        }
        Assert.Equal("You", m.Player.Name);
        Assert.Equal(5, m.places.Length);
        // No car has been knocked out yet, so each of the five places is still to be filled.
        Assert.All(m.places, p => Assert.True(p.IsOpen));
        // The minimap and the health indicators cover the opponents only, so both count four and
        // not five.
        Assert.Equal(4, UIMinimap.I!.cars.Count);
        Assert.Equal(4, UIHealthAI.I!.indicators.Count);
    }

    [Fact]
    public void More_opponents_than_spawn_points_or_presets_are_capped_and_logged()
    {
        // Opened before the rig, because the cap is logged while the rig's constructor loads the
        // scene.
        using var log = Smashvale.Engine.Diagnostics.Log.Capture();
        using var rig = new DemolitionRig(opponents: 40);
        // One spawn point is kept for the player; whichever runs out first, points or presets,
        // sets the limit.
        int cap = Math.Min(rig.Match.spawnpoints.Length - 1, Cars.I!.aiRacers.Length);
        Assert.Equal(cap, rig.Match.ememyCars.Count);
        Assert.True(log.Contains("40 opponents wanted"));
    }

    [Fact]
    public void Without_an_object_group_for_the_mode_the_scene_loader_logs_and_makes_nothing()
    {
        using var host = new Smashvale.Engine.Host.HeadlessHost();
        using var log = Smashvale.Engine.Diagnostics.Log.Capture();
        UtilityData.sceneMode = UtilityData.SceneMode.Racing;
        // The callback fills in the template before the component wakes, which is why group can be
        // read straight after with no frame run. Only demolition has a template, so Racing finds
        // none.
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>(l => l.objectsDemolition = new ObjectTemplate("Demolition", _ => { }));
        Assert.Null(loader.group);
        Assert.True(log.Contains("no object group for Racing"));
        UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        var second = new SceneObject("SceneLoader2").AddComponent<SceneLoader>(l => l.objectsDemolition = new ObjectTemplate("Demolition", _ => { }));
        Assert.Equal("Demolition", second.group!.Name);
    }

    [Fact]
    public void In_free_drive_the_scene_loader_brings_the_selected_car_in_control_and_invincible()
    {
        using var host = new Smashvale.Engine.Host.HeadlessHost();
        GameBoot.Configure(host.World);
        _ = Utility.I;
        host.Frame();
        UtilityData.sceneMode = UtilityData.SceneMode.FreeDrive;
        UtilityData.freeDriveCar = 0;
        // The loader takes the car from this preference, so it has to be stored before the loader
        // is added.
        host.World.Prefs.SetInt("SelectedCarID", 5);
        var spawn = new SceneObject("Spawn").Transform;
        spawn.Position = new System.Numerics.Vector3(3f, 1f, 4f);
        new SceneObject("SceneLoader").AddComponent<SceneLoader>(l => { l.objectsFreeDrive = new ObjectTemplate("FreeDrive", _ => { }); l.freeDriveSpawn = spawn; });
        host.Frame();
        var car = host.World.FindObjectOfType<VCK_CarControllerV3>()!;
        Assert.Equal(5, car.GetComponent<CarInfo>()!.saveID);
        Assert.True(car.canControl);
        Assert.False(car.runEngineAtAwake);
        Assert.True(car.GetComponent<Health>()!.invincible);
        // Only roughly compared, as a physics frame has already passed since the car was placed.
        Assert.Equal(3f, car.Transform.Position.X, 1);
    }
}
