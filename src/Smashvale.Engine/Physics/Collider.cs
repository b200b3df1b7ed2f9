using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Physics;

/// <summary>Base of every collider; the physics layer gives it shape, material and trigger flag.</summary>
public abstract class Collider : Component
{
}
