/*
 * Builds the main menu's canvas in code and joins its screens to one UIMain component. Build makes
 * the event system and the driving panel, then instantiates a template whose BuildInto creates the
 * panels, the garage screens and the popups, so references and gamepad links are set before the
 * canvas wakes. The builders pass their results along as return values, out parameters or UIMain
 * fields, which makes their order matter: a panel needs the button that opens it, and the last
 * steps need the finished popups. A shared Popups list gathers blocking popups and back buttons
 * until Seal joins them. The small components at the end do what has to wait for a running scene:
 * moving the focus in and out of popups and setting up the track list's navigation.
 */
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
using Smashvale.Game.Screens;
using static Smashvale.Game.Navigation.UINavigationElement;

namespace Smashvale.Game.Content.Menu;

/// <summary>The main menu's canvas: the top bar with name and coins, the main panel, the mode and settings panels and the popups.</summary>
public static partial class MenuScreens
{
    /// <summary>
    /// The anchored position the demolition, race and settings cards share. With their width of
    /// 600, a centre at x = 300 spans 0 to 600, so the left half stays free for the car on show.
    /// </summary>
    static readonly Vector2 Right = new(300f, -35f);

    /// <summary>The canvas is made whole before anything on it wakes, so every screen finds its parts.</summary>
    static readonly ObjectTemplate Canvas = new("MenuCanvas", root => BuildInto(root));

    /// <summary>
    /// Returns the menu's UIMain with its sub-panels hidden. The caller still has to set what
    /// belongs to the scene, such as garageCam and the test drive's camera start.
    /// </summary>
    public static UIMain Build()
    {
        // The UI's input handling, made once for both canvases below.
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // The test drive's driving panel has a canvas of its own, which the panel shows and hides; like the
        // menu it stays clear of the ad banner.
        DrivingPanel.Build(UiBuild.Canvas("TestDriveCanvas", sortOrder: 5));
        // Instantiating runs BuildInto on the new root, which adds the UIMain to that same object,
        // so the lookup finds it.
        var main = Canvas.Instantiate(World.Current).GetComponent<UIMain>()!;
        // The panels wake with the menu (their settings apply, their difficulty resets), then wait hidden.
        foreach (var p in main.subPanels) p.SetActive(false);
        return main;
    }

    /// <summary>
    /// Fills the canvas root. Panels are built before the popups that have to cover them, because
    /// later siblings draw over earlier ones; the order also follows what a builder needs from
    /// those before it.
    /// </summary>
    static void BuildInto(SceneObject rootObj)
    {
        var canvas = rootObj.AddComponent<Canvas>(c =>
        {
            // Above the test drive canvas, which has sort order 5.
            c.SortOrder = 10;
            // The positions and sizes in these builders are in units of a 1280 by 720 screen, not
            // in pixels.
            c.ReferenceResolution = new Vector2(1280f, 720f);
            c.MatchWidthOrHeight = 0.5f;
        });
        var canvasRoot = canvas.Owner.AddComponent<RectTransform>(r => r.Stretch());
        // The menu's parts go under this inner layout and not straight on the canvas, which keeps
        // them clear of the ad banner.
        var root = UiBuild.BannerFreeLayout(canvasRoot.Transform);
        var main = canvas.Owner.AddComponent<UIMain>(m => m.canvas = canvas);
        // Filled by the builders below through Overlay and Back; it has no effect until Seal is
        // called at the end.
        var popups = new Popups();

        // The three buttons come out as parameters because their targets do not exist yet. play is
        // the demolition button.
        var mainPanel = MainPanel(root.Transform, main, out var play, out var openRace, out var openSettings);
        TestDrivePanels(root.Transform, main, popups);
        // Loaded once; the demolition and race panels take their own lists from it.
        var tracks = MenuTrackList.Load();
        var demolition = DemolitionPanel(root.Transform, main, tracks, popups, play.Owner.GetComponent<Button>()!);
        var race = RacePanel(root.Transform, main, tracks, popups, openRace.Owner.GetComponent<Button>()!);
        var settings = SettingsPanel(root.Transform, main, popups, openSettings.Owner.GetComponent<Button>()!);
        var name = TopBar(root.Transform, main);
        main.pnlMain = mainPanel;
        var garage = GarageScreens.Build(root.Transform, main, play);
        // Build hides the panels listed here after they have woken. The mode and settings builders
        // leave their cards active, so a new panel of that kind has to be added to this list or it
        // stays on screen.
        main.subPanels = [demolition.panel, race.panel, settings, garage.carScreen, garage.customise, garage.loadout];
        // The garage sits over the test drive, under the car.
        var openGarage = MenuKit.Button("Garage", mainPanel.Transform, UiBuild.Centre, new Vector2(-330f, -66f), new Vector2(300f, 80f), "GARAGE", HudKit.Flame,
            () => { main.OpenPanel(garage.carScreen); garage.firstOnCarScreen.Select(UINavigationElement.Direction.None); }, 34f);
        Tag(openGarage, "open-garage");
        // Found by the object name MainPanel gives it. First throws when nothing matches, so
        // renaming that button breaks the menu's construction here.
        var testDrive = mainPanel.GetComponentsInChildren<UINavigationElement>(includeInactive: true).First(e => e.Owner.Name == "TestDrive");
        // Gamepad links go one way only: a pair of neighbours needs a link on both elements, as
        // the garage and test drive buttons get in the next two lines.
        openGarage.right = play;
        openGarage.down = testDrive;
        testDrive.up = openGarage;
        main.playNav = play;

        // The name popup and the button that opens it.
        var namePopup = NamePopup(root.Transform, main, name);
        // Added only now because the popup is built from the name button's own parts, so the
        // button has to exist first with an empty action.
        name.button.OnClick.AddListener(() => namePopup.popup.SetActive(true));
        name.nav.down = play;
        play.up = name.nav;

        // The mode buttons were made with empty actions, as their panels came later. The panel is
        // opened before Reselect, so the track list is active when it is asked to select again.
        demolition.open.OnClick.AddListener(() => { main.OpenPanel(demolition.panel); demolition.tracks.Reselect(); });
        race.open.OnClick.AddListener(() => { main.OpenPanel(race.panel); race.tracks.Reselect(); });

        MessagePopup(root.Transform, main, popups);
        var rate = RatePanel(root.Transform, popups);
        // The settings card already carries this opener, added by RateAndPrivacy. Until its panel
        // is set here, Open does nothing.
        settings.GetComponent<SettingsRateOpener>()!.panel = rate;
        NoInternetPopup(root.Transform, popups);
        var quit = QuitPopup(root.Transform, popups);
        BindingsPopup(root.Transform, main);
        // A first start shows both cards: the consent popup first, the controls hint once it is answered.
        var consent = ConsentPopup(root.Transform, popups, main.pnlGamepadBindings, main.pnlGamepadBindingsNav);
        // Needs the name and consent popups, so it cannot be set inside QuitPopup, which runs
        // before the consent popup exists.
        quit.blockedBy = [namePopup.popup, consent];
        // Has to stay last: Seal copies the list as it stands, so a popup or back button
        // registered later would be left out. The name popup joins here because it was built
        // without the list.
        popups.Seal(namePopup.popup);
    }

