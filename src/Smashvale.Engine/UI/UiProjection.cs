using System.Numerics;

namespace Smashvale.Engine.UI;

/// <summary>
/// Anything that maps a world point to a viewport point: x and y 0..1 from the lower-left of its
/// view, z the distance in front (negative behind). Cameras provide it; the UI needs nothing else.
/// </summary>
public interface IViewportProjector
{
    Vector3 WorldToViewportPoint(Vector3 world);
}

/// <summary>A projector from a view-projection matrix (row vectors: clip = world × matrix) and the eye's pose.</summary>
public sealed class MatrixProjector(Matrix4x4 viewProjection, Vector3 eye, Vector3 forward) : IViewportProjector
{
    public Matrix4x4 ViewProjection { get; set; } = viewProjection;
    public Vector3 Eye { get; set; } = eye;
    public Vector3 Forward { get; set; } = Vector3.Normalize(forward);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, Vector3.Dot(world - Eye, Forward));
    }
}

/// <summary>Places UI at world points: health bars over cars, markers, labels.</summary>
public static class UiProjection
{
    /// <summary>
    /// Puts both anchors of <paramref name="rt"/> at the viewport point of <paramref name="world"/>, so its
    /// anchored position offsets it from there. Behind the camera it is left where it was; tells which.
    /// </summary>
    public static bool AnchorAt(RectTransform rt, IViewportProjector projector, Vector3 world)
    {
        var v = projector.WorldToViewportPoint(world);
        if (v.Z <= 0f) return false;
        var a = new Vector2(v.X, v.Y);
        rt.AnchorMin = a;
        rt.AnchorMax = a;
        return true;
    }

    /// <summary>A viewport point (0..1) in a canvas's units.</summary>
    public static Vector2 ViewportToCanvas(Canvas canvas, Vector2 viewport) => viewport * canvas.Size;
}
