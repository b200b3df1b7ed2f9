using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Garage;

/// <summary>A bar whose fill eases toward its target, so a stat bar slides when the car changes.</summary>
public sealed class ImageSmoothFill : Component
{
    public float changeSpeed = 5f;
    public float target;
    public Image? img;

    protected override void OnWake() => img ??= GetComponent<Image>();

    /// <summary>Aims the bar at <paramref name="t"/>, kept within 0..1 (not a number aims at 0).</summary>
    public void SetTarget(float t) => target = float.IsFinite(t) ? Mathf.Clamp01(t) : 0f;

    public float GetTarget() => target;

    protected override void OnFrame()
    {
        if (img == null || img.FillAmount == target) return;
        img.FillAmount += (target - img.FillAmount) * Mathf.Clamp(World.Clock.FrameDelta * changeSpeed, 0f, 1f);
    }
}
