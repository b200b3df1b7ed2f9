using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Cameras;

/// <summary>The placement every follow camera shares: a yaw eased round after the target, a height eased toward its own, a point behind.</summary>
internal static class Orbit
{
    /// <summary>The camera's yaw eased toward <paramref name="wantedYaw"/> the short way round by <paramref name="factor"/> (clamped to 0..1).</summary>
    public static float EaseYaw(Transform camera, float wantedYaw, float factor) =>
        Mathf.LerpAngle(camera.EulerAngles.Y, wantedYaw, Mathf.Clamp01(factor));

    /// <summary>The camera's height eased toward <paramref name="wantedHeight"/> by <paramref name="factor"/> (clamped to 0..1).</summary>
    public static float EaseHeight(Transform camera, float wantedHeight, float factor) =>
        Mathf.Lerp(camera.Position.Y, wantedHeight, Mathf.Clamp01(factor));

    /// <summary>The point <paramref name="distance"/> behind <paramref name="pivot"/> looking along <paramref name="yaw"/>, at height <paramref name="y"/>.</summary>
    public static Vector3 Behind(Vector3 pivot, float yaw, float distance, float y)
    {
        var p = pivot - Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, yaw, 0f)) * distance;
        p.Y = y;
        return p;
    }
}
