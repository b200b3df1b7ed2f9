using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Game.Core;

namespace Smashvale.Game.Services.Consent;

/// <summary>
/// The game's own record of the player's ad consent, in the preference store (1 = yes). The ad SDK's own
/// consent form is separate and reads none of these.
/// </summary>
public sealed class GDPR : Component
{
    public const string ConsentKey = "GDPR_Consent", EeaKey = "GDPR_EEA", PopupKey = "GDPR_Popup";

    sealed class Tracking { public int _disableTracking = -1; }
    static readonly WorldLocal<Tracking> tracking = new();

    public static bool Consent { get => Prefs.GetInt(ConsentKey) == 1; set => Prefs.SetInt(ConsentKey, value ? 1 : 0); }
    public static bool InEEA { get => Prefs.GetInt(EeaKey) == 1; set => Prefs.SetInt(EeaKey, value ? 1 : 0); }
    public static bool HasSeenPopup { get => Prefs.GetInt(PopupKey) == 1; set => Prefs.SetInt(PopupKey, value ? 1 : 0); }

    /// <summary>Tracking is off for a player in the EEA who has not consented; worked out once per run unless set.</summary>
    public static bool disableTracking
    {
        get
        {
            var t = tracking.Value;
            if (t._disableTracking == -1) t._disableTracking = InEEA && !Consent ? 1 : 0;
            return t._disableTracking == 1;
        }
        set => tracking.Value._disableTracking = value ? 1 : 0;
    }

    public static void InitGG() => disableTracking = InEEA && !Consent;

    /// <summary>Where the vendor configuration is asked for; the host is configuration (nothing starts the check).</summary>
    public string vendorConfigUrl = "https://consent.invalid/getconfig/pubvendors";

    /// <summary>Asks the ad network whether the player is in the EEA: its answer's "in_eea" field.</summary>
    public IEnumerator CheckEEA()
    {
        var request = Task.Run(async () =>
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            return await http.GetStringAsync(vendorConfigUrl).ConfigureAwait(false);
        });
        while (!request.IsCompleted) yield return null;
        if (request.IsFaulted) { Log.Error("[GDPR] " + request.Exception!.GetBaseException().Message); yield break; }
        if (ReadInEea(request.Result) is { } inEea) InEEA = inEea;
        else Log.Error("[GDPR] The vendor configuration holds no EEA answer; the stored flag stays.");
    }

    /// <summary>The EEA flag of a vendor-configuration answer, read from its JSON field; null when the answer has none.</summary>
    public static bool? ReadInEea(string body)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("in_eea", out var v)
                && v.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False
                ? v.GetBoolean() : null;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }
}

/// <summary>The consent popup: shown each time its scene starts until the player has answered it once.</summary>
public sealed class UIGDPR : Component
{
    public const string DefaultInfo = " personalizes your advertising experience through our ad partners. Depending on your privacy settings these services (including partners) may collect and process personal data such as device identifiers, location data, and demographic and interest data to provide an advertising experience tailored to you. By consenting to this improved ad experience, you'll see ads that these services and its partners believe are more relevant to you.";

    public Engine.UI.Text? txtInfo;
    public string info = DefaultInfo;

    protected override void OnStart()
    {
        if (GDPR.HasSeenPopup) { Owner.SetActive(false); return; }
        if (txtInfo != null) txtInfo.Value = World.App.ProductName + info;
    }

    public void SetConsent(bool consent)
    {
        GDPR.HasSeenPopup = true;
        GDPR.Consent = consent;
        if (consent) GDPR.InitGG();
        World.Prefs.Save();
        Owner.SetActive(false);
    }

    public void ToggleConsent(bool consent) => GDPR.Consent = consent;
}

/// <summary>The settings' consent switch.</summary>
public sealed class UIGDPRToggle : Component
{
    public Engine.UI.Toggle? toggle;

    protected override void OnStart()
    {
        toggle?.SetIsOnWithoutNotify(GDPR.Consent);
    }

    public void ToggleConsent(bool consent) => GDPR.Consent = consent;
}