    /// <summary>
    /// A dimmed backdrop over the whole screen that takes every click, for a popup centred on it: it reaches
    /// past the layout's edges, which the banner's room leaves short of the screen's.
    /// </summary>
    public static RectTransform DimBackdrop(string name, Transform layout)
    {
        var backdrop = UiBuild.Fill(name, layout);
        // Added to the stretched size: the backdrop is 1200 units wider and taller than the
        // layout, which is 600 past each edge when centred.
        backdrop.SizeDelta = new Vector2(1200f);
        // As a raycast target the dim image catches clicks beside the card, which would otherwise
        // reach the menu's buttons underneath.
        backdrop.Owner.AddComponent<Image>(i => { i.Color = MenuKit.Dim; i.RaycastTarget = true; });
        return backdrop;
    }

    /// <summary>The popups that block the panels' back buttons while they are open.</summary>
    sealed class Popups
    {
        /// <summary>
        /// Overlay adds to this list directly as it creates a popup.
        /// </summary>
        public readonly List<SceneObject> all = [];
        /// <summary>
        /// The panels' back buttons, kept until the list of popups is complete.
        /// </summary>
        readonly List<UINavigationElement> backs = [];
        public void Back(UINavigationElement e) => backs.Add(e);
        public void Seal(SceneObject extra)
        {
            all.Add(extra);
            // Each back button gets an array of its own, a snapshot of the list. With the calls in
            // BuildInto that is three back buttons (demolition, race, settings) and seven popups:
            // six from Overlay and the name popup.
            foreach (var b in backs) b.blockedBy = [.. all];
        }
    }

    // ---------- top bar ----------

    static (Button button, UINavigationElement nav) TopBar(Transform root, UIMain main)
    {
        // The card hangs from the top left corner: 24 down and 112 high, it ends at 136, which
        // leaves 10 units above the name button at 146.
        var brand = MenuKit.CardPanel("Brand", root, UiBuild.TopLeft, new Vector2(30f, -24f), new Vector2(360f, 112f));
        MenuKit.Caption(brand.Transform, "Title", "SMASHVALE", UiBuild.TopCentre, new Vector2(0f, -10f), new Vector2(340f, 64f), 58f, HudKit.Flame);
        MenuKit.Caption(brand.Transform, "Subtitle", "CRASH  ·  RACE  ·  DRIVE", UiBuild.BottomCentre, new Vector2(0f, 14f), new Vector2(340f, 26f), 18f, HudKit.Muted);

        // Made without a caption or an action: the texts are set below, and BuildInto adds the
        // click once the name popup exists.
        var nameNav = MenuKit.Button("NameButton", root, UiBuild.TopLeft, new Vector2(30f, -146f), new Vector2(360f, 56f), "", MenuKit.ButtonColour, () => { }, 24f);
        var nameRt = nameNav.Owner.GetComponent<RectTransform>()!;
        // Relies on MenuKit.Button putting its caption first among the button's children. That
        // text is restyled into the small DRIVER label, and the player's name gets a second text
        // beside it.
        var caption = nameRt.Transform.Children[0].Owner.GetComponent<Text>()!;
        caption.Alignment = TextAnchor.MiddleLeft;
        // The leading spaces are the label's indent from the button's left edge.
        caption.Value = "   DRIVER";
        caption.Color = HudKit.Muted;
        caption.FontSize = 18f;
        // "You" is only what the text holds until UINameChange writes a name into it.
        var shown = MenuKit.Caption(nameRt.Transform, "Name", "You", UiBuild.Centre, new Vector2(40f, 0f), new Vector2(220f, 44f), 26f, HudKit.Chalk);
        // Only half wired here: the field the name is read from is set by NamePopup, which looks
        // this component up on the same object.
        nameRt.Owner.AddComponent<UINameChange>(n => n.setTextIn = shown);

        var coins = MenuKit.CardPanel("Coins", root, UiBuild.TopRight, new Vector2(-30f, -24f), new Vector2(250f, 64f));
        UiBuild.Image(UiBuild.Pinned("Coin", coins.Transform, UiBuild.LeftCentre, new Vector2(16f, 0f), new Vector2(40f, 40f)), HudArt.Disc, MenuKit.Gold);
        // Drawn over the coin's disc, so it has the same place and size, moved up by 1.
        MenuKit.Caption(coins.Transform, "CoinMark", "$", UiBuild.LeftCentre, new Vector2(16f, 1f), new Vector2(40f, 40f), 26f, new Color(0.45f, 0.3f, 0f));
        var count = MenuKit.Caption(coins.Transform, "Count", "0", UiBuild.Centre, new Vector2(24f, 0f), new Vector2(170f, 50f), 34f, HudKit.Chalk, TextAnchor.MiddleRight);
        // The name and title cards are hidden on a test drive, while the coins card is moved
        // instead.
        main.hideInTestDrive = [brand.Owner, nameNav.Owner];
        // For the test drive the card goes 130 units to the left, from x = -30 to x = -160
        // measured from the right edge.
        main.coinsCard = coins;
        // The driving panel's camera button sits in the top right corner.
        main.coinsInTestDrive = coins.AnchoredPosition - new Vector2(130f, 0f);
        main.moneyText = count.Owner.AddComponent<UITextCounter>();
        // btn may still be null here because the canvas has not woken yet; the Button component is
        // then taken from the object itself.
        return (nameNav.btn ?? nameNav.Owner.GetComponent<Button>()!, nameNav);
    }

    // ---------- main panel ----------

