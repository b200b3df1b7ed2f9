/*
 * Turns button presses into calls on the shared Utility object and on services looked up from the
 * world at the moment of the press. The scene-loading handlers switch off their own object, then
 * pass a scene name to Utility.LoadLevel. Link handlers take their address from the config, some
 * of them by store, and send it through Open. Ad and pause services are optional: where one is not
 * registered, only its own step is skipped.
 */
using Smashvale.Engine.App;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Core;

/// <summary>Button handlers of menus and HUDs: scene loads, menus, links, pause and quit.</summary>
public sealed class UtilityUI : Component
{
    public Utility? util;

    /// <summary>
    /// Lets a handler work before OnStart has run; a util assigned earlier serves until OnStart
    /// overwrites it.
    /// </summary>
    Utility Util => util ??= Utility.I;

    protected override void OnStart() => util = Utility.I;

    public void SetGameMode(int mode) => Util.gameMode = mode;

    public void LoadLevel(string scene)
    {
        Owner.SetActive(false);
        Util.LoadLevel(scene);
    }

    public void LoadLevel(int index) => Log.Info("Replace LoadLevel(int) with LoadLevel(string)");
    public void LoadNextLevel() => Log.Info("Replace LoadLevel(int) with LoadLevel(string)");

    public void LoadCurrentLevel()
    {
        World.Services.Get<IAdService>()?.ShowAd(AdType.Interstitial, "load_current_scene");
        Owner.SetActive(false);
        Util.LoadLevel(Utility.GetSceneName());
    }

    public void LoadMainMenu()
    {
        World.Services.Get<IAdService>()?.ShowAd(AdType.Interstitial, "load_menu");
        Owner.SetActive(false);
        Util.LoadLevel(Utility.MainMenuScene);
    }

    public void MenuEnable(SceneObject menu) => menu.SetActive(true);

    /// <summary>
    /// Also takes down the ad that GameManager.PauseGame(true) shows. The clock's time scale stays
    /// as it is, so resuming a match needs PauseGame(false).
    /// </summary>
    public void MenuDisable(SceneObject menu)
    {
        World.Services.Get<IAdService>()?.HideMREC();
        menu.SetActive(false);
    }

    /// <summary>
    /// GameManager registers itself as IMatchPause while enabled, and ignores the request during
    /// the countdown or once play has ended.
    /// </summary>
    public void PauseGame(bool pause)
    {
        World.Services.Get<IAdService>()?.ShowAd(AdType.Interstitial, "pause");
        World.Services.Get<IMatchPause>()?.PauseGame(pause);
    }

    public void Quit() => Util.QuitDialog();

    // ---------- links ----------

    public void LinkMoreGames() => Open(Util.store switch
    {
        Utility.Store.GooglePlay or Utility.Store.SlideMe => "",
        Utility.Store.Amazon => Util.config.socialPage,
        _ => Util.config.webSite,
    });

    public void LinkRate()
    {
        var c = Util.config;
        switch (Util.store)
        {
            case Utility.Store.GooglePlay: return;
            case Utility.Store.Amazon:
                // Escaping keeps the id one query value: "a&b" goes out as "a%26b".
                Open($"https://{c.amazonStoreHost}/gp/mas/dl/android?p={Uri.EscapeDataString(c.applicationId)}");
                return;
            default:
                Open(c.webSite);
                return;
        }
    }

    public void LinkPrivacyPolicy() => Open($"https://{Util.config.webHost}/mobile/sv/privacy_policy.html");
    public void LinkFacebook() => Open(Util.config.facebookLink);
    public void LinkTwitter() => Open(Util.config.twitterLink);

    /// <summary>No share sheet exists on this platform; the main menu's share reward still calls it.</summary>
    public static void Share() { }

    static void Open(string link)
    {
        // A link left blank in the config makes its button do nothing.
        if (string.IsNullOrEmpty(link)) return;
        Application.OpenUrl(link);
    }
}
