using Smashvale.Engine.Audio;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Navigation;
using Smashvale.Platform.Ads;

namespace Smashvale.Game.Screens;

/// <summary>
/// The pause screen: mutes the game while shown, offers resume, retry, the menu and (in demolition) ending
/// the round, and loads a rectangle ad.
/// </summary>
public sealed class UIPause : Component
{
    /// <summary>The first focus for the gamepad.</summary>
    public UINavigationElement? firstSelected;
    /// <summary>The button that ends a demolition match early.</summary>
    public SceneObject? endRound;

    public static UIPause Setup(ObjectTemplate template, Transform canvas) => ScreenSetup.Create<UIPause>(template, canvas);

    protected override void OnEnable()
    {
        AudioListener.Volume = 0f;
        endRound?.SetActive(GameManager.I != null);
        // Its buttons finish waking after the screen: the focus goes in at the end of the frame (time may stand still).
        StartRoutine(FirstFocus());
        World.Services.Get<IAdService>()?.LoadAdSequentially(AdType.MREC);
    }

    System.Collections.IEnumerator FirstFocus()
    {
        yield return Engine.Time.WaitEndOfFrame.Instance;
        firstSelected?.Select(UINavigationElement.Direction.None);
    }

    public void MenuEnable(SceneObject g)
    {
        g.SetActive(true);
        World.Services.Get<IAdService>()?.LoadAdSequentially(AdType.MREC);
    }

    public void MenuDisable(SceneObject g)
    {
        World.Services.Get<IAdService>()?.HideMREC();
        g.SetActive(false);
    }

    public void Unpause()
    {
        World.Services.Get<IAdService>()?.HideMREC();
        Owner.SetActive(false);
        AudioListener.Volume = 1f;
        if (GameManager.I is { } match) match.PauseGame(false);
        else World.Services.Get<IMatchPause>()?.PauseGame(false);
    }

    public void LoadMainMenu()
    {
        Owner.SetActive(false);
        Utility.I.LoadLevel(Utility.MainMenuScene);
    }

    public void LoadCurrentLevel()
    {
        Owner.SetActive(false);
        Utility.I.LoadLevel(Utility.GetSceneName());
    }

    public void EndRound()
    {
        Unpause();
        GameManager.I?.ManualEndGame();
    }
}
