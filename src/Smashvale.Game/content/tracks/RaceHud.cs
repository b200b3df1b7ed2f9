using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Content.Ui;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Match;

namespace Smashvale.Game.Content.Tracks;

/// <summary>
/// The race HUD canvas: the race panel top left (position large, then lap, lap time, last lap and total),
/// the race-message line and the wrong-way label in the middle, the pause button, the frame rate, the
/// countdown over the fade image; the match's pause and results screens as its templates.
/// </summary>
public static class RaceHud
{
    public const string ObjectName = "RaceHUD";
    public const int SortOrder = 10;

    static readonly Color Warning = new(1f, 0.25f, 0.2f);

    public static UIRacingMode Build(Transform parent)
    {
        var root = new SceneObject(ObjectName);
        root.Transform.SetParent(parent, false);
        UiParts.Canvas(root, SortOrder);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var hud = root.AddComponent<UIRacingMode>();

        // Laid out as the driving panel is, above the ad banner, so the two keep their places to one another.
        var layout = UiBuild.BannerFreeLayout(root.Transform).Transform;
        var panel = UiBuild.Pinned("RacePanel", layout, UiBuild.TopLeft, new Vector2(136f, -24f), new Vector2(300f, 196f));
        HudKit.Panel(panel, new Vector2(300f, 196f), HudKit.Ink);
        hud.oRacePanel = panel.Owner;
        hud.txtPosition = Line(panel.Transform, "Position", -10f, 56f, 46f, HudKit.Flame);
        hud.txtLap = Line(panel.Transform, "Lap", -68f, 30f, 28f, HudKit.Chalk);
        hud.txtTimerCurrent = Line(panel.Transform, "Current", -100f, 28f, 22f, HudKit.Chalk);
        hud.txtTimerLast = Line(panel.Transform, "Last", -128f, 28f, 22f, HudKit.Muted);
        hud.txtTimerTotal = Line(panel.Transform, "Total", -156f, 28f, 22f, HudKit.Muted);
        hud.txtTimerBest = Line(panel.Transform, "Best", -184f, 1f, 1f, HudKit.Muted);

        var info = UiBuild.Pinned("RaceInfo", layout, UiBuild.TopCentre, new Vector2(0f, -120f), new Vector2(760f, 60f));
        hud.txtRaceInfo = UiBuild.Text(info, "", 40f, HudKit.Chalk);
        var wrong = UiBuild.Pinned("WrongWay", layout, UiBuild.Centre, new Vector2(0f, 60f), new Vector2(700f, 100f));
        hud.txtWrongDirection = UiBuild.Text(wrong, "", 72f, Warning);

        hud.btnPause = HudKit.Button("PauseButton", layout, UiBuild.TopRight, new Vector2(-136f, -36f), new Vector2(64f, 64f), "II", HudKit.Ink, HudKit.PauseMatch);
        HudKit.Fps(layout);

        HudKit.FadeAndCountdown(root.Transform, hud);

        hud.menuPaused = DemolitionScreens.Pause;
        hud.oRaceCompleted = DemolitionScreens.Results;
        return hud;
    }

    /// <summary>Room in each panel line for its longest text ("Last: " and a time), made with the panel, so the
    /// first lap written mid-race makes no garbage.</summary>
    const int LineChars = 48;

    static Text Line(Transform parent, string name, float y, float height, float size, Color colour)
    {
        var text = UiBuild.Text(UiBuild.Pinned(name, parent, UiBuild.TopLeft, new Vector2(18f, y), new Vector2(270f, height)), "", size, colour, TextAnchor.MiddleLeft);
        text.ReserveChars(LineChars);
        return text;
    }
}
