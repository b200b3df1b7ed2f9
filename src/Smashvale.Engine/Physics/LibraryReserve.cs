using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Smashvale.Engine.Physics;

/// <summary>
/// The physics library keeps pools (contact pairs, collision islands) and per-body sets (a body's contacts, the
/// bodies it touches, an island's members) that grow the first time a level needs more of them: a few hundred
/// bytes in the middle of a race whenever a car first meets a wall piece or two cars first touch. It offers no
/// way to size them, so at load this makes them grow on purpose, through its public API only. Bodies are made now
/// for the level's colliders and cars and given pretend contacts (pairs with no contact points) with neighbours;
/// each car's stand-in is tied to helpers into a pile. One world step files those contacts into the bodies' sets
/// and the piles into islands, and a burst of boxes far below everything collides. Then everything pretend is
/// taken away: the storage stays grown, and the bodies wait, shapeless and static, for the colliders and cars
/// that take them. Nothing of it reaches the game: the step is the library's alone (no contacts are gathered,
/// no triggers tested), and its pretend pairs are gone before the game's first step.
/// </summary>
internal sealed class LibraryReserve
{
    /// <summary>Pretend pairs a static body gets with each of its two neighbours: room for seven contacts at once.</summary>
    public const int PairsPerStaticNeighbour = 2;
    /// <summary>Contacts a moving body has room for: the ground, walls, other cars and loose parts at once.</summary>
    public const int ContactsPerMovingBody = 16;
    /// <summary>The most bodies one pile (one island) is made ready for.</summary>
    public const int MaxPile = 16;
    /// <summary>Boxes in the burst that runs the library's collision paths.</summary>
    public const int MaxBurst = 16;
    /// <summary>Where the burst collides: far below any level.</summary>
    static readonly JVector BurstAt = new(0f, -100000f, 0f);
    const float StepSeconds = 0.02f;

    readonly Queue<JBody> statics = new();
    readonly Queue<JBody> moving = new();

    public int StaticsWaiting => statics.Count;
    public int MovingWaiting => moving.Count;

    readonly LibraryRoom room = new();

    /// <summary>A body for a new host: one made ready at load while any wait, else a new one; either with room for its contacts.</summary>
    public JBody Take(JWorld jitter, bool dynamic, bool ground)
    {
        var waiting = dynamic ? moving : statics;
        if (!waiting.TryDequeue(out var body)) body = jitter.CreateRigidBody();
        else if (dynamic)
        {
            // As a new body: moving and awake, its sleep clock at zero.
            body.MotionType = MotionType.Dynamic;
            body.SetActivationState(true);
        }
        if (dynamic) room.ForMoving(body);
        else room.ForStatic(body, ground);
        return body;
    }

    /// <summary>
    /// Grows the library's storage for <paramref name="staticBodies"/> static colliders and <paramref name="movingBodies"/>
    /// moving bodies. <paramref name="live"/> are moving bodies already in the world, all without shapes: the step
    /// leaves them exactly as they were (pose, velocity, sleep clock).
    /// </summary>
    public void Prime(JWorld jitter, int staticBodies, int movingBodies, IReadOnlyList<JBody> live)
    {
        Release(jitter);
        int pile = Math.Clamp(movingBodies + live.Count, 2, MaxPile);
        // One stand-in and one carrier more than asked for: the library moves the head of the first pile taken
        // apart out of the pile's island, so the last of each is made only to go first.
        int piles = movingBodies + 1;
        ulong keys = (ulong)(staticBodies * PairsPerStaticNeighbour + piles * (ContactsPerMovingBody + pile));
        var key = new KeySource(JWorld.RequestId((int)(2 * keys)).Item1);

        var staticsNow = Statics(jitter, staticBodies, key, out var pretend);
        var standIns = Piles(jitter, piles, pile, ContactsPerMovingBody, key);
        var carriers = Piles(jitter, piles, pile, pile - 1, key);
        var burst = Burst(jitter, Math.Clamp(movingBodies, 2, MaxBurst));
        StepLeaving(jitter, live);

        foreach (var a in pretend) jitter.Remove(a);
        // Leaves go last first: each pile's head then keeps the island that held the whole pile (a stand-in keeps
        // it for the body that takes it; a carrier, removed after its leaves, gives it back to the pool, on top).
        TakeApart(jitter, standIns, pile);
        TakeApart(jitter, carriers, pile);
        for (int i = carriers.Count - pile; i >= 0; i -= pile) jitter.Remove(carriers[i]);
        foreach (var b in burst) jitter.Remove(b);

        foreach (var b in staticsNow) statics.Enqueue(b);
        jitter.Remove(standIns[^pile]);
        for (int i = 0; i < movingBodies; i++)
        {
            var b = standIns[i * pile];
            b.MotionType = MotionType.Static; // waits without costing a step
            moving.Enqueue(b);
        }
        room.ForIslands(jitter, movingBodies + live.Count, live);
    }

