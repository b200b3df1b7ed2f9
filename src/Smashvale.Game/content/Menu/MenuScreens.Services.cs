using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Content.Ui;
using Smashvale.Game.Core;
using Smashvale.Game.Menu;
using Smashvale.Game.Navigation;
using Smashvale.Game.Services.Consent;
using Smashvale.Game.Services.Network;
using Smashvale.Game.Services.Promo;
using static Smashvale.Game.Navigation.UINavigationElement;

namespace Smashvale.Game.Content.Menu;

/// <summary>The menu's service popups: the consent popup, the rating panel, the no-internet popup and the quit dialog's promotion.</summary>
public static partial class MenuScreens
{
    /// <summary>The consent popup: over the menu at every start until the player has answered it once.</summary>
    /// <param name="waitingCard">A card a first start may have up already (the controls hint): it waits until the popup is answered.</param>
    static SceneObject ConsentPopup(Transform root, Popups popups, SceneObject? waitingCard, UINavigationElement? waitingFocus)
    {
        var overlay = Overlay(root, "ConsentPopup", popups);
        var card = MenuKit.CardPanel("Card", overlay.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(760f, 470f));
        MenuKit.Title(card.Transform, "YOUR PRIVACY", -44f, 40f);
        var info = UiBuild.Text(UiBuild.Pinned("Info", card.Transform, UiBuild.Centre, new Vector2(0f, 20f), new Vector2(680f, 250f)), "", 20f, HudKit.Chalk, TextAnchor.UpperLeft);
        info.Wrap = true;
        var consent = overlay.Owner.AddComponent<UIGDPR>(g => g.txtInfo = info);
        var no = MenuKit.Button("NoThanks", card.Transform, UiBuild.BottomCentre, new Vector2(-150f, 50f), new Vector2(260f, 64f), "NO THANKS", MenuKit.ButtonColour, () => consent.SetConsent(false), 24f);
        var yes = MenuKit.Button("Agree", card.Transform, UiBuild.BottomCentre, new Vector2(150f, 50f), new Vector2(260f, 64f), "I AGREE", HudKit.Flame, () => consent.SetConsent(true), 24f);
        MenuKit.Row(no, yes);
        overlay.Owner.AddComponent<UIPopupFocus>(p => p.first = yes);
        overlay.Owner.SetActive(false);
        root.Owner.AddComponent<ConsentPopupOpener>(o => { o.popup = overlay.Owner; o.waitingCard = waitingCard; o.waitingFocus = waitingFocus; });
        return overlay.Owner;
    }

    /// <summary>The star-rating panel, opened from the settings; five stars also ask the store for a review.</summary>
    static SceneObject RatePanel(Transform root, Popups popups)
    {
        var overlay = Overlay(root, "PanelRate", popups);
        var card = MenuKit.CardPanel("Card", overlay.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(640f, 320f));
        MenuKit.Title(card.Transform, "ENJOYING SMASHVALE?", -44f, 38f);
        MenuKit.Caption(card.Transform, "Ask", "Tap the stars to rate the game", UiBuild.TopCentre, new Vector2(0f, -92f), new Vector2(560f, 30f), 22f, HudKit.Muted);
        var rate = overlay.Owner.AddComponent<PanelRate>();
        var stars = new UINavigationElement[5];
        for (int i = 0; i < stars.Length; i++)
        {
            int n = i + 1;
            stars[i] = MenuKit.Button("Star" + n, card.Transform, UiBuild.Centre, new Vector2((i - 2) * 100f, -4f), new Vector2(84f, 84f), "", MenuKit.ButtonColour, () => rate.RateGame(n), 24f);
            UiBuild.Image(UiBuild.Pinned("Star", stars[i].Transform, UiBuild.Centre, Vector2.Zero, new Vector2(56f, 56f)), HudArt.Disc, MenuKit.Gold);
            MenuKit.Caption(stars[i].Transform, "Count", n.ToString(System.Globalization.CultureInfo.InvariantCulture), UiBuild.Centre, Vector2.Zero, new Vector2(56f, 56f), 28f, UiParts.Night);
        }
        MenuKit.Row(stars);
        var later = MenuKit.Button("Later", card.Transform, UiBuild.BottomCentre, new Vector2(0f, 44f), new Vector2(220f, 58f), "LATER", MenuKit.ButtonColour, () => overlay.Owner.SetActive(false), 24f);
        later.btnTrigger = ButtonTrigger.B;
        foreach (var s in stars) s.down = later;
        later.up = stars[4];
        overlay.Owner.AddComponent<UIPopupFocus>(p => p.first = stars[4]);
        overlay.Owner.SetActive(false);
        return overlay.Owner;
    }