    static SceneObject MainPanel(Transform root, UIMain main, out UINavigationElement play, out UINavigationElement openRace, out UINavigationElement openSettings)
    {
        // Fills the layout, so the mode column, the rewards and the test drive button can be
        // pinned to its different edges.
        var panel = UiBuild.Fill("MainPanel", root).Owner;
        var column = UiBuild.Pinned("Modes", panel.Transform, UiBuild.Centre, new Vector2(330f, 0f), new Vector2(440f, 500f)).Transform;
        var size = new Vector2(420f, 86f);
        // This button and RACE and SETTINGS below have empty actions: their panels are built
        // later, and the code that has both the button and the panel adds the listener.
        var demo = MenuKit.Button("Demolition", column, UiBuild.TopCentre, new Vector2(0f, -50f), size, "DEMOLITION", HudKit.Flame, () => { }, 36f);
        var race = MenuKit.Button("Race", column, UiBuild.TopCentre, new Vector2(0f, -150f), size, "RACE", MenuKit.ButtonColour, () => { }, 36f);
        var freeDrive = MenuKit.Button("FreeDrive", column, UiBuild.TopCentre, new Vector2(0f, -250f), size, "FREE DRIVE", MenuKit.ButtonColour, StartFreeDrive, 36f);
        var settings = MenuKit.Button("Settings", column, UiBuild.TopCentre, new Vector2(0f, -340f), new Vector2(420f, 64f), "SETTINGS", MenuKit.ButtonColour, () => { }, 28f);
        var quit = MenuKit.Button("Quit", column, UiBuild.TopCentre, new Vector2(0f, -420f), new Vector2(420f, 64f), "QUIT", MenuKit.ButtonColour, () => Utility.I.QuitDialog(), 28f);
        // From here on these two objects go by their new names, so a search for "Demolition" or
        // "Race" does not find the buttons.
        demo.Owner.Name = "PlayDemolition";
        race.Owner.Name = "PlayRace";
        // Links the five buttons up and down in this order; the links to the left and to the
        // rewards are set by hand below.
        MenuKit.Column(demo, race, freeDrive, settings, quit);

        // The rewards along the bottom, under the mode buttons.
        var rewards = UiBuild.Pinned("Rewards", panel.Transform, UiBuild.BottomCentre, new Vector2(0f, 0f), new Vector2(1100f, 110f)).Transform;
        // The amounts on the cards are plain text and are not passed to the click handlers. A
        // change to what UIMain pays out has to be repeated here. The daily bonus has no use for
        // its "used" text and discards it.
        var daily = RewardCard(rewards, "DailyReward", -370f, "DAILY BONUS", "+1500", main.DailyFreeMoney, out _);
        var ad = RewardCard(rewards, "AdReward", 0f, "WATCH AN AD", "+1500", main.DailyAdMoney, out var adUsed);
        var share = RewardCard(rewards, "ShareReward", 370f, "SHARE", "+5000", main.ShareFreeMoney, out var shareUsed);
        MenuKit.Row(daily, ad, share);
        // Down from the lowest mode button enters the rewards row at its left end.
        quit.down = daily;
        // The daily bonus gets this link only for a moment: it is replaced below once the test
        // drive button exists.
        daily.up = ad.up = share.up = quit;
        var tomorrow = MenuKit.Caption(rewards, "ComeBackTomorrow", "Come back tomorrow for more coins!", UiBuild.TopCentre, new Vector2(0f, 14f), new Vector2(700f, 30f), 22f, MenuKit.Gold);

        // UIMain gets these references to update the rewards later; nothing here decides whether a
        // reward is available.
        main.dailyFreeMoneyButton = daily.Owner.GetComponent<Button>();
        main.dailyAdMoneyButton = ad.Owner.GetComponent<Button>();
        main.dailyAdMoneyUsed = adUsed;
        main.shareMoneyUsed = shareUsed;
        main.shareFreeMoney = share.Owner;
        main.comeBackTomorrow = tomorrow.Owner;

        // The left half is the garage's car screen's place: the car on the display spot shows through.

        // In the car screen's place, under the car: drive it round the showroom.
        var drive = MenuKit.Button("TestDrive", panel.Transform, UiBuild.Centre, new Vector2(-330f, -150f), new Vector2(300f, 64f), "TEST DRIVE", MenuKit.ButtonColour, () => main.TestDrive(true), 28f);
        drive.right = demo;
        // Left from these mode buttons leads to the test drive button, which leads back right to
        // demolition.
        demo.left = race.left = settings.left = quit.left = drive;
        drive.down = daily;
        // Replaces the link to QUIT set above. The test drive button stands at x = -330, close
        // over the daily bonus at -370, so up goes there; the other two rewards still go up to
        // QUIT.
        daily.up = drive;

        // The demolition button serves as the menu's play button: BuildInto stores it as
        // main.playNav and links the name and garage buttons to it.
        play = demo;
        openRace = race;
        openSettings = settings;
        Tag(demo, "open-demolition");
        Tag(race, "open-race");
        Tag(settings, "open-settings");
        Tag(freeDrive, "free-drive");
        return panel;
    }

    /// <summary>The free-drive mode: the city map with the selected car.</summary>
    public const string FreeDriveMap = "MapCity";

    /// <summary>
    /// Free drive has no panel of its own: one click goes straight to the map.
    /// </summary>
    static void StartFreeDrive()
    {
        // Set before the load because sceneMode is static and outlasts this scene; set afterwards,
        // the map could start with the mode of an earlier game.
        UtilityData.sceneMode = UtilityData.SceneMode.FreeDrive;
        Utility.I.LoadLevel(FreeDriveMap);
    }

    /// <summary>
    /// Sets the tag on the button's scene object, separate from its name.
    /// </summary>
    static void Tag(UINavigationElement e, string tag) => e.Owner.Tag = tag;

    /// <summary>
    /// Makes one reward button from separate texts and a coin, and hands back the small text at its
    /// right end. That text starts empty and is filled by whoever keeps it.
    /// </summary>
    static UINavigationElement RewardCard(Transform parent, string name, float x, string title, string amount, Action onClick, out Text used)
    {
        var size = new Vector2(330f, 90f);
        // The button's own caption stays empty, as the title and amount below take its place.
        var nav = MenuKit.Button(name, parent, UiBuild.Centre, new Vector2(x, -6f), size, "", MenuKit.ButtonColour, onClick);
        var t = nav.Transform;
        MenuKit.Caption(t, "Title", title, UiBuild.LeftCentre, new Vector2(100f, 14f), new Vector2(180f, 34f), 22f, HudKit.Chalk, TextAnchor.MiddleLeft);
        MenuKit.Caption(t, "Amount", amount, UiBuild.LeftCentre, new Vector2(100f, -18f), new Vector2(180f, 34f), 28f, MenuKit.Gold, TextAnchor.MiddleLeft);
        UiBuild.Image(UiBuild.Pinned("Coin", t, UiBuild.LeftCentre, new Vector2(40f, 0f), new Vector2(46f, 46f)), HudArt.Disc, MenuKit.Gold);
        used = MenuKit.Caption(t, "Used", "", UiBuild.Centre, new Vector2(120f, 0f), new Vector2(80f, 34f), 24f, HudKit.Muted, TextAnchor.MiddleRight);
        return nav;
    }

    // ---------- mode panels ----------

    sealed record ModePanel(SceneObject panel, Button open, UITrackSelection tracks);

