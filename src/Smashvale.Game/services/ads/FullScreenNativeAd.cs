/*
 * Puts up the panel around a native overlay ad and takes both down again. OpenPanelOnly and
 * ShowFullScreenAd both go through Open, which hides the banner and starts the auto close.
 * CloseAd, called by the button or by that timer, hides the overlay and the panel and asks for the
 * banner again.
 */
using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;

namespace Smashvale.Game.Services.Ads;

/// <summary>The frame around a network native-overlay ad: opens with it and closes by its button or after 15 s of real time.</summary>
public sealed class FullScreenNativeAd : Component
{
    public const float AutoCloseSeconds = 15f;

    public Button? closeButton;
    public SceneObject? panel;
    public bool isShow;
    /// <summary>
    /// Set from opening to CloseAd; it keeps a repeated OpenPanelOnly from restarting the timer.
    /// </summary>
    bool _opened;
    Routine? autoClose;

    AdManager? Ads => AdManager.Of(World);

    protected override void OnWake()
    {
        // One frame per world: a second one destroys its whole object.
        if (World.Services.Get<FullScreenNativeAd>() is { } other && other != this) { Destroy(Owner); return; }
        panel?.SetActive(false);
    }

    protected override void OnEnable() => World.Services.Add<FullScreenNativeAd>(this);
    protected override void OnDisable() => World.Services.Remove<FullScreenNativeAd>(this);
    protected override void OnStart() => closeButton?.OnClick.AddListener(CloseAd);

    public bool IsAdShowing() => panel is { ActiveInHierarchy: true };

    public void OpenPanelOnly()
    {
        if (_opened) return;
        _opened = true;
        Log.Info("OpenPanelOnly called");
        Open();
    }

    public void ShowFullScreenAd()
    {
        Log.Info("ShowFullScreenAd called");
        // Checked before Open, so that no empty panel appears without an ad.
        if (Ads is not { } ads || !ads.IsAdReady(AdType.NativeOverlay)) { Log.Error("NativeOverlayAd is not loaded yet."); return; }
        _opened = true;
        Open();
        ads.ShowAd(AdType.NativeOverlay, "");
    }

    void Open()
    {
        panel?.SetActive(true);
        closeButton?.Owner.SetActive(false);
        Ads?.HideBanner();
        // An earlier timer is stopped, so the 15 s count from the latest opening.
        autoClose?.Stop();
        autoClose = StartRoutine(AutoClose());
    }

    IEnumerator AutoClose()
    {
        Log.Info("ShowCloseAds called:" + GameDate.Now().ToString("mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        yield return new WaitRealSeconds(AutoCloseSeconds);
        // Cleared first so that CloseAd does not stop the very routine that is calling it.
        autoClose = null;
        // Read before CloseAd hides the panel; the event is logged only if the timer found it
        // still up.
        bool stillUp = panel is { ActiveSelf: true };
        CloseAd();
        if (stillUp) World.Services.Get<IAnalytics>()?.LogEvent("ad_native_auto_hide");
    }

    public void CloseAd()
    {
        _opened = false;
        // Closing by hand ends the auto close: it must not close the next overlay early.
        autoClose?.Stop();
        autoClose = null;
        Ads?.HideNativeOverlay();
        panel?.SetActive(false);
        closeButton?.Owner.SetActive(false);
        Ads?.ShowAd(AdType.Banner, "");
    }
}
