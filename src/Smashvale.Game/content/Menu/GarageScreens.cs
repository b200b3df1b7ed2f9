/*
 * Assembles the garage part of the menu from UiBuild, MenuKit and HudKit pieces, then hands the
 * finished widgets to the components that run them. Build is the entry point and its order
 * matters, because screens link to each other through captured objects and two of them exist
 * before their contents do. Widgets are passed on by assigning component fields, and focus
 * movement is wired by hand through the up, down, left and right links of UINavigationElement.
 * UICatalogueFocus does its linking later, at run time, once the catalogue has car buttons to
 * link. WheelArt supplies the pictures for the wheel page on request.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Garage;
using Smashvale.Game.Menu;
using Smashvale.Game.Navigation;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Content.Menu;

/// <summary>
/// The garage's screens on the menu canvas: the car screen (browse, buy, stats, nitro), the customisation
/// tabs (paint, decal, wheels, number, upgrades), the catalogue, and the test drive's own small panel.
/// </summary>
public static class GarageScreens
{
    /// <summary>
    /// Shared by the car card and the customisation card, so both sit centred on the same point of
    /// the canvas.
    /// </summary>
    static readonly Vector2 CardAt = new(330f, -30f);
    /// <summary>
    /// The size of a button that shares a row. Two of them at x -130 and 130 cover -255 to -5 and 5
    /// to 255, which leaves a gap of 10 and fits the 540 wide card.
    /// </summary>
    static readonly Vector2 Half = new(250f, 60f);

    /// <summary>
    /// What the caller needs to open the garage's panels and to focus the car screen;
    /// firstOnCarScreen is the "next car" arrow.
    /// </summary>
    public sealed record Parts(SceneObject carScreen, SceneObject customise, SceneObject loadout, UINavigationElement firstOnCarScreen);

    /// <summary>
    /// Builds the screens in dependency order: a screen that a button opens must exist as an object
    /// before that button is made, since the click handlers capture it.
    /// </summary>
    public static Parts Build(Transform root, UIMain main, UINavigationElement back)
    {
        var catalogue = Catalogue(root, main);
        // Created empty for now. The car screen's CUSTOMISE button needs this object, while its
        // contents need the finished car screen and its first focus element, so it is filled
        // further down.
        var customise = UiBuild.Fill("CustomisePanel", root).Owner;
        // These two start as null because the loadout screen's way back refers to a car screen
        // that is built after it. The lambdas capture the variables, not their values, so by the
        // time a button is clicked they hold the objects assigned below.
        SceneObject? carScreen = null;
        UINavigationElement? first = null;
        var loadout = LoadoutScreen.Build(root, main, () => BackToCarScreen(main, carScreen!, first!));
        carScreen = CarScreen(root, main, catalogue, customise, loadout, out first);
        RevealShowScreen.BuildPanel(root, main, () => BackToCarScreen(main, carScreen!, first!));
        Customise(customise, main, carScreen, first);
        // The catalogue opens over the car screen.
        catalogue.Transform.SetAsLastSibling();
        return new Parts(carScreen, customise, loadout, first);
    }

    /// <summary>Back from a page of the garage to the car screen, which shows what the page changed.</summary>
    static void BackToCarScreen(UIMain main, SceneObject carScreen, UINavigationElement first)
    {
        main.OpenPanel(carScreen);
        // With no UICars instance the refresh is skipped and the focus still moves.
        UICars.I?.ReloadUI();
        first.Select(UINavigationElement.Direction.None);
    }

    // ---------- car screen ----------

    static SceneObject CarScreen(Transform root, UIMain main, SceneObject catalogue, SceneObject customise, SceneObject loadout, out UINavigationElement first)
    {
        var panel = UiBuild.Fill("GaragePanel", root).Owner;
        // Added before the widgets because the arrow and buy handlers capture it, and its fields
        // are filled one by one as the widgets are made. A field left unassigned here would reach
        // UICars empty.
        var cars = panel.AddComponent<UICars>();

        // The arrows either side of the car on show, its name and place in the list under it.
        var prev = MenuKit.Button("PreviousCar", panel.Transform, UiBuild.Centre, new Vector2(-560f, -10f), new Vector2(70f, 110f), "<", MenuKit.ButtonColour, () => cars.SwitchCar(-1), 48f);
        var next = MenuKit.Button("NextCar", panel.Transform, UiBuild.Centre, new Vector2(-70f, -10f), new Vector2(70f, 110f), ">", MenuKit.ButtonColour, () => cars.SwitchCar(1), 48f);
        // Fills the space between the arrows exactly: centred at -315 and 420 wide it runs from
        // -525 to -105, the inner edges of the two 70 wide arrows at -560 and -70. Moving an arrow
        // means resizing this card.
        var nameCard = MenuKit.CardPanel("CarName", panel.Transform, UiBuild.Centre, new Vector2(-315f, -200f), new Vector2(420f, 96f));
        cars.txtCarName = MenuKit.Caption(nameCard.Transform, "Name", "", UiBuild.TopCentre, new Vector2(0f, -8f), new Vector2(400f, 50f), 38f, HudKit.Chalk);
        cars.txtCarIndex = MenuKit.Caption(nameCard.Transform, "Index", "", UiBuild.BottomCentre, new Vector2(0f, 8f), new Vector2(400f, 30f), 22f, HudKit.Muted);

        var card = MenuKit.CardPanel("CarCard", panel.Transform, UiBuild.Centre, CardAt, new Vector2(540f, 600f));
        MenuKit.Title(card.Transform, "GARAGE", -18f);
        cars.carInfo = UiBuild.Pinned("Stats", card.Transform, UiBuild.TopCentre, new Vector2(0f, -76f), new Vector2(500f, 150f)).Owner;
        // The bars come back in the order of StatNames, and the assignment below picks them by
        // index, so the two must be changed together.
        var bars = StatBars(cars.carInfo.Transform);
        (cars.speed, cars.durability, cars.handling, cars.wheight) = (bars[0], bars[1], bars[2], bars[3]);

        var play = MenuKit.Button("Play", card.Transform, UiBuild.TopCentre, new Vector2(0f, -240f), new Vector2(500f, 64f), "PLAY WITH THIS CAR", HudKit.Flame, main.BackToMain, 28f);
        cars.btnPlay = play.Owner;
        // Placed at the same offset as the play button. Nothing here hides either of them; both
        // objects are handed to UICars.
        var unlockRow = UiBuild.Pinned("Unlock", card.Transform, UiBuild.TopCentre, new Vector2(0f, -240f), new Vector2(520f, 64f));
        cars.unlock = unlockRow.Owner;
        var buy = MenuKit.Button("BuyCar", unlockRow.Transform, UiBuild.Centre, new Vector2(-130f, 0f), Half, "", MenuKit.Gold * 0.8f, cars.UnlockCurrentCar, 28f);
        cars.btnUnlock = buy.Owner.GetComponent<Button>();
        // The button was made with an empty caption; UICars receives the text object so that it
        // can write the price.
        cars.txtUnlockCost = Label(buy.Transform);
        var byAds = MenuKit.Button("UnlockByAds", unlockRow.Transform, UiBuild.Centre, new Vector2(130f, 0f), Half, "", MenuKit.ButtonColour, cars.UnlockCurrentCarByAds, 24f);
        cars.txtUnlockCostAds = Label(byAds.Transform);
        MenuKit.Caption(byAds.Transform, "Video", "AD", UiBuild.LeftCentre, new Vector2(14f, 0f), new Vector2(46f, 30f), 18f, MenuKit.Gold);

        var custom = MenuKit.Button("Customise", card.Transform, UiBuild.TopCentre, new Vector2(-130f, -314f), Half, "CUSTOMISE", MenuKit.ButtonColour, () => main.OpenPanel(customise), 26f);
        cars.upgradeBtn = custom.Owner;
        // Goes back to the main menu first and then starts the test drive, in that order, within
        // one click.
        var testDrive = MenuKit.Button("GarageTestDrive", card.Transform, UiBuild.TopCentre, new Vector2(130f, -314f), Half, "TEST DRIVE", MenuKit.ButtonColour, () => { main.BackToMain(); main.TestDrive(true); }, 26f);
        var nitro = MenuKit.Button("FreeNitro", card.Transform, UiBuild.TopCentre, new Vector2(-130f, -380f), Half, "NITRO", MenuKit.ButtonColour, cars.NitroFree, 26f);
        // This mark and the "ON" mark below occupy the same spot on the button, so both are given
        // to UICars as objects that can be switched on and off separately.
        cars.iconVideoFreeNitro = MenuKit.Caption(nitro.Transform, "Video", "AD", UiBuild.LeftCentre, new Vector2(14f, 0f), new Vector2(46f, 30f), 18f, MenuKit.Gold).Owner;
        cars.checkFreeNitro = MenuKit.Caption(nitro.Transform, "Taken", "ON", UiBuild.LeftCentre, new Vector2(14f, 0f), new Vector2(46f, 30f), 20f, HudKit.Health).Owner;
        var weapons = MenuKit.Button("Weapons", card.Transform, UiBuild.TopCentre, new Vector2(130f, -380f), Half, "WEAPONS", MenuKit.ButtonColour, () => main.OpenPanel(loadout), 26f);
        cars.weaponBtn = weapons.Owner;
        // Activates the overlay directly instead of going through main.OpenPanel. Becoming active
        // also resets UICatalogueFocus, which then links and focuses the car buttons again.
        var list = MenuKit.Button("OpenCatalogue", card.Transform, UiBuild.TopCentre, new Vector2(0f, -446f), new Vector2(500f, 58f), "ALL CARS", MenuKit.ButtonColour, () => catalogue.SetActive(true), 26f);
        var back = MenuKit.Button("Back", card.Transform, UiBuild.BottomCentre, new Vector2(0f, 22f), new Vector2(260f, 52f), "BACK", MenuKit.ButtonColour, main.BackToMain, 26f);
        back.btnTrigger = UINavigationElement.ButtonTrigger.B;

        // Focus: the arrows, then the card's buttons top to bottom; the play button and the unlock row share a place.
        var buyNav = buy;
        MenuKit.Row(prev, next);
        // Play and buy lie on top of each other, so both get the arrow on their left and the ads
        // button on the play button's right. They also point at each other through up: from
        // CUSTOMISE, up leads to play, and up again leads to buy.
        next.right = play;
        play.left = next;
        play.right = byAds;
        buyNav.left = next;
        MenuKit.Row(buyNav, byAds);
        play.down = buyNav.down = custom;
        byAds.down = testDrive;
        custom.up = play;
        play.up = buyNav;
        testDrive.up = byAds;
        buyNav.up = play;
        MenuKit.Row(custom, testDrive);
        MenuKit.Row(nitro, weapons);
        custom.down = nitro;
        testDrive.down = weapons;
        nitro.up = custom;
        weapons.up = testDrive;
        // Both columns lead down to the full-width ALL CARS button, but a link holds a single
        // target, so going up from it lands on NITRO even when the focus came from WEAPONS.
        nitro.down = weapons.down = list;
        list.up = nitro;
        list.down = back;
        back.up = list;
        // The left edge of the card leads back to the arrow nearest to it, so the arrows can be
        // reached from any of these rows.
        custom.left = nitro.left = list.left = back.left = next;
        prev.right = next;
        // The "next car" arrow is the screen's starting focus, and the same element is handed out
        // for the pages that return here.
        first = next;
        panel.AddComponent<UINavigationMenu>(m => m.firstSelected = next);
        return panel;
    }

    /// <summary>
    /// Takes the caption out of a finished button so that a component can rewrite it. It relies on
    /// the text being the button's first child; a child inserted before it would be picked instead.
    /// The font size becomes 24 whatever size the button was made with, so the buy button's 28 does
    /// not last.
    /// </summary>
    static Text Label(Transform button)
    {
        var t = button.Children[0].Owner.GetComponent<Text>()!;
        t.FontSize = 24f;
        return t;
    }

    /// <summary>
    /// The order is a contract: StatBars returns its bars in it and both callers assign them by
    /// position. The names also serve as object names.
    /// </summary>
    static readonly string[] StatNames = ["SPEED", "DURABILITY", "HANDLING", "WEIGHT"];

    /// <summary>
    /// Builds a caption and a bar for each stat and returns the fill components. Rows are 36 apart,
    /// at -6, -42, -78 and -114; the last caption is 28 high and ends at -142, inside the 150 high
    /// panels that both callers pass.
    /// </summary>
    static ImageSmoothFill[] StatBars(Transform parent)
    {
        var bars = new ImageSmoothFill[4];
        for (int i = 0; i < 4; i++)
        {
            float y = -i * 36f - 6f;
            MenuKit.Caption(parent, StatNames[i], StatNames[i], UiBuild.TopLeft, new Vector2(0f, y), new Vector2(160f, 28f), 20f, HudKit.Muted, TextAnchor.MiddleLeft);
            var track = UiBuild.Pinned(StatNames[i] + "Bar", parent, UiBuild.TopRight, new Vector2(0f, y - 4f), new Vector2(320f, 20f));
            HudKit.Panel(track, new Vector2(320f, 20f), HudKit.Ink, 10f);
            var fill = HudKit.Inset("Fill", track.Transform, 3f);
            var img = HudKit.Bar(fill, HudKit.Flame);
            // The bar starts empty, and its level is left to whoever receives the ImageSmoothFill
            // wrapped round it.
            img.FillAmount = 0f;
            bars[i] = fill.Owner.AddComponent<ImageSmoothFill>(f => f.img = img);
        }
        return bars;
    }

    // ---------- customisation ----------

    static readonly string[] TabNames = ["PAINT", "DECAL", "WHEELS", "NUMBER", "UPGRADE"];

    /// <summary>
    /// Fills the panel that Build created empty. The pages are first made as bare objects, since
    /// the tab buttons refer to them, and get their contents after the Back button exists, because
    /// their focus links point at both the tabs and Back.
    /// </summary>
    static UINavigationElement Customise(SceneObject panel, UIMain main, SceneObject carScreen, UINavigationElement carFirst)
    {
        var card = MenuKit.CardPanel("CustomiseCard", panel.Transform, UiBuild.Centre, CardAt, new Vector2(580f, 620f));
        var switcher = card.Owner.AddComponent<UICarCustomization>();
        var tabRow = UiBuild.Pinned("Tabs", card.Transform, UiBuild.TopCentre, new Vector2(0f, -16f), new Vector2(560f, 52f)).Transform;
        var pages = new SceneObject[TabNames.Length];
        var tabNavs = new UINavigationElement[TabNames.Length];
        var tabs = new UICarCustomization.Tab[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            var page = UiBuild.Pinned(TabNames[i] + "Page", card.Transform, UiBuild.TopCentre, new Vector2(0f, -80f), new Vector2(560f, 460f)).Owner;
            pages[i] = page;
            // A for loop has one variable for all its rounds, so a lambda using i would see its
            // final value. Without this copy a click on any tab would read pages[5], past the end
            // of the five pages.
            int k = i;
            // Tabs are 106 wide at steps of 112, so the fifth runs from 448 to 554 and just fits
            // the 560 wide row. A sixth tab would need narrower buttons.
            var nav = MenuKit.Button("Tab" + TabNames[i], tabRow, UiBuild.LeftCentre, new Vector2(i * 112f, 0f), new Vector2(106f, 48f), TabNames[i], MenuKit.ButtonColour, () => switcher.SwitchToTabInMenu(pages[k]), 19f);
            // The negative inset makes the border 2 larger on each side, which is why the ring is
            // drawn at 110 by 52 round a 106 by 48 tab.
            var border = HudKit.Inset("Open", nav.Transform, -2f);
            UiBuild.Image(border, MenuKit.Ring(new Vector2(110f, 52f)), MenuKit.Gold);
            tabs[i] = new UICarCustomization.Tab { tab = page, border = border.Owner };
            tabNavs[i] = nav;
        }
        MenuKit.Row(tabNavs);
        switcher.tabs = tabs;
        var back = MenuKit.Button("Back", card.Transform, UiBuild.BottomCentre, new Vector2(0f, 30f), new Vector2(260f, 56f), "BACK", MenuKit.ButtonColour, () => { main.OpenPanel(carScreen); carFirst.Select(UINavigationElement.Direction.None); }, 26f);
        back.btnTrigger = UINavigationElement.ButtonTrigger.B;

        // The page numbers here follow TabNames, and so do the tab indices that NumberPage and
        // UpgradePage use for their upward links. Reordering the names means changing all of
        // these.
        var paint = PaintPage(pages[0], tabNavs, back);
        var decal = DecalPage(pages[1], tabNavs, back);
        var wheels = WheelPage(pages[2], tabNavs, back);
        var number = NumberPage(pages[3], tabNavs, back);
        var upgrade = UpgradePage(pages[4], tabNavs, back);
        UINavigationElement[] firsts = [paint, decal, wheels, number, upgrade];
        for (int i = 0; i < tabNavs.Length; i++)
        {
            // Moving down from a tab and clicking it both lead to the same element, the one its
            // page builder returned.
            tabNavs[i].down = firsts[i];
            tabNavs[i].selectOnClick = firsts[i];
        }
        // The pages are hidden once they are fully built, and then the paint page is opened as the
        // starting tab.
        foreach (var p in pages) p.SetActive(false);
        switcher.SwitchToTab(pages[0]);
        card.Owner.AddComponent<UINavigationMenu>(m => m.firstSelected = tabNavs[0]);
        back.up = paint;
        return tabNavs[0];
    }

    /// <summary>A confirmation popup over a page: the option's picture, "Unlock for ...$?", buy and cancel.</summary>
    static (SceneObject popup, Image picture, Text text, UINavigationElement confirm) UnlockPopup(Transform page, string name, Action confirm)
    {
        var popup = MenuKit.CardPanel(name, page, UiBuild.Centre, Vector2.Zero, new Vector2(420f, 300f));
        popup.Owner.GetComponent<Image>()!.Color = new Color(0.04f, 0.05f, 0.07f, 0.97f);
        // Has no sprite yet; OptionGrid passes the image to the option panel, which knows the
        // option being bought.
        var picture = UiBuild.Image(UiBuild.Pinned("Picture", popup.Transform, UiBuild.TopCentre, new Vector2(0f, -24f), new Vector2(150f, 100f)), null, Color.White);
        var text = MenuKit.Caption(popup.Transform, "Text", "", UiBuild.Centre, new Vector2(0f, -10f), new Vector2(400f, 40f), 28f, HudKit.Chalk);
        void Close() => popup.Owner.SetActive(false);
        // The purchase runs while the popup is still active, and closing comes after it. If
        // confirm throws, Close is not reached and the popup stays open.
        var buy = MenuKit.Button("Confirm", popup.Transform, UiBuild.BottomCentre, new Vector2(-95f, 30f), new Vector2(170f, 56f), "BUY", HudKit.Flame, () => { confirm(); Close(); }, 26f);
        var cancel = MenuKit.Button("Cancel", popup.Transform, UiBuild.BottomCentre, new Vector2(95f, 30f), new Vector2(170f, 56f), "CANCEL", MenuKit.ButtonColour, Close, 26f);
        cancel.btnTrigger = UINavigationElement.ButtonTrigger.B;
        MenuKit.Row(buy, cancel);
        // Focus starts on BUY. The popup is hidden on the next line, after everything in it has
        // been put together.
        popup.Owner.AddComponent<UIPopupFocus>(p => p.first = buy);
        popup.Owner.SetActive(false);
        return (popup.Owner, picture, text, buy);
    }

    /// <summary>The option template: a face, the worn mark, the focus mark and a lock badge.</summary>
    static SceneObject OptionTemplate<T>(Transform parent, Vector2 size) where T : UICustomizationOptionElement, new()
    {
        var rt = UiBuild.Pinned("Option", parent, UiBuild.TopRight, Vector2.Zero, size);
        // The click does nothing here; the button itself is handed to the option element below.
        var button = UiBuild.Button(rt, HudKit.Rounded(size, 8f), MenuKit.ButtonColour, () => { });
        button.Colors = MenuKit.Looks;
        // The sprite is drawn 12 smaller in both directions to match the inset of 6 on each side:
        // an 80 by 70 option gets a 68 by 58 face.
        var face = UiBuild.Image(HudKit.Inset("Face", rt.Transform, 6f), HudKit.Rounded(size - new Vector2(12f), 6f), Color.White);
        var worn = HudKit.Inset("Worn", rt.Transform, -3f);
        UiBuild.Image(worn, MenuKit.Ring(size + new Vector2(6f)), MenuKit.Gold);
        var focus = HudKit.Inset("Focus", rt.Transform, -8f);
        // The focus ring lies outside the worn ring, so an option can show both. For an 80 by 70
        // option the worn ring is 86 by 76 and the focus ring 96 by 86, which just reaches the
        // neighbouring options when the gap is 8.
        UiBuild.Image(focus, MenuKit.Ring(size + new Vector2(16f)), HudKit.Flame);
        var lockBadge = UiBuild.Image(UiBuild.Pinned("Lock", rt.Transform, UiBuild.BottomRight, new Vector2(-2f, 2f), new Vector2(26f, 26f)), HudArt.Disc, new Color(0.1f, 0.1f, 0.12f, 0.95f));
        MenuKit.Caption(lockBadge.Transform, "Mark", "$", UiBuild.Centre, Vector2.Zero, new Vector2(26f, 26f), 18f, MenuKit.Gold);
        rt.Owner.AddComponent<T>(e =>
        {
            e.image = face;
            e.locked = lockBadge;
            e.button = button;
            e.borderSelected = worn.Owner;
            e.borderHighlighted = focus.Owner;
        });
        return rt.Owner;
    }

    /// <summary>Lays option i out right to left, <paramref name="width"/> to a row, so "left" steps to the next option.</summary>
    static Action<int, UICustomizationOptionElement> RightToLeft(int width, Vector2 cell, Vector2 origin) => (i, e) =>
    {
        var rt = e.Owner.GetComponent<RectTransform>()!;
        // Options are anchored at the top right, so negative offsets move them left and down. With
        // 6 to a row and cells of 88 by 78, option 7 is in column 7 % 6 = 1 and row 7 / 6 = 1,
        // giving (-88, -78) from the origin.
        rt.AnchoredPosition = origin + new Vector2(-(i % width) * cell.X, -(i / width) * cell.Y);
    };

    /// <summary>
    /// Three part selectors sit above the colour grid. The first selector is returned as the page's
    /// entry point, so coming down from the tab passes through the choice of part before the
    /// colours.
    /// </summary>
    static UINavigationElement PaintPage(SceneObject page, UINavigationElement[] tabs, UINavigationElement back)
    {
        var colors = page.AddComponent<UICustomizationColors>();
        var parts = new UIColorablePartSelect[3];
        var selectors = new UINavigationElement[3];
        string[] names = ["BODY", "STRIPES", "GLASS"];
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            var sel = MenuKit.Button("Part" + names[i], page.Transform, UiBuild.TopCentre, new Vector2((i - 1) * 180f, -10f), new Vector2(170f, 50f), names[i], MenuKit.ButtonColour, () => colors.SetColorablePart(k), 22f);
            var mark = HudKit.Inset("Chosen", sel.Transform, -2f);
            UiBuild.Image(mark, MenuKit.Ring(new Vector2(174f, 54f)), MenuKit.Gold);
            // The cast relies on the enum's values 0, 1 and 2 meaning body, stripes and glass, in
            // the order of the names above. The same number goes to SetColorablePart.
            parts[i] = sel.Owner.AddComponent<UIColorablePartSelect>(p => { p.colorablePart = (UICustomizationColors.ColorablePart)k; p.borderSelected = mark.Owner; });
            selectors[i] = sel;
        }
        MenuKit.Row(selectors);
        colors.colorables = parts;
        var nav = OptionGrid<UICustomizationColorElement, UINavigationColorSelection>(page, colors, "ColorUnlockPanel",
            -76f, new Vector2(80f, 70f), 6, new Vector2(88f, 78f), tabs, back);
        nav.colorCustom = colors;
        foreach (var s in selectors) { s.down = nav; s.up = tabs[0]; }
        // Replaces the upward link to the tab that OptionGrid has set, so it must come after that
        // call. The middle selector is chosen, and from there up leads on to the tab.
        nav.up = selectors[1];
        return selectors[0];
    }

    /// <summary>
    /// Four decals to a row with a gap of 10 take up 526 of the grid's 540, which leaves 7 on
    /// either side.
    /// </summary>
    static UINavigationElement DecalPage(SceneObject page, UINavigationElement[] tabs, UINavigationElement back) =>
        OptionGrid<UICustomizationDecalElement, UINavigationDecalSelection>(page, page.AddComponent<UICustomizationDecal>(), "DecalUnlockPanel",
            -20f, new Vector2(124f, 100f), 4, new Vector2(134f, 112f), tabs, back);

    static UINavigationElement WheelPage(SceneObject page, UINavigationElement[] tabs, UINavigationElement back)
    {
        // Passes the drawing method itself, so a wheel picture is painted when it is first asked
        // for and not while the page is built.
        var wheels = page.AddComponent<UICustomizationWheels>(w => w.wheelPicture = WheelArt.For);
        return OptionGrid<UICustomizationWheelElement, UINavigationWheelSelection>(page, wheels, "WheelUnlockPanel",
            -20f, new Vector2(150f, 130f), 3, new Vector2(170f, 146f), tabs, back);
    }

    /// <summary>A page's option grid: the element template, the right-to-left layout, the unlock popup and the grid's focus element.</summary>
    static TNav OptionGrid<TElement, TNav>(SceneObject page, UICustomizationOptionPanel panel, string popupName, float top, Vector2 size, int width, Vector2 cell,
        UINavigationElement[] tabs, UINavigationElement back) where TElement : UICustomizationOptionElement, new() where TNav : UINavigationOptionGrid, new()
    {
        // The width of 540 is used again in the centring sum below, so the two have to change
        // together.
        var grid = UiBuild.Pinned("Grid", page.Transform, UiBuild.TopCentre, new Vector2(0f, top), new Vector2(540f, 300f)).Transform;
        panel.elementTemplate = OptionTemplate<TElement>(grid, size);
        // Centred across the page: the first option at the right end of the first row.
        float right = -(540f - width * cell.X + (cell.X - size.X)) / 2f;
        // For the paint grid, 6 cells of 88 make 528 and the gap is 8, so right is -(540 - 528 +
        // 8) / 2 = -10. The options themselves cover 6 * 80 + 5 * 8 = 520, which leaves 10 on both
        // sides. The gap is added back because the last column has none after it.
        panel.placeElement = RightToLeft(width, cell, new Vector2(right, 0f));
        // Added to the page after the grid, and later siblings draw on top and win pointer hits,
        // so the popup covers the options.
        var (popup, picture, text, confirm) = UnlockPopup(page.Transform, popupName, panel.Confirm);
        (panel.unlockPanel, panel.unlockPanelImage, panel.unlockPanelText) = (popup, picture, text);
        // gridWidth has to equal the width given to RightToLeft, or the focus would move by a
        // different row length than the one on screen. Clicking an option leads the focus to the
        // popup's confirm button.
        var nav = page.AddComponent<TNav>(n => { n.pnlUnlock = popup; n.gridWidth = width; n.selectOnClick = confirm; });
        panel.nav = nav;
        // Default ways out of the grid: up to the first tab, and to Back on either side. A page
        // can replace them afterwards, as PaintPage does.
        nav.up = tabs[0];
        nav.left = back;
        nav.right = back;
        return nav;
    }

    /// <summary>
    /// Makes three digit plates with a raise button above and a lower button below each. The
    /// returned first raise button is where the focus enters the page.
    /// </summary>
    static UINavigationElement NumberPage(SceneObject page, UINavigationElement[] tabs, UINavigationElement back)
    {
        var number = page.AddComponent<UICustomizationPlayer>();
        MenuKit.Caption(page.Transform, "Caption", "RACE NUMBER", UiBuild.TopCentre, new Vector2(0f, -10f), new Vector2(500f, 40f), 26f, HudKit.Muted);
        var images = new Image[3];
        var ups = new UINavigationElement[3];
        var downs = new UINavigationElement[3];
        for (int i = 0; i < 3; i++)
        {
            // A copy for the click handlers, which would otherwise all see i at 3. The same index
            // selects the digit's image in digitsUI.
            int k = i;
            float x = (i - 1) * 130f;
            // The column is stacked with gaps of 10: the raise button covers -64 to -120, the
            // plate -130 to -300, and the lower button starts at -310.
            var plate = UiBuild.Pinned("Digit" + i, page.Transform, UiBuild.TopCentre, new Vector2(x, -130f), new Vector2(96f, 170f));
            HudKit.Panel(plate, new Vector2(96f, 170f), Color.White, 10f);
            images[i] = UiBuild.Image(HudKit.Inset("Glyph", plate.Transform, 8f), null, Color.White);
            ups[i] = MenuKit.Button("Raise" + i, page.Transform, UiBuild.TopCentre, new Vector2(x, -64f), new Vector2(96f, 56f), "+", MenuKit.ButtonColour, () => number.NumberRaise(k), 36f);
            downs[i] = MenuKit.Button("Lower" + i, page.Transform, UiBuild.TopCentre, new Vector2(x, -310f), new Vector2(96f, 56f), "-", MenuKit.ButtonColour, () => number.NumberLower(k), 36f);
            ups[i].down = downs[i];
            downs[i].up = ups[i];
            ups[i].up = tabs[3];
            downs[i].down = back;
        }
        MenuKit.Row(ups);
        MenuKit.Row(downs);
        number.digitsUI = images;
        return ups[0];
    }

    static UINavigationElement UpgradePage(SceneObject page, UINavigationElement[] tabs, UINavigationElement back)
    {
        var up = page.AddComponent<UICustomizationUpgrades>();
        var stats = UiBuild.Pinned("Stats", page.Transform, UiBuild.TopCentre, new Vector2(0f, -6f), new Vector2(500f, 150f));
        var bars = StatBars(stats.Transform);
        (up.speed, up.durability, up.handling, up.wheight) = (bars[0], bars[1], bars[2], bars[3]);
        // Read once, while the screen is built. With no CarCustomization instance there are no
        // level buttons, and the page has just the stat bars and the nitro button.
        int levels = CarCustomization.I?.upgrades.Length ?? 0;
        var elements = new UIUpgradeElement[levels];
        var navs = new UINavigationElement[levels];
        // Shares 540 between the buttons, each with a gap of 6, and caps them at 104. Five levels
        // get 540 / 5 - 6 = 102; four would get 129 and are held to 104. With no levels the loop
        // does not run and the width goes unused.
        float w = levels == 0 ? 100f : MathF.Min(104f, 540f / levels - 6f);
        for (int i = 0; i < levels; i++)
        {
            int k = i;
            var nav = MenuKit.Button("Level" + i, page.Transform, UiBuild.TopLeft, new Vector2(10f + i * (w + 6f), -170f), new Vector2(w, 110f), "", MenuKit.ButtonColour, () => up.SetOrBuyUpgrade(k), 20f);
            MenuKit.Caption(nav.Transform, "Level", "LV " + (i + 1), UiBuild.TopCentre, new Vector2(0f, -8f), new Vector2(w, 34f), 26f, HudKit.Chalk);
            var cost = MenuKit.Caption(nav.Transform, "Cost", "", UiBuild.BottomCentre, new Vector2(0f, 10f), new Vector2(w, 30f), 20f, MenuKit.Gold);
            var locked = MenuKit.Caption(nav.Transform, "Locked", "$", UiBuild.Centre, new Vector2(0f, -4f), new Vector2(w, 30f), 20f, MenuKit.Gold);
            var selected = HudKit.Inset("Fitted", nav.Transform, -2f);
            UiBuild.Image(selected, MenuKit.Ring(new Vector2(w + 4f, 114f)), MenuKit.Gold);
            elements[i] = nav.Owner.AddComponent<UIUpgradeElement>(e => { e.txtCost = cost; e.locked = locked.Owner; e.selected = selected.Owner; });
            nav.up = tabs[4];
            navs[i] = nav;
        }
        MenuKit.Row(navs);
        up.upgrades = elements;
        var nitro = MenuKit.Button("BuyNitro", page.Transform, UiBuild.TopCentre, new Vector2(0f, -310f), new Vector2(320f, 64f), "", MenuKit.ButtonColour, up.UnlockNitro, 24f);
        up.btnNitro = nitro.Owner.GetComponent<Button>();
        up.nitroUnlock = MenuKit.Caption(nitro.Transform, "Offer", "FIT NITRO", UiBuild.LeftCentre, new Vector2(20f, 0f), new Vector2(160f, 40f), 24f, HudKit.Chalk, TextAnchor.MiddleLeft).Owner;
        up.nitroUnlocked = MenuKit.Caption(nitro.Transform, "Fitted", "NITRO FITTED", UiBuild.Centre, Vector2.Zero, new Vector2(300f, 40f), 24f, HudKit.Health).Owner;
        up.txtNitroCost = MenuKit.Caption(nitro.Transform, "Cost", "", UiBuild.RightCentre, new Vector2(-20f, 0f), new Vector2(120f, 40f), 24f, MenuKit.Gold, TextAnchor.MiddleRight);
        foreach (var n in navs) n.down = nitro;
        // Without level buttons there is no first one to go up to, so the link is left alone and
        // the nitro button becomes the page's entry point.
        if (navs.Length > 0) nitro.up = navs[0];
        nitro.down = back;
        up.uc = null;
        return navs.Length > 0 ? navs[0] : nitro;
    }

    // ---------- catalogue ----------

    static readonly string[] GroupNames = ["CLASS D", "CLASS C", "CLASS B", "CLASS A", "CLASS S", "CLASS X", "SPECIAL"];

    /// <summary>
    /// Builds the overlay with one section per entry of GroupNames. A section's index is compared
    /// with the number behind a car's typeCar, so the order of the names has to follow that enum.
    /// </summary>
    static SceneObject Catalogue(Transform root, UIMain main)
    {
        var overlay = MenuScreens.DimBackdrop("CataloguePanel", root);
        var card = MenuKit.CardPanel("CatalogueCard", overlay.Transform, UiBuild.Centre, new Vector2(0f, -20f), new Vector2(1120f, 620f));
        MenuKit.Title(card.Transform, "ALL CARS", -14f);
        var total = MenuKit.Caption(card.Transform, "Owned", "", UiBuild.TopRight, new Vector2(-30f, -24f), new Vector2(200f, 40f), 26f, MenuKit.Gold, TextAnchor.MiddleRight);
        var view = UiBuild.Pinned("List", card.Transform, UiBuild.TopCentre, new Vector2(0f, -80f), new Vector2(1080f, 450f));
        // As a raycast target the background takes pointer hits in the gaps between the cars,
        // which would otherwise go to whatever lies behind the list.
        view.Owner.AddComponent<Image>(i => { i.Color = new Color(0f, 0f, 0f, 0.25f); i.RaycastTarget = true; });
        // Anchored to the full top edge of the view, so its size is added to the anchors' span:
        // the width is 1080 + 0 and the height 0 + 100.
        var content = UiBuild.Element("Content", view.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 100f));
        var scroll = view.Owner.AddComponent<ScrollRect>(s => { s.Content = content; s.Horizontal = false; });
        var catalog = card.Owner.AddComponent<UICarCatalog>();
        var layout = content.Owner.AddComponent<UICarCatalogLayout>();
        // With no Cars instance the list is empty, and the sections are still made, with a heading
        // and no rows.
        var cars = Vehicles.Cars.I?.playerCars ?? [];
        var classes = new UICarCatalogLayout.CatalogClass[GroupNames.Length];
        var parents = new Transform?[GroupNames.Length];
        var counts = new Text?[GroupNames.Length];
        // Used for the section heights and for the focus steps in UICatalogueFocus, so it must
        // match the number of columns the grid really shows.
        const int perRow = 5;
        var cell = new Vector2(206f, 150f);
        for (int g = 0; g < GroupNames.Length; g++)
        {
            int inGroup = cars.Count(c => (int)c.typeCar == g);
            // A heading of 44 plus whole rows of 150. Seven cars need two rows, giving 44 + 300 =
            // 344; an empty group keeps the 44. The cast to float matters, since integer division
            // would drop the part-filled row before Ceiling saw it.
            float height = 44f + MathF.Ceiling(inGroup / (float)perRow) * cell.Y;
            var group = UiBuild.Element("Group" + g, content.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, height));
            MenuKit.Caption(group.Transform, "Name", GroupNames[g], UiBuild.TopLeft, new Vector2(16f, 0f), new Vector2(300f, 40f), 26f, HudKit.Flame, TextAnchor.MiddleLeft);
            counts[g] = MenuKit.Caption(group.Transform, "Owned", "", UiBuild.TopRight, new Vector2(-16f, 0f), new Vector2(200f, 40f), 24f, HudKit.Muted, TextAnchor.MiddleRight);
            var grid = UiBuild.Element("Cars", group.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(0f, height - 44f));
            // Cells of 198 by 142 with a spacing of 8 repeat every 206 by 150, the cell size used
            // for the heights. Five columns need 5 * 198 + 4 * 8 + 24 of padding = 1046 of the
            // 1080 available, so a sixth does not fit.
            grid.Owner.AddComponent<GridLayoutGroup>(l => { l.CellSize = cell - new Vector2(8f); l.Spacing = new Vector2(8f); l.Padding = new RectOffset(12, 12, 0, 0); });
            parents[g] = grid.Transform;
            classes[g] = new UICarCatalogLayout.CatalogClass { parent = group, carGroup = group };
        }
        layout.classes = classes;
        catalog.carGroupParents = parents;
        catalog.txtCarGroupOwned = counts;
        catalog.txtTotal = total;
        catalog.elementTemplate = CatalogueElement(parents[0]!, cell - new Vector2(8f));
        catalog.onPicked = () => overlay.Owner.SetActive(false);
        var close = MenuKit.Button("Close", card.Transform, UiBuild.BottomCentre, new Vector2(0f, 24f), new Vector2(260f, 56f), "CLOSE", MenuKit.ButtonColour, () => overlay.Owner.SetActive(false), 26f);
        close.btnTrigger = UINavigationElement.ButtonTrigger.B;
        overlay.Owner.AddComponent<UICatalogueFocus>(f => { f.catalog = catalog; f.close = close; f.perRow = perRow; f.scroll = scroll; });
        // Starts closed. The ALL CARS button opens it, and a picked car or CLOSE hides it again.
        overlay.Owner.SetActive(false);
        return overlay.Owner;
    }

    /// <summary>
    /// Makes the model for a car's button, with its picture and texts left empty. The components
    /// receive them as fields, so the catalogue can fill them in for a particular car.
    /// </summary>
    static SceneObject CatalogueElement(Transform parent, Vector2 size)
    {
        var rt = UiBuild.Pinned("CarElement", parent, UiBuild.TopLeft, Vector2.Zero, size);
        var b = UiBuild.Button(rt, HudKit.Rounded(size, 10f), MenuKit.ButtonColour, () => { });
        b.Colors = MenuKit.Looks;
        var icon = UiBuild.Image(UiBuild.Pinned("Icon", rt.Transform, UiBuild.TopCentre, new Vector2(0f, -4f), new Vector2(180f, 90f)), null, Color.White);
        icon.PreserveAspect = true;
        var name = MenuKit.Caption(rt.Transform, "Name", "", UiBuild.BottomLeft, new Vector2(10f, 6f), new Vector2(110f, 34f), 20f, HudKit.Chalk, TextAnchor.MiddleLeft);
        var price = MenuKit.Caption(rt.Transform, "Price", "", UiBuild.BottomRight, new Vector2(-10f, 6f), new Vector2(90f, 34f), 18f, MenuKit.Gold, TextAnchor.MiddleRight);
        MenuKit.AddFocusRing(rt, size);
        // UICatalogueFocus looks this component up on the car elements and sets links on it
        // without a null check, so the linking would fail without it.
        rt.Owner.AddComponent<UINavigationElement>();
        rt.Owner.AddComponent<UICarCatalogCarElement>(e => { e.imgIcon = icon; e.txtName = name; e.txtPrice = price; });
        return rt.Owner;
    }
}

/// <summary>The catalogue's focus: its car buttons linked as a grid, row by row within each group, and the first owned one focused.</summary>
public sealed class UICatalogueFocus : Engine.Scene.Component
{
    public UICarCatalog? catalog;
    public UINavigationElement? close;
    public ScrollRect? scroll;
    public int perRow = 5;
    /// <summary>
    /// True once the links have been made since the overlay was last enabled.
    /// </summary>
    bool linked;

    /// <summary>
    /// Makes the next frame link again, so each opening picks up the current buttons and moves the
    /// focus to the car now on show.
    /// </summary>
    protected override void OnEnable() => linked = false;

    protected override void OnFrame()
    {
        // Tries again on later frames until the catalogue has elements, so it does not matter
        // whether they are created before or after this component is enabled.
        if (linked || catalog == null || catalog.elementsCar.Length == 0) return;
        linked = true;
        // Empty slots are dropped first, so the positions below count the buttons that exist and
        // not the indices of elementsCar.
        var navs = catalog.elementsCar.Where(e => e != null).Select(e => e!.GetComponent<UINavigationElement>()!).ToArray();
        for (int i = 0; i < navs.Length; i++)
        {
            // Left and right run through the whole list, so right from the last button of a row
            // goes to the first of the next.
            navs[i].left = i > 0 ? navs[i - 1] : null;
            navs[i].right = i + 1 < navs.Length ? navs[i + 1] : null;
            // Up and down step by perRow through the list as one sequence across the groups. With
            // 12 buttons and 5 to a row, button 3 leads down to 8, and 8 leads down to close
            // because 13 is past the end.
            navs[i].up = i >= perRow ? navs[i - perRow] : null;
            navs[i].down = i + perRow < navs.Length ? navs[i + perRow] : close;
        }
        // The length is checked because elementsCar can have slots that are all null, which leaves
        // no last button to link to.
        if (close != null && navs.Length > 0) close.up = navs[^1];
        int shown = UICars.I?.currentCar ?? 0;
        // Focuses the button of the car on show, taken as car 0 when there is no UICars. If no
        // element has that index the focus goes to the close button, and with neither nothing is
        // selected.
        var first = catalog.elementsCar.FirstOrDefault(e => e != null && e.indexCar == shown)?.GetComponent<UINavigationElement>() ?? close;
        first?.Select(UINavigationElement.Direction.None);
    }
}

/// <summary>Pictures of the wheel sets for their grid: a tyre with its rim, painted once per set.</summary>
public static class WheelArt
{
    /// <summary>
    /// Keeps the painted sprites by wheel set for as long as the program runs.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Sprite> made = new();

    /// <summary>
    /// If two threads ask for the same new index at once the painting may run twice, but one result
    /// is stored and both callers get that one.
    /// </summary>
    public static Sprite For(int index) => made.GetOrAdd(index, static i =>
    {
        // Sets differ in their number of spokes: set 0 has 3, set 1 has 4, and so on.
        int spokes = 3 + i;
        return HudArt.Paint("WheelSet" + i, 96, 96, (x, y) =>
        {
            // Distance from the centre, with 1 as the tyre's outer edge. The checks below work
            // inwards from there: outside the wheel, the tyre down to 0.72, the hub within 0.16,
            // and the spokes in between.
            float r = MathF.Sqrt(x * x + y * y);
            if (r > 1f) return 0f;
            if (r > 0.72f) return 0.35f;
            if (r < 0.16f) return 1f;
            // Multiplying the angle makes the cosine peak once per spoke in a full turn. The count
            // has to be whole, or the pattern would break where Atan2 jumps from pi to -pi.
            float a = MathF.Atan2(y, x) * spokes;
            // The cosine is above 0.4 within about 66 degrees of a peak, so with 3 spokes each is
            // about 44 degrees wide and the gaps are about 76.
            return MathF.Cos(a) > 0.4f ? 1f : 0.6f;
        });
    });
}
