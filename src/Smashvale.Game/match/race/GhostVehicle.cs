/*
 * Samples a car's pose into a pair of lists once per physics step, and on a ghost copy steps
 * through such lists at the same rate. Samples carry no time, so a replay keeps the lap's pace
 * only while the physics step length is unchanged. A second pair of lists holds the best lap,
 * copied in and out by the caller between laps. Entry n of the pose and wheel lists must come from
 * the same step, so both are filled, copied and cleared together.
 */
using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Match;

/// <summary>
/// Records a car's pose (and its wheels' and chassis') every physics step, keeps the best lap's
/// recording, and on the ghost copy plays one back.
/// </summary>
public sealed class GhostVehicle : Component
{
    public const string WheelTag = "Wheel", ChassisName = "Chassis";

    /// <summary>
    /// The position and rotation are in world space, but chassisRot holds local Euler angles.
    /// </summary>
    public readonly record struct VehiclePositions(Vector3 pos, Quaternion rot, Vector3 chassisRot);
    public readonly record struct WheelRotations(Quaternion rot1, Quaternion rot2, Quaternion rot3, Quaternion rot4);

    public List<VehiclePositions> vehiclePosition = [];
    public List<WheelRotations> wheelRotations = [];
    public List<VehiclePositions> vehiclePositionCache = [];
    public List<WheelRotations> wheelRotationCache = [];
    public List<Transform> vehicleWheels = [];
    public Transform? motorbikeChassis;
    /// <summary>
    /// When both are set, recording wins and nothing is played.
    /// </summary>
    public bool record, play;
    public int progress;

    RigidBody? body;

    protected override void OnStart()
    {
        body = GetComponent<RigidBody>();
        vehicleWheels.Clear();
        FindWheels(Transform);
        motorbikeChassis = Transform.FindDeep(ChassisName);
        if (vehicleWheels.Count == 0)
            Log.Warning("No wheels found! Please tag your wheel transforms 'Wheel' or reconfigure your vehicle for the ghost to work properly");
    }

    /// <summary>
    /// Depth first, so the hierarchy order decides which wheel is index 0 to 3; recording and
    /// playback must find the same order.
    /// </summary>
    void FindWheels(Transform t)
    {
        foreach (var c in t.Children)
        {
            if (c.Owner.CompareTag(WheelTag)) vehicleWheels.Add(c);
            FindWheels(c);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (record) Record();
        else if (play) PlayBack();
    }

    void Record()
    {
        var chassis = motorbikeChassis != null ? motorbikeChassis.LocalEulerAngles : Vector3.Zero;
        vehiclePosition.Add(new VehiclePositions(Transform.Position, Transform.Rotation, chassis));
        // With fewer than four wheels no entry is added, and playback then leaves the wheels
        // alone.
        if (vehicleWheels.Count >= 4)
            wheelRotations.Add(new WheelRotations(vehicleWheels[0].Rotation, vehicleWheels[1].Rotation, vehicleWheels[2].Rotation, vehicleWheels[3].Rotation));
    }

    void PlayBack()
    {
        // With 3 samples, progress 0 plays samples 1 and 2, then the next step destroys the whole
        // object; an empty or one-sample list destroys it on the first step.
        if (progress >= vehiclePosition.Count - 1)
        {
            World.Destroy(Owner);
            return;
        }
        progress++;
        var sample = vehiclePosition[progress];
        if (body != null && body.IsAlive && body.IsKinematic) { body.MovePosition(sample.pos); body.MoveRotation(sample.rot); }
        else Transform.SetPositionAndRotation(sample.pos, sample.rot);
        if (vehicleWheels.Count >= 4 && progress < wheelRotations.Count)
        {
            var w = wheelRotations[progress];
            vehicleWheels[0].Rotation = w.rot1;
            vehicleWheels[1].Rotation = w.rot2;
            vehicleWheels[2].Rotation = w.rot3;
            vehicleWheels[3].Rotation = w.rot4;
        }
        if (motorbikeChassis != null) motorbikeChassis.LocalEulerAngles = sample.chassisRot;
    }

    /// <summary>Keeps the lap just recorded as the best.</summary>
    public void CacheValues()
    {
        // Entries are copied, so clearing the current lists for a new lap leaves the best one
        // intact.
        vehiclePositionCache.Clear();
        vehiclePositionCache.AddRange(vehiclePosition);
        wheelRotationCache.Clear();
        wheelRotationCache.AddRange(wheelRotations);
    }

    /// <summary>Puts the best lap back into the current lists (for the next ghost).</summary>
    public void UseCachedValues()
    {
        // Overwrites any lap in progress, and an empty cache leaves the current lists empty.
        vehiclePosition.Clear();
        vehiclePosition.AddRange(vehiclePositionCache);
        wheelRotations.Clear();
        wheelRotations.AddRange(wheelRotationCache);
    }

    public void ClearValues()
    {
        vehiclePosition.Clear();
        wheelRotations.Clear();
    }
}
