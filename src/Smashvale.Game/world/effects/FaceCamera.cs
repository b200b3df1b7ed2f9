using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;

namespace Smashvale.Game.Effects;

/// <summary>Keeps its object turned toward the driving camera (the first drawing camera when no driving camera is on).</summary>
public sealed class FaceCamera : Component
{
    readonly List<Camera> cameras = [];

    protected override void OnFrame()
    {
        var cam = World.Services.Get<IDrivingCameras>()?.CurrentCam is { IsActiveAndEnabled: true } driving ? driving.Transform : FirstCamera();
        if (cam == null) return;
        var rot = cam.Rotation;
        Transform.LookAt(Transform.Position + Vector3.Transform(-Vector3.UnitZ, rot), Vector3.Transform(Vector3.UnitY, rot));
    }

    Transform? FirstCamera()
    {
        GraphicsScene.Of(World).GetDrawingCameras(cameras);
        return cameras.Count > 0 ? cameras[0].Transform : null;
    }
}
