using Smashvale.Engine.Diagnostics;

namespace Smashvale.Platform.Analytics;

/// <summary>One ad-revenue record for the attribution service: who served the ad, through which mediation, and what it earned.</summary>
public sealed record AdRevenue(string MonetizationNetwork, string Mediation, string Currency, double Revenue, IReadOnlyDictionary<string, string> Extras);

/// <summary>The attribution service, which receives the ads' revenue.</summary>
public interface IAttribution
{
    void ReportAdRevenue(AdRevenue revenue);
}

/// <summary>The stand-in until an attribution service is registered: writes each record to the log.</summary>
public sealed class LoggedAttribution : IAttribution
{
    public void ReportAdRevenue(AdRevenue r) =>
        Log.Info($"[Attribution] {r.Revenue} {r.Currency} from {r.MonetizationNetwork} via {r.Mediation} " + string.Join(", ", r.Extras.Select(e => e.Key + "=" + e.Value)));
}
