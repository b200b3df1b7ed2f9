using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Ui;
using Smashvale.Game.Core;
using Smashvale.Game.Navigation;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Ads.Sim;
using Smashvale.Platform.Network;

namespace Smashvale.Game.Services.Ads;

/// <summary>
/// Draws the simulated ads in the window as our own plain cards: a full-screen card with "Advertisement"
/// and a close button that enables after its delay (a rewarded card pays when watched to its end), a banner
/// strip, a rectangle, and the consent form. Closing works by mouse or Submit (Enter, Space, pad South)
/// once enabled. F9 toggles the simulated network connection; F10 plays leaving the game and
/// coming back (the resume popup).
/// </summary>
public sealed class AdCards : Component, IFullScreenAd
{
    /// <summary>Real seconds before a network interstitial's close button works, and a rewarded ad's length.</summary>
    public const float InterstitialCloseDelay = 3f, RewardedLength = 5f;
    public const Key NetworkToggleKey = Key.F9, LeaveAndReturnKey = Key.F10;

    public SceneObject card = null!, banner = null!, rectangle = null!, consent = null!;
    public Text cardTitle = null!, cardKind = null!, closeLabel = null!;
    public Button closeButton = null!;

    object? current;
    double shownAt;
    AdManager ads = null!;

    protected override void OnStart()
    {
        ads = AdManager.Of(World)!;
        closeButton.OnClick.AddListener(CloseCurrent);
    }

    double Now => World.Clock.RealTime;

    protected override void OnEnable() => World.Services.Add<IFullScreenAd>(this);
    protected override void OnDisable() => World.Services.Remove<IFullScreenAd>(this);

    /// <summary>A full-screen card is up.</summary>
    public bool Covering => current != null;

    protected override void OnFrame()
    {
        if (ads == null) return;
        if (Input.GetKeyDown(NetworkToggleKey) && World.Services.Get<INetworkReachability>() is SimReachability net)
        {
            net.Toggle();
            Engine.Diagnostics.Log.Info("[Ads] Simulated network " + (net.IsReachable ? "online" : "offline"));
        }
        var sdk = ads.Sdk;
        if (Input.GetKeyDown(LeaveAndReturnKey))
        {
            // As if the player switched to another app and back.
            sdk.Network.RaiseAppState(false);
            sdk.Network.RaiseAppState(true);
        }
        object? showing = sdk.Network.Showing.Count > 0 ? sdk.Network.Showing[0] : null;
        bool nativeBanner = false, nativeRectangle = false;
        var natives = sdk.Plugin.Visible;
        for (int i = 0; i < natives.Count; i++)
        {
            string name = natives[i].PlacementName;
            if (showing == null && IsFullScreenPlacement(name)) showing = natives[i];
            nativeBanner |= name == NativePlacements.Banner;
            nativeRectangle |= name == NativePlacements.Rectangle;
        }
        if (!ReferenceEquals(showing, current)) { current = showing; shownAt = Now; HoldMenuFocus(current != null); }
        card.SetActive(current != null);
        if (current != null) UpdateCard();
        banner.SetActive(nativeBanner || AnyBannerShown(sdk.Network.Banners, AdType.Banner));
        rectangle.SetActive(nativeRectangle || AnyBannerShown(sdk.Network.Banners, AdType.MREC));
        consent.SetActive(sdk.Consent.FormShowing);
    }

    static bool AnyBannerShown(IReadOnlyList<SimBannerView> views, AdType kind)
    {
        for (int i = 0; i < views.Count; i++) if (views[i].Visible && views[i].Kind == kind) return true;
        return false;
    }

    UINavigationElement? heldFocus;

    /// <summary>While a card is up the menu's focused button hears no Submit (the card takes it); it gets its focus back after.</summary>
    void HoldMenuFocus(bool cardUp)
    {
        if (cardUp && heldFocus == null)
        {
            heldFocus = World.FindObjectsOfType<UINavigationElement>().Find(e => e.selected);
            if (heldFocus != null) heldFocus.selected = false;
        }
        else if (!cardUp && heldFocus != null)
        {
            // Taken back as a new focus, which ignores the press that closed the card.
            if (heldFocus.IsActiveAndEnabled) heldFocus.Select(UINavigationElement.Direction.None);
            heldFocus = null;
        }
    }

    static bool IsFullScreenPlacement(string name) => name is NativePlacements.Interstitial or NativePlacements.InterstitialOpen or NativePlacements.AppOpen;

    float CloseDelay => current switch
    {
        SimFullScreenAd { PaysReward: true } => RewardedLength,
        SimFullScreenAd => InterstitialCloseDelay,
        SimNativeAdInstance n => n.CloseEnabledAfter,
        _ => 0f,
    };