    /// <summary>
    /// The builders run from top to bottom of the card, and TrackList has to come before
    /// BackAndStart, which searches the card for the list. The card is returned active, for Build
    /// to hide later.
    /// </summary>
    static ModePanel DemolitionPanel(Transform root, UIMain main, MenuTrackList data, Popups popups, Button open)
    {
        var card = MenuKit.CardPanel("DemolitionPanel", root, UiBuild.Centre, Right, new Vector2(600f, 600f));
        var settings = card.Owner.AddComponent<UIDemolitionSettings>();
        MenuKit.Title(card.Transform, "DEMOLITION", -18f);
        // The settings component is passed in so that the buttons and the slider both report to
        // it.
        var (row, slider) = Difficulty(card.Transform, settings, -80f);
        settings.txtOpponents = MenuKit.Caption(card.Transform, "Opponents", "", UiBuild.TopCentre, new Vector2(0f, -222f), new Vector2(500f, 30f), 24f, HudKit.Muted);
        // At 176 high the view shows two rows of 74 (6 + 74 + 6 + 74 = 160) and the edge of a
        // third; the rest is reached by scrolling.
        var (tracks, trackNav, load) = TrackList(card.Transform, "ARENA", -262f, 176f, UITrackSelection.TrackType.Demo, data.demolition, popups);
        var (back, start) = BackAndStart(card.Transform, main, load, popups);
        foreach (var b in row) b.down = slider;
        // Up from the slider goes to NORMAL, which matches the value of 1 the slider starts with.
        slider.up = row[1];
        slider.down = trackNav;
        trackNav.up = slider;
        trackNav.down = start;
        back.up = start.up = trackNav;
        // Choosing a track passes the focus on to START, so the next press begins the game.
        trackNav.selectOnClick = start;
        // The panel opens with START focused, so a player who changes nothing can begin with one
        // press.
        card.Owner.AddComponent<UINavigationMenu>(m => m.firstSelected = start);
        return new ModePanel(card.Owner, open, tracks);
    }

    /// <summary>
    /// Follows the demolition panel's order, with two stepper rows for laps and race type between
    /// the difficulty and the tracks. Its card is 40 units taller to make room for them.
    /// </summary>
    static ModePanel RacePanel(Transform root, UIMain main, MenuTrackList data, Popups popups, Button open)
    {
        var card = MenuKit.CardPanel("RacePanel", root, UiBuild.Centre, Right, new Vector2(600f, 640f));
        var settings = card.Owner.AddComponent<UIRaceSettings>();
        MenuKit.Title(card.Transform, "RACE", -18f);
        var (row, slider) = Difficulty(card.Transform, settings, -80f);
        settings.txtOpponents = MenuKit.Caption(card.Transform, "Opponents", "", UiBuild.TopCentre, new Vector2(0f, -222f), new Vector2(500f, 30f), 22f, HudKit.Muted);
        // The two actions run only on a click, so the text they lead to can be handed to the
        // settings component afterwards.
        var (lapsMinus, lapsPlus, lapsText) = Stepper(card.Transform, "Laps", "LAPS", -254f, () => settings.ChangeLaps(-1), () => settings.ChangeLaps(1));
        var (typeMinus, typePlus, typeText) = Stepper(card.Transform, "RaceType", "TYPE", -306f, () => settings.ChangeRaceType(-1), () => settings.ChangeRaceType(1));
        settings.txtLaps = lapsText;
        settings.txtRaceType = typeText;
        // Lower than the arena list because of the steppers: 118 holds one row of 74 with its
        // padding and gap (86) and 32 units of the next.
        var (tracks, trackNav, load) = TrackList(card.Transform, "TRACK", -358f, 118f, UITrackSelection.TrackType.Race, data.racing, popups);
        var (back, start) = BackAndStart(card.Transform, main, load, popups);
        foreach (var b in row) b.down = slider;
        slider.up = row[1];
        // The minus buttons are the way in from above and from below. Between the two stepper rows
        // the focus keeps its column, minus to minus and plus to plus.
        slider.down = lapsMinus;
        lapsMinus.up = lapsPlus.up = slider;
        lapsMinus.down = typeMinus;
        lapsPlus.down = typePlus;
        typeMinus.up = lapsMinus;
        typePlus.up = lapsPlus;
        typeMinus.down = typePlus.down = trackNav;
        trackNav.up = typeMinus;
        trackNav.down = start;
        back.up = start.up = trackNav;
        trackNav.selectOnClick = start;
        card.Owner.AddComponent<UINavigationMenu>(m => m.firstSelected = start);
        return new ModePanel(card.Owner, open, tracks);
    }

    /// <summary>
    /// The position in this array is the difficulty number given to SetDifficulty, so the order
    /// must match that of GameSettings' difficulties.
    /// </summary>
    static readonly string[] DifficultyNames = ["EASY", "NORMAL", "HARD", "INSANE"];

    /// <summary>The difficulty buttons (each with its highlight) and the slider under them; both set the difficulty.</summary>
    static (UINavigationElement[] row, UINavigationElement slider) Difficulty(Transform card, UIDifficultySettings settings, float y)
    {
        MenuKit.Caption(card, "DifficultyCaption", "DIFFICULTY", UiBuild.TopCentre, new Vector2(0f, y), new Vector2(500f, 30f), 22f, HudKit.Muted);
        // One button per difficulty, kept between one and the number of names: 3 difficulties give
        // 3, 6 give 4, an empty list gives 1. Without GameSettings the four names are used.
        int n = Math.Min(DifficultyNames.Length, Math.Max(1, GameSettings.I?.difficulties.Count ?? DifficultyNames.Length));
        var row = new UINavigationElement[n];
        var buttons = new ButtonDifficulty[n];
        // Declared before the loop because the buttons' actions use it; it gets its value further
        // down, long before a click can run them.
        Slider? slider = null;
        for (int i = 0; i < n; i++)
        {
            // A copy for the action to keep. The loop variable is shared by the lambdas, so with i
            // they would pass n after the loop has ended.
            int d = i;
            var size = new Vector2(124f, 52f);
            // Centres the row whatever the count: four buttons stand at -201, -67, 67 and 201,
            // with 10 units between them. A click sets the difficulty itself and then moves the
            // slider without notifying, so the slider's listener does not set it a second time.
            var nav = MenuKit.Button("Difficulty" + i, card, UiBuild.TopCentre, new Vector2((i - (n - 1) / 2f) * 134f, y - 48f), size, DifficultyNames[i], MenuKit.ButtonColour,
                () => { settings.SetDifficulty(d); slider?.SetValueWithoutNotify(d); }, 22f);
            var mark = HudKit.Inset("Chosen", nav.Transform, 0f);
            HudKit.Panel(mark, size, new Color(1f, 0.52f, 0.08f, 0.85f), 14f);
            mark.Transform.SetAsFirstSibling();
            mark.Owner.SetActive(false);
            // The highlight sits under the caption but over the button's own face.
            buttons[i] = nav.Owner.AddComponent<ButtonDifficulty>(b => b.selectHighlight = mark.Owner);
            row[i] = nav;
        }
        MenuKit.Row(row);
        // In the same order as the difficulties, so an index here is a difficulty number.
        settings.btnDifficulties = buttons;

        var track = UiBuild.Pinned("DifficultySlider", card, UiBuild.TopCentre, new Vector2(0f, y - 108f), new Vector2(500f, 26f));
        HudKit.Panel(track, new Vector2(500f, 26f), HudKit.Ink, 13f);
        var fillArea = HudKit.Inset("Fill Area", track.Transform, 4f);
        var fill = UiBuild.Fill("Fill", fillArea.Transform);
        // The bar of 500 by 26 less the inset of 4 on each side leaves 492 by 18.
        HudKit.Panel(fill, new Vector2(492f, 18f), HudKit.Flame, 9f);
        // Anchored to the left edge over the full height, with the size added to that: 34 wide and
        // 18 + 14 = 32 high, so the handle stands out above and below the bar.
        var handle = UiBuild.Element("Handle", fillArea.Transform, Vector2.Zero, new Vector2(0f, 1f), UiBuild.Centre, Vector2.Zero, new Vector2(34f, 14f));
        UiBuild.Image(handle, HudArt.Disc, HudKit.Chalk);
        slider = track.Owner.AddComponent<Slider>(s =>
        {
            s.MinValue = 0f;
            // With whole steps from 0 to n - 1, the slider's value is the difficulty number.
            s.MaxValue = n - 1;
            s.WholeNumbers = true;
            // Starts at NORMAL. The listener is added only after this, so setting the first value
            // does not change the settings.
            s.Value = 1f;
            s.FillRect = fill;
            s.HandleRect = handle;
            s.TargetGraphic = track.Owner.GetComponent<Image>();
            s.Colors = MenuKit.Looks;
        });
        // Lets the bar itself take clicks and drags, not just its handle.
        track.Owner.GetComponent<Image>()!.RaycastTarget = true;
        slider.OnValueChanged.AddListener(settings.OnDifficultySliderChanged);
        MenuKit.AddFocusRing(track, new Vector2(500f, 26f));
        var sliderNav = track.Owner.AddComponent<UINavigationElementSlider>();
        return (row, sliderNav);
    }

