using Jitter2.Collision;
using Jitter2.Dynamics;
using Smashvale.Engine.Diagnostics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Smashvale.Engine.Physics;

/// <summary>
/// The physics library grows a body's set of contacts, its list of the bodies it touches and an island's set of bodies
/// (a pile of bodies touching one another) the first time each needs more room: a walker car's first shunt mid-drive, a
/// building's first hit, a pile-up gathering in an island that never held as many. It offers no way to size them, so this
/// sizes them when a body is made and when the level's storage is made, through the library's own fields. Sizing them ahead
/// changes nothing of what they hold or the order they give it in. A library that keeps them otherwise is logged once and
/// left to grow them itself.
/// </summary>
internal sealed class LibraryRoom
{
    /// <summary>Contacts, and bodies touched, a moving body has room for: the ground, walls, other cars and loose parts at once.</summary>
    public const int ContactsPerMovingBody = LibraryReserve.ContactsPerMovingBody;
    /// <summary>Contacts a static collider on the ground layer has room for: every body lying, sliding or crashing on it.</summary>
    public const int ContactsPerGround = 64;
    /// <summary>Contacts any other static collider has room for, as many as the reserve gives one.</summary>
    public const int ContactsPerStatic = 7;
    /// <summary>The most bodies an island is given room for.</summary>
    public const int MaxIslandRoom = 128;

    bool unavailable;
    // Bodies each island has room for: a pile's worth, or, once the storage is made, every moving body of the level.
    int islandRoom = LibraryReserve.MaxPile;

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> ConnectionsOf(JBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> BodiesOf(Island island);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPoolOf(JWorld world);

    /// <summary>A moving body: room for its contacts, the bodies it touches and its island's pile.</summary>
    public void ForMoving(JBody body)
    {
        if (unavailable) return;
        try
        {
            ContactsOf(body).EnsureCapacity(ContactsPerMovingBody);
            var touching = ConnectionsOf(body);
            if (touching.Capacity < ContactsPerMovingBody) touching.Capacity = ContactsPerMovingBody;
            BodiesOf(body.Island).EnsureCapacity(islandRoom);
        }
        catch (MissingFieldException e) { Unavailable(e); }
    }

    /// <summary>A static body: room for its contacts (static bodies join no island and touch no body as moving ones do).</summary>
    public void ForStatic(JBody body, bool ground)
    {
        if (unavailable) return;
        try { ContactsOf(body).EnsureCapacity(ground ? ContactsPerGround : ContactsPerStatic); }
        catch (MissingFieldException e) { Unavailable(e); }
    }

    /// <summary>
    /// Gives every island room for <paramref name="movingBodies"/> bodies: the islands the library keeps for reuse and those of
    /// the <paramref name="live"/> bodies now, those of bodies made later when they are made. Whichever island a pile-up gathers
    /// in, it grows nothing.
    /// </summary>
    public void ForIslands(JWorld jitter, int movingBodies, IReadOnlyList<JBody> live)
    {
        islandRoom = Math.Clamp(movingBodies, LibraryReserve.MaxPile, MaxIslandRoom);
        if (unavailable) return;
        try
        {
            foreach (var island in IslandPoolOf(jitter)) BodiesOf(island).EnsureCapacity(islandRoom);
            foreach (var body in live) BodiesOf(body.Island).EnsureCapacity(islandRoom);
        }
        catch (MissingFieldException e) { Unavailable(e); }
    }

    void Unavailable(MissingFieldException e)
    {
        unavailable = true;
        Log.Warning($"[Physics] the physics library keeps its contact and island sets otherwise; they grow as bodies touch: {e.Message}");
    }
}
