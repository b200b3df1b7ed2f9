/*
 * Checks by pixel colour that painted car bodies and skidmarks reach the screen. Both tests set up
 * Cars and register the car templates before cars are put in the scene, run frames so that things
 * settle, and save a screenshot. The line-up test counts pixels of the whole picture by colour,
 * while the skidmark test compares one pixel on a mark with one on plain ground.
 */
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
            // The groups are tested separately, so one pixel may count in more than one. The
            // limits are shares of the picture, area / 200 being 0.5 % and area / 400 being 0.25
            // %, and so follow the window's size.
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
            // Rows count from the bottom, so this pixel is five below the top edge.
            Assert.True(Near(shot.At(shot.Width / 2, shot.Height - 5), new Color(0.55f, 0.70f, 0.88f), 10), "sky above the lot");
        });
    }
}

[Collection(WindowCollection.Name)]
public sealed class SkidmarkWindowTests(WindowFixture window)
{
    [WindowFact]
    public void A_sliding_car_leaves_dark_marks_on_the_ground()
    {
        window.Run(host =>
        {
            Cars.InitializeFromDefault();
            CarTemplates.Register();
            var lot = Ground(60f);
            // A thin box as large as the drawn ground, giving physics a surface to hold the car.
            new Smashvale.Engine.Scene.SceneObject("Floor").AddComponent<Smashvale.Engine.Physics.BoxCollider>(b => b.Size = new System.Numerics.Vector3(60f, 0.01f, 60f));
            Sun(new System.Numerics.Vector3(50f, 20f, 0f));
            new Smashvale.Engine.Scene.SceneObject("Skidmarks").AddComponent<VCK_Skidmarks>();
            var car = Smashvale.Engine.Assets.Resources.LoadTemplate("Cars/Sedan/Boulevard")!
                .Instantiate<VCK_CarControllerV3>(host.World, new System.Numerics.Vector3(0f, 0.1f, 0f), System.Numerics.Quaternion.Identity);
            host.Frames(60);
            // The car faces along z after an unrotated spawn, so 7 across against 2 forward makes
            // the tyres slide rather than roll.
            car.rigid.Velocity = new System.Numerics.Vector3(7f, 0f, 2f);   // a sideways slide
            host.Frames(40);
            var marks = VCK_Skidmarks.I!;
            Assert.True(marks.SegmentCount > 10, $"{marks.SegmentCount} segments");
            var cam = Camera(new System.Numerics.Vector3(-6f, 9f, -7f), new System.Numerics.Vector3(1f, 0f, 0f));
            var shot = host.Frames(3);
            ScreenCapture.Save(HostTestExtensions.ArtifactPath("skidmarks.png"));
            // Takes a segment from the middle of the trail. A segment owns four vertices in a row,
            // for example 20 to 23 for segment 5, and their mean is its centre.
            int seg = marks.SegmentCount / 2;
            var v = marks.vertices;
            var (x, y) = ScreenOf(cam, (v[4 * seg] + v[4 * seg + 1] + v[4 * seg + 2] + v[4 * seg + 3]) / 4f);
            // A pixel near the bottom left corner serves as the unmarked ground; the mark must be
            // darker by more than 30.
            var ground = shot.At(5, 5);
            var mark = shot.At(x, y);
            Assert.True(Brightness(mark) < Brightness(ground) - 30, $"mark {mark} on ground {ground}");
        });
    }
}
