using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Menu;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Match;
using Smashvale.Game.Screens;

namespace Smashvale.Game.Content.Arenas;

/// <summary>
/// The replay screen of a match: the fade cover, a "REPLAY" tag, the progress bar with its scrub area along
/// the bottom and a row of controls above it (rewind, pause, fast forward, faster, exit).
/// </summary>
public static class ReplayScreenTemplate
{
    /// <summary>The scrub area's share of the screen's width, centred.</summary>
    public const float BarLeft = 0.1f, BarRight = 0.9f;
    public const int Rewind = -2, Fast = 2, Faster = 4;

    static readonly Color Track = new(0.05f, 0.06f, 0.08f, 0.7f);

    public static readonly ObjectTemplate Template = new("ReplayMenu", Build);

    static void Build(SceneObject root)
    {
        root.AddComponent<RectTransform>(r => r.Stretch());
        root.AddComponent<UIStartHelper>();
        var screen = root.AddComponent<UIReplay>();

        screen.imgFadeIn = UiBuild.Image(UiBuild.Fill("FadeIn", root.Transform), null, Color.Black);

        var tag = UiBuild.Pinned("Tag", root.Transform, UiBuild.TopLeft, new Vector2(110f, -44f), new Vector2(170f, 52f));
        HudKit.Panel(tag, new Vector2(170f, 52f), HudKit.Danger, 12f);
        UiBuild.Text(UiBuild.Fill("Caption", tag.Transform), "REPLAY", 28f, HudKit.Chalk);

        // The scrub area spans the bar; its anchors give the bar's extent on screen.
        var area = UiBuild.Element("ScrubArea", root.Transform, new Vector2(BarLeft, 0f), new Vector2(BarRight, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(0f, 44f));
        screen.inputRect = area;
        var back = UiBuild.Element("Track", area.Transform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), UiBuild.Centre, Vector2.Zero, new Vector2(0f, 16f));
        UiBuild.Image(back, HudKit.Rounded(new Vector2(1000f, 16f), 8f), Track);
        screen.imgProgressBar = HudKit.Bar(UiBuild.Fill("Fill", back.Transform), HudKit.Flame);

        var size = new Vector2(130f, 56f);
        float y = 104f;
        var rewind = MenuKit.Button("Rewind", root.Transform, UiBuild.BottomCentre, new Vector2(-300f, y), size, "<<", MenuKit.ButtonColour, () => screen.AdjustSpeed(Rewind), 26f);
        var pause = MenuKit.Button("Pause", root.Transform, UiBuild.BottomCentre, new Vector2(-150f, y), size, "Pause", HudKit.Flame, screen.PauseReplay, 26f);
        var fast = MenuKit.Button("Fast", root.Transform, UiBuild.BottomCentre, new Vector2(0f, y), size, ">> x2", MenuKit.ButtonColour, () => screen.AdjustSpeed(Fast), 26f);
        var faster = MenuKit.Button("Faster", root.Transform, UiBuild.BottomCentre, new Vector2(150f, y), size, ">> x4", MenuKit.ButtonColour, () => screen.AdjustSpeed(Faster), 26f);
        var exit = MenuKit.Button("Exit", root.Transform, UiBuild.BottomCentre, new Vector2(300f, y), size, "Exit", MenuKit.ButtonColour, screen.ExitReplay, 26f);
        MenuKit.Row(rewind, pause, fast, faster, exit);
        screen.firstSelected = pause;
    }
}

/// <summary>Makes the match's replay screen from its template.</summary>
public sealed class ReplayScreenFactory : IReplayScreenFactory
{
    public IReplayScreen? CreateReplayScreen(Transform parent) => UIReplay.Setup(ReplayScreenTemplate.Template, parent);
}
