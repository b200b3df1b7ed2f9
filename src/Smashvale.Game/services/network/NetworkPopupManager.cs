using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Game.Services.Ads;

namespace Smashvale.Game.Services.Network;

/// <summary>
/// The no-internet popup: checks the connection every <see cref="checkInterval"/> seconds of game time and
/// shows the popup while there is none (the game starts as connected, so the first offline check shows it);
/// it hides again when the network returns. Its OK button asks for the system's Wi-Fi settings.
/// </summary>
public sealed class NetworkPopupManager : Component
{
    public SceneObject? popupPanel;
    public Image? wifiIcon;
    public Button? okButton;
    public float checkInterval = 2f;
    public bool isConnected = true;
    TweenHandle popupTween;
    AdManager? ads;

    /// <summary>Whether the device can reach any network now (the application's flag; a test sets its own).</summary>
    public Func<bool>? IsReachable { get; set; }

    protected override void OnStart()
    {
        IsReachable ??= () => World.App.IsNetworkReachable;
        if (popupPanel != null)
        {
            popupPanel.Transform.LocalScale = System.Numerics.Vector3.Zero;
            popupPanel.SetActive(false);
        }
        okButton?.OnClick.AddListener(OpenWifiSettings);
        StartRoutine(CheckNetworkRoutine());
        ads = AdManager.Of(World);
        if (ads != null) ads.Sdk.Network.AppStateChanged += OnAppStateChanged;
    }

    protected override void OnDestroy()
    {
        if (ads != null) ads.Sdk.Network.AppStateChanged -= OnAppStateChanged;
        ads = null;
    }

    IEnumerator CheckNetworkRoutine()
    {
        if (!GameConfig.IsRequireInternet) yield break;
        Log.Info("CheckNetworkRoutine started");
        var wait = new WaitSeconds(checkInterval);
        while (true)
        {
            yield return wait;
            bool connected = IsReachable!();
            if (connected == isConnected) continue;
            isConnected = connected;
            if (connected) HidePopup(); else ShowPopup();
        }
    }

    public void ShowPopup()
    {
        Log.Info("ShowPopup called");
        if (popupPanel == null) return;
        popupPanel.Transform.LocalScale = System.Numerics.Vector3.Zero;
        popupPanel.SetActive(true);
        popupTween.Kill();
        popupTween = Tweens.Scale(popupPanel.Transform, 1f, 0.4f, Ease.OutBack);
    }

    public void HidePopup()
    {
        Log.Info("HidePopup called");
        if (popupPanel == null) return;
        popupTween.Kill();
        var panel = popupPanel;
        popupTween = Tweens.Scale(panel.Transform, 0f, 0.3f, Ease.InBack, () => panel.SetActive(false));
    }

    /// <summary>The phone opens its Wi-Fi settings here; the desktop has none to open, so the popup only waits for the network.</summary>
    void OpenWifiSettings() => Log.Info("[Network] The Wi-Fi settings are the system's on the desktop; the popup closes when the network returns.");

    void OnAppStateChanged(bool foreground)
    {
        if (GameConfig.IsRequireInternet) Log.Info(">>>>>>>>>>>AppState: " + (foreground ? "Foreground" : "Background"));
    }
}
