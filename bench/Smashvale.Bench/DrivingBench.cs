using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Input;
using Smashvale.Engine.UI;
using Smashvale.Game;
using Smashvale.Game.Content.Scenes;

namespace Smashvale.Bench;

/// <summary>
/// The driving arena headless: the player's car driven by the keyboard and a finger on the on-screen
/// pedal and wheel, the camera rig following, the panel's read-outs changing every frame. Median frame
/// time and the bytes a frame allocates, with the cameras cycling through all three views.
/// </summary>
public sealed class DrivingBench : IBenchMode
{
    public string Name => "driving";

    public void Run(string[] args)
    {
        const int warmupFrames = 300, frames = 900;
        using var host = new HeadlessHost();
        GameBoot.Configure(host.World);
        UiSystem.Of(host.World).ScreenSize = new Vector2(1280f, 720f);
        host.World.Prefs.SetInt("Steering", 2);
        host.World.Scenes.Load(DrivingScenes.Arena);
        host.Frames(2);
        var devices = InputSystem.Of(host.World).Devices;
        var pedal = host.World.Find("Accelerate_UI")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        var wheel = host.World.Find("Wheel_UI")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        var rig = Smashvale.Game.Cameras.PlayerCameraManager.I!;
        int frame = 0;
        void Drive()
        {
            float t = frame++ / 60f;
            devices.SetKey(Key.W, t % 6f < 4f);
            devices.SetFinger(1, pedal);
            // A finger circling on the wheel, a quarter turn each way.
            float a = MathF.Sin(t * 1.3f) * MathF.PI / 2f;
            devices.SetFinger(2, wheel + new Vector2(MathF.Sin(a), MathF.Cos(a)) * 60f);
            if (frame % 240 == 0) rig.CycleCameras();
            host.Frame(1f / 60f);
        }
        for (int i = 0; i < warmupFrames; i++) Drive();
        var (times, allocated) = BenchStats.TimeFrames(frames, Drive);
        Console.WriteLine($"bench driving frames={frames} median_frame_ms={BenchStats.Median(times):F3} p95_frame_ms={BenchStats.Percentile(times, 0.95):F3} alloc_bytes_per_frame={allocated}");
    }
}
