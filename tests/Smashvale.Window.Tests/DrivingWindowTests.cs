/*
 * Drives the arena scene with scripted input in a real window and judges the outcome from pixels
 * read back. Each test boots the game in the shared host and loads the scene, then alternates Run,
 * which steps simulated time, with Shot, which captures a frame. Count and the colour predicates
 * reduce a region of a capture to a number that is held against a threshold, so small rendering
 * differences do not matter. The game's static instances are read only after the scene has loaded.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.UI;
using Smashvale.Game;
using Smashvale.Game.Cameras;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Vehicles;

namespace Smashvale.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class DrivingWindowTests(WindowFixture window)
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Steps whole frames: 1.3 s at 1/60 s each gives 78. The rounding matters because neither
    /// number is exact in binary, and a bare cast could drop a frame.
    /// </summary>
    static void Run(RaylibHost host, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) host.RunFrame(Dt);
    }

    /// <summary>One frame, saved as a PNG and read back.</summary>
    static ScreenPixels Shot(RaylibHost host, string name)
    {
        // Filled by the callback, which has to run before RunFrame returns; the return below
        // relies on that.
        ScreenPixels? pixels = null;
        host.RunFrame(Dt, () =>
        {
            ScreenCapture.Save(HostTestExtensions.ArtifactPath(name));
            pixels = ScreenCapture.Read();
        });
        return pixels!;
    }

    /// <summary>
    /// Edges are cut down to integers; the lower bounds are included and the upper ones are not, so
    /// rects sharing an edge count no pixel twice. The rect is not clipped to the picture here.
    /// </summary>
    static int Count(ScreenPixels p, Rect r, Func<Color32, bool> test)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (test(p.At(x, y))) n++;
        return n;
    }

    static Rect ScreenOf(string name) => Smashvale.Engine.Scene.World.Current.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Channels are compared with each other, so a darker green still passes: (60, 130, 70) does,
    /// grey (130, 130, 130) does not.
    /// </summary>
    static bool Greenish(Color32 c) => c.G > 120 && c.G > c.R + 40 && c.G > c.B + 30;
    static bool Orange(Color32 c) => c.R > 180 && c.G is > 70 and < 200 && c.B < 90;

    [WindowFact]
    public void A_scripted_drive_through_the_arena_from_the_chase_cockpit_and_wheel_cameras()
    {
        window.Run(host =>
        {
            var world = host.World;
            GameBoot.Configure(world);
            Assert.NotNull(world.Scenes.Load(DrivingScenes.Arena));
            host.Frames(2);
            using var input = new ScriptedInputSource(world);
            var car = CarPlayer.I!.car_controller!;
            var panel = MobileControls.I!;
            var rig = PlayerCameraManager.I!;

            // Off the line, a swerve to the right past the kicker, and straight on.
            input.Axis("Vertical", 1f);
            Run(host, 1f);
            input.Axis("Horizontal", 0.6f);
            Run(host, 1.3f);
            input.Axis("Horizontal", -0.6f);
            Run(host, 1.3f);
            input.Axis("Horizontal", 0f);
            Run(host, 0.8f);
            Console.WriteLine($"drive: car at {CarPlayer.I!.Transform.Position}, {car.speed:0} km/h");
            var chase = Shot(host, "drive-chase.png");
            Assert.True(car.speed > 30f, $"speed {car.speed}");
            // The panel shows whole km/h cut down, not rounded: 42.9 must read 42.
            Assert.Equal(((int)car.speed).ToString(), panel.currentSpeed!.Value);

            var gas = ScreenOf("Accelerate_UI");
            var speedo = ScreenOf("Speedometer");
            Assert.True(Count(chase, gas, Greenish) > gas.Width * gas.Height * 0.3f, "the gas pedal is drawn");
            Assert.True(Count(chase, speedo, Orange) > 200, "the speedometer's gauge is drawn");

            // Cameras go by index, 0 chase, 1 cockpit, 2 wheel, and a third call further down
            // wraps to 0. The parent checked after the capture shows which mount on the car the
            // camera took.
            rig.CycleCameras();
            Run(host, 0.5f);
            var cockpit = Shot(host, "drive-cockpit.png");
            Assert.Same(CarPlayer.I!.cameraFP, rig.cameras[1].Transform.Parent);
            Assert.True(Count(cockpit, gas, Greenish) > gas.Width * gas.Height * 0.3f, "the HUD stays over the cockpit view");

            rig.CycleCameras();
            Run(host, 0.5f);
            var wheel = Shot(host, "drive-wheel.png");
            Assert.Same(CarPlayer.I!.cameraWheelL, rig.cameras[2].Transform.Parent);
            Assert.True(Count(wheel, speedo, Orange) > 200);

            // Each view shows the red car where that camera sees it: ahead, the hood below, the flank on the right.
            static bool Red(Color32 c) => c.R > 120 && c.R > 2 * c.G && c.R > 2 * c.B;
            int w = chase.Width, h = chase.Height;
            Assert.True(Count(chase, new Rect(w / 3f, h / 4f, w / 3f, h / 2f), Red) > 2000, "the car ahead of the chase camera");
            // Rows count up from the bottom, so y from 0 to h/4 is the lowest quarter. The two
            // rects meet at w/3 and together cover the left two thirds.
            Assert.True(Count(cockpit, new Rect(0f, 0f, w / 3f, h / 4f), Red) + Count(cockpit, new Rect(w / 3f, 0f, w / 3f, h / 4f), Red) > 1500, "the hood under the cockpit camera");
            Assert.True(Count(wheel, new Rect(w / 2f, h / 3f, w / 4f, h / 2f), Red) > w * h / 30, "the flank beside the wheel camera");

            // The steering-wheel mode, back on the chase camera: the wheel replaces the arrows.
            rig.CycleCameras();
            // The preference has to be stored before ReloadControls, which applies it to the panel
            // already on screen.
            world.Prefs.SetInt("Steering", 2);
            panel.ReloadControls();
            Run(host, 0.3f);
            var wheelMode = Shot(host, "drive-steering-wheel.png");
            var ring = ScreenOf("Wheel_UI");
            Assert.True(Count(wheelMode, ring, c => c.R > 200 && c.G > 200 && c.B > 200) > ring.Width * ring.Height * 0.08f, "the wheel is drawn");
            Assert.False(world.Find("TurnLeft") != null, "the arrows are hidden");
        });
    }

    [WindowFact]
    public void A_slide_through_the_arena_leaves_dark_skid_marks_on_the_tarmac()
    {
        window.Run(host =>
        {
            // OnScreen and DarkestNear have 1280 by 720 written into them, so the window must be
            // this size; the finally block gives the shared window its usual size back.
            host.Window.Resize(1280, 720);
            try
            {
                var world = host.World;
                GameBoot.Configure(world);
                Assert.NotNull(world.Scenes.Load(DrivingScenes.Arena));
                host.Frames(2);
                using var input = new ScriptedInputSource(world);
                var marks = VCK_Skidmarks.I!;
                input.Axis("Vertical", 1f);
                Run(host, 3.5f);
                int launch = marks.numMarks;
                input.Axis("Horizontal", 1f);
                Run(host, 1.2f);
                input.Axis("Vertical", 0f);
                Run(host, 0.6f);
                var shot = Shot(host, "skidmarks.png");
                Assert.True(marks.numMarks - launch > 20, $"{marks.numMarks - launch} marks in the slide");

                // Marks laid in the slide (behind the car, clear of it and its shadow) are darker on screen than
                // the tarmac a metre and a half beside them.
                var cam = PlayerCameraManager.I!.CurrentCam!;
                int darker = 0, seen = 0;
                // numMarks is a running total while the array is a ring, hence the modulo below.
                // With launch at 200 and 400 marks in all, k runs 280, 286 and on to 364, which
                // makes 15 samples; the newest 30 are left out as too near the car.
                for (int k = Math.Max(launch, marks.numMarks - 120); k < marks.numMarks - 30; k += 6)
                {
                    var m = marks.skidmarks![k % marks.skidmarks.Length];
                    if (m.lastIndex < 0) continue;
                    // Unit vector across the mark from its right edge to its left, so the
                    // comparison point lies sideways of the trail and not along it.
                    var side = Vector3.Normalize(m.posl - m.posr);
                    var at = cam.WorldToScreenPoint(m.pos);
                    var beside = cam.WorldToScreenPoint(m.pos + side * 1.5f);
                    if (at.Z <= 0f || beside.Z <= 0f || !OnScreen(at) || !OnScreen(beside)) continue;
                    seen++;
                    // Both points go through the same search for the darkest of 25 pixels, so the
                    // margin of 12 compares like with like.
                    if (DarkestNear(shot, at) + 12 < DarkestNear(shot, beside)) darker++;
                }
                Assert.True(seen > 0, "no mark in view");
                // Half is enough: 5 of 9 passes, 4 of 9 fails.
                Assert.True(darker * 2 >= seen, $"{darker} of {seen} marks darker than the tarmac beside them");
            }
            finally { host.Window.Resize(WindowFixture.Width, WindowFixture.Height); }
        });
    }

    static bool OnScreen(Vector3 p) => p.X >= 0 && p.Y >= 0 && p.X < 1280 && p.Y < 720;
    static int Luma(Color32 c) => (c.R * 3 + c.G * 6 + c.B) / 10;

    /// <summary>The darkest pixel within two pixels of a screen point (the tread's ribs leave lighter gaps).</summary>
    static int DarkestNear(ScreenPixels p, Vector3 at)
    {
        int best = 255;
        // Clamping repeats edge pixels for a point near the border, so no read leaves the picture.
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
                best = Math.Min(best, Luma(p.At(Math.Clamp((int)at.X + dx, 0, 1279), Math.Clamp((int)at.Y + dy, 0, 719))));
        return best;
    }
}
