using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Cameras;

/// <summary>
/// The photo-mode camera: orbits the photo target by swipe and pinch, or the gamepad's right stick, while
/// time stands still, so it runs on real time. Two sliders raise the pivot and roll the photo camera.
/// Nothing moves while a screenshot is being taken.
/// </summary>
public sealed class PhotoModeCameraControls : TouchOrbitControl
{
    public IPhotoModeView? pm;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float camOffsetRotation;
    public bool playerControlledRotation;
    /// <summary>Real time of the last late step, and the real time since it.</summary>
    public float lastrtSS;
    public float dT;
    public Slider? slOffsetHeight;
    public Slider? slOffsetRotation;
    public Vector2 minMaxHeightOffset = new(0f, 5f);
    public Vector2 minMaxRotationOffset = new(0f, 90f);
    public float offsetHeight;
    public float offsetRotation;

    public void OffsetHeightChanged(float f) => offsetHeight = Mathf.Lerp(minMaxHeightOffset.X, minMaxHeightOffset.Y, f);
    public void OffsetRotationChanged(float f) => offsetRotation = Mathf.Lerp(minMaxRotationOffset.X, minMaxRotationOffset.Y, f);

    bool Frozen => pm == null || pm.takingScreenshot;

    // The delta is measured from the last frame, so the first frame after opening moves nothing.
    protected override void OnEnable() => lastrtSS = (float)World.Clock.RealTime;

    protected override void OnFrame()
    {
        if (Frozen) return;
        input = ReadTouchInput(dT, padWhenIdle: true);
        camOffsetRotation += input.X * swipeSensitivity.X;
        distance = Mathf.Clamp(distance + dT * input.Z * pinchSensitivity, minMaxDistance.X, minMaxDistance.Y);
        height = Mathf.Clamp(height - input.Y * swipeSensitivity.Y * dT, minMaxHeight.X, minMaxHeight.Y);
    }

    protected override void OnLateFrame()
    {
        float now = (float)World.Clock.RealTime;
        // The clock runs on during a capture, so that the first step after it is one frame's time, not the capture's.
        dT = Frozen ? 0f : MathF.Max(0f, now - lastrtSS);
        lastrtSS = now;
        if (Frozen) return;
        var target = pm!.target;
        if (target == null || !target.Owner.IsAlive) return;

        var pivot = target.Position + new Vector3(0f, offsetHeight, 0f);
        float wanted = target.EulerAngles.Y + camOffsetRotation;
        float yaw = playerControlledRotation ? wanted + camOffsetRotation : Orbit.EaseYaw(Transform, wanted, rotationDamping * dT);
        Transform.Position = Orbit.Behind(pivot, yaw, distance, Orbit.EaseHeight(Transform, pivot.Y + height, heightDamping * dT));
        Transform.LookAt(pivot);
        if (pm.photoCamCurrent is { } photo) photo.Transform.LocalRotation = Rotation.Euler(0f, 0f, offsetRotation);
    }
}
