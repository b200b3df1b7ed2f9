using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Game;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class GameBootWindowTests(WindowFixture window)
{
    [WindowFact]
    public void The_games_first_scene_boots_in_the_window_and_what_it_holds_is_drawn()
    {
        window.Run(host =>
        {
            GameBoot.Configure(host.World);
            Assert.NotNull(host.World.Scenes.Load(GameBoot.FirstScene));
            var empty = host.Frames(2);
            Assert.Equal(GameBoot.FirstScene, host.World.Scenes.ActiveScene.BuildIndex);
            Assert.Equal(new Smashvale.Engine.Graphics.Color32(0, 0, 0), empty.At(WindowFixture.Width / 2, WindowFixture.Height / 2)); // no camera: black, nothing left over

            // Something to look at in the booted scene: a lit ground, a few cubes and a camera.
            var cam = Basic();
            var cubes = new[] { Color.Red, Color.Green, Color.Blue }
                .Select((c, i) => Object("Cube" + i, MeshShapes.Cube(1f), c, new Vector3((i - 1) * 2f, 0.5f, 1f)))
                .ToArray();
            var frame = host.Frames();
            Smashvale.Engine.Raylib.Rendering.ScreenCapture.Save(HostTestExtensions.ArtifactPath("boot-scene.png"));
            Assert.All(cubes.Zip(new Func<Smashvale.Engine.Graphics.Color32, bool>[] { IsRed, IsGreen, IsBlue }), pair =>
            {
                var (x, y) = ScreenOf(cam, pair.First.Transform.Position);
                Assert.True(pair.Second(frame.At(x, y)), $"{pair.First.Name}: {frame.At(x, y)}");
            });
        });
    }
}
