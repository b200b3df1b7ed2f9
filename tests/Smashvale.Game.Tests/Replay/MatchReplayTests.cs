using System.Numerics;
using Smashvale.Game.Match;
using Smashvale.Game.Match.Replay;
using Smashvale.Game.Screens;
using Smashvale.Game.Tests.Match;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Tests.Replay;

/// <summary>A demolition match recorded frame by frame and watched again: what the replay shows is what happened.</summary>
public sealed class MatchReplayTests
{
    const float Step = 0.02f;

    sealed record Sample(Vector3[] Pos, Quaternion[] Rot, Vector3 LostWheel, Vector3[] Body);

    [Fact]
    public void A_recorded_match_plays_back_every_car_wheel_and_dent_exactly_as_it_was_at_that_frame()
    {
        using var rig = new DemolitionRig(opponents: 3);
        rig.RunCountdown();
        var rec = ReplayBase.I!;
        Assert.True(rec.capture, "recording since the countdown's \"1\"");
        var cars = rig.Match.activeCars.ToArray();

        // A wheel that comes off an opponent, and a dent in another, part way through.
        var victim = rig.Opponent(0);
        var wheel = victim.GetComponent<VCK_CarControllerV3>()!.FrontLeftWheelTransform!;
        var dented = rig.Opponent(1).GetComponentInChildren<MeshDeform>(includeInactive: true)!;
        int vertex = 0;

        // Recorded frame j is the pose the cars had after the frame in which frame j was sampled here.
        var samples = new List<Sample>();
        long first = rec.cars[0].states.End;
        Sample Take() => new(cars.Select(c => c.Position).ToArray(), cars.Select(c => c.Rotation).ToArray(),
            wheel.Position, dented.meshes[0].verts.ToArray());
        // Frames recorded before this point are checked from here on only.
        int skipped = (int)first;
        for (int f = 0; f < 150; f++)
        {
            if (f == 40) victim.GetComponentInChildren<CarPartWheel>(includeInactive: true)!.FallOff();
            // Dents every few frames, far more of them than a seek may replay at once.
            if (f >= 60 && f % 4 == 0)
            {
                var m = dented.meshes[0];
                vertex = (vertex + 37) % m.verts.Length;
                var at = Vector3.Transform(m.verts[vertex], m.lastRotation) + m.lastPosition;
                dented.Deform([new Smashvale.Engine.Physics.ContactPoint(at, Vector3.UnitY, 0f, 0f)], 400f);
            }
            samples.Add(Take());
            rig.Host.Frame(Step);
        }
        rig.Match.ManualEndGame();
        rig.Host.Frame(Step);
        Assert.False(rec.capture);
        Assert.NotEqual(samples[0].Body, samples[149].Body);

        rig.Match.ReplayPlaybackStart();
        rec.PlaybackPause();
        foreach (int frame in new[] { 0, 10, 39, 41, 59, 61, 120, 149, 62, 30, 5, 147, 100, 99 })
        {
            rec.SetReplayProgress((float)(skipped + frame) / rec.progressMax);
            Assert.Equal(skipped + frame, rec.progress);
            rig.Host.Frame(Step);
            var want = samples[frame];
            for (int c = 0; c < cars.Length; c++)
            {
                Assert.Equal(want.Pos[c], cars[c].Position);
                Assert.Equal(want.Rot[c], cars[c].Rotation);
            }
            // On its axle the wheel sits where it was fitted (the frames hold no suspension travel); once off, where it lay.
            float near = frame < 40 ? 0.3f : 1e-4f;
            Assert.True(Vector3.Distance(want.LostWheel, wheel.Position) < near, $"frame {frame}: the wheel at {wheel.Position}, was at {want.LostWheel}");
            Assert.Equal(want.Body, dented.meshes[0].verts);
        }
    }

