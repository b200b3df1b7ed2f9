using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Content.Ui;
using Smashvale.Game.Menu;

namespace Smashvale.Game.Content.Menu;

/// <summary>"Loader": the second boot screen, the title over its own loading bar, that goes on to the main menu.</summary>
public static class LoaderScene
{
    public static void Register(World world)
    {
        if (world.Scenes.Definition(SceneNames.Loader) != null) return;
        world.Scenes.Register(SceneNames.Loader, SceneNames.BuildIndexOf(SceneNames.Loader), _ => Build());
    }

    static void Build()
    {
        new SceneObject(SceneNames.Loader);
        PlainScenes.AddSound();
        var screen = new SceneObject("LoaderScreen");
        UiParts.Canvas(screen, sortOrder: 0);
        UiParts.Panel(screen, "Backdrop", Vector2.Zero, Vector2.Zero, UiParts.Night);
        UiParts.Label(screen, "Title", "SMASHVALE", new(0.5f, 0.62f), new(1000f, 140f), 110f, UiParts.Flame);
        UiParts.Label(screen, "Label", "Starting the engines...", new(0.5f, 0.34f), new(600f, 50f), 30f, UiParts.Chalk);
        var frame = UiParts.Panel(screen, "LoadingBarFrame", new(0.5f, 0.25f), new(760f, 34f), UiParts.Steel).Owner;
        var bar = UiParts.Element(frame, "LoadingBar", Vector2.Zero, Vector2.Zero).AddComponent<Image>(i =>
        {
            i.Color = UiParts.Flame;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            i.FillAmount = 0f;
        });
        var rt = bar.Owner.GetComponent<RectTransform>()!;
        rt.OffsetMin = new(5f, 5f);
        rt.OffsetMax = new(-5f, -5f);
        // After the boot's loading screen, which has held the screen for its minimum already, the loader goes on at once.
        bool afterBootScreen = Services.Boot.LoadingScreen.s_Activated;
        new SceneObject("LoadMainMenu").AddComponent<LoadMainMenu>(l => { l.imgLoadingBar = bar; if (afterBootScreen) l.loadAfter = 0f; });
    }
}