    /// <summary>A captioned row with a value between a "<" and a ">" button.</summary>
    static (UINavigationElement minus, UINavigationElement plus, Text value) Stepper(Transform card, string name, string caption, float y, Action down, Action up)
    {
        // The value text is returned empty; the caller keeps it and writes the current choice into
        // it. The two actions do the stepping, so limits and wrapping are their concern.
        var row = UiBuild.Pinned(name, card, UiBuild.TopCentre, new Vector2(0f, y), new Vector2(520f, 50f)).Transform;
        MenuKit.Caption(row, "Caption", caption, UiBuild.LeftCentre, new Vector2(60f, 0f), new Vector2(120f, 40f), 22f, HudKit.Muted, TextAnchor.MiddleLeft);
        var minus = MenuKit.Button("Minus", row, UiBuild.Centre, new Vector2(-40f, 0f), new Vector2(56f, 46f), "<", MenuKit.ButtonColour, down, 28f);
        var plus = MenuKit.Button("Plus", row, UiBuild.Centre, new Vector2(220f, 0f), new Vector2(56f, 46f), ">", MenuKit.ButtonColour, up, 28f);
        // Halfway between the buttons at -40 and 220. Their inner edges lie 204 apart, so a width
        // of 200 just fits.
        var value = MenuKit.Caption(row, "Value", "", UiBuild.Centre, new Vector2(90f, 0f), new Vector2(200f, 44f), 26f, HudKit.Chalk);
        MenuKit.Row(minus, plus);
        return (minus, plus, value);
    }

    static (UITrackSelection tracks, UINavigationTrackSelection nav, UIButtonLoadScene load) TrackList(Transform card, string caption, float y, float height,
        UITrackSelection.TrackType type, List<MenuTrackList.Entry> entries, Popups popups)
    {
        MenuKit.Caption(card, "TrackCaption", caption, UiBuild.TopCentre, new Vector2(0f, y), new Vector2(500f, 30f), 22f, HudKit.Muted);
        var view = UiBuild.Pinned("TrackList", card, UiBuild.TopCentre, new Vector2(0f, y - 30f), new Vector2(540f, height));
        // A faint dark ground that is also a raycast target, so the list can be dragged in the
        // gaps between its rows.
        view.Owner.AddComponent<Image>(i => { i.Color = new Color(0f, 0f, 0f, 0.25f); i.RaycastTarget = true; });
        // Stretched across the view and held by its top edge, so it grows downwards as rows are
        // added.
        var content = UiBuild.Element("Content", view.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        content.Owner.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 6f; v.Padding = new RectOffset(6, 6, 6, 6); });
        // Sets the content's height from its rows, which gives the ScrollRect its range.
        content.Owner.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var scroll = view.Owner.AddComponent<ScrollRect>(s => { s.Content = content; s.Horizontal = false; });

