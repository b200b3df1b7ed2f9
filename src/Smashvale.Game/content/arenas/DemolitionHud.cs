using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Content.Ui;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Content.Arenas;

/// <summary>
/// The demolition HUD canvas: health bar top left with the message feed under it (beside the driving panel's part icons), the
/// cars-left count and pause button at the top, the minimap top right, health bars over the opponents,
/// the frame rate, the countdown text over the fade image.
/// </summary>
public static class DemolitionHud
{
    public const string ObjectName = "DemolitionHUD";
    public const int SortOrder = 10;

    public static UIDemolitionMode Build(Transform parent)
    {
        var root = new SceneObject(ObjectName);
        root.Transform.SetParent(parent, false);
        var canvas = UiParts.Canvas(root, SortOrder);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var hud = root.AddComponent<UIDemolitionMode>();
        root.AddComponent<UIPlayer>(p => p.canvas = canvas);

        var ingame = UiBuild.Fill("Ingame", root.Transform).Owner;
        hud.menuIngame = ingame;
        HealthBars(ingame.Transform);
        // Laid out as the driving panel is, above the ad banner, so the two keep their places to one another.
        var layout = UiBuild.BannerFreeLayout(ingame.Transform).Transform;
        PlayerHealth(layout);
        Feed(layout);
        hud.txtCarsLeft = CarsLeft(layout);
        hud.btnPause = PauseButton(layout);
        Minimap(layout);
        HudKit.Fps(layout);

        HudKit.FadeAndCountdown(root.Transform, hud);

        hud.menuPaused = DemolitionScreens.Pause;
        hud.menuGameOver = DemolitionScreens.Results;
        return hud;
    }

    static void PlayerHealth(Transform parent)
    {
        var panel = UiBuild.Pinned("PlayerHealth", parent, UiBuild.TopLeft, new Vector2(136f, -24f), new Vector2(330f, 74f));
        HudKit.Panel(panel, new Vector2(330f, 74f), HudKit.Ink);
        var label = UiBuild.Pinned("Label", panel.Transform, UiBuild.TopLeft, new Vector2(16f, -8f), new Vector2(200f, 24f));
        UiBuild.Text(label, "HEALTH", 18f, HudKit.Muted, TextAnchor.MiddleLeft);
        var back = UiBuild.Pinned("BarBack", panel.Transform, UiBuild.BottomLeft, new Vector2(16f, 12f), new Vector2(298f, 22f));
        UiBuild.Image(back, null, new Color(0.2f, 0.05f, 0.05f, 0.9f));
        var fill = HudKit.Inset("BarFill", back.Transform, 2f);
        var bar = HudKit.Bar(fill, HudKit.Health);
        panel.Owner.AddComponent<PlayerHeathbar>(h => h.heathbarImage = bar);

        // The car-part images are the driving panel's (the group hands them over).
        panel.Owner.AddComponent<PlayerUI>();
    }

    static void Feed(Transform parent)
    {
        var feed = UiBuild.Fill("MessageFeed", parent);
        var line = UiBuild.Pinned("Line", feed.Transform, UiBuild.TopLeft, new Vector2(136f, -112f), new Vector2(500f, 34f));
        line.Owner.AddComponent<CanvasGroup>();
        HudKit.Panel(UiBuild.Fill("Back", line.Transform), new Vector2(500f, 34f), new Color(0f, 0f, 0f, 0.45f), 10f);
        UiBuild.Text(HudKit.Inset("Text", line.Transform, 12f), "", 22f, HudKit.Chalk, TextAnchor.MiddleLeft);
        feed.Owner.AddComponent<UIMessageFeed>(f => f.prefabObject = line.Owner);
    }

    static Text CarsLeft(Transform parent)
    {
        var pill = UiBuild.Pinned("CarsLeft", parent, UiBuild.TopCentre, new Vector2(0f, -44f), new Vector2(260f, 56f));
        HudKit.Panel(pill, new Vector2(260f, 56f), HudKit.Ink, 28f);
        return UiBuild.Text(UiBuild.Fill("Text", pill.Transform), "", 30f, HudKit.Chalk);
    }

    static Button PauseButton(Transform parent) =>
        HudKit.Button("PauseButton", parent, UiBuild.TopRight, new Vector2(-372f, -36f), new Vector2(64f, 64f), "II", HudKit.Ink, HudKit.PauseMatch);

    /// <summary>Sort order of the opponents' health bars: beneath the driving panel, which is beneath the HUD.</summary>
    public const int WorldBarsSortOrder = SortOrder - 2;

    static void HealthBars(Transform parent)
    {
        // Bars that stand over cars in the world draw on a canvas of their own beneath every HUD piece,
        // and still hide with the in-game HUD.
        var layer = UiBuild.Fill("OpponentHealth", parent);
        UiParts.Canvas(layer.Owner, WorldBarsSortOrder);
        var bar = UiBuild.Pinned("Bar", layer.Transform, Vector2.Zero, Vector2.Zero, new Vector2(86f, 11f));
        var fill = HudKit.Inset("Fill", bar.Transform, 1.5f);
        HudKit.Bar(fill, HudKit.Danger);
        UiBuild.Image(bar, null, new Color(0f, 0f, 0f, 0.7f));
        layer.Owner.AddComponent<UIHealthAI>(h => { h.indicatorPrefab = bar.Owner; h.canvasRT = layer; });
    }

    static void Minimap(Transform parent)
    {
        const float size = 220f;
        var mini = UiBuild.Pinned("Minimap", parent, UiBuild.TopRight, new Vector2(-136f, -24f), new Vector2(size, size));
        var map = UiBuild.Fill("Map", mini.Transform);
        UiBuild.Image(UiBuild.Fill("Back", map.Transform), HudArt.Disc, new Color(0.08f, 0.1f, 0.12f, 0.72f));
        UiBuild.Image(UiBuild.Fill("Rim", map.Transform), HudArt.Ring, new Color(1f, 1f, 1f, 0.55f));
        var north = UiBuild.Pinned("North", map.Transform, UiBuild.TopCentre, new Vector2(0f, -6f), new Vector2(30f, 26f));
        UiBuild.Text(north, "N", 20f, HudKit.Flame);
        // The icons' +x is the car's nose: turned a quarter so that north is up.
        var axes = UiBuild.Fill("Axes", map.Transform);
        axes.Rotation = 90f;
        var player = UiBuild.Pinned("Player", axes.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(24f, 24f));
        var playerIcon = UiBuild.Image(player, HudArt.ArrowRight, HudKit.Health);
        var icon = UiBuild.Pinned("CarIcon", axes.Transform, UiBuild.Centre, Vector2.Zero, new Vector2(18f, 18f));
        UiBuild.Image(icon, HudArt.ArrowRight, HudKit.Danger);
        mini.Owner.AddComponent<UIMinimap>(m =>
        {
            m.player = playerIcon;
            m.carIconPrefab = icon.Owner;
            m.map = map.Owner;
        });
    }
}
