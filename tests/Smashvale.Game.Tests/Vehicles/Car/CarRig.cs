using System.Numerics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Tests.Vehicles.Car;

/// <summary>A headless world with flat ground and the car templates registered: spawn cars, drive them, step time.</summary>
public sealed class CarRig : IDisposable
{
    /// <summary>The mid-range car the handling figures are measured on.</summary>
    public const string MidRange = "Cars/Sedan/Boulevard";

    public HeadlessHost Host { get; } = new();
    public World World => Host.World;

    public CarRig(bool skidmarks = false)
    {
        Cars.InitializeFromDefault();
        CarTemplates.Register();
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(20000f, 1f, 20000f));
        if (skidmarks) new SceneObject("Skidmarks").AddComponent<VCK_Skidmarks>();
    }

    public VCK_CarControllerV3 Spawn(string path = MidRange, Vector3? at = null, float yaw = 0f, bool control = true)
    {
        var template = World.Resources.LoadTemplate(path) ?? throw new InvalidOperationException(path);
        var car = template.Instantiate<VCK_CarControllerV3>(World, at ?? Vector3.Zero, Smashvale.Engine.MathX.Rotation.Euler(0f, yaw, 0f));
        car.canControl = control;
        return car;
    }

    /// <summary>Runs frames at 50 Hz (one physics step each) for the given seconds.</summary>
    public void Run(float seconds, Action? everyFrame = null)
    {
        int frames = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < frames; i++)
        {
            everyFrame?.Invoke();
            Host.Frame(0.02f);
        }
    }

    /// <summary>Runs until the condition holds; false when the time ran out.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds, Action? everyFrame = null)
    {
        int frames = (int)MathF.Round(maxSeconds / 0.02f);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            everyFrame?.Invoke();
            Host.Frame(0.02f);
        }
        return done();
    }

    public float Time => (float)World.Clock.Time;

    public void Dispose() => Host.Dispose();
}
