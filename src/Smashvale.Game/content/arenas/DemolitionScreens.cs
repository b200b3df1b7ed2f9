/*
 * Builds the object trees of the pause menu and the results screen, each as a template whose
 * callback fills the root it is given. DemolitionHud hands both templates to the HUD component as
 * its paused and game-over menus. Each callback first lays the shared full-screen backdrop, then
 * adds the component that runs the screen, then the cards and buttons. Buttons are bound to that
 * component's methods, and the texts that change are left empty and stored in its fields, so a
 * screen shows no match data until the component fills them.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Menu;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Screens;

namespace Smashvale.Game.Content.Arenas;

/// <summary>The templates of the match's pause and results screens; each copy starts hidden and in place.</summary>
public static class DemolitionScreens
{
    static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    static readonly Color Card = new(0.07f, 0.08f, 0.11f, 0.92f);
    static readonly Color ButtonColour = new(0.18f, 0.2f, 0.26f, 1f);
    static readonly Color RowColour = new(0.13f, 0.14f, 0.18f, 1f);

    /// <summary>
    /// Static fields are initialised from top to bottom, so the colours stand above the templates
    /// whose callbacks use them.
    /// </summary>
    public static readonly ObjectTemplate Pause = new("PauseMenu", BuildPause);
    public static readonly ObjectTemplate Results = new("GameOverMenu", BuildResults);

    /// <summary>
    /// The base of both screens. The dim image is a raycast target across the full stretch, so
    /// pointer hits between the cards land on it.
    /// </summary>
    static RectTransform Screen(SceneObject root)
    {
        var rt = root.AddComponent<RectTransform>(r => r.Stretch());
        root.AddComponent<UIStartHelper>();
        root.AddComponent<Image>(i => { i.Color = Dim; i.RaycastTarget = true; });
        return rt;
    }

    static void BuildPause(SceneObject root)
    {
        Screen(root);
        // Added before the buttons, because their handlers are methods of this very instance.
        var pause = root.AddComponent<UIPause>();
        var card = UiBuild.Pinned("Card", root.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(480f, 520f));
        HudKit.Panel(card, new Vector2(480f, 520f), Card, 24f);
        UiBuild.Text(UiBuild.Pinned("Title", card.Transform, UiBuild.TopCentre, new Vector2(0f, -50f), new Vector2(400f, 70f)), "PAUSED", 56f, HudKit.Flame);
        var size = new Vector2(340f, 60f);
        // Tops step down by 70 for buttons 60 high, leaving 10 between them; a further button
        // needs its own step and a place in the column below.
        var resume = MenuKit.Button("Resume", card.Transform, UiBuild.TopCentre, new Vector2(0f, -135f), size, "Resume", HudKit.Flame, pause.Unpause, 26f);
        var restart = MenuKit.Button("Restart", card.Transform, UiBuild.TopCentre, new Vector2(0f, -205f), size, "Restart", ButtonColour, pause.LoadCurrentLevel, 26f);
        var endRound = MenuKit.Button("EndRound", card.Transform, UiBuild.TopCentre, new Vector2(0f, -275f), size, "End Round", ButtonColour, pause.EndRound, 26f);
        // Passes the pause screen's own root, captured by the lambda, rather than calling the
        // pause component.
        var photo = MenuKit.Button("PhotoMode", card.Transform, UiBuild.TopCentre, new Vector2(0f, -345f), size, "Photo Mode", ButtonColour, () => UIPhotoModeInit.EnterPhotoMode(root), 26f);
        var menu = MenuKit.Button("MainMenu", card.Transform, UiBuild.TopCentre, new Vector2(0f, -415f), size, "Main Menu", ButtonColour, pause.LoadMainMenu, 26f);
        MenuKit.Column(resume, restart, endRound, photo, menu);
        pause.firstSelected = resume;
        pause.endRound = endRound.Owner;
    }

    // The buttons stand clear of the ad banner along the bottom of the screen (88 units high), the cards above them.
    const float ButtonsY = 122f, CardsY = 60f;

    static void BuildResults(SceneObject root)
    {
        Screen(root);
        var screen = root.AddComponent<UIGameOver>();

        // The cards sit side by side about the centre: this one spans -520 to -80, the standings
        // -60 to 520, so the pair is symmetric with a gap of 20.
        var left = UiBuild.Pinned("Summary", root.Transform, UiBuild.Centre, new Vector2(-300f, CardsY), new Vector2(440f, 520f));
        HudKit.Panel(left, new Vector2(440f, 520f), Card, 24f);
        screen.txtGameModeTrack = UiBuild.Text(UiBuild.Pinned("ModeTrack", left.Transform, UiBuild.TopCentre, new Vector2(0f, -24f), new Vector2(400f, 76f)), "", 30f, HudKit.Chalk);
        var badge = UiBuild.Pinned("Badge", left.Transform, UiBuild.TopCentre, new Vector2(0f, -104f), new Vector2(120f, 120f));
        screen.imgTrophy = UiBuild.Image(badge, HudArt.Disc, HudKit.Flame);
        screen.txtPlace = UiBuild.Text(UiBuild.Pinned("Place", badge.Transform, UiBuild.Centre, new Vector2(-8f, -4f), new Vector2(90f, 100f)), "", 84f, HudKit.Chalk);
        screen.tP = UiBuild.Text(UiBuild.Pinned("Suffix", badge.Transform, UiBuild.Centre, new Vector2(36f, 24f), new Vector2(50f, 40f)), "", 28f, HudKit.Chalk, TextAnchor.MiddleLeft);
        screen.txtRank = UiBuild.Text(UiBuild.Pinned("Rank", left.Transform, UiBuild.TopCentre, new Vector2(0f, -230f), new Vector2(400f, 48f)), "", 38f, HudKit.Flame);
        screen.txtTime = Row(left.Transform, "Time", -292f, "Time");
        screen.txtRewardRank = Row(left.Transform, "PlaceReward", -338f, "Place reward");
        screen.txtRewardDmg = Row(left.Transform, "DamageReward", -384f, "Damage reward");
        // Row answers the value's text, whose parent is the whole row; handing that over covers
        // the caption as well as the number.
        screen.goRewardDmg = screen.txtRewardDmg.Owner.Transform.Parent!.Owner;
        var coins = Row(left.Transform, "Coins", -442f, "Coins");
        coins.Color = HudKit.Flame;
        coins.FontSize = 34f;
        // The counter goes on the same object as the coins text, and the screen holds the counter
        // instead of the text.
        screen.txtMoney = coins.Owner.AddComponent<UITextCounter>();

        var right = UiBuild.Pinned("Standings", root.Transform, UiBuild.Centre, new Vector2(230f, CardsY), new Vector2(580f, 520f));
        HudKit.Panel(right, new Vector2(580f, 520f), Card, 24f);
        UiBuild.Text(UiBuild.Pinned("Title", right.Transform, UiBuild.TopCentre, new Vector2(0f, -20f), new Vector2(500f, 50f)), "STANDINGS", 32f, HudKit.Chalk);
        // Stretched over the card, less 40 in width and 90 in height: 540 × 430 in a card of 580 ×
        // 520. Moved down 25, it starts 70 below the card's top, just under the title, and ends 20
        // above the bottom. Ten rows of 38 with gaps of 3 take 407; an eleventh would overrun.
        var rows = UiBuild.Element("Rows", right.Transform, Vector2.Zero, Vector2.One, UiBuild.Centre, new Vector2(0f, -25f), new Vector2(-40f, -90f));
        rows.Owner.AddComponent<VerticalLayoutGroup>(v => v.Spacing = 3f);
        var template = RankRow(rows.Transform);
        screen.ranking = right.Owner.AddComponent<UIRanking>(r => r.rowTemplate = template);

        var buttons = new Vector2(200f, 64f);
        // The buttons hang from the bottom edge and reach up to 186, while the cards hang from the
        // centre and end 200 below it, so the two stay apart only on a canvas taller than 772
        // units.
        var retry = MenuKit.Button("Retry", root.Transform, UiBuild.BottomCentre, new Vector2(-220f, ButtonsY), buttons, "Retry", HudKit.Flame, screen.LoadCurrentLevel, 26f);
        var replay = MenuKit.Button("Replay", root.Transform, UiBuild.BottomCentre, new Vector2(0f, ButtonsY), buttons, "Replay", ButtonColour, screen.Replay, 26f);
        var menu = MenuKit.Button("Menu", root.Transform, UiBuild.BottomCentre, new Vector2(220f, ButtonsY), buttons, "Menu", ButtonColour, screen.LoadMainMenu, 26f);
        MenuKit.Row(retry, replay, menu);
        screen.btnReplay = replay.Owner.GetComponent<Button>();
        screen.firstSelected = replay;
    }

    /// <summary>A caption on the left and a value on the right; answers the value's text.</summary>
    static Text Row(Transform parent, string name, float y, string caption)
    {
        // Caption and value fill the same 380-wide box and are parted by alignment alone, so long
        // texts would run into each other.
        var row = UiBuild.Pinned(name, parent, UiBuild.TopCentre, new Vector2(0f, y), new Vector2(380f, 44f));
        UiBuild.Text(UiBuild.Fill("Caption", row.Transform), caption, 26f, HudKit.Muted, TextAnchor.MiddleLeft);
        return UiBuild.Text(UiBuild.Fill("Value", row.Transform), "", 28f, HudKit.Chalk, TextAnchor.MiddleRight);
    }

    static UIRankingRank RankRow(Transform parent)
    {
        var row = UiBuild.Pinned("Row", parent, UiBuild.TopLeft, Vector2.Zero, new Vector2(540f, 38f));
        // A negative inset grows the border by 2 on each side, hence 544 × 42 around a row of 540
        // × 38. It is made before the back panel, which covers all but the rim.
        var border = HudKit.Inset("Border", row.Transform, -2f);
        var borderImage = HudKit.Panel(border, new Vector2(544f, 42f), HudKit.Flame, 10f);
        HudKit.Panel(UiBuild.Fill("Back", row.Transform), new Vector2(540f, 38f), RowColour, 8f);
        // Anchored to the row's left edge at full height, so x is the cell's left side. The last
        // cell runs from 400 to 530, 10 short of the row's end; widen one and those after it must
        // shift.
        Text Cell(string name, float x, float width, float size, Color colour, TextAnchor align) =>
            UiBuild.Text(UiBuild.Element(name, row.Transform, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, 0f)), "", size, colour, align);
        return row.Owner.AddComponent<UIRankingRank>(r =>
        {
            r.imgBorder = borderImage;
            r.txtRank = Cell("Rank", 10f, 40f, 26f, HudKit.Flame, TextAnchor.MiddleCenter);
            r.txtName = Cell("Name", 60f, 170f, 24f, HudKit.Chalk, TextAnchor.MiddleLeft);
            r.txtNameCar = Cell("Car", 235f, 160f, 20f, HudKit.Muted, TextAnchor.MiddleLeft);
            r.txtStatus = Cell("Status", 400f, 130f, 22f, HudKit.Chalk, TextAnchor.MiddleRight);
        });
    }
}