    /// <summary>The settings' last row: the rating panel's opener and the personalised-ads switch.</summary>
    static (UINavigationElement rate, UINavigationElement privacy) RateAndPrivacy(Transform card, float y)
    {
        var opener = card.Owner.AddComponent<SettingsRateOpener>();
        var rate = MenuKit.Button("RateUs", card, UiBuild.TopCentre, new Vector2(-140f, y), new Vector2(260f, 56f), "RATE US", MenuKit.ButtonColour, opener.Open, 24f);
        Toggle? toggle = null;
        var privacy = MenuKit.Button("PersonalAds", card, UiBuild.TopCentre, new Vector2(140f, y), new Vector2(260f, 56f), "", MenuKit.ButtonColour, () => toggle!.IsOn = !toggle.IsOn, 20f);
        var caption = privacy.Transform.Children[0].Owner.GetComponent<Text>()!;
        // The switch itself draws nothing: the button flips it and its caption says where it stands.
        toggle = UiBuild.Element("Switch", privacy.Transform, Vector2.Zero, Vector2.Zero, UiBuild.Centre, Vector2.Zero, Vector2.Zero).Owner.AddComponent<Toggle>();
        var consent = privacy.Owner.AddComponent<UIGDPRToggle>(t => t.toggle = toggle);
        toggle.OnValueChanged.AddListener(consent.ToggleConsent);
        privacy.Owner.AddComponent<ConsentSwitchCaption>(c => { c.toggle = toggle; c.caption = caption; });
        MenuKit.Row(rate, privacy);
        return (rate, privacy);
    }

    /// <summary>The no-internet popup: its manager checks the connection and shows it while there is none.</summary>
    static void NoInternetPopup(Transform root, Popups popups)
    {
        var overlay = Overlay(root, "NoInternetPopup", popups);
        var card = MenuKit.CardPanel("Card", overlay.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(600f, 300f));
        MenuKit.Title(card.Transform, "NO INTERNET", -44f, 40f);
        var text = UiBuild.Text(UiBuild.Pinned("Message", card.Transform, UiBuild.Centre, new Vector2(0f, 14f), new Vector2(540f, 90f)),
            "Check your connection: the game carries on as soon as the network is back.", 24f, HudKit.Chalk);
        text.Wrap = true;
        var ok = MenuKit.Button("WifiSettings", card.Transform, UiBuild.BottomCentre, new Vector2(0f, 50f), new Vector2(300f, 64f), "WI-FI SETTINGS", HudKit.Flame, () => { }, 24f);
        overlay.Owner.AddComponent<UIPopupFocus>(p => p.first = ok);
        overlay.Owner.SetActive(false);
        // On the canvas itself: the popup it shows and hides is its child.
        root.Owner.AddComponent<NetworkPopupManager>(m =>
        {
            m.popupPanel = overlay.Owner;
            m.okButton = ok.Owner.GetComponent<Button>();
        });
    }

    /// <summary>The quit dialog's promotion of another game: a picture and a line of our own, and its store link.</summary>
    static PromoGames Promotion(Transform card, SceneObject panel)
    {
        var config = ShellConfig.Load();
        var picture = UiBuild.Image(UiBuild.Pinned("GameImage", card, UiBuild.TopCentre, new Vector2(0f, -104f), new Vector2(340f, 170f)), PromoArt.Picture, Color.White);
        var text = MenuKit.Caption(card, "PromoText", "Try RUBBLE RALLY: free, from the makers of Smashvale", UiBuild.TopCentre, new Vector2(0f, -290f), new Vector2(600f, 30f), 22f, MenuKit.Gold);
        // On the always-active canvas: the dialog hides its panel when it starts.
        return card.Owner.GetComponentInParent<Canvas>()!.Owner.AddComponent<PromoGames>(p =>
        {
            p.image = picture;
            p.txt = text;
            p.promoPanel = panel;
            p.fallbackGameLink = config.promoGameLink;
            p.fallbackGameLinkGooglePlay = config.promoGameLinkGooglePlay;
            p.fallbackGameLinkSlideMe = config.promoGameLinkSlideMe;
        });
    }
}