        var tracks = MenuTrackList.Tracks(entries);
        // Pairs tracks and entries by position, so Tracks has to return one track per entry in the
        // same order.
        for (int i = 0; i < tracks.Length; i++) tracks[i].image = TrackBadges.For(MenuTrackList.ColourOf(entries[i]), tracks[i].index);
        // Only the template and the parent are given here; the list makes its rows itself when it
        // starts.
        var list = view.Owner.AddComponent<UITrackSelection>(t =>
        {
            t.type = type;
            t.tracks = tracks;
            t.template = TrackElement;
            t.listParent = content.Transform;
        });
        var nav = view.Owner.AddComponent<UINavigationTrackSelection>(n => n.scrollRect = scroll);
        // The list's elements exist once it has started; its navigation takes them then.
        view.Owner.AddComponent<TrackListSetup>();
        _ = popups;
        return (list, nav, null!);
    }

    /// <summary>
    /// One template for both lists; what differs from track to track is filled in on the copies.
    /// </summary>
    static readonly ObjectTemplate TrackElement = new("TrackElement", BuildTrackElement);

    /// <summary>
    /// Builds a blank row and hands its parts to UITrackSelectionElement, which gets the button,
    /// texts and borders to work with.
    /// </summary>
    static void BuildTrackElement(SceneObject root)
    {
        // The width is the list's 540 less its padding of 6 on both sides.
        var size = new Vector2(528f, 74f);
        var rt = root.AddComponent<RectTransform>(r => r.SizeDelta = size);
        var button = UiBuild.Button(rt, HudKit.Rounded(size), MenuKit.ButtonColour, () => { });
        button.Colors = MenuKit.Looks;
        var chosen = HudKit.Inset("Selected", rt.Transform, 0f);
        UiBuild.Image(chosen, MenuKit.Ring(size), HudKit.Flame);
        // Lies 4 units outside the row, hence a ring 8 larger in both directions. The focus and
        // the chosen track can so be seen on the same row at once.
        var focus = HudKit.Inset("Highlighted", rt.Transform, -4f);
        UiBuild.Image(focus, MenuKit.Ring(size + new Vector2(8f)), HudKit.Chalk);
        // Has no sprite yet, because the badge depends on the track.
        var badge = UiBuild.Image(UiBuild.Pinned("Image", rt.Transform, UiBuild.LeftCentre, new Vector2(10f, 0f), new Vector2(56f, 56f)), null, Color.White);
        var name = MenuKit.Caption(rt.Transform, "TrackName", "", UiBuild.LeftCentre, new Vector2(84f, 0f), new Vector2(240f, 44f), 28f, HudKit.Chalk, TextAnchor.MiddleLeft);
        var locked = UiBuild.Pinned("Locked", rt.Transform, UiBuild.RightCentre, new Vector2(-10f, 0f), new Vector2(190f, 60f));
        HudKit.Panel(locked, new Vector2(190f, 60f), new Color(0f, 0f, 0f, 0.55f), 12f);
        MenuKit.Caption(locked.Transform, "Lock", "LOCKED  ·  WATCH AN AD", UiBuild.TopCentre, new Vector2(0f, -4f), new Vector2(180f, 24f), 15f, HudKit.Muted);
        var cost = MenuKit.Caption(locked.Transform, "Cost", "", UiBuild.BottomCentre, new Vector2(0f, 4f), new Vector2(180f, 28f), 22f, MenuKit.Gold);
        root.AddComponent<UITrackSelectionElement>(e =>
        {
            e.button = button;
            e.locked = locked.Owner;
            e.costUnlock = cost;
            e.trackName = name;
            e.image = badge;
            e.borderSelected = chosen.Owner;
            e.borderHighlighted = focus.Owner;
        });
        // A new row is neither focused nor chosen; its element component turns the borders on.
        focus.Owner.SetActive(false);
        chosen.Owner.SetActive(false);
    }

    static (UINavigationElement back, UINavigationElement start) BackAndStart(Transform card, UIMain main, UIButtonLoadScene? _, Popups popups)
    {
        // Adds the two bottom buttons to a mode card that already holds its track list.
        var size = new Vector2(250f, 72f);
        var back = MenuKit.Button("Back", card, UiBuild.BottomCentre, new Vector2(-135f, 56f), size, "BACK", MenuKit.ButtonColour, main.BackToMain, 28f);
        // The loader sits on the START button, whose action needs the loader. The variable breaks
        // that circle: the action reads it at the click, when it has been set.
        UIButtonLoadScene? loader = null;
        var start = MenuKit.Button("Start", card, UiBuild.BottomCentre, new Vector2(135f, 56f), size, "START", HudKit.Flame, () => loader!.LoadScene(), 32f);
        loader = start.Owner.AddComponent<UIButtonLoadScene>();
        // Finds the list TrackList put on this card. The result is used without a null check, so a
        // card without a list fails here.
        var list = card.Owner.GetComponentInChildren<UITrackSelection>(includeInactive: true)!;
        list.loadLevelButton = loader;
        // The gamepad's B presses this button wherever the focus is.
        back.btnTrigger = ButtonTrigger.B;
        // Registers the button so that an open popup blocks it; otherwise B could close the panel
        // behind the popup.
        popups.Back(back);
        MenuKit.Row(back, start);
        return (back, start);
    }

    // ---------- settings ----------

    static SceneObject SettingsPanel(Transform root, UIMain main, Popups popups, Button open)
    {
        var card = MenuKit.CardPanel("SettingsPanel", root, UiBuild.Centre, Right, new Vector2(600f, 600f));
        MenuKit.Title(card.Transform, "SETTINGS", -24f);
        // Created before the rows because they hold its methods as their actions.
        var screen = card.Owner.AddComponent<UISettings>();
        (string key, string caption, string[] names, int def, Action apply)[] rows =
        [
            ("Graphics", "GRAPHICS", ["Low", "Medium", "High", "Ultra Low"], 1, screen.UpdateGraphics),
            ("Steering", "STEERING", ["Buttons", "Tilt", "Wheel"], 0, screen.UpdateControls),
            ("Sound", "SOUND", ["Off", "On"], 1, screen.UpdateSound),
            ("Music", "MUSIC", ["Off", "On"], 1, screen.UpdateMusic),
        ];
        var minus = new UINavigationElement[rows.Length];
        var plus = new UINavigationElement[rows.Length];
        var settings = new UISettings.Setting[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // A copy for the two actions, as in Difficulty: they have to keep this row's number.
            int row = i;
            // Rows stand 80 units apart, at -120, -200, -280 and -360, just above the rating row
            // at -414. A further row needs that one moved.
            var (m, p, value) = Stepper(card.Transform, rows[i].key, rows[i].caption, -120f - i * 80f, () => screen.OptionLeft(row), () => screen.OptionRight(row));
            minus[i] = m;
            plus[i] = p;
            // The key is the object's name and also the id the choice is saved under, so changing
            // it loses track of saved choices. The option is an index into the names: Graphics
            // starts at 1, Medium, and Ultra Low is 3. Reordering the names changes what a saved
            // number means.
            settings[i] = new UISettings.Setting { saveId = rows[i].key, curOption = rows[i].def, optionNames = rows[i].names, onChange = rows[i].apply, curOptionText = value };
        }
        screen.settings = settings;
        // The minus and plus buttons form separate columns, so up and down stay on the same side.
        MenuKit.Column(minus);
        MenuKit.Column(plus);
        var back = MenuKit.Button("Back", card.Transform, UiBuild.BottomCentre, new Vector2(0f, 56f), new Vector2(300f, 72f), "BACK", MenuKit.ButtonColour, main.BackToMain, 28f);
        back.btnTrigger = ButtonTrigger.B;
        popups.Back(back);
        // Also puts the SettingsRateOpener on this card, which BuildInto expects to find there.
        var (rate, privacy) = RateAndPrivacy(card.Transform, -414f);
        // The last row leads on to the button below its own side: minus to RATE US, plus to the
        // personal ads switch.
        minus[^1].down = rate;
        plus[^1].down = privacy;
        rate.up = minus[^1];
        privacy.up = plus[^1];
        rate.down = privacy.down = back;
        back.up = rate;
        card.Owner.AddComponent<UINavigationMenu>(m => m.firstSelected = minus[0]);
        UpdateNotesPanel(card.Transform);
        // This panel adds its own opening click, as it has no track list to reselect.
        open.OnClick.AddListener(() => main.OpenPanel(card.Owner));
        return card.Owner;
    }

    /// <summary>The update-notes panel: built, never opened (the notes are never downloaded on the desktop).</summary>
    static void UpdateNotesPanel(Transform card)
    {
        var panel = MenuKit.CardPanel("UpdateNotes", card, UiBuild.Centre, Vector2.Zero, new Vector2(560f, 420f));
        MenuKit.Title(panel.Transform, "WHAT'S NEW", -40f, 36f);
        var text = UiBuild.Text(UiBuild.Pinned("Changelog", panel.Transform, UiBuild.Centre, new Vector2(0f, -20f), new Vector2(500f, 300f)), "", 22f, HudKit.Chalk, TextAnchor.UpperLeft);
        text.Wrap = true;
        panel.Owner.AddComponent<UIUpdateNotification>(u => u.txtChangelog = text);
        panel.Owner.SetActive(false);
    }

    // ---------- popups ----------

    static RectTransform Overlay(Transform root, string name, Popups? popups)
    {
        var overlay = DimBackdrop(name, root);
        // Without a list the popup does not block the back buttons. The name popup and the
        // controls card are built that way, and Seal adds the first of them later.
        popups?.all.Add(overlay.Owner);
        return overlay;
    }

    sealed record NameParts(SceneObject popup, UINavigationInputField field);

    /// <summary>
    /// Takes the name button's parts because the UINameChange on that button does the saving: this
    /// popup only gives it a field to read and calls it.
    /// </summary>
    static NameParts NamePopup(Transform root, UIMain main, (Button button, UINavigationElement nav) opener)
    {
        var overlay = Overlay(root, "NamePopup", null);
        var card = MenuKit.CardPanel("Card", overlay.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(560f, 300f));
        MenuKit.Title(card.Transform, "YOUR NAME", -40f, 38f);
        var fieldRt = UiBuild.Pinned("NameField", card.Transform, UiBuild.Centre, new Vector2(0f, 10f), new Vector2(440f, 64f));
        HudKit.Panel(fieldRt, new Vector2(440f, 64f), HudKit.Chalk, 12f);
        var text = UiBuild.Text(HudKit.Inset("Text", fieldRt.Transform, 14f), "", 30f, UiParts.Night, TextAnchor.MiddleLeft);
        // The limit comes from PlayerName, so what can be typed keeps to the length a name may
        // have.
        var field = fieldRt.Owner.AddComponent<InputField>(f => { f.TextComponent = text; f.TargetGraphic = fieldRt.Owner.GetComponent<Image>(); f.CharacterLimit = PlayerName.MaxLength; });
        // Needed for a mouse click to reach the field.
        fieldRt.Owner.GetComponent<Image>()!.RaycastTarget = true;
        MenuKit.AddFocusRing(fieldRt, new Vector2(440f, 64f));
        var fieldNav = fieldRt.Owner.AddComponent<UINavigationInputField>();

        var names = opener.nav.Owner.GetComponent<UINameChange>()!;
        names.getTextFrom = field;
        // Hiding the overlay also runs UIPopupFocus.OnDisable, which gives the focus back to the
        // element that had it.
        void Close() => overlay.Owner.SetActive(false);
        // The name is dealt with before the popup closes, here and on SAVE, while the field is
        // still active.
        var cancel = MenuKit.Button("Cancel", card.Transform, UiBuild.BottomCentre, new Vector2(-125f, 50f), new Vector2(220f, 64f), "CANCEL", MenuKit.ButtonColour, () => { names.Cancel(); Close(); }, 26f);
        var save = MenuKit.Button("Save", card.Transform, UiBuild.BottomCentre, new Vector2(125f, 50f), new Vector2(220f, 64f), "SAVE", HudKit.Flame, () => { names.SaveName(); Close(); }, 26f);
        cancel.btnTrigger = ButtonTrigger.B;
        MenuKit.Row(cancel, save);
        fieldNav.down = save;
        cancel.up = save.up = fieldNav;
        // Enter ends typing; the focus then waits on Save.
        field.OnSubmit.AddListener(_ => save.Select(Direction.None));
        overlay.Owner.AddComponent<UIPopupFocus>(p => p.first = fieldNav);
        overlay.Owner.SetActive(false);
        return new NameParts(overlay.Owner, fieldNav);
    }

    /// <summary>The test drive's own screen (a way back) and the popup that asks before the drive ends.</summary>
    static void TestDrivePanels(Transform root, UIMain main, Popups popups)
    {
        // A screen of its own that is not in subPanels, so this builder hides it at the end.
        var panel = UiBuild.Fill("TestDrivePanel", root);
        // Only asks: the drive ends through the popup's BACK TO MENU button.
        var exit = HudKit.Button("EndTestDrive", panel.Transform, UiBuild.TopCentre, new Vector2(0f, -24f), new Vector2(300f, 56f), "END TEST DRIVE", MenuKit.ButtonColour, () => main.ShowQuitTestDrivePanel());
        exit.Colors = MenuKit.Looks;
        MenuKit.Caption(panel.Transform, "Hint", "P / Start or Escape: back to the menu", UiBuild.TopCentre, new Vector2(0f, -84f), new Vector2(600f, 28f), 18f, HudKit.Muted);
        var nav = panel.Owner.AddComponent<UINavigationTestDrive>();
        main.pnlTestDrive = panel.Owner;

        var overlay = Overlay(root, "QuitTestDrive", popups);
        var card = MenuKit.CardPanel("Card", overlay.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(600f, 260f));
        MenuKit.Title(card.Transform, "END THE TEST DRIVE?", -50f, 38f);
        void Close() => overlay.Owner.SetActive(false);
        var keep = MenuKit.Button("KeepDriving", card.Transform, UiBuild.BottomCentre, new Vector2(-135f, 50f), new Vector2(250f, 64f), "KEEP DRIVING", MenuKit.ButtonColour, Close, 24f);
        var end = MenuKit.Button("BackToMenu", card.Transform, UiBuild.BottomCentre, new Vector2(135f, 50f), new Vector2(250f, 64f), "BACK TO MENU", HudKit.Flame, () => main.TestDrive(false), 24f);
        // B answers with KEEP DRIVING, while the focus starts on BACK TO MENU, so the two buttons
        // give opposite answers.
        keep.btnTrigger = ButtonTrigger.B;
        MenuKit.Row(keep, end);
        overlay.Owner.AddComponent<UIPopupFocus>(p => p.first = end);
        // Set late because the popup's button is created after the navigation component.
        nav.selectedButton = end;
        main.pnlQuitTestDrive = overlay.Owner;
        // Hidden while the canvas is still being built; UIMain has both references for showing
        // them later.
        overlay.Owner.SetActive(false);
        panel.Owner.SetActive(false);
    }

    static void MessagePopup(Transform root, UIMain main, Popups popups)
    {
        var overlay = Overlay(root, "MessagePopup", popups);
        var card = MenuKit.CardPanel("Card", overlay.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(600f, 260f));
        var text = UiBuild.Text(UiBuild.Pinned("Message", card.Transform, UiBuild.Centre, new Vector2(0f, 40f), new Vector2(540f, 110f)), "", 28f, HudKit.Chalk);
        text.Wrap = true;
        // Closes through UIMain, which gets the popup and its text below, and not by hiding the
        // overlay directly.
        var ok = MenuKit.Button("Ok", card.Transform, UiBuild.BottomCentre, new Vector2(0f, 50f), new Vector2(220f, 64f), "OK", HudKit.Flame, main.CloseMessage, 28f);
        ok.btnTrigger = ButtonTrigger.B;
        main.popupMessage = overlay.Owner;
        main.txtMessage = text;
        overlay.Owner.AddComponent<UIPopupFocus>(p => p.first = ok);
    }

    static UIQuitDialog QuitPopup(Transform root, Popups popups)
    {
        var overlay = Overlay(root, "QuitDialog", popups);
        var card = MenuKit.CardPanel("Card", overlay.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(680f, 470f));
        MenuKit.Title(card.Transform, "QUIT SMASHVALE?", -50f, 40f);
        // Comes before the dialog and its buttons, which all work through the promotion object.
        var promo = Promotion(card.Transform, overlay.Owner);
        // On the canvas layout and not on the popup: the popup is hidden most of the time, and a
        // component on it could not answer while it is off.
        var dialog = root.Owner.AddComponent<UIQuitDialog>(d => { d.panel = overlay.Owner; d.promo = promo; });
        var stay = MenuKit.Button("Stay", card.Transform, UiBuild.BottomCentre, new Vector2(-215f, 50f), new Vector2(200f, 64f), "STAY", HudKit.Flame, promo.Hide, 26f);
        var get = MenuKit.Button("GetGame", card.Transform, UiBuild.BottomCentre, new Vector2(0f, 50f), new Vector2(200f, 64f), "GET IT", MenuKit.ButtonColour, promo.OpenLink, 26f);
        var quit = MenuKit.Button("QuitGame", card.Transform, UiBuild.BottomCentre, new Vector2(215f, 50f), new Vector2(200f, 64f), "QUIT", MenuKit.ButtonColour, promo.Quit, 26f);
        // B and the first focus both fall on STAY, so a hasty press after opening keeps the game
        // running.
        stay.btnTrigger = ButtonTrigger.B;
        MenuKit.Row(stay, get, quit);
        overlay.Owner.AddComponent<UIPopupFocus>(p => p.first = stay);
        overlay.Owner.SetActive(false);
        return dialog;
    }

    static void BindingsPopup(Transform root, UIMain main)
    {
        var overlay = Overlay(root, "ControllerBindings", null);
        var card = MenuKit.CardPanel("Card", overlay.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(760f, 440f));
        MenuKit.Title(card.Transform, "CONTROLS", -40f, 40f);
        string[] lines =
        [
            "Menus:  arrows or left stick move,  Enter / A choose,  Backspace / B back",
            "Drive:  W S or triggers,  A D or left stick steer,  Shift / RB nitro",
            "Cameras:  C or Y      Pause:  P or Start",
            "Mouse:  click anything; the on-screen pedals drive too",
        ];
        for (int i = 0; i < lines.Length; i++)
            MenuKit.Caption(card.Transform, "Line" + i, lines[i], UiBuild.TopCentre, new Vector2(0f, -110f - i * 52f), new Vector2(700f, 40f), 22f, HudKit.Chalk);
        var ok = MenuKit.Button("GotIt", card.Transform, UiBuild.BottomCentre, new Vector2(0f, 50f), new Vector2(240f, 64f), "GOT IT", HudKit.Flame, main.CloseControllerBindingsPopup, 26f);
        // Read again by BuildInto, which passes both to the consent popup as the card that waits
        // and its focus.
        main.pnlGamepadBindings = overlay.Owner;
        main.pnlGamepadBindingsNav = ok;
    }
}

