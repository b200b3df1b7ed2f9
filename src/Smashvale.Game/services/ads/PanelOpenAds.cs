/*
 * Bridges the wait for a native app-open ad with a popup whose bar fills by elapsed time, not by
 * load progress. A return to the foreground starts the load through OAdManager and opens the
 * popup. It closes on whichever comes first: the ad being closed, the load failing, or OnFrame
 * counting up to the duration. All three end in HidePopup, and isRunning decides whether OnFrame
 * counts at all.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Platform.Network;

namespace Smashvale.Game.Services.Ads;

/// <summary>The resume popup: when the player comes back to the game it shows a filling bar while the native app-open ad loads and shows.</summary>
public sealed class PanelOpenAds : Component
{
    public SceneObject? panelContent;
    public Slider? slider;
    public float duration = 5f;
    public float timer;
    public bool isRunning;
    public int failLoadAdsCount;
    TweenHandle popupTween;
    OAdManager? native;
    AdManager? ads;

    protected override void OnStart()
    {
        ads = AdManager.Of(World);
        native = World.Services.Get<OAdManager>();
        if (native != null) { native.OnNativeAppOpenLoaded += OnNativeAppOpenLoaded; native.OnNativeAppOpenFail += OnNativeAppOpenLoadFailed; }
        if (ads != null) ads.Sdk.Network.AppStateChanged += OnAppStateChanged;
        panelContent?.SetActive(false);
        ResetSlider();
    }

    protected override void OnDestroy()
    {
        if (native != null) { native.OnNativeAppOpenLoaded -= OnNativeAppOpenLoaded; native.OnNativeAppOpenFail -= OnNativeAppOpenLoadFailed; }
        if (ads != null) ads.Sdk.Network.AppStateChanged -= OnAppStateChanged;
    }

    /// <summary>
    /// Stays true through the hide's 2 s delay and 0.3 s shrink, because the content is deactivated
    /// only when that tween ends.
    /// </summary>
    public bool IsShowing => panelContent is { ActiveSelf: true };

    void OnAppStateChanged(bool foreground)
    {
        if (World.Services.Get<PanelLoadAds>()?.IsPanelActive() == true) { Log.Info("PanelLoadAds is showing, skip App Open Ad"); return; }
        if (World.Services.Get<FullScreenNativeAd>()?.IsAdShowing() == true) { Log.Info("FullScreenNativeAd is showing, skip App Open Ad"); return; }
        Log.Info("OnAppStateChanged: " + (foreground ? "Foreground" : "Background"));
        if (ads == null || !ads.IsDurationInterstitialPass()) return;
        // A missing reachability service counts as online, so only a service that reports no
        // connection stops the ad.
        if (foreground && (World.Services.Get<INetworkReachability>()?.IsReachable ?? true))
        {
            native?.LoadNativeAppOpen();
            ShowPopup();
        }
    }

    void ShowPopup()
    {
        Log.Info("ShowPopup called");
        // ResetSlider clears isRunning, so the flag must be set after it; in the other order the
        // bar would never move.
        ResetSlider();
        isRunning = true;
        if (panelContent == null) return;
        panelContent.SetActive(true);
        panelContent.Transform.LocalScale = Vector3.Zero;
        // A hide from the previous popup may still be in its delay; left alive, it would shrink
        // and deactivate the panel just opened.
        popupTween.Kill();
        popupTween = Tweens.Scale(panelContent.Transform, 1f, 0.2f, Ease.OutBack);
    }

    protected override void OnFrame()
    {
        if (!isRunning) return;
        timer += World.Clock.DeltaTime;
        // With a duration of 5, a timer of 2 gives 0.4 of MaxValue; the clamp holds the last
        // frame's overshoot at full.
        if (slider != null) slider.Value = slider.MaxValue * Math.Clamp(timer / duration, 0f, 1f);
        if (timer >= duration)
        {
            if (slider != null) slider.Value = slider.MaxValue;
            isRunning = false;
            HidePopup();
        }
    }

    void OnNativeAppOpenLoaded() => native?.ShowNativeAppOpen(() =>
    {
        Log.Info("Native App Open Ad closed callback");
        HidePopup();
    });

    void OnNativeAppOpenLoadFailed() => HidePopup();

    void HidePopup()
    {
        Log.Info("HidePopup called");
        failLoadAdsCount = 0;
        ResetSlider();
        popupTween.Kill();
        if (panelContent == null) return;
        var content = panelContent;
        popupTween = Tweens.Scale(content.Transform, 0f, 0.3f, Ease.InBack, () => content.SetActive(false), delay: 2f);
    }

    public void StartSlider()
    {
        ResetSlider();
        isRunning = true;
    }

    public void ResetSlider()
    {
        timer = 0f;
        if (slider != null) slider.Value = 0f;
        isRunning = false;
    }
}
