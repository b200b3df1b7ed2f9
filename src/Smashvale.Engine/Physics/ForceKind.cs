namespace Smashvale.Engine.Physics;

/// <summary>How a force or torque passed to a body is read.</summary>
public enum ForceKind
{
    /// <summary>Newtons (newton metres), acting over the coming physics step.</summary>
    Force,
    /// <summary>m/s² (rad/s²) whatever the mass, acting over the coming physics step.</summary>
    Acceleration,
    /// <summary>N·s (N·m·s), applied at once.</summary>
    Impulse,
    /// <summary>m/s (rad/s) whatever the mass, applied at once.</summary>
    VelocityChange,
}

/// <summary>
/// Motion a body may not do, about world axes. The numbers are stable: 10 freezes the x and z position.
/// </summary>
[Flags]
public enum BodyFreeze
{
    None = 0,
    PositionX = 2,
    PositionY = 4,
    PositionZ = 8,
    RotationX = 16,
    RotationY = 32,
    RotationZ = 64,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}
