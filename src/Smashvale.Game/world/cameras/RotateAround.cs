using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Cameras;

/// <summary>Spins its object at a constant rate: <see cref="rotateAround"/> (axis times rate) × <see cref="rotationSpeed"/>, radians per second.</summary>
public sealed class RotateAround : Component
{
    public Vector3 rotateAround;
    public float rotationSpeed;
    public Transform? rotationCenter;
    /// <summary>Accumulated angles, radians.</summary>
    public Vector3 rot;

    protected override void OnFrame()
    {
        rot += rotateAround * World.Clock.FrameDelta * rotationSpeed;
        Transform.LocalRotation = Rotation.Euler(rot * Mathf.Rad2Deg);
    }
}