    void UpdateCard()
    {
        float left = (float)(CloseDelay - (Now - shownAt));
        bool rewarded = current is SimFullScreenAd { PaysReward: true };
        cardKind.Value = current switch
        {
            SimFullScreenAd a => a.Kind switch
            {
                AdType.Rewarded or AdType.RewardedInter => "Rewarded video: watch to the end for your reward",
                AdType.NativeOverlay => "Sponsored",
                AdType.AppOpen => "Welcome back",
                _ => "Interstitial",
            },
            _ => "Sponsored",
        };
        closeButton.Interactable = left <= 0f;
        if (left > 0f)
        {
            // Written as characters: the count changes while the card is up, and a string a frame would be garbage.
            Span<char> label = stackalloc char[24];
            var prefix = rewarded ? "Reward in " : "Close in ";
            prefix.CopyTo(label);
            ((int)MathF.Ceiling(left)).TryFormat(label[prefix.Length..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
            closeLabel.SetValue(label[..(prefix.Length + digits)]);
        }
        else closeLabel.Value = rewarded ? "Claim reward" : "Close";
        // Submit only: Escape is the menu's quit key and would open the quit dialog under the card.
        if (closeButton.Interactable && Input.GetButtonDown("Submit")) CloseCurrent();
    }

    /// <summary>The player closes the card: a rewarded ad that ran its length is completed and pays.</summary>
    public void CloseCurrent()
    {
        if (current == null || Now - shownAt < CloseDelay) return;
        switch (current)
        {
            case SimFullScreenAd a when a.Kind == AdType.NativeOverlay: ads.HideNativeOverlay(); break;
            case SimFullScreenAd a: a.Finish(completed: true); break;
            case SimNativeAdInstance n: n.UserClose(); break;
        }
        current = null;
        HoldMenuFocus(false);
    }

    /// <summary>The banner strip: centred across the bottom of the 1280 x 720 layout, this far up.</summary>
    public const float BannerAnchorY = 0.06f;
    public static readonly Vector2 BannerSize = new(728f, 90f);

    /// <summary>The height of the layout (720 units) the banner strip covers from the bottom edge.</summary>
    public static float BannerTop => BannerAnchorY * 720f + BannerSize.Y / 2f;

    /// <summary>Builds the cards on their own canvas above every screen.</summary>
    public static AdCards Build(SceneObject root, SimConsent consentModule)
    {
        var obj = new SceneObject("AdCards");
        obj.Transform.SetParent(root.Transform, false);
        UiParts.Canvas(obj, sortOrder: 5000);
        var paper = new Color(0.96f, 0.95f, 0.9f);
        var ink = new Color(0.15f, 0.16f, 0.2f);

        var card = UiParts.Panel(obj, "AdCard", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.85f)).Owner;
        var sheet = UiParts.Panel(card, "Sheet", new(0.5f, 0.5f), new(760f, 460f), paper).Owner;
        var title = UiParts.Label(sheet, "Title", "Advertisement", new(0.5f, 0.85f), new(700f, 70f), 52f, ink);
        var kind = UiParts.Label(sheet, "Kind", "", new(0.5f, 0.62f), new(700f, 50f), 28f, ink);
        UiParts.Label(sheet, "Body", "A word from our sponsors", new(0.5f, 0.45f), new(700f, 40f), 24f, new Color(0.4f, 0.4f, 0.45f));
        var close = UiParts.Panel(sheet, "CloseButton", new(0.5f, 0.15f), new(320f, 70f), UiParts.Flame).Owner;
        var button = close.AddComponent<Button>();
        var closeLabel = UiParts.Label(close, "Label", "Close", new(0.5f, 0.5f), new(300f, 60f), 30f, UiParts.Night);

        var strip = UiParts.Panel(obj, "AdBanner", new(0.5f, BannerAnchorY), BannerSize, paper).Owner;
        UiParts.Label(strip, "Label", "Advertisement  |  banner", new(0.5f, 0.5f), new(700f, 60f), 26f, ink);
        var rect = UiParts.Panel(obj, "AdRectangle", new(0.16f, 0.3f), new(300f, 250f), paper).Owner;
        UiParts.Label(rect, "Label", "Advertisement", new(0.5f, 0.5f), new(280f, 60f), 28f, ink);

        var form = UiParts.Panel(obj, "ConsentForm", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.85f)).Owner;
        var formSheet = UiParts.Panel(form, "Sheet", new(0.5f, 0.5f), new(760f, 380f), paper).Owner;
        UiParts.Label(formSheet, "Title", "Your privacy", new(0.5f, 0.82f), new(700f, 60f), 44f, ink);
        UiParts.Label(formSheet, "Body", "May we show ads chosen for you?", new(0.5f, 0.58f), new(700f, 50f), 28f, ink);
        var allow = UiParts.Panel(formSheet, "Allow", new(0.3f, 0.2f), new(260f, 70f), UiParts.Flame).Owner;
        allow.AddComponent<Button>().OnClick.AddListener(() => consentModule.Answer(true));
        UiParts.Label(allow, "Label", "Allow", new(0.5f, 0.5f), new(240f, 60f), 30f, UiParts.Night);
        var deny = UiParts.Panel(formSheet, "Deny", new(0.7f, 0.2f), new(260f, 70f), UiParts.Steel).Owner;
        deny.AddComponent<Button>().OnClick.AddListener(() => consentModule.Answer(false));
        UiParts.Label(deny, "Label", "Not now", new(0.5f, 0.5f), new(240f, 60f), 30f, UiParts.Chalk);

        card.SetActive(false);
        strip.SetActive(false);
        rect.SetActive(false);
        form.SetActive(false);
        return obj.AddComponent<AdCards>(c =>
        {
            c.card = card; c.banner = strip; c.rectangle = rect; c.consent = form;
            c.cardTitle = title; c.cardKind = kind; c.closeLabel = closeLabel; c.closeButton = button;
        });
    }
}
