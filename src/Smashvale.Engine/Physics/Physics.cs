/*
 * Forwards static calls to whichever world is current, holding no state of its own, so a current
 * world must exist before any member is used. Queries go to that world's query object, which
 * normalizes directions and fills lists the caller owns; the layer calls edit or read the matrix
 * that those queries filter by.
 */
using System.Numerics;

namespace Smashvale.Engine.Physics;

/// <summary>Shortcuts to the current world's physics: queries and the layer matrix.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up at every call, so a change of current world takes effect at once.
    /// </summary>
    static PhysicsQueries Q => PhysicsWorld.Current.Queries;

    public static Vector3 Gravity { get => PhysicsWorld.Current.Gravity; set => PhysicsWorld.Current.Gravity = value; }

    /// <summary>
    /// Distance is in world units whatever the direction's length: direction (0, 0, 10) with
    /// maxDistance 5 reaches 5 units. A zero direction returns false.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        Q.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, in QueryFilter filter) =>
        Q.Raycast(origin, direction, out hit, maxDistance, filter);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        Q.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Clears the list first, even when the ray is invalid and 0 comes back.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        Q.RaycastAll(origin, direction, results, maxDistance, layerMask);

    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance, in QueryFilter filter) =>
        Q.RaycastAll(origin, direction, results, maxDistance, filter);

    /// <summary>
    /// Equal end points give no direction, hence no hit.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RayHit hit, int layerMask = PhysicsLayers.AllLayers) =>
        Q.Linecast(start, end, out hit, layerMask);

    public static bool Linecast(Vector3 start, Vector3 end, out RayHit hit, in QueryFilter filter) =>
        Q.Linecast(start, end, out hit, filter);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        Q.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance, in QueryFilter filter) =>
        Q.SphereCast(origin, radius, direction, out hit, maxDistance, filter);

    /// <summary>
    /// Ordered by the distance of each collider's object position, not its surface. Radius 0 is
    /// tested as 0.00001.
    /// </summary>
    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = PhysicsLayers.AllLayers) =>
        Q.OverlapSphere(centre, radius, results, layerMask);

    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, in QueryFilter filter) =>
        Q.OverlapSphere(centre, radius, results, filter);

    /// <summary>
    /// The accept callback runs before the exact overlap test, while shared candidate lists are in
    /// use, so it must not query.
    /// </summary>
    public static Collider? FirstOverlapSphere(Vector3 centre, float radius, Func<Collider, bool> accept, in QueryFilter filter) =>
        Q.FirstOverlapSphere(centre, radius, accept, filter);

    /// <summary>
    /// Sets both directions of the pair; a layer outside 0..31 throws.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        PhysicsWorld.Current.Matrix.Ignore(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !PhysicsWorld.Current.Matrix.Collides(layerA, layerB);
}
