using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Menu;

/// <summary>A button that loads a scene by name; the track list sets the name before the player presses it.</summary>
public sealed class UIButtonLoadScene : Component
{
    public string sceneName = "";

    public void LoadScene()
    {
        Log.Info("Call load scene..........");
        MenuAds.Of(World).ShowAd(AdType.Interstitial, "load_scene_button");
        Utility.I.LoadLevel(sceneName);
    }
}
