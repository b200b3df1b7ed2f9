namespace Smashvale.Game.Vehicles;

/// <summary>The wheel of a chasing police car: the car's wheel without ground types, dust, skid marks or camber; its rear models only turn.</summary>
public sealed class VCK_WheelColliderSimple : VCK_WheelCollider
{
    protected override bool Plain => true;
}
