using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Ui;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;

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

        var ingame = HudKit.Fill("Ingame", root.Transform).Owner;
        hud.menuIngame = ingame;
        HealthBars(ingame.Transform);
        PlayerHealth(ingame.Transform);
        Feed(ingame.Transform);
        hud.txtCarsLeft = CarsLeft(ingame.Transform);
        hud.btnPause = PauseButton(ingame.Transform);
        Minimap(ingame.Transform);
        var fps = HudKit.Pinned("FPS", ingame.Transform, HudKit.BottomLeft, new Vector2(12f, 8f), new Vector2(120f, 28f));
        var fpsText = HudKit.Text(fps, "", 18f, HudKit.Chalk, TextAnchor.LowerLeft);
        fps.Owner.AddComponent<UIFPS>(f => f.text = fpsText);

        var fade = HudKit.Fill("FadeIn", root.Transform);
        hud.imgFadeIn = HudKit.Image(fade, null, new Color(0f, 0f, 0f, 1f));
        var countdown = HudKit.Pinned("Countdown", root.Transform, HudKit.Centre, new Vector2(0f, 150f), new Vector2(600f, 240f));
        hud.txtCountdown = HudKit.Text(countdown, "", 200f, HudKit.Flame);
        countdown.Owner.SetActive(false);

        hud.menuPaused = DemolitionScreens.Pause;
        hud.menuGameOver = DemolitionScreens.Results;
        return hud;
    }

    static void PlayerHealth(Transform parent)
    {
        var panel = HudKit.Pinned("PlayerHealth", parent, HudKit.TopLeft, new Vector2(136f, -24f), new Vector2(330f, 74f));
        HudKit.Panel(panel, new Vector2(330f, 74f), HudKit.Ink);
        var label = HudKit.Pinned("Label", panel.Transform, HudKit.TopLeft, new Vector2(16f, -8f), new Vector2(200f, 24f));
        HudKit.Text(label, "HEALTH", 18f, HudKit.Muted, TextAnchor.MiddleLeft);
        var back = HudKit.Pinned("BarBack", panel.Transform, HudKit.BottomLeft, new Vector2(16f, 12f), new Vector2(298f, 22f));
        HudKit.Image(back, null, new Color(0.2f, 0.05f, 0.05f, 0.9f));
        var fill = HudKit.Fill("BarFill", back.Transform, 2f);
        var bar = HudKit.Bar(fill, HudKit.Health);
        panel.Owner.AddComponent<PlayerHeathbar>(h => h.heathbarImage = bar);

        // The car-part images are the driving panel's (the group hands them over).
        panel.Owner.AddComponent<PlayerUI>();
    }

    static void Feed(Transform parent)
    {
        var feed = HudKit.Fill("MessageFeed", parent);
        var line = HudKit.Pinned("Line", feed.Transform, HudKit.TopLeft, new Vector2(136f, -112f), new Vector2(500f, 34f));
        line.Owner.AddComponent<CanvasGroup>();
        HudKit.Panel(HudKit.Fill("Back", line.Transform), new Vector2(500f, 34f), new Color(0f, 0f, 0f, 0.45f), 10f);
        HudKit.Text(HudKit.Fill("Text", line.Transform, 12f), "", 22f, HudKit.Chalk, TextAnchor.MiddleLeft);
        feed.Owner.AddComponent<UIMessageFeed>(f => f.prefabObject = line.Owner);
    }

    static Text CarsLeft(Transform parent)
    {
        var pill = HudKit.Pinned("CarsLeft", parent, HudKit.TopCentre, new Vector2(0f, -44f), new Vector2(260f, 56f));
        HudKit.Panel(pill, new Vector2(260f, 56f), HudKit.Ink, 28f);
        return HudKit.Text(HudKit.Fill("Text", pill.Transform), "", 30f, HudKit.Chalk);
    }

    static Button PauseButton(Transform parent) =>
        HudKit.Button("PauseButton", parent, HudKit.TopRight, new Vector2(-372f, -36f), new Vector2(64f, 64f), "II", HudKit.Ink, () => UtilityUIPause());

    /// <summary>The pause button's handler, as the shell's: its interstitial first, then the match pauses.</summary>
    static void UtilityUIPause()
    {
        ShellSeams.ShowInterstitial?.Invoke("pause");
        if (GameManager.I is { } match) match.PauseGame(true);
        else ShellSeams.PauseMatch?.Invoke(true);
    }

    static void HealthBars(Transform parent)
    {
        var layer = HudKit.Fill("OpponentHealth", parent);
        var bar = HudKit.Pinned("Bar", layer.Transform, Vector2.Zero, Vector2.Zero, new Vector2(86f, 11f));
        var fill = HudKit.Fill("Fill", bar.Transform, 1.5f);
        HudKit.Bar(fill, HudKit.Danger);
        HudKit.Image(bar, null, new Color(0f, 0f, 0f, 0.7f));
        layer.Owner.AddComponent<UIHealthAI>(h => { h.indicatorPrefab = bar.Owner; h.canvasRT = layer; });
    }

    static void Minimap(Transform parent)
    {
        const float size = 220f;
        var mini = HudKit.Pinned("Minimap", parent, HudKit.TopRight, new Vector2(-136f, -24f), new Vector2(size, size));
        var map = HudKit.Fill("Map", mini.Transform);
        HudKit.Image(HudKit.Fill("Back", map.Transform), HudKit.Disc, new Color(0.08f, 0.1f, 0.12f, 0.72f));
        HudKit.Image(HudKit.Fill("Rim", map.Transform), HudKit.Ring, new Color(1f, 1f, 1f, 0.55f));
        var north = HudKit.Pinned("North", map.Transform, HudKit.TopCentre, new Vector2(0f, -6f), new Vector2(30f, 26f));
        HudKit.Text(north, "N", 20f, HudKit.Flame);
        // The icons' +x is the car's nose: turned a quarter so that north is up.
        var axes = HudKit.Fill("Axes", map.Transform);
        axes.Rotation = 90f;
        var player = HudKit.Pinned("Player", axes.Transform, HudKit.Centre, Vector2.Zero, new Vector2(24f, 24f));
        var playerIcon = HudKit.Image(player, HudKit.Arrow, HudKit.Health);
        var icon = HudKit.Pinned("CarIcon", axes.Transform, HudKit.Centre, Vector2.Zero, new Vector2(18f, 18f));
        HudKit.Image(icon, HudKit.Arrow, HudKit.Danger);
        mini.Owner.AddComponent<UIMinimap>(m =>
        {
            m.player = playerIcon;
            m.carIconPrefab = icon.Owner;
            m.map = map.Owner;
        });
    }
}
