using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Audio;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Window.Tests;

[Collection("UI window")]
public class UiWindowTests
{
    static RectTransform Place(RectTransform parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject("element");
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x, y);
            r.SizeDelta = new Vector2(w, h);
        });
    }

    static bool Red(Color32 c) => c.R > 200 && c.G < 60 && c.B < 60;
    static bool Green(Color32 c) => c.G > 200 && c.R < 60 && c.B < 60;
    static bool Light(Color32 c) => c.R > 150 && c.G > 150 && c.B > 150;
    static bool Background(Color32 c) => c.R < 40 && c.G < 40 && c.B < 50;

    [UiWindowFact]
    public void Text_and_image_fills_appear_where_their_rects_put_them()
    {
        var path = UiWindow.ArtifactPath("ui-text-and-fills.png");
        var px = UiWindow.Run(s =>
        {
            var root = new SceneObject("Canvas").AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize).RectTransform;
            // A bar half filled from the left.
            Place(root, 40, 200, 200, 60).Owner.AddComponent<Image>(i =>
            {
                i.Color = new Color(1, 0, 0);
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Horizontal;
                i.FillAmount = 0.5f;
            });
            // A dial a quarter filled clockwise from the top: its upper-right quadrant.
            Place(root, 400, 40, 100, 100).Owner.AddComponent<Image>(i =>
            {
                i.Color = new Color(0, 1, 0);
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Radial360;
                i.FillOrigin = FillOrigin.Top;
                i.FillAmount = 0.25f;
            });
            // A two-by-two texture: red, green along the bottom row, blue, white along the top.
            var tex = new Texture(2, 2, "checker") { Filter = TextureFilter.Point };
            tex.SetPixel(0, 0, new Color32(255, 0, 0));
            tex.SetPixel(1, 0, new Color32(0, 255, 0));
            tex.SetPixel(0, 1, new Color32(0, 0, 255));
            tex.SetPixel(1, 1, new Color32(255, 255, 255));
            Place(root, 540, 40, 80, 80).Owner.AddComponent<Image>(i => i.Sprite = Sprite.FromTexture(tex));
            // Text at the upper left of a box.
            Place(root, 40, 60, 400, 60).Owner.AddComponent<Text>(t =>
            {
                t.Value = "SMASH Zoë";
                t.FontSize = 48;
                t.Color = Color.White;
            });
            return s.Frames(3, path);
        });

        Assert.True(px.Count(45, 205, 135, 255, Red) > 0.95 * 90 * 50, "the filled half of the bar is red");
        Assert.True(px.Count(145, 205, 235, 255, Background) > 0.95 * 90 * 50, "the empty half shows the background");
        Assert.True(Green(px.At(475, 115)) && Green(px.At(455, 135)), "the dial's upper-right quadrant is filled");
        Assert.True(Background(px.At(425, 65)) && Background(px.At(425, 115)) && Background(px.At(475, 65)), "the other quadrants are empty");
        Assert.True(Red(px.At(560, 60)) && Green(px.At(600, 60)), "the texture's bottom row is at the bottom");
        Assert.Equal(new Color32(0, 0, 255), px.At(560, 100));
        Assert.True(Light(px.At(600, 100)));

        float textWidth = TextLayout.Measure("SMASH Zoë", Font.Default, 48);
        int lit = px.Count(40, 60, 40 + (int)textWidth, 120, Light);
        Assert.True(lit > 800, $"the text's glyphs are drawn ({lit} light pixels)");
        Assert.Equal(0, px.Count(40 + (int)textWidth + 4, 60, 440, 120, Light));
        Assert.Equal(0, px.Count(40, 125, 440, 180, Light));
        Assert.True(File.Exists(path));
    }

    [UiWindowFact]
    public void A_scroll_view_clips_its_content_to_the_viewport_on_screen()
    {
        var px = UiWindow.Run(s =>
        {
            var root = new SceneObject("Canvas").AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize).RectTransform;
            var view = Place(root, 100, 100, 200, 100);
            view.Owner.AddComponent<RectMask>();
            Place(view, -50, -50, 300, 200).Owner.AddComponent<Image>(i => i.Color = new Color(1, 0, 0));
            return s.Frames(2, UiWindow.ArtifactPath("ui-clip.png"));
        });
        Assert.True(px.Count(105, 105, 295, 195, Red) == 190 * 90);
        Assert.Equal(0, px.Count(60, 60, 99, 240, Red));
        Assert.Equal(0, px.Count(100, 201, 300, 240, Red));
    }

    [UiWindowFact]
    public void Sound_plays_through_the_device_or_the_game_runs_silent_and_says_so_once()
    {
        using var log = Log.Capture();
        (bool hasDevice, bool removed, bool fed) Play() => UiWindow.Run(s =>
        {
            var audio = s.World.GetModule<RaylibAudio>()!;
            var clip = AudioClip.Generate("beep", 0.1f, AudioMixer.DefaultSampleRate, t => 0.2f * MathF.Sin(2 * MathF.PI * 880 * t));
            var source = AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
            s.Frames(40);
            return (audio.HasDevice, !source.Owner.IsAlive, AudioMixer.Of(s.World).Output == audio);
        });
        var first = Play();
        var second = Play();
        Assert.True(first.removed && second.removed, "the one-shot ended and removed itself, heard or not");
        Assert.Equal(first.hasDevice, first.fed); // with a device the stream pulls the mix, without one the mixer runs alone
        Assert.True(log.Count("the game runs silent") <= 1, "silence is reported once per run, not per world");
        if (!first.hasDevice) Assert.True(RaylibAudio.SilenceReported);
    }
}