/// <summary>Takes the focus when its popup opens and gives it back to where it was when the popup closes.</summary>
public sealed class UIPopupFocus : Component
{
    /// <summary>
    /// The element focused when the popup opens; the builder sets it.
    /// </summary>
    public UINavigationElement? first;
    /// <summary>
    /// The element that had the focus when the popup opened, or null when there was none.
    /// </summary>
    UINavigationElement? before;

    /// <summary>
    /// Set on opening and cleared by the next frame, so the focus is placed once per opening.
    /// </summary>
    bool opening;

    /// <summary>
    /// Runs at each opening: it remembers who has the focus and takes it away. With RACE focused
    /// when the quit dialog opens, RACE is kept in before, STAY is selected a frame later, and
    /// closing selects RACE again.
    /// </summary>
    protected override void OnEnable()
    {
        before = null;
        // Clears the flag on any selected element but first, so two elements do not react to the
        // gamepad together. If several were selected, the last one found is the one remembered.
        foreach (var e in World.FindObjectsOfType<UINavigationElement>())
            if (e.selected && e != first) { before = e; e.selected = false; }
        opening = true;
    }

    // The popup's children finish waking after it: the focus goes in on the next frame.
    protected override void OnFrame()
    {
        if (!opening) return;
        opening = false;
        // Direction.None means that the focus was placed here and did not arrive from a neighbour.
        first?.Select(UINavigationElement.Direction.None);
    }

