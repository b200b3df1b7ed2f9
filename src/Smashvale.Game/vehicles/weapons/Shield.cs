using System.Collections;
using System.Numerics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>
/// A raised shield, taken from the pool: the car it covers takes no damage for <see cref="time"/> seconds
/// of game time. Its bubble rides on the car.
/// </summary>
public sealed class Shield : Component
{
    public float time = 8f;
    public SceneObject? target;

    ShieldCover? cover;

    public void UseShield(SceneObject targetObject)
    {
        target = targetObject;
        StartRoutine(Protect());
    }

    IEnumerator Protect()
    {
        var health = target?.GetComponent<Health>();
        if (health != null && target != null)
        {
            cover = target.GetComponent<ShieldCover>() ?? target.AddComponent<ShieldCover>();
            cover.Raise(health);
        }
        yield return new WaitSeconds(time);
        Lower();
        ObjectPool.Of(World).Return(Owner);
    }

    void Lower()
    {
        if (cover != null && cover.IsAlive) cover.Lower();
        cover = null;
    }

    protected override void OnLateFrame()
    {
        if (target != null && target.IsAlive) Transform.Position = target.Transform.Position + Vector3.UnitY * 0.6f;
    }

    // A shield put away early (its scene ends) still gives its cover back.
    protected override void OnDisable()
    {
        StopAllRoutines();
        Lower();
        target = null;
    }
}

/// <summary>Counts the shields up on a car, so that a shield raised inside another keeps the car covered until the later one ends.</summary>
public sealed class ShieldCover : Component
{
    public int active;
    Health? health;

    public void Raise(Health h)
    {
        health = h;
        active++;
        h.invincible = true;
    }

    public void Lower()
    {
        if (active == 0) return;
        active--;
        if (active == 0 && health != null && health.IsAlive) health.invincible = false;
    }
}
