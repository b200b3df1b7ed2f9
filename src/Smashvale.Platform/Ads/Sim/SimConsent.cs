namespace Smashvale.Platform.Ads.Sim;

/// <summary>The consent status the simulated consent module reports by name.</summary>
public enum SimConsentStatus { Unknown, NotRequired, Required, Obtained }

/// <summary>
/// The desktop's consent module: in a region that needs it, gathering asks the player through a form the
/// window draws (<see cref="FormRequested"/>, answered with <see cref="Answer"/>); elsewhere it completes at once.
/// </summary>
public sealed class SimConsent
{
    Action<string?>? waiting;

    /// <summary>Whether this region asks for consent before ads.</summary>
    public bool RegionNeedsForm { get; set; }
    /// <summary>The player's answer kept from an earlier run, if any.</summary>
    public bool? KeptAnswer { get; set; }
    public SimConsentStatus Status { get; private set; } = SimConsentStatus.Unknown;
    public bool FormShowing => waiting != null;

    /// <summary>True when the kept consent allows ad requests (always outside a consent region).</summary>
    public bool CanRequestAds => !RegionNeedsForm || KeptAnswer == true;

    public event Action? FormRequested;

    public void Gather(Action<string?> done)
    {
        if (!RegionNeedsForm) { Status = SimConsentStatus.NotRequired; done(null); return; }
        if (KeptAnswer != null) { Status = SimConsentStatus.Obtained; done(null); return; }
        Status = SimConsentStatus.Required;
        if (waiting != null) { done("A consent form is already showing."); return; }
        waiting = done;
        FormRequested?.Invoke();
    }

    /// <summary>The player answers the form: allow personalised ads or not.</summary>
    public void Answer(bool allow)
    {
        var done = waiting;
        if (done == null) return;
        waiting = null;
        KeptAnswer = allow;
        Status = SimConsentStatus.Obtained;
        done(null);
    }
}
