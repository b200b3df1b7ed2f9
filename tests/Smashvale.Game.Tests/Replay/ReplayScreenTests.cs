/*
 * Plays a short recording through the replay screen and checks the scrub bar, the pause toggle and
 * the fade. The constructor builds world, canvas and screen, records a still car and restarts
 * playback, so a test begins with the replay running at speed 1. Touches go in through the
 * scripted input and take effect when the host runs a frame, after which the tests read the
 * recorder's frame number and speed.
 */
using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Ui;
using Smashvale.Game.Match.Replay;
using Smashvale.Game.Screens;

namespace Smashvale.Game.Tests.Replay;

/// <summary>The replay screen over a 1280 x 720 screen, with a recorder of 101 frames of a still car.</summary>
public sealed class ReplayScreenTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly ReplayBase rec;
    readonly UIReplay screen;
    readonly ScriptedInputSource input;

    public ReplayScreenTests()
    {
        var world = host.World;
        world.MakeCurrent();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        UiParts.Canvas(canvas, 0);
        screen = UIReplay.Setup(ReplayScreenTemplate.Template, canvas.Transform);
        screen.Owner.SetActive(true);
        rec = new SceneObject("Replay").AddComponent<ReplayBase>();
        rec.CaptureReset();
        rec.AddCar(new SceneObject("Car").Transform, [null, null, null, null]);
        rec.CaptureStart();
        // Frames 0 to 100 make 100 the last index, which keeps the expected seek results round.
        host.Frames(101, 0.02f);
        rec.CaptureEnd();
        rec.PlaybackRestart();
        input = new ScriptedInputSource(world);
    }

    public void Dispose()
    {
        input.Dispose();
        host.Dispose();
    }

    /// <summary>The screen y of the middle of the scrub area (the same whichever way the screen counts y).</summary>
    float BarY => screen.inputRect!.ScreenRect.Center.Y;

    /// <summary>
    /// The bar spans 0.8 * 1280 = 1024 pixels, so x = 640 gives (640 - 128) / 1024 = 0.5 and frame
    /// 50 of 100.
    /// </summary>
    [Theory]
    [InlineData(128f, 0)]      // the bar's left edge (anchor 0.1 of 1280)
    [InlineData(1152f, 100)]   // its right edge: the last frame
    [InlineData(640f, 50)]
    public void Touching_the_bar_seeks_there_and_pauses(float x, int frame)
    {
        input.Finger(0, new Vector2(x, BarY));
        host.Frame(0.02f);
        Assert.Equal(frame, rec.progress);
        Assert.Equal(0, rec.playbackSpeed);
        screen.PauseReplay();
        Assert.Equal(1, rec.playbackSpeed);
    }

    [Fact]
    public void Touches_outside_the_bar_or_on_a_bar_of_no_width_do_nothing()
    {
        rec.SetReplayProgress(0.3f);
        input.Finger(0, new Vector2(640f, BarY + 200f));
        host.Frame(0.02f);
        Assert.Equal(1, rec.playbackSpeed);

        screen.inputRect!.AnchorMax = screen.inputRect.AnchorMin;
        screen.inputRect.SizeDelta = new Vector2(400f, 44f);   // still touchable, but spans nothing
        // Playback is stopped first, because a running replay would change the frame number by
        // itself and hide whether the touch had sought.
        rec.playbackSpeed = 0;
        int before = rec.progress;
        input.Finger(0, new Vector2(128f, BarY));
        host.Frame(0.02f);
        Assert.Equal(before, rec.progress);
    }

    [Fact]
    public void A_one_second_fade_is_clear_after_sixty_frames_at_sixty_per_second()
    {
        screen.FadeIn(1f);
        host.Frames(59, 1f / 60f);
        Assert.True(screen.imgFadeIn!.Color.A > 0f);
        // 61 frames make just over a second, which leaves room for rounding in the sum of the 1/60
        // steps.
        host.Frames(2, 1f / 60f);
        Assert.Equal(0f, screen.imgFadeIn.Color.A);
    }
}
