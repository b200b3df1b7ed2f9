using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;

namespace Smashvale.Game.Menu;

/// <summary>
/// The second boot loader: rewrites an old three-digit race number into the current form, starts the shell
/// when so set, and after a short wait loads the main menu by itself behind its own loading bar.
/// </summary>
public sealed class LoadMainMenu : Component
{
    public const string DigitsKey = "Player_Digits";

    public float loadAfter = 1f;
    public bool initUtility = true;
    public Image? imgLoadingBar;
    SceneLoadOperation? async;

    protected override void OnWake()
    {
        // The ad network starts at most once a run: a second start request finds it under way or done.
        Services.Ads.AdManager.Of(World)?.Init();
        RewriteOldDigits(World);
        if (initUtility) Utility.I.Init();
    }

    /// <summary>"705" (the old form) becomes "7_0_5"; anything else is left alone.</summary>
    public static void RewriteOldDigits(World world)
    {
        if (!world.Prefs.HasKey(DigitsKey)) return;
        string old = world.Prefs.GetString(DigitsKey, "");
        if (old.Length != 3) return;
        if (!old.All(char.IsAsciiDigit))
        {
            Log.Warning($"[LoadMainMenu] \"{DigitsKey}\" holds \"{old}\", not three digits; it is left alone.");
            return;
        }
        world.Prefs.SetString(DigitsKey, $"{old[0]}_{old[1]}_{old[2]}");
    }

    protected override void OnStart() => StartRoutine(Load());

    IEnumerator Load()
    {
        // The loader shows its screen first, then spends part of its wait on the physics warm-up the menu would pay.
        yield return null;
        Engine.Physics.PhysicsWorld.WarmUp();
        yield return new WaitSeconds(loadAfter);
        async = World.Scenes.LoadAsync(Utility.MainMenuScene);
        if (async == null) Log.Error($"[LoadMainMenu] The main menu \"{Utility.MainMenuScene}\" could not be loaded.");
    }

    protected override void OnFrame()
    {
        if (imgLoadingBar == null) return;
        imgLoadingBar.FillAmount = async == null ? 0f : Mathf.MoveTowards(imgLoadingBar.FillAmount, async.Progress + 0.1f, 5f * World.Clock.FrameDelta);
    }
}
