using System.Numerics;

namespace Smashvale.Engine.MathX;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (normalised, or zero when degenerate).</summary>
public readonly struct Ray
{
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Mathf.SafeNormalize(direction);
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
