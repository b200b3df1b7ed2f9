namespace Smashvale.Platform.Network;

/// <summary>Whether the device can reach the network right now, as the phone reports it.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>
/// The desktop's stand-in for the phone's reachability: online until the player toggles it (a debug key)
/// or a test scripts it.
/// </summary>
public sealed class SimReachability : INetworkReachability
{
    readonly Smashvale.Engine.App.AppServices? app;
    bool reachable = true;

    public SimReachability() { }

    /// <summary>Follows and sets the application's own reachability flag, so every piece of the game reads the same connection.</summary>
    public SimReachability(Smashvale.Engine.App.AppServices app) => this.app = app;

    public bool IsReachable
    {
        get => app?.IsNetworkReachable ?? reachable;
        set { if (app != null) app.IsNetworkReachable = value; else reachable = value; }
    }

    public void Toggle() => IsReachable = !IsReachable;
}
