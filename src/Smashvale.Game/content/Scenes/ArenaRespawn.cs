using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Content.Scenes;

/// <summary>
/// Keeps the arena drivable: a few seconds after the player's car is wrecked (or gone), the wreck is
/// cleared away and a fresh car starts at the spawn, followed by the cameras and bound to the panel.
/// </summary>
public sealed class ArenaRespawn : Component
{
    public const float Delay = 3f;

    public VCK_CarControllerV3? car;
    public PlayerCameraManager? rig;
    public MobileControls? panel;
    public Vector3 spawn;
    public float wreckedFor;

    protected override void OnFrame()
    {
        if (car != null && car.IsAlive && !car.destroyed) { wreckedFor = 0f; return; }
        wreckedFor += World.Clock.FrameDelta;
        if (wreckedFor < Delay) return;
        wreckedFor = 0f;
        if (car != null && car.Owner.IsAlive) World.Destroy(car.Owner);
        car = DrivingScenes.StartPlayerCar(spawn, Quaternion.Identity, rig, panel);
    }
}
