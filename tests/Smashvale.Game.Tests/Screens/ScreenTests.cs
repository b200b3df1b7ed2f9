/*
 * Checks what the results and pause screens do to the match, the ads and the replay screen when
 * their button methods are called. A DemolitionRig supplies a running match, and wrecking the
 * player takes it to the results. Calls is created after the match has reached the state under
 * test, since its log is compared as an exact ordered list. It also registers itself as the replay
 * screen factory and hands out a FakeReplayScreen, so one log shows ad requests, analytics events
 * and screen creation in order.
 */
using Smashvale.Engine.Audio;
using Smashvale.Engine.Scene;
using Smashvale.Game.Tests.Fakes;
using Smashvale.Game.Tests.Match;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Screens;

namespace Smashvale.Game.Tests.Screens;

/// <summary>What the screens asked of the ads, the analytics and the replay screen's factory, in one list.</summary>
public sealed class Calls : IReplayScreenFactory
{
    readonly RecordingPlatform platform;
    public List<string> Log => platform.Log;

    public Calls(World world)
    {
        platform = RecordingPlatform.On(world);
        // Registered under the interface, so that the results screen gets this object when it asks
        // the world for a factory.
        world.Services.Add<IReplayScreenFactory>(this);
    }

    public IReplayScreen? CreateReplayScreen(Transform parent)
    {
        Log.Add("replay screen");
        return new FakeReplayScreen(parent);
    }
}

public sealed class FakeReplayScreen : IReplayScreen
{
    public FakeReplayScreen(Transform parent)
    {
        Owner = new SceneObject("Replay");
        Owner.Transform.SetParent(parent, false);
        // Starts hidden, so an active Owner later proves that the results screen switched it on.
        Owner.SetActive(false);
    }

    public SceneObject? prevPanel { get; set; }
    public SceneObject Owner { get; }
}

public sealed class ScreenTests
{
    [Fact]
    public void Results_buttons_ask_for_their_interstitial_before_the_load()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        DemolitionRig.Wreck(rig.Match.Player!);
        var calls = new Calls(rig.World);
        var results = rig.Match.uiGO!;
        results.LoadMainMenu();
        Assert.Equal(["hide", "interstitial:load_menu", "hide"], calls.Log); // the shell hides it again as it loads
        Assert.False(results.Owner.ActiveSelf);
        Assert.Equal("Menu1", Utility.I.PendingLoad!.Request.Name);
    }

    [Fact]
    public void Retrying_from_the_results_reloads_the_arena()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        DemolitionRig.Wreck(rig.Match.Player!);
        var calls = new Calls(rig.World);
        rig.Match.uiGO!.LoadCurrentLevel();
        Assert.Equal(["hide", "interstitial:load_current_level", "hide"], calls.Log);
        // The load takes several frames. GameManager.I is read again afterwards, because rig.Match
        // still refers to the arena that was left.
        Assert.True(rig.Host.RunUntil(() => Utility.I.PendingLoad == null, 3f));
        rig.Host.Frames(2);
        var again = GameManager.I!;
        Assert.NotSame(rig.Match, again);
        Assert.True(again.countdown);
    }

    [Fact]
    public void A_rewarded_replay_hides_the_results_opens_one_replay_screen_and_starts_playback()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        var player = rig.Match.Player!;
        var cc = player.GetComponent<Smashvale.Game.Vehicles.VCK_CarControllerV3>()!;
        // A wheel that broke off in a crash lies somewhere else; the replay puts it back on its axle.
        var wheel = cc.FrontLeftWheelTransform!;
        // Axle and local position are taken before the wreck, as the wheel loses both when it is
        // detached below.
        var (axle, place) = (wheel.Parent, wheel.LocalPosition);
        DemolitionRig.Wreck(player);
        wheel.SetParent(null);
        wheel.Position += new System.Numerics.Vector3(5f, 0f, 3f);
        var calls = new Calls(rig.World);
        var results = rig.Match.uiGO!;
        results.Replay();
        Assert.Equal(["reward:replay", "hide", "replay screen", "event:ad_reward_replay"], calls.Log);
        Assert.False(results.Owner.ActiveSelf);
        var replay = results.oReplay!;
        Assert.True(replay.Owner.ActiveSelf);
        Assert.Same(results.Owner, replay.prevPanel);
        Assert.True(rig.Match.startedReplay);
        var body = player.GetComponent<Smashvale.Engine.Physics.RigidBody>()!;
        // The body is kinematic without gravity and the car controller is gone, so driving and
        // physics do not fight the recorded positions.
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.Null(player.GetComponent<Smashvale.Game.Vehicles.VCK_CarControllerV3>());
        Assert.Same(axle, wheel.Parent);
        Assert.True(System.Numerics.Vector3.Distance(place, wheel.LocalPosition) < 0.05f, $"{wheel.LocalPosition} back at {place}");

        // Puts both screens back as if the replay had been closed. The second request must reuse
        // the existing screen, so the log still holds one creation.
        replay.Owner.SetActive(false);
        results.Owner.SetActive(true);
        results.Replay();
        Assert.Single(calls.Log, "replay screen");
        Assert.Same(replay, results.oReplay);
    }

    [Fact]
    public void The_pause_sub_menus_load_and_hide_the_rectangle_ad_and_ending_the_round_unpauses_first()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        var m = rig.Match;
        m.PauseGame(true);
        var calls = new Calls(rig.World);
        var menu = new SceneObject("Settings");
        menu.SetActive(false);
        m.uiP!.MenuEnable(menu);
        m.uiP.MenuDisable(menu);
        // Opening the sub menu gives the load and closing it gives the hide, after which the pause
        // panel is up again.
        Assert.Equal(["load", "hide"], calls.Log);
        Assert.True(m.uiP.Owner.ActiveSelf);
        Assert.False(menu.ActiveSelf);

        m.uiP.EndRound();
        Assert.False(m.uiP.Owner.ActiveSelf);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
    }
}
