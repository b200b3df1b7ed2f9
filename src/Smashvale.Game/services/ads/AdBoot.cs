/*
 * Assembles the ad system once per world: one root object carries the AdManager, the native
 * placements and their OAdManager, the ad cards and three hidden panels. Build works top down,
 * because later steps use earlier ones: the placements are wired into OAdManager, the cards need
 * the manager's Sdk, and AdManager.Init runs last. A second Build finds the registered manager and
 * returns it. The placement names double as keys, since AdCards compares them to decide which
 * visible native ad is a banner, a rectangle or a full-screen card.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Ui;
using Smashvale.Platform.Network;

namespace Smashvale.Game.Services.Ads;

/// <summary>The names and unit ids of the game's native placements (simulated ids only).</summary>
public static class NativePlacements
{
    /// <summary>
    /// AdCards matches a visible ad's PlacementName against these constants, so a placement built
    /// under another string would draw no strip, rectangle or card. The unit ids come from
    /// AdBoot.NativeIds.
    /// </summary>
    public const string Banner = "NativeBanner", Interstitial = "NativeInterstitial", Rectangle = "NativeMREC",
        InterstitialOpen = "NativeInterOpen", AppOpen = "NativeAppOpen";
}

/// <summary>
/// Brings up the game's ads in the first scene: the ad manager, the native-ad manager with its five
/// placements, the ad-break panel, the overlay frame and the cards that draw the ads; all survive scene loads.
/// </summary>
public static class AdBoot
{
    /// <summary>
    /// Returns with the objects built and initialisation requested; IsServiceAdInitialized tells
    /// when the ad service is ready.
    /// </summary>
    public static AdManager Build(World world)
    {
        // AdManager registers itself when enabled, so a repeated call gets the same manager
        // instead of a second root with duplicate panels.
        if (AdManager.Of(world) is { } existing) return existing;
        // Keeps a reachability service that is already registered. The F9 toggle in AdCards acts
        // only on a SimReachability.
        if (world.Services.Get<INetworkReachability>() == null) world.Services.Add<INetworkReachability>(new SimReachability(world.App));
        var root = new SceneObject("Ads");
        world.KeepAcrossScenes(root);
        var manager = root.AddComponent<AdManager>();

        // Read once: the corners below are fixed numbers from this moment's screen size, with the
        // defaults used when the world has no graphics module.
        var (w, h) = (world.GetModule<GraphicsScene>()?.ScreenWidth ?? GraphicsScene.DefaultScreenWidth, world.GetModule<GraphicsScene>()?.ScreenHeight ?? GraphicsScene.DefaultScreenHeight);
        var native = new SceneObject("OAdManager");
        native.Transform.SetParent(root.Transform, false);
        OrbelAd Placement(string name, string item, bool loadOnStart, bool showOnLoaded, (float, float, float, float) corners) =>
            Child(native, name).AddComponent<OrbelAd>(p =>
            {
                p.placementName = name;
                p.itemName = item;
                p.priorityAdUnitIds = [.. NativeIds(item)];
                p.loadOnStart = loadOnStart;
                p.showOnLoaded = showOnLoaded;
                p.placeholderCorners = () => corners;
            });
        // On a 1280-wide screen this runs from x 276 to 1004, which is 728 wide and 90 high. The
        // rectangle below starts at y 90, where the banner ends, and measures 300 by 250.
        var banner = Placement(NativePlacements.Banner, "Banner", false, true, ((w - 728f) / 2f, 0f, (w + 728f) / 2f, 90f));
        var inter = Placement(NativePlacements.Interstitial, "Interstitial", false, false, (0f, 0f, w, h));
        var mrec = Placement(NativePlacements.Rectangle, "MREC", false, true, (50f, 90f, 350f, 340f));
        var interOpen = Placement(NativePlacements.InterstitialOpen, "InterOpen", false, false, (0f, 0f, w, h));
        var appOpen = Placement(NativePlacements.AppOpen, "AppOpen", false, false, (0f, 0f, w, h));
        native.AddComponent<OAdManager>(m => { m.oBanner = banner; m.oInterstitial = inter; m.oMREC = mrec; m.oAdInterOpen = interOpen; m.oAdAppOpen = appOpen; });

        // Sdk is filled in AdManager.OnWake, so the manager component must have woken before this
        // line.
        var cards = AdCards.Build(root, manager.Sdk.Consent);
        BuildBreakPanel(root);
        BuildOverlayFrame(root);
        BuildResumePopup(root);
        // Comes after the panels and placements, so they exist when the service reports that it is
        // ready.
        manager.Init();
        return manager;
    }

    /// <summary>The unit ids of the boot's opening ad, best first.</summary>
    public static readonly string[] OpeningAdIds = [NativeIds("InterOpen")[0], NativeIds("InterOpen")[1]];

    /// <summary>
    /// The high unit comes first, and OpeningAdIds relies on that order. "MREC" gives
    /// sim/native/mrec/high, then sim/native/mrec/low.
    /// </summary>
    static string[] NativeIds(string item) => ["sim/native/" + item.ToLowerInvariant() + "/high", "sim/native/" + item.ToLowerInvariant() + "/low"];

    /// <summary>
    /// Makes the next opening-ad requests answer with no fill, so the boot goes on without the card that
    /// waits for the player to close it (the boot benchmark and tests that start the game as a player does).
    /// </summary>
    public static void AnswerOpeningAdWithNoFill(World world)
    {
        // Needs Build to have run: with no manager or no script, nothing is queued. Otherwise each
        // of the two opening ids gets one failing answer.
        if (AdManager.Of(world)?.Sdk.Plugin.Script is not { } script) return;
        foreach (var id in OpeningAdIds) script.Enqueue(id, new Platform.Ads.Sim.SimAnswer(Platform.Ads.Sim.SimFill.Fail));
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    static void BuildBreakPanel(SceneObject root)
    {
        var obj = Child(root, "PanelLoadAds");
        UiParts.Canvas(obj, sortOrder: 4000);
        var panel = UiParts.Panel(obj, "Panel", Vector2.Zero, Vector2.Zero, new Color(0.06f, 0.07f, 0.09f, 0.96f)).Owner;
        UiParts.Label(panel, "Title", "Ad break", new(0.5f, 0.85f), new(800f, 80f), 56f, UiParts.Flame);
        var close = UiParts.Panel(panel, "CloseButton", new(0.5f, 0.62f), new(300f, 80f), UiParts.Steel).Owner;
        var button = close.AddComponent<Button>();
        var label = UiParts.Label(close, "Countdown", "", new(0.5f, 0.5f), new(280f, 70f), 40f, UiParts.Chalk);
        // Built hidden: the break must never cover the first frames before its component starts.
        panel.SetActive(false);
        obj.AddComponent<PanelLoadAds>(p => { p.panel = panel; p.txtCountDown = label; p.btnCountDown = button; });
    }

    /// <summary>
    /// The component sits on the outer object and only the inner popup is switched off, so
    /// PanelOpenAds stays active while its content is hidden. The slider is a progress display and
    /// takes no input.
    /// </summary>
    static void BuildResumePopup(SceneObject root)
    {
        var obj = Child(root, "PanelOpenAds");
        UiParts.Canvas(obj, sortOrder: 4200);
        var popup = UiParts.Panel(obj, "Popup", new(0.5f, 0.5f), new(640f, 220f), UiParts.Steel).Owner;
        UiParts.Label(popup, "Title", "Welcome back!", new(0.5f, 0.72f), new(600f, 70f), 44f, UiParts.Chalk);
        var track = UiParts.Panel(popup, "Bar", new(0.5f, 0.3f), new(520f, 28f), UiParts.Night).Owner;
        var fill = UiParts.Element(track, "Fill", Vector2.Zero, Vector2.Zero).AddComponent<Image>(i => i.Color = UiParts.Flame);
        var slider = track.AddComponent<Slider>(sl => { sl.FillRect = fill.Owner.GetComponent<RectTransform>(); sl.Interactable = false; });
        popup.SetActive(false);
        obj.AddComponent<PanelOpenAds>(p => { p.panelContent = popup; p.slider = slider; });
    }

    /// <summary>
    /// Sort order 4500 puts this frame above the break panel (4000) and the resume popup (4200),
    /// but under the ad cards (5000), which stay on top.
    /// </summary>
    static void BuildOverlayFrame(SceneObject root)
    {
        var obj = Child(root, "FullScreenNativeAd");
        UiParts.Canvas(obj, sortOrder: 4500);
        var panel = UiParts.Panel(obj, "Frame", Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.6f)).Owner;
        var close = UiParts.Panel(panel, "CloseButton", new(0.92f, 0.9f), new(80f, 80f), UiParts.Steel).Owner;
        var button = close.AddComponent<Button>();
        UiParts.Label(close, "X", "X", new(0.5f, 0.5f), new(70f, 70f), 40f, UiParts.Chalk);
        panel.SetActive(false);
        obj.AddComponent<FullScreenNativeAd>(f => { f.panel = panel; f.closeButton = button; });
    }
}
