namespace Smashvale.Platform.Ads.Sim;

/// <summary>The desktop's phone ad platform in one place: the ad network, its consent module, the native-ad plugin and its message queue.</summary>
public sealed class SimAdSdk
{
    public SimAdSdk(SimAdScript script, Func<double> realTime)
    {
        Script = script;
        Network = new SimAdNetwork(script, realTime);
        Messages = new PluginMessages();
        Plugin = new SimNativeAdPlugin(script, Network.Dispatcher, Messages);
    }

    public SimAdScript Script { get; }
    public SimAdNetwork Network { get; }
    public SimConsent Consent { get; } = new();
    public PluginMessages Messages { get; }
    public SimNativeAdPlugin Plugin { get; }
    /// <summary>Stands for the phone's current activity, which the plugin needs to create its ad instances.</summary>
    public object Activity { get; } = new();

    /// <summary>Runs the answers that are due, then delivers the plugin's messages; once a frame on the main thread.</summary>
    public void Pump()
    {
        Network.Pump();
        Messages.Dispatch();
    }
}
