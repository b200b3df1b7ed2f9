using System.Numerics;
using Smashvale.Engine.MathX;

namespace Smashvale.Game.Cameras;

/// <summary>
/// The garage showroom camera: its follow camera turns slowly round the shown car by itself; a swipe
/// turns and raises it and a pinch zooms, and <see cref="resetTime"/> seconds after the last touch it goes
/// back to its own distance, height and spin.
/// </summary>
public sealed class MenuCameraControl : TouchOrbitControl
{
    public SmoothFollow? cam;
    public float resetTime = 3f;
    public float originalRotSpeed;
    public float originalRotDamping;
    public float originalDistance;
    public float originalHeight;
    public float timeLastInput;
    /// <summary>Spins the camera's target when nobody touches the screen.</summary>
    public RotateAround? camTargetRotation;

    protected override void OnStart()
    {
        cam ??= GetComponent<SmoothFollow>();
        if (cam != null)
        {
            originalDistance = cam.distance;
            originalHeight = cam.height;
            originalRotDamping = cam.rotationDamping;
        }
        if (camTargetRotation != null) originalRotSpeed = camTargetRotation.rotationSpeed;
    }

    protected override void OnFrame()
    {
        if (cam == null) return;
        float now = (float)World.Clock.Time;
        input = ReadTouchInput(World.Clock.FrameDelta, padWhenIdle: false);
        if (input != Vector3.Zero)
        {
            timeLastInput = now;
            if (camTargetRotation != null) camTargetRotation.rotationSpeed = 0f;
            cam.playerControlledRotation = true;
        }
        cam.camOffset += input.X * swipeSensitivity.X;
        cam.distance = Mathf.Clamp(cam.distance + input.Z * pinchSensitivity, minMaxDistance.X, minMaxDistance.Y);
        cam.height = Mathf.Clamp(cam.height - input.Y * swipeSensitivity.Y, minMaxHeight.X, minMaxHeight.Y);
        if (now - timeLastInput > resetTime)
        {
            cam.distance = originalDistance;
            cam.height = originalHeight;
            cam.rotationDamping = originalRotDamping;
            if (camTargetRotation != null) camTargetRotation.rotationSpeed = originalRotSpeed;
            cam.playerControlledRotation = false;
        }
    }
}
