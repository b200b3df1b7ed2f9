using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>Which part of a car a damage zone is.</summary>
public enum Part { Body, Engine, Wheel_FL, Wheel_FR, Wheel_RL, Wheel_RR }

/// <summary>
/// A box-shaped damage zone of a car with its own health. Its box is taken from its box collider when it
/// starts, and the collider is removed, so the zone adds nothing to the car's physics.
/// </summary>
public class CarPart : Component
{
    public Part part;
    public int materialIndex;
    public float maxHealth = 100f;
    public float currentHealth;
    public float strength = 1f;
    public bool canBeDestroyed;
    /// <summary>Health fraction after the last hit.</summary>
    public float f = 1f;
    public Vector3 boxCenter, boxSize, boxSizeHalf;
    /// <summary>The box centre relative to the car's root, in the car's frame.</summary>
    public Vector3 relCarCenterOffset;
    public Vector3 cubeGizmo, cubeGizmoOffset;

    protected override void OnStart()
    {
        currentHealth = maxHealth;
        var box = GetComponent<BoxCollider>();
        if (box == null) return;
        boxSize = box.Size;
        boxSizeHalf = boxSize / 2f;
        boxCenter = box.Center;
        relCarCenterOffset = boxCenter;
        for (var t = Transform; t.Parent != null; t = t.Parent) relCarCenterOffset += t.LocalPosition;
        cubeGizmo = boxSize;
        cubeGizmoOffset = relCarCenterOffset;
        Destroy(box);
    }

    /// <summary>Takes <paramref name="damage"/> over the part's strength.</summary>
    public virtual void Hit(float damage, bool isPlayer)
    {
        currentHealth = Math.Clamp(currentHealth - damage / strength, 0f, maxHealth);
        f = maxHealth > 0f ? currentHealth / maxHealth : 0f;
        Owner.World?.Events.Raise(new CarPartHealthChanged(this, isPlayer));
    }

    /// <summary>Red when destroyed; otherwise white fading toward red with damage.</summary>
    public Color GetColor()
    {
        if (currentHealth <= 0f) return new Color(1f, 0f, 0f, 1f);
        float g = Math.Clamp(maxHealth > 0f ? currentHealth / maxHealth : 0f, 0.2f, 1f);
        return new Color(1f, g, g, 1f);
    }
}

/// <summary>The engine's zone: damage weakens the engine to no less than 0.8 of its torque, outside races.</summary>
public sealed class CarPartEngine : CarPart
{
    public VCK_CarControllerV3? car;

    protected override void OnWake() => car = Transform.Root.Owner.GetComponent<VCK_CarControllerV3>();

    public override void Hit(float damage, bool isPlayer)
    {
        base.Hit(damage, isPlayer);
        if (car == null || (Owner.World?.RaceRunning() ?? false)) return;
        car.engineFactor = Math.Clamp(f, 0.8f, 1f);
    }
}