    /// <summary>Consecutive keys for pretend pairs, from a range the library handed out.</summary>
    sealed class KeySource(ulong first)
    {
        ulong next = first;
        public (ulong, ulong) Pair() { var k = (next, next + 1); next += 2; return k; }
    }

    /// <summary>Static bodies in a chain: each pairs with the next and the one before, so each gets twice the pairs.</summary>
    static JBody[] Statics(JWorld jitter, int count, KeySource key, out List<Arbiter> pretend)
    {
        var bodies = new JBody[count];
        for (int i = 0; i < count; i++)
        {
            bodies[i] = jitter.CreateRigidBody();
            bodies[i].MotionType = MotionType.Static;
        }
        pretend = new List<Arbiter>(count * PairsPerStaticNeighbour);
        if (count < 2) return bodies;
        for (int i = 0; i < count; i++)
            for (int k = 0; k < PairsPerStaticNeighbour; k++)
            {
                var (k1, k2) = key.Pair();
                jitter.GetOrCreateArbiter(k1, k2, bodies[i], bodies[(i + 1) % count], out var a);
                pretend.Add(a);
            }
        return bodies;
    }

    /// <summary>
    /// <paramref name="count"/> piles of <paramref name="size"/> shapeless moving bodies, each head tied to its leaves by
    /// <paramref name="pairs"/> pretend pairs (spread over the leaves): the head's contacts, the bodies it touches and its
    /// island's set grow to a pile's. Listed pile by pile, head first.
    /// </summary>
    static List<JBody> Piles(JWorld jitter, int count, int size, int pairs, KeySource key)
    {
        var bodies = new List<JBody>(count * size);
        for (int p = 0; p < count; p++)
        {
            int head = bodies.Count;
            for (int i = 0; i < size; i++) bodies.Add(jitter.CreateRigidBody());
            for (int k = 0; k < pairs; k++)
            {
                var (k1, k2) = key.Pair();
                jitter.GetOrCreateArbiter(k1, k2, bodies[head], bodies[head + 1 + k % (size - 1)], out _);
            }
        }
        return bodies;
    }

    /// <summary>Boxes stacked into each other far below the level, fast enough to be swept: the library's collision paths and their lists.</summary>
    static List<JBody> Burst(JWorld jitter, int count)
    {
        var boxes = new List<JBody>(count);
        for (int i = 0; i < count; i++)
        {
            var b = jitter.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            b.Position = BurstAt + new JVector(0.3f * (i & 1), 0.8f * i, 0f);
            b.Velocity = new JVector(0f, (i & 1) == 0 ? 40f : -40f, 0f);
            b.EnableCcd = true;
            boxes.Add(b);
        }
        return boxes;
    }

    /// <summary>One step of the library, after which the <paramref name="live"/> bodies are put back as they were.</summary>
    static void StepLeaving(JWorld jitter, IReadOnlyList<JBody> live)
    {
        var saved = new (JVector position, JQuaternion orientation, JVector velocity, JVector angular, bool active)[live.Count];
        for (int i = 0; i < live.Count; i++)
        {
            var b = live[i];
            saved[i] = (b.Position, b.Orientation, b.Velocity, b.AngularVelocity, b.IsActive);
        }
        jitter.Step(StepSeconds, false);
        for (int i = 0; i < live.Count; i++)
        {
            var b = live[i];
            var s = saved[i];
            b.Data.Orientation = s.orientation;
            b.Position = s.position;
            b.Velocity = s.velocity;
            b.AngularVelocity = s.angular;
            if (s.active) b.SetActivationState(true); // back to a sleep clock of zero, as before the step
        }
    }

    /// <summary>Removes every pile's leaves, the last pile's first and each pile's last leaf first; the heads stay.</summary>
    static void TakeApart(JWorld jitter, List<JBody> piles, int size)
    {
        for (int i = piles.Count - 1; i >= 0; i--)
            if (i % size != 0) jitter.Remove(piles[i]);
    }

    /// <summary>Takes the bodies still waiting out of the world.</summary>
    public void Release(JWorld jitter)
    {
        while (statics.TryDequeue(out var b)) jitter.Remove(b);
        while (moving.TryDequeue(out var b)) jitter.Remove(b);
    }
}
