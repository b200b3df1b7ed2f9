using Smashvale.Engine.Diagnostics;
using Smashvale.Platform.Ads.Sim;

namespace Smashvale.Game.Services.Ads;

/// <summary>Whether the ad network was started in this run: absent (not started, or the last start failed), false (under way), true (started).</summary>
public sealed class AdSdkStartFlag
{
    public bool? Value;
}

/// <summary>Gathers the player's ad consent and starts the ad network, at most once per run.</summary>
public sealed class GoogleAdmobMediation(SimAdSdk sdk, AdSdkStartFlag flag)
{
    public event Action? onInitDone;

    bool gathering;

    public bool IsInitialized() => flag.Value == true;

    /// <summary>
    /// Starts gathering consent and the network. Asked again while consent is being gathered or once the network is
    /// starting or has started, it does nothing; after a failed start it tries again.
    /// </summary>
    public void Init()
    {
        if (gathering || flag.Value != null)
        {
            Log.Info("[Ads] The ad network is " + (flag.Value == true ? "started" : "starting") + " already.");
            return;
        }
        sdk.Network.PauseAppInBackground = true;
        sdk.Network.RaiseAdEventsOnMainThread = true;
        // Consent kept from an earlier run already allows ads: no need to wait for the form.
        if (sdk.Consent.CanRequestAds) Start();
        Log.Info("[Ads] Gathering consent.");
        gathering = true;
        sdk.Consent.Gather(error =>
        {
            gathering = false;
            if (error != null) Log.Error("Failed to gather consent with error: " + error);
            else Log.Info("[Ads] Consent status: " + sdk.Consent.Status);
            if (sdk.Consent.CanRequestAds) Start();
        });
    }

    void Start()
    {
        if (flag.Value != null) return;
        flag.Value = false;
        Log.Info("[Ads] Starting the ad network.");
        sdk.Network.Initialize(status =>
        {
            if (status == null)
            {
                Log.Error("[Ads] The ad network failed to start.");
                flag.Value = null;
                return;
            }
            foreach (var (name, state) in status.Adapters) Log.Info($"Adapter {name} is {state}");
            Log.Info("[Ads] The ad network has started.");
            flag.Value = true;
            onInitDone?.Invoke();
        });
    }
}
