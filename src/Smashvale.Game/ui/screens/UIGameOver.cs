/*
 * Runs the results screen's focus, its ads and its three ways out. Enabling it clears the
 * toolkit's selection, loads the rectangle ad and starts a routine that focuses firstSelected at
 * the end of the frame. Retry and menu hide that ad, ask for an interstitial and load a scene,
 * while the replay waits for the ad service to call OnReplayRewarded.
 */
using System.Collections;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Navigation;
using Smashvale.Platform.Ads;
using Smashvale.Platform.Analytics;

namespace Smashvale.Game.Screens;

/// <summary>
/// The results screen the match managers fill: mode and track, place, time, rewards, the coins counting up
/// and the standings. Offers retry, the menu and the replay for a rewarded ad.
/// </summary>
public sealed class UIGameOver : Component
{
    public Text? txtGameModeTrack, txtPlace, txtTime, txtRank, tP, txtRewardRank, txtRewardDmg;
    public SceneObject? goRewardDmg;
    public UITextCounter? txtMoney;
    public Button? btnReplay;
    public Image? imgTrophy;
    public Sprite[] trophies = [];
    public UIRanking? ranking;
    /// <summary>The replay screen, made on the first rewarded replay and reused.</summary>
    public IReplayScreen? oReplay;
    public UINavigationElement? firstSelected;

    public static UIGameOver Setup(ObjectTemplate template, Transform canvas) => ScreenSetup.Create<UIGameOver>(template, canvas);

    protected override void OnEnable()
    {
        EventSystem.Current?.SetSelected(null);
        StartRoutine(FocusAfterFrame());
        World.Services.Get<IAdService>()?.LoadAdSequentially(AdType.MREC);
    }

    IEnumerator FocusAfterFrame()
    {
        yield return WaitEndOfFrame.Instance;
        if (firstSelected == null) yield break;
        EventSystem.Current?.SetSelected(firstSelected.Owner);
        // Direction.None means no neighbour is tried: if firstSelected is hidden, Select only logs
        // and no element takes the focus.
        firstSelected.Select(UINavigationElement.Direction.None);
    }

    /// <summary>
    /// Playback starts only from the reward callback, so without an ad service this does nothing.
    /// </summary>
    public void Replay() => World.Services.Get<IAdService>()?.ShowReward(OnReplayRewarded, "replay");

    void OnReplayRewarded()
    {
        // The callback comes from the ad service and can arrive after this screen has been
        // destroyed.
        if (!IsAlive) return;
        World.Services.Get<IAdService>()?.HideMREC();
        Owner.SetActive(false);
        // The replay screen goes beside this one, under the same parent: as a child of the object
        // just switched off it would stay inactive in the hierarchy.
        var parent = Transform.Parent ?? Transform;
        oReplay ??= World.Services.Get<IReplayScreenFactory>()?.CreateReplayScreen(parent);
        if (oReplay != null)
        {
            // Set before the replay screen is activated, so its enable step can already read the
            // panel it came from.
            oReplay.prevPanel = Owner;
            oReplay.Owner.SetActive(true);
        }
        GameManagerBase.Instance?.ReplayPlaybackStart();
        World.Services.Get<IAnalytics>()?.LogEvent("ad_reward_replay");
    }

    public void LoadMainMenu()
    {
        World.Services.Get<IAdService>()?.HideMREC();
        World.Services.Get<IAdService>()?.ShowAd(AdType.Interstitial, "load_menu");
        Owner.SetActive(false);
        Utility.I.LoadLevel(Utility.MainMenuScene);
    }

    public void LoadCurrentLevel()
    {
        World.Services.Get<IAdService>()?.HideMREC();
        World.Services.Get<IAdService>()?.ShowAd(AdType.Interstitial, "load_current_level");
        Owner.SetActive(false);
        Utility.I.LoadLevel(Utility.GetSceneName());
    }
}
