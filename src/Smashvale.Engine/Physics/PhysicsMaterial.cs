namespace Smashvale.Engine.Physics;

/// <summary>
/// Surface properties of a collider. Materials are compared by identity, so a material can key a
/// dictionary (ground types per surface). Two touching colliders use the average of their values.
/// </summary>
public sealed class PhysicsMaterial(string name = "Material")
{
    /// <summary>What colliders without a material use.</summary>
    public static readonly PhysicsMaterial Default = new("Default");

    public string Name { get; set; } = name;

    float friction = 0.6f;
    float bounciness;

    /// <summary>Coulomb friction coefficient, 0 and up.</summary>
    public float Friction { get => friction; set => friction = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }

    /// <summary>Restitution: 0 no bounce .. 1 fully elastic.</summary>
    public float Bounciness { get => bounciness; set => bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    public override string ToString() => Name;
}
