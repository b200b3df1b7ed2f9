namespace Smashvale.Game.Vehicles;

/// <summary>A road wheel of the tank: a car wheel that keeps the physics wheel's mass as the template set it.</summary>
public sealed class VCK_TankWheelCollider : VCK_WheelCollider
{
    protected override void OnWake() => Create(sizeMass: false);
}
