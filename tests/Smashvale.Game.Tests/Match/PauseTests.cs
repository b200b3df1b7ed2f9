/*
 * Checks when a demolition match accepts a pause and what a pause changes: clock scale, audio
 * volume, pause screen and HUD button. The tests reach the pause by keyboard, gamepad, a direct
 * call and the button. RunCountdown has to come first wherever a pause should succeed, because
 * before play starts, and again after the match has ended, the request leaves time running.
 */
using Smashvale.Engine.Audio;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Tests.Fakes;

namespace Smashvale.Game.Tests.Match;

public sealed class PauseTests
{
    [Fact]
    public void Escape_during_the_countdown_only_makes_the_pause_screen()
    {
        using var rig = new DemolitionRig(opponents: 3);
        using var input = new ScriptedInputSource(rig.World);
        input.Tap(Key.Escape);
        rig.Host.Frames(2);
        var m = rig.Match;
        Assert.True(m.countdown);
        Assert.NotNull(m.uiP);
        // The pause screen now exists but stays inactive, so its existence alone doesn't mean the
        // match is paused.
        Assert.False(m.uiP!.Owner.ActiveSelf);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(rig.Hud.btnPause!.Interactable);
        // Between "GO!" and the hand-over the match is not playing yet: still refused.
        Assert.True(rig.Host.RunUntil(() => !m.countdown, 6f));
        m.PauseGame(true);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
    }

    [Fact]
    public void Pausing_while_playing_stops_time_and_mutes_and_resuming_undoes_it()
    {
        using var rig = new DemolitionRig(opponents: 3);
        var ads = RecordingPlatform.On(rig.World).Log;
        rig.RunCountdown();
        using var input = new ScriptedInputSource(rig.World);
        input.HoldButton(GamepadButton.Start).ReleaseButton(GamepadButton.Start, 1);
        rig.Host.Frame();
        var m = rig.Match;
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        Assert.True(m.uiP!.Owner.ActiveInHierarchy);
        Assert.True(m.uiP.endRound!.ActiveSelf);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(rig.Hud.btnPause!.Interactable);
        float time = m.time;
        // Frames still run at time scale 0, so the match clock has to stand still through thirty
        // of them.
        rig.Host.Frames(30);
        Assert.Equal(time, m.time);

        m.uiP.Unpause();
        Assert.False(m.uiP.Owner.ActiveSelf);
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(rig.Hud.btnPause.Interactable);
        // The log was attached before the countdown, so this exact order covers the whole run from
        // there through the resume.
        Assert.Equal(["load", "show:", "hide", "hide"], ads);
    }

    [Fact]
    public void After_the_end_of_the_match_pausing_is_refused()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        DemolitionRig.Wreck(rig.Match.Player!);
        rig.Match.PauseGame(true);
        rig.Host.Frame();
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        // The screen exists here although the pause was refused, so the test looks at its active
        // state.
        Assert.False(rig.Match.uiP!.Owner.ActiveSelf);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void The_pause_button_pauses_through_the_shell()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        Assert.True(rig.Hud.btnPause!.Click());
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        // Pausing made the button non-interactable, so a second click reports false.
        Assert.False(rig.Hud.btnPause.Click());
    }
}
