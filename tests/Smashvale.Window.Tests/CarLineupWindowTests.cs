using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Vehicles;
using static Smashvale.Window.Tests.TestScene;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class CarLineupWindowTests(WindowFixture window)
{
    [WindowFact]
    public void Every_car_body_is_drawn_on_the_lot_in_its_own_paint()
    {
        window.Run(host =>
        {
            Cars.InitializeFromDefault();
            CarTemplates.Register();
            CarLineupScene.Build(host.World);
            var shot = host.Frames(90);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("car-lineup.png"));
            int red = 0, yellow = 0, green = 0, purple = 0, wheels = 0;
            foreach (var c in shot.Pixels)
            {
                if (IsRed(c)) red++;
                if (c.R > 120 && c.G > 100 && c.B < 60) yellow++;
                if (IsGreen(c)) green++;
                if (c.R > 80 && c.B > 80 && c.G < c.R / 2) purple++;
                if (Brightness(c) < 40) wheels++;
            }
            int area = shot.Width * shot.Height;
            Assert.True(red > area / 200, $"red paint {red}");
            Assert.True(yellow > area / 200, $"yellow paint {yellow}");
            Assert.True(green > area / 200, $"green paint {green}");
            Assert.True(purple > area / 400, $"purple paint {purple}");
            Assert.True(wheels > area / 400, $"tyres and glass {wheels}");
            Assert.True(Near(shot.At(shot.Width / 2, shot.Height - 5), new Color(0.55f, 0.70f, 0.88f), 10), "sky above the lot");
        });
    }
}
