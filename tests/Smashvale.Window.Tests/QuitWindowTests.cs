/*
 * Checks that quitting through the menu's dialog stops the window loop and leaves the latest
 * preferences on disk, and that a requested window size is fitted to the screen. The quit test
 * boots the game's shell on a temporary preference file, drives the menu from an input-poll
 * handler while the loop runs, then reopens the file to see what was stored.
 */
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Storage;
using Smashvale.Game;
using Smashvale.Game.Core;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class QuitWindowTests(WindowFixture window)
{
    [WindowFact]
    public void Quitting_from_the_main_menu_ends_the_window_loop_and_the_preferences_are_saved()
    {
        // A fresh GUID gives each run its own directory, so preferences left by another run cannot
        // satisfy the final check.
        var dir = Path.Combine(Path.GetTempPath(), "smashvale-tests", "quit-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "prefs.json");
        try
        {
            long frames = window.Run(host =>
            {
                var world = host.World;
                PreferenceAutosave.Attach(world, PreferenceStore.OpenFile(path));
                world.Prefs.SetInt(Smashvale.Game.Services.Consent.GDPR.PopupKey, 1); // a returning player: consent answered
                GameBoot.Configure(world);
                GameBoot.StartShellForDirectScene(world);
                world.Scenes.Load("Menu1");
                // The window's keyboard overrides scripted keys, so the menu's back key is pressed by its handler
                // (Escape in "Menu1" opens the quit dialog, whose Quit ends the game).
                int frame = 0;
                // The handler acts as a small script counted in polls: the menu has until poll 30
                // to load, and the dialog opened there is confirmed at poll 32.
                world.InputPoll += w =>
                {
                    ++frame;
                    if (frame == 30)
                    {
                        Assert.Equal("Menu1", w.Scenes.ActiveScene.Name);
                        Utility.I.QuitDialog(); // the menu asks first
                        return;
                    }
                    if (frame != 32) return;
                    w.Prefs.SetInt("Coins", 321); // changed just before quitting: the autosave has not written it yet
                    var dialog = w.FindObjectOfType<Smashvale.Game.Menu.UIQuitDialog>()!;
                    Assert.True(dialog.panel!.ActiveSelf, "the quit dialog is open");
                    dialog.Quit();
                };
                // The cap makes the loop return even if the quit is ignored, so the test then
                // fails on the assertion below instead of hanging.
                host.Run(maxFrames: 600);
                Assert.True(world.App.IsQuitting);
                return host.FrameCount;
            });
            Assert.True(frames < 100, $"the loop ran {frames} frames after the quit");
            // Reading through a newly opened store proves the value reached the file, not just the
            // running world's memory.
            Assert.Equal(321, PreferenceStore.OpenFile(path).GetInt("Coins"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Width and height are limited independently: 4000x600 on a 2560x1440 screen becomes 2560x600,
    /// with the height untouched.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(99999, 99999, 1920, 1080, 1920, 1080)]
    [InlineData(4000, 600, 2560, 1440, 2560, 600)]
    [InlineData(4000, 3000, 0, 0, 4000, 3000)] // screen size unknown: left alone
    public void A_window_size_is_clamped_to_the_screen(int w, int h, int screenW, int screenH, int expectW, int expectH)
    {
        var fitted = RaylibWindow.FitToScreen(new RaylibWindowOptions { Width = w, Height = h }, screenW, screenH);
        Assert.Equal((expectW, expectH), (fitted.Width, fitted.Height));
    }
}
