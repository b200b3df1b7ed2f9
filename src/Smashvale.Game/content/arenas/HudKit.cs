using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Scenes;

namespace Smashvale.Game.Content.Arenas;

/// <summary>The match HUD's own pieces over the scenes' UI builders: its colours, rounded panels painted to size, filled bars, captioned buttons.</summary>
public static class HudKit
{
    public static readonly Color Ink = new(0.05f, 0.06f, 0.08f, 0.78f);
    public static readonly Color Flame = new(1f, 0.52f, 0.08f);
    public static readonly Color Chalk = new(0.95f, 0.95f, 0.97f);
    public static readonly Color Muted = new(0.7f, 0.72f, 0.78f);
    public static readonly Color Health = new(0.3f, 0.9f, 0.35f);
    public static readonly Color Danger = new(0.95f, 0.2f, 0.15f);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int, int), Sprite> rounded = new();

    /// <summary>A rectangle of this size (canvas units) with corners rounded by <paramref name="radius"/>, painted once per size.</summary>
    public static Sprite Rounded(Vector2 size, float radius = 14f)
    {
        var key = ((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y), (int)radius);
        return rounded.GetOrAdd(key, static k =>
        {
            var (w, h, r) = k;
            return HudArt.PaintRoundedBox($"HudRounded{w}x{h}", w, h, r, Fill);
        });
    }

    /// <summary>A solid panel's coverage: full inside, softened over a pixel at the edge.</summary>
    public static float Fill(float depth) => Math.Clamp(depth + 0.5f, 0f, 1f);

    /// <summary>A rounded panel over the element's fixed size.</summary>
    public static Image Panel(RectTransform rt, Vector2 size, Color color, float radius = 14f) => UiBuild.Image(rt, Rounded(size, radius), color);

    /// <summary>An element covering its parent but <paramref name="inset"/> in from each side (outward when negative).</summary>
    public static RectTransform Inset(string name, Transform parent, float inset) =>
        UiBuild.Element(name, parent, Vector2.Zero, Vector2.One, UiBuild.Centre, Vector2.Zero, new Vector2(-2f * inset));

    /// <summary>A horizontally filled bar image.</summary>
    public static Image Bar(RectTransform rt, Color color) =>
        rt.Owner.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.RaycastTarget = false;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
        });

    /// <summary>A rounded button with a caption; <paramref name="onClick"/> runs on a click.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string caption, Color color, Action onClick)
    {
        var rt = UiBuild.Pinned(name, parent, anchor, offset, size);
        var b = UiBuild.Button(rt, Rounded(size), color, onClick);
        UiBuild.Label("Caption", rt.Transform, caption, 26f, Chalk);
        return b;
    }

    /// <summary>The frame-rate read-out in the bottom-left corner.</summary>
    public static void Fps(Transform parent)
    {
        var fps = UiBuild.Pinned("FPS", parent, UiBuild.BottomLeft, new Vector2(12f, 8f), new Vector2(120f, 28f));
        var fpsText = UiBuild.Text(fps, "", 18f, Chalk, TextAnchor.LowerLeft);
        fps.Owner.AddComponent<Hud.UIFPS>(f => f.text = fpsText);
    }

    /// <summary>The full-screen fade image and, over it, the hidden countdown text, set on the HUD base.</summary>
    public static void FadeAndCountdown(Transform root, Hud.UIIngameBase hud)
    {
        var fade = UiBuild.Fill("FadeIn", root);
        hud.imgFadeIn = UiBuild.Image(fade, null, new Color(0f, 0f, 0f, 1f));
        var countdown = UiBuild.Pinned("Countdown", root, UiBuild.Centre, new Vector2(0f, 150f), new Vector2(600f, 240f));
        hud.txtCountdown = UiBuild.Text(countdown, "", 200f, Flame);
        countdown.Owner.SetActive(false);
    }

    /// <summary>The match HUDs' pause button, as the shell's: its interstitial first, then the match pauses.</summary>
    public static void PauseMatch()
    {
        var services = World.Current.Services;
        services.Get<Platform.Ads.IAdService>()?.ShowAd(Platform.Ads.AdType.Interstitial, "pause");
        services.Get<Core.IMatchPause>()?.PauseGame(true);
    }
}
