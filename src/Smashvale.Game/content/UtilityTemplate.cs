using Smashvale.Engine.Scene;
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
        var bar = new SceneObject("LoadingBar");
        bar.Transform.SetParent(loadingScreen.Transform, false);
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
