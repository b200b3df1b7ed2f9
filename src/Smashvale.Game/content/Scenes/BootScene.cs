using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Ui;
using Smashvale.Game.Core;
using Smashvale.Game.Services.Boot;
using Smashvale.Game.Services.Notifications;

namespace Smashvale.Game.Content.Scenes;

/// <summary>
/// The boot scene (build index 0): the ads and the shell come up, the notification service starts, and the
/// loading screen shows its bar while the loader scene loads behind it and the opening ad may show.
/// </summary>
public static class BootScene
{
    /// <summary>The shortest time the boot's bar stays: long enough to read, and the background warm-ups run meanwhile.</summary>
    public const float MinWaitSeconds = 0.6f;

    public static void Build()
    {
        // The native-ad manager first: the loading screen subscribes to it.
        Services.Ads.AdBoot.Build(World.Current);
        _ = Utility.I;
        Notifications();
        LoadingScreenUi();
    }

    static void Notifications()
    {
        var obj = new SceneObject("NotificationManager");
        obj.AddComponent<NotificationManager>(m => m.notificationData = NotificationData.Load());
        UiParts.Canvas(obj, sortOrder: 4800);
        var toast = UiParts.Panel(obj, "Toast", new(0.5f, 0.9f), new(620f, 110f), UiParts.Steel).Owner;
        var title = UiParts.Label(toast, "Title", "", new(0.5f, 0.7f), new(580f, 44f), 30f, UiParts.Flame);
        var message = UiParts.Label(toast, "Message", "", new(0.5f, 0.3f), new(580f, 40f), 24f, UiParts.Chalk);
        toast.SetActive(false);
        obj.AddComponent<NotificationToast>(t => { t.toast = toast; t.title = title; t.message = message; });
    }

    static void LoadingScreenUi()
    {
        var screen = new SceneObject("LoadingScreen");
        UiParts.Canvas(screen, sortOrder: 0);
        UiParts.Panel(screen, "Backdrop", Vector2.Zero, Vector2.Zero, UiParts.Night);
        UiParts.Label(screen, "Title", "SMASHVALE", new(0.5f, 0.62f), new(1000f, 140f), 110f, UiParts.Flame);
        UiParts.Label(screen, "Subtitle", "CRASH  ·  RACE  ·  DRIVE", new(0.5f, 0.5f), new(700f, 40f), 28f, UiParts.Chalk);
        var frame = UiParts.Panel(screen, "BarFrame", new(0.5f, 0.25f), new(760f, 34f), UiParts.Steel).Owner;
        // The bar sits on a plain element inside its frame, so that the frame is never tinted as a disabled control.
        var area = UiParts.Element(frame, "Bar", Vector2.Zero, Vector2.Zero);
        var fill = UiParts.Element(area, "Fill", Vector2.Zero, Vector2.Zero).AddComponent<Image>(i => i.Color = UiParts.Flame);
        var fillRt = fill.Owner.GetComponent<RectTransform>()!;
        fillRt.OffsetMin = new(5f, 5f);
        fillRt.OffsetMax = new(-5f, -5f);
        var bar = area.AddComponent<Slider>(s => { s.FillRect = fillRt; s.Interactable = false; s.MinValue = 0f; });
        var label = UiParts.Label(screen, "Percent", "0%", new(0.5f, 0.18f), new(200f, 40f), 26f, UiParts.Chalk);
        screen.AddComponent<LoadingScreen>(l =>
        {
            l.progressBar = bar;
            l.progressText = label;
            l.minWaitSeconds = MinWaitSeconds;
        });
        screen.AddComponent<BootCodeWarmUp>();
    }
}
