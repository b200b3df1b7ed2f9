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
    public bool IsReachable { get; set; } = true;

    public void Toggle() => IsReachable = !IsReachable;
}