    [Fact]
    public void The_results_screen_replay_opens_the_replay_screen_and_leaving_it_shows_the_results_again()
    {
        using var rig = new DemolitionRig(opponents: 2);
        rig.RunCountdown();
        rig.Host.RunFor(1f, Step);
        DemolitionRig.Wreck(rig.Match.Player!);
        rig.Host.Frame(Step);
        var results = rig.Match.uiGO!;
        results.Replay();   // the stand-in ad pays at once
        rig.Host.Frames(3, Step);
        var screen = Assert.IsType<UIReplay>(results.oReplay);
        Assert.True(screen.Owner.ActiveInHierarchy);
        Assert.False(results.Owner.ActiveSelf);
        Assert.True(rig.Match.startedReplay);
        Assert.True(ReplayBase.I!.playback);
        Assert.NotNull(rig.World.FindObjectOfType<ReplayCamera>());

        screen.SetReplayTime(0.5f);
        Assert.Equal(0, ReplayBase.I.playbackSpeed);
        screen.PauseReplay();
        Assert.Equal(1, ReplayBase.I.playbackSpeed);

        screen.ExitReplay();
        Assert.True(results.Owner.ActiveSelf);
        results.Replay();
        rig.Host.Frames(3, Step);
        Assert.Same(screen, results.oReplay);
        Assert.Single(rig.World.FindObjectsOfType<UIReplay>(includeInactive: true));
    }
}

/// <summary>The replay and photo mode reached as a player does, by gamepad and keyboard.</summary>
public sealed class ReplayByPadTests
{
    [Fact]
    public void The_pad_presses_the_results_screens_first_focus_Replay_and_the_replay_screens_Exit()
    {
        using var rig = new DemolitionRig(opponents: 2);
        rig.RunCountdown();
        rig.Host.RunFor(1f);
        DemolitionRig.Wreck(rig.Match.Player!);
        rig.Host.Frames(30);
        using var input = new Smashvale.Engine.Input.ScriptedInputSource(rig.World);
        input.HoldButton(Smashvale.Engine.Input.GamepadButton.South).ReleaseButton(Smashvale.Engine.Input.GamepadButton.South, 1);
        rig.Host.Frames(30);
        var screen = Assert.IsType<UIReplay>(rig.Match.uiGO!.oReplay);
        Assert.True(ReplayBase.I!.playback);
        Assert.True(screen.Owner.ActiveInHierarchy);

        // From Pause, right three times to Exit.
        for (int i = 0; i < 3; i++)
        {
            input.PadAxis(Smashvale.Engine.Input.GamepadAxis.LeftX, 1f).PadAxis(Smashvale.Engine.Input.GamepadAxis.LeftX, 0f, 1);
            rig.Host.Frames(25);
        }
        input.HoldButton(Smashvale.Engine.Input.GamepadButton.South).ReleaseButton(Smashvale.Engine.Input.GamepadButton.South, 1);
        rig.Host.Frames(5);
        Assert.False(screen.Owner.ActiveSelf);
        Assert.True(rig.Match.uiGO.Owner.ActiveSelf);
    }

    [Fact]
    public void The_keyboard_reaches_photo_mode_from_the_pause_screen_and_backspace_leaves_it()
    {
        using var rig = new DemolitionRig(opponents: 2);
        rig.RunCountdown();
        using var input = new Smashvale.Engine.Input.ScriptedInputSource(rig.World);
        input.Tap(Smashvale.Engine.Input.Key.Escape);
        rig.Host.Frames(25);   // past the focus's move cooldown
        Assert.Equal(0f, rig.World.Clock.TimeScale);
        // Resume, Restart, End Round, Photo Mode.
        for (int i = 0; i < 3; i++)
        {
            input.Tap(Smashvale.Engine.Input.Key.Down);
            rig.Host.Frames(25);
        }
        input.Tap(Smashvale.Engine.Input.Key.Space);
        rig.Host.Frames(5);
        var photo = rig.World.FindObjectOfType<UIPhotoMode>();
        Assert.NotNull(photo);
        Assert.False(rig.Hud.Owner.ActiveSelf);
        input.Tap(Smashvale.Engine.Input.Key.Backspace);
        rig.Host.Frames(3);
        Assert.Null(rig.World.FindObjectOfType<UIPhotoMode>(includeInactive: true));
        Assert.True(rig.Match.uiP!.Owner.ActiveInHierarchy);
        Assert.Equal(0f, rig.World.Clock.TimeScale);
    }
}