/// <summary>
/// Opens the consent popup on the menu's first frame, once every screen has started and taken its focus, so
/// that the popup takes the focus from them; the popup itself hides again when it has been answered before.
/// A card already up then (the controls hint of a first start) steps aside until the popup is answered, then
/// comes back with its own focus: one card at a time.
/// </summary>
public sealed class ConsentPopupOpener : Component
{
    public SceneObject? popup;
    /// <summary>The card that waits behind the popup, and the element it focuses when it comes back.</summary>
    public SceneObject? waitingCard;
    public UINavigationElement? waitingFocus;
    bool done, holding;

    protected override void OnFrame()
    {
        if (!done)
        {
            done = true;
            if (GDPR.HasSeenPopup || popup == null) return;
            if (waitingCard is { ActiveSelf: true }) Hold(waitingCard);
            popup.SetActive(true);
            return;
        }
        if (!holding || popup is { ActiveSelf: true }) return;
        holding = false;
        waitingCard!.SetActive(true);
        waitingFocus?.Select(UINavigationElement.Direction.None);
    }

    /// <summary>Hides the card with its focus, so the popup's focus, when it closes, gives nothing back into a hidden card.</summary>
    void Hold(SceneObject card)
    {
        foreach (var e in card.GetComponentsInChildren<UINavigationElement>(includeInactive: true)) e.selected = false;
        card.SetActive(false);
        holding = true;
    }
}

/// <summary>Opens the rating panel from the settings.</summary>
public sealed class SettingsRateOpener : Component
{
    public SceneObject? panel;

    public void Open() => panel?.SetActive(true);
}

/// <summary>Shows where the personalised-ads switch stands on its button.</summary>
public sealed class ConsentSwitchCaption : Component
{
    public Toggle? toggle;
    public Text? caption;

    protected override void OnStart()
    {
        toggle?.OnValueChanged.AddListener(_ => Refresh());
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    void Refresh()
    {
        if (caption != null) caption.Value = "PERSONAL ADS: " + (GDPR.Consent ? "ON" : "OFF");
    }
}

/// <summary>The promoted game's picture: a small painted scene of our own (a road, a car, the sun).</summary>
static class PromoArt
{
    public static readonly Sprite Picture = Paint();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static Sprite Paint()
    {
        const int w = 180, h = 90;
        var tex = new Texture(w, h, Color32.Clear, "PromoPicture") { Wrap = TextureWrap.Clamp };
        var px = tex.EditPixels();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h;
                // Rows count from the bottom: a road below, an evening sky above.
                Color c = v < 0.35f ? new Color(0.16f, 0.16f, 0.18f) : Color.Lerp(new Color(1f, 0.55f, 0.2f), new Color(0.2f, 0.22f, 0.45f), (v - 0.35f) / 0.65f);
                if (v < 0.35f && MathF.Abs(v - 0.17f) < 0.015f && (x / 12) % 2 == 0) c = new Color(0.95f, 0.9f, 0.6f);
                float sx = x - w * 0.75f, sy = y - h * 0.62f;
                if (sx * sx + sy * sy < 14f * 14f) c = new Color(1f, 0.85f, 0.4f);
                bool body = x > 50 && x < 110 && y > 24 && y < 38, roof = x > 64 && x < 96 && y >= 38 && y < 48;
                if (body || roof) c = new Color(0.85f, 0.15f, 0.1f);
                float w1 = x - 62, w2 = x - 98, wy = y - 24;
                if (w1 * w1 + wy * wy < 36f || w2 * w2 + wy * wy < 36f) c = new Color(0.05f, 0.05f, 0.06f);
                px[y * w + x] = new Color32((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), 255);
            }
        tex.Apply();
        return Sprite.FromTexture(tex, "PromoPicture");
    }
}
