using System.Text;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Vehicles;

/// <summary>
/// Tuning harness: every car of the scene is driven from the keyboard at once, held to a straight line
/// (x position and yaw and roll frozen, so it can only run and pitch), with a box of their gears and speeds.
/// </summary>
public sealed class CarTest : Component
{
    public const string Heading = "-----Speeds----\n";

    /// <summary>What the harness takes off every car: the player's and the race's and the damage's components.</summary>
    public static readonly string[] Stripped = ["CarPlayer", "Statistics", "ProgressTracker", "Health", "MeshDeform"];

    /// <summary>Where the speeds are shown (a text of the scene's canvas); none shows nothing.</summary>
    public Text? speeds;
    public List<VCK_CarControllerV3> cars = [];

    readonly StringBuilder box = new();
    int[] shown = [];

    protected override void OnWake()
    {
        cars = World.FindObjectsOfType<VCK_CarControllerV3>(includeInactive: true);
        foreach (var car in cars) Prepare(car);
        shown = new int[cars.Count * 2];
        Array.Fill(shown, int.MinValue);
    }

    void Prepare(VCK_CarControllerV3 car)
    {
        var owner = car.Owner;
        foreach (var c in owner.Components.ToArray())
            if (Array.IndexOf(Stripped, c.GetType().Name) >= 0) Destroy(c);
        if (owner.GetComponent<CarTestControls>() == null) owner.AddComponent<CarTestControls>();
        var body = car.rigid ?? owner.GetComponent<RigidBody>();
        if (body != null) body.Freeze |= BodyFreeze.PositionX | BodyFreeze.RotationY | BodyFreeze.RotationZ;
    }

    protected override void OnFrame()
    {
        if (speeds == null) return;
        bool changed = false;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            int gear = car.IsAlive ? car.currentGear : 0;
            int speed = car.IsAlive ? Engine.MathX.Mathf.RoundToInt(car.speed) : 0;
            if (shown[2 * i] == gear && shown[2 * i + 1] == speed) continue;
            shown[2 * i] = gear;
            shown[2 * i + 1] = speed;
            changed = true;
        }
        if (!changed) return;
        box.Clear().Append(Heading);
        for (int i = 0; i < cars.Count; i++) box.Append(shown[2 * i]).Append(" _ ").Append(shown[2 * i + 1]).Append('\n');
        speeds.Value = box.ToString();
    }

    /// <summary>The box's text as it stands.</summary>
    public string SpeedsText => speeds?.Value ?? "";
}

/// <summary>The tuning harness's driver: gives its car control and drives it from the keyboard.</summary>
public sealed class CarTestControls : Component, ICarDriver
{
    public VCK_CarControllerV3? car;

    protected override void OnWake()
    {
        car = GetComponent<VCK_CarControllerV3>();
        if (car != null) car.canControl = true;
    }

    protected override void OnFrame()
    {
        if (car != null) DrivingInput.Write(car, DrivingInput.Keyboard());
    }

    public void SendInputs(float gas, float brake, float steer, bool nitro) => DrivingInput.Send(car, gas, brake, steer, nitro);
}
