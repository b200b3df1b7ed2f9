/*
 * Takes a demolition match through countdown, play, pause and results, and checks that each stage
 * is drawn. Start boots the game and loads the arena; the test then moves the match on by waiting
 * for its state, destroying cars and pausing. At each stage Count looks for a typical colour in
 * the part of the window where that element belongs. Rows count from the bottom, so high y values
 * mean the top of the screen.
 */
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Game;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Core;
using Smashvale.Game.Match;
using Smashvale.Game.Vehicles;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

/// <summary>A demolition match drawn: the countdown, the match with its HUD, the pause screen and the results.</summary>
[Collection(WindowCollection.Name)]
public sealed class DemolitionWindowTests(WindowFixture window)
{
    /// <summary>
    /// Orange only: the limits on green shut out pure red below and yellow above.
    /// </summary>
    static bool IsFlame(Color32 c) => c.R > 200 && c.G > 90 && c.G < 190 && c.B < 80;

    /// <summary>
    /// Counts matching pixels in a rectangle whose x1 and y1 are not included. The ends are cut to
    /// the picture, so the defaults cover all of it, and (0, h - 60, w / 3, h) means the top 60
    /// rows of the left third.
    /// </summary>
    static int Count(ScreenPixels shot, Func<Color32, bool> test, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0;
        for (int y = y0; y < Math.Min(y1, shot.Height); y++)
            for (int x = x0; x < Math.Min(x1, shot.Width); x++)
                if (test(shot.At(x, y))) n++;
        return n;
    }

    /// <summary>
    /// The mode and difficulty are static and must be set before the scene is loaded, so that the
    /// match starts with them.
    /// </summary>
    static GameManager Start(RaylibHost host)
    {
        var world = host.World;
        GameBoot.Configure(world);
        MatchSimulation.Enable(world, drive: false);
        _ = Utility.I;
        host.RunFrame(1f / 60f);
        UtilityData.sceneMode = UtilityData.SceneMode.Demolition;
        UtilityData.difficultyDemo = 0;
        world.Scenes.Load(SceneNames.TracksDemolition);
        host.Frames(3);
        // Can only be set once the scene has had its frames and the object can be found. Without
        // it the run could end with the match, before the results are drawn.
        world.FindObjectOfType<MatchSimulation>()!.quitWhenDone = false;
        return GameManager.I!;
    }

    [WindowFact]
    public void A_match_is_drawn_from_the_countdown_through_the_pause_screen_to_the_results()
    {
        window.Run(host =>
        {
            var match = Start(host);
            int w = WindowFixture.Width, h = WindowFixture.Height;

            Assert.True(host.FramesUntil(() => match.ui!.txtCountdown!.Value == "3", 600), "the countdown shows 3 within 10 s");
            var countdown = host.Frames(2);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("demolition-countdown.png"));
            Assert.True(Count(countdown, IsFlame, w / 3, h / 2, 2 * w / 3, h) > 400, "the big orange 3 over the arena");

            Assert.True(host.FramesUntil(() => match.playing, 600), "the match starts within 10 s of the 3");
            host.Frames(240);
            // One opponent is knocked out early so that the message feed has a line to show; the
            // newest message is the last in its list.
            var knocked = match.ememyCars[0].Owner;
            knocked.GetComponent<VCK_CarControllerV3>()!.Destroy();
            var playing = host.Frames(20);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("demolition-match.png"));
            Assert.True(Count(playing, IsGreen, 0, h - 60, w / 3, h) > 300, "the player's green health bar top left");
            // The corner holds 130 × 130 = 16,900 pixels, so the limit asks for about 15 % of it
            // to be dark.
            Assert.True(Count(playing, c => Brightness(c) < 330, w - 130, h - 130, w, h) > 2500, "the dark minimap top right");
            Assert.Equal(knocked.Name + " has been destroyed!", match.ui!.menuIngame!.GetComponentInChildren<Smashvale.Game.Hud.UIMessageFeed>()!.messages[^1].t!.Value);

            match.PauseGame(true);
            var paused = host.Frames(3);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("demolition-pause.png"));
            Assert.True(Count(paused, IsFlame, w / 3, h / 2, 2 * w / 3, h) > 300, "the orange title and resume button");
            match.uiP!.Unpause();

            // Skips the opponent already destroyed. ToList fixes the set of cars first, so changes
            // to the enemy list during the loop can't disturb it.
            foreach (var car in match.ememyCars.Skip(1).Select(t => t.Owner).ToList())
                car.GetComponent<VCK_CarControllerV3>()!.Destroy();
            host.Frames(90);
            var results = host.Frames(2);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("demolition-results.png"));
            // All opponents are out by now, which leaves the player in first place.
            Assert.Equal(1, match.GetPlayerRank());
            Assert.True(Count(results, IsFlame, 0, 0, w / 2, h) > 800, "the orange place badge and texts of the summary");
            Assert.True(Count(results, IsFlame, w / 2, 0, w, h) > 150, "the player's row is framed");
        });
    }
}
