using System.Numerics;
using System.Collections;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>
/// On the player's car: picks the rocket's target, the first car inside a cone ahead. The overlap query
/// answers nearest first, so the nearest car in the cone wins; the shooter's own car is never a target.
/// </summary>
public sealed class FOV : Component
{
    public float viewRadius = 80f;
    /// <summary>The full cone, in degrees.</summary>
    public float viewAngle = 40f;
    public int targetMask = PhysicsLayers.MaskOf(PhysicsLayers.Vehicle);
    public int obstacleMask;
    public List<Transform> visibleTargets = [];

    // The search under way: where it looks from and whose car it is. Only cars in the cone are tested for the overlap.
    Vector3 lookFrom, lookAlong;
    Transform? ownRoot;
    Func<Collider, bool>? inCone;

    /// <summary>The root of the first car collider inside the cone, or none.</summary>
    public SceneObject? FindVisibleTargets()
    {
        visibleTargets.Clear();
        lookFrom = Transform.Position;
        lookAlong = Transform.Forward;
        ownRoot = Transform.Root;
        var hit = Physics.FirstOverlapSphere(lookFrom, viewRadius, inCone ??= InCone, new QueryFilter(targetMask));
        ownRoot = null;
        return hit?.Transform.Root.Owner;
    }

    bool InCone(Collider c)
    {
        var root = c.Transform.Root;
        if (root == ownRoot || root.Owner.GetComponent<VCK_CarControllerV3>() == null) return false;
        var dir = Mathf.SafeNormalize(c.Transform.Position - lookFrom);
        float angle = dir == Vector3.Zero ? 0f : Mathf.Angle(lookAlong, dir);
        return angle < viewAngle / 2f;
    }

    /// <summary>Repeats the search every <paramref name="delay"/> seconds of game time while it runs.</summary>
    public IEnumerator FindTargetsWithDelay(float delay)
    {
        var wait = new WaitSeconds(delay);
        while (true)
        {
            yield return wait;
            FindVisibleTargets();
        }
    }

    /// <summary>The horizontal direction of an angle in degrees, relative to the object's own yaw unless global.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Transform.EulerAngles.Y;
        float a = angleInDegrees * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
