/*
 * Builds the persistent shell's root: a loading screen as its child, then the UtilityData and
 * Utility components on the root itself. The screen comes first because Utility is handed both it
 * and the progress bar, along with values from the loaded ShellConfig.
 */
using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Content.Ui;
using Smashvale.Game.Core;

namespace Smashvale.Game.Content;

/// <summary>The resource template "Utility": the shell with its cross-scene selection and its loading screen.</summary>
public static class UtilityTemplate
{
    public const string Path = "Utility";

    public static ObjectTemplate Create() => new(Path, Build);

    static void Build(SceneObject root)
    {
        var config = ShellConfig.Load();
        var loadingScreen = new SceneObject("LoadingScreen");
        loadingScreen.Transform.SetParent(root.Transform, false);
        UiParts.Canvas(loadingScreen, sortOrder: 1000);
        // A zero size makes UiParts.Element stretch the backdrop over the canvas and ignore the
        // anchor; being the first child, it lies behind the texts and the bar.
        UiParts.Panel(loadingScreen, "Backdrop", Vector2.Zero, Vector2.Zero, UiParts.Night);
        UiParts.Label(loadingScreen, "Title", "SMASHVALE", new(0.5f, 0.62f), new(1000f, 140f), 110f, UiParts.Flame);
        UiParts.Label(loadingScreen, "Label", "Loading...", new(0.5f, 0.34f), new(600f, 50f), 30f, UiParts.Chalk);
        var frame = UiParts.Panel(loadingScreen, "LoadingBarFrame", new(0.5f, 0.25f), new(760f, 34f), UiParts.Steel).Owner;
        var bar = UiParts.Element(frame, "LoadingBar", Vector2.Zero, Vector2.Zero).AddComponent<Image>(i =>
        {
            i.Color = UiParts.Flame;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigin.Left;
            i.FillAmount = 0f;
        });
        // Set after Element has stretched the bar over its frame: 5 off each side leaves 750 x 24
        // of the 760 x 34, so the frame shows as a rim.
        bar.Owner.GetComponent<RectTransform>()!.OffsetMin = new(5f, 5f);
        bar.Owner.GetComponent<RectTransform>()!.OffsetMax = new(-5f, -5f);

        root.AddComponent<UtilityData>();
        root.AddComponent<Utility>(u =>
        {
            u.config = config;
            u.store = config.store;
            u.versionCode = config.versionCode;
            u.loadingScreen = loadingScreen;
            u.imgLoadingBar = bar;
        });
    }
}