    protected override void OnDisable()
    {
        if (first != null) first.selected = false;
        // The remembered element may have been destroyed while the popup was open, for example
        // with its scene, and during shutdown nothing should be selected any more.
        if (before is { IsAlive: true } && !Utility.quitting) before.Select(UINavigationElement.Direction.None);
        before = null;
    }
}

/// <summary>Once the track list has made its elements, its gamepad navigation takes them.</summary>
public sealed class TrackListSetup : Component
{
    /// <summary>
    /// Keeps the setup to a single run, also when the panel is closed and opened again.
    /// </summary>
    bool done;

    /// <summary>
    /// Waits for a frame because the list makes its rows in its start. The mode panels are hidden
    /// as soon as they have woken, so this frame comes when the panel is first opened.
    /// </summary>
    protected override void OnFrame()
    {
        if (done) return;
        done = true;
        GetComponent<UINavigationTrackSelection>()?.Setup();
    }
}

/// <summary>Small painted badges for the track list: a coloured tile with the track's stripes.</summary>
public static class TrackBadges
{
    /// <summary>
    /// Finished badges by colour and track index, kept as long as the program runs, so building the
    /// menu again does not paint them anew.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Color, int), Sprite> made = new();

    /// <summary>
    /// Two threads asking for the same new badge may both paint it, but GetOrAdd keeps one and
    /// returns that to both.
    /// </summary>
    public static Sprite For(Color colour, int index) => made.GetOrAdd((colour, index), static k => Paint(k.Item1, k.Item2));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static Sprite Paint(Color c, int i)
    {
        const int n = 64;
        // Starts fully transparent; pixels the loop skips stay that way.
        var tex = new Texture(n, n, Color32.Clear, "TrackBadge") { Wrap = TextureWrap.Clamp };
        var px = tex.EditPixels();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The pixel's centre on a scale from -1 to 1: x = 0 gives about -0.98 and x = 63
                // about 0.98, so the tile is symmetrical.
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                // The larger of the two distances makes the shape a square; the usual root of
                // squares would make it a circle.
                float r = MathF.Max(MathF.Abs(u), MathF.Abs(v));
                // Leaves a clear edge two pixels wide: x = 1 gives 0.953 and is skipped, x = 2
                // gives 0.922 and is painted.
                if (r > 0.95f) continue;
                // A diagonal band where u + v is near a fixed value: 0.4 for index 0, 0 for index
                // 1, -0.4 for index 2. Index 3 looks like index 0 again, so only the colour tells
                // those two apart.
                bool stripe = MathF.Abs(u + v + (i % 3) * 0.4f - 0.4f) < 0.16f;
                // Runs from full colour at v = -1, the bottom row, to three quarters at v = 1, the
                // top. The white stripe is not shaded.
                float shade = 0.75f + 0.25f * (1f - (v + 1f) / 2f);
                var col = stripe ? new Color(1f, 1f, 1f) : new Color(c.R * shade, c.G * shade, c.B * shade);
                px[y * n + x] = new Color32((byte)(col.R * 255f), (byte)(col.G * 255f), (byte)(col.B * 255f), 255);
            }
        // Has to come after the last pixel is written and before the sprite is used, so that the
        // texture shows the edits.
        tex.Apply();
        return Sprite.FromTexture(tex, "TrackBadge");
    }
}
