/*
 * Boots the game from its first scene in the test window and judges what is drawn by sampling
 * pixels. A single test holds the whole path: the loading backdrop, the partly filled bar, then
 * the menu scene. Order matters, since the opening ad has to be skipped before the backdrop can be
 * sampled and the bar has to be caught before loading commits.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Game;
using Smashvale.Game.Content.Ui;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class GameBootWindowTests(WindowFixture window)
{
    const int W = WindowFixture.Width, H = WindowFixture.Height;

    [WindowFact]
    public void The_game_boots_through_the_loading_bar_into_the_menu_and_what_it_holds_is_drawn()
    {
        window.Run(host =>
        {
            GameBoot.Configure(host.World);
            Assert.NotNull(host.World.Scenes.Load(GameBoot.FirstScene));
            host.SkipOpeningAd();
            var loading = host.Frames(1);
            Assert.Equal(GameBoot.FirstScene, host.World.Scenes.ActiveScene.BuildIndex);
            Assert.True(Near(loading.At(W / 2, H * 9 / 10), UiParts.Night), $"loading screen backdrop: {loading.At(W / 2, H * 9 / 10)}");

            // The bar (760 x 34 reference units, a quarter up the screen) shows the share of the 20 s wait that has passed.
            var screen = host.World.FindObjectOfType<Smashvale.Game.Services.Boot.LoadingScreen>()!;
            int barY = H / 4; // screen points count from the bottom
            var filling = loading;
            // Stops once elapsed reaches 0.5 or loading is committed, keeping the last picture
            // taken; 600 frames cap the wait.
            for (int i = 0; i < 600 && screen.elapsed < 0.5f && !screen.isLoadingCommitted; i++) filling = host.Frames(1);
            Smashvale.Engine.Raylib.Rendering.ScreenCapture.Save(HostTestExtensions.ArtifactPath("boot-loading.png"));
            // Both samples come from one picture, 184 left and 180 right of centre, so a wholly
            // full or wholly empty bar fails one of them.
            Assert.True(Near(filling.At(W / 2 - 184, barY), UiParts.Flame, 12), $"filled end: {filling.At(W / 2 - 184, barY)}");
            Assert.True(Near(filling.At(W / 2 + 180, barY), UiParts.Steel, 12), $"empty end: {filling.At(W / 2 + 180, barY)}");

            // Running out of the 240 frames does not throw here; the assertion on the scene name
            // reports it.
            for (int i = 0; i < 240 && host.World.Scenes.ActiveScene.Name != "Menu1"; i++) host.Frames(1);
            Assert.Equal("Menu1", host.World.Scenes.ActiveScene.Name);
            var menu = host.Frames(2);
            Smashvale.Engine.Raylib.Rendering.ScreenCapture.Save(HostTestExtensions.ArtifactPath("boot-menu.png"));
            Assert.NotNull(host.World.FindObjectOfType<Smashvale.Game.Menu.UIMain>());
            // The loading screen is gone: the showroom and the menu's panels are drawn, not the loading backdrop.
            Assert.False(Near(menu.At(W / 2, H * 9 / 10), UiParts.Night), $"menu, not the loading screen: {menu.At(W / 2, H * 9 / 10)}");
        });
    }
}
