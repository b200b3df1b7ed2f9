using System.Collections;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Game.Match;
using Smashvale.Game.Match.Replay;
using Smashvale.Game.Navigation;

namespace Smashvale.Game.Screens;

/// <summary>
/// The replay screen: the playback's progress as a bar that the player scrubs by touching (or clicking) it,
/// pause, speed and exit buttons, and a cover that fades out whenever playback starts over. The recording
/// and its seeking belong to the replay recorder; this screen only calls it.
/// </summary>
public sealed class UIReplay : Component, IReplayScreen
{
    [ThreadStatic] static UIReplay? instance;

    public Image? imgProgressBar;
    /// <summary>The scrub area; its horizontal anchors span the bar on screen.</summary>
    public RectTransform? inputRect;
    public Image? imgFadeIn;
    public SceneObject? prevPanel { get; set; }
    /// <summary>The bar's left and right screen x in pixels, taken at each touch.</summary>
    public float[] xBar = new float[2];
    public UINavigationElement? firstSelected;

    public static UIReplay? I => SceneLookup.Find(ref instance, includeInactive: true);

    public static UIReplay Setup(ObjectTemplate template, Transform canvas) => ScreenSetup.Create<UIReplay>(template, canvas);

    static ReplayBase? Recorder => ReplayBase.I;

    protected override void OnWake()
    {
        if (imgFadeIn != null) imgFadeIn.Color = imgFadeIn.Color with { A = 0f };
    }

    protected override void OnEnable() => StartRoutine(FocusFirst());

    IEnumerator FocusFirst()
    {
        yield return WaitEndOfFrame.Instance;
        EventSystem.Current?.SetSelected(null);
        yield return WaitEndOfFrame.Instance;
        if (firstSelected == null) yield break;
        EventSystem.Current?.SetSelected(firstSelected.Owner);
        firstSelected.Select(UINavigationElement.Direction.None);
    }

    protected override void OnFrame()
    {
        Scrub();
        if (imgProgressBar != null) imgProgressBar.FillAmount = Recorder?.progressPercent ?? 0f;
    }

    /// <summary>Every touch inside the scrub area seeks in turn (the last one wins) and leaves playback paused.</summary>
    void Scrub()
    {
        if (inputRect == null) return;
        int width = GraphicsScene.Of(World).ScreenWidth;
        foreach (var touch in Input.Touches)
        {
            if (!inputRect.ContainsScreenPoint(touch.Position)) continue;
            xBar[0] = inputRect.AnchorMin.X * width;
            xBar[1] = inputRect.AnchorMax.X * width;
            // An area of no width has no place to seek to.
            if (xBar[1] - xBar[0] <= 0f) continue;
            SetReplayTime((touch.Position.X - xBar[0]) / (xBar[1] - xBar[0]));
        }
    }

    public void PauseReplay() => Recorder?.PlaybackPauseToggle();

    public void AdjustSpeed(int s) => Recorder?.AdjustSpeed(s);

    /// <summary>Shows the screen the replay was opened from; playback goes on behind it.</summary>
    public void ExitReplay()
    {
        prevPanel?.SetActive(true);
        Owner.SetActive(false);
    }

    /// <summary>Pauses playback and seeks to <paramref name="f"/> (clamped to 0..1) of the replay.</summary>
    public void SetReplayTime(float f)
    {
        var r = Recorder;
        if (r == null) return;
        r.PlaybackPause();
        r.SetReplayProgress(Math.Clamp(f, 0f, 1f));
    }

    /// <summary>The cover turns opaque and fades out over <paramref name="time"/> seconds of game time.</summary>
    public void FadeIn(float time)
    {
        if (imgFadeIn == null || !IsActiveAndEnabled) return;
        StopRoutine(fade);
        fade = StartRoutine(Fade(time));
    }

    Routine? fade;

    IEnumerator Fade(float time)
    {
        var img = imgFadeIn!;
        float alpha = 1f;
        img.Color = img.Color with { A = alpha };
        while (alpha > 0f)
        {
            yield return null;
            alpha -= World.Clock.FrameDelta / time;
            img.Color = img.Color with { A = MathF.Max(0f, alpha) };
        }
    }
}
