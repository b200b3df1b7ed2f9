using Smashvale.Engine.Host;
using Smashvale.Game;
using Smashvale.Game.Core;

namespace Smashvale.Bench;

/// <summary>The game booted headless as the benches that play it need it: configured, simulated, one frame run.</summary>
internal static class HeadlessGame
{
    public static HeadlessHost Boot()
    {
        var host = new HeadlessHost();
        GameBoot.Configure(host.World);
        GameBoot.Simulate(host.World);
        _ = Utility.I;
        host.Frame();
        return host;
    }
}
