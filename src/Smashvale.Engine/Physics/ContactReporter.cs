using System.Numerics;
using JContact = Jitter2.Dynamics.ContactData.Contact;

namespace Smashvale.Engine.Physics;

/// <summary>Two colliders in touch, kept from the step they meet until the step they part.</summary>
internal sealed class ContactPair
{
    public Collider A = null!, B = null!;
    public long Key;
    public ContactPoint[] Points = new ContactPoint[ContactPoint.Room];
    public int PointCount;
    public Vector3 ImpulseIntoA, VelocityA, VelocityB;
    public long LastSeen;
    public bool Began, Dead;

    public void Add(in ContactPoint p)
    {
        if (PointCount == Points.Length) Array.Resize(ref Points, Points.Length * 2);
        Points[PointCount++] = p;
        ImpulseIntoA += p.Normal * p.Impulse;
    }

    /// <summary>
    /// Puts the points in an order of their own values (position, then normal), so a pair made of several
    /// shape contacts reads the same whatever order the physics library listed them in.
    /// </summary>
    public void SortPoints()
    {
        for (int i = 1; i < PointCount; i++)
        {
            var p = Points[i];
            int j = i;
            while (j > 0 && Compare(Points[j - 1], p) > 0) { Points[j] = Points[j - 1]; j--; }
            Points[j] = p;
        }
    }

    static int Compare(in ContactPoint a, in ContactPoint b)
    {
        int c = a.Point.X.CompareTo(b.Point.X);
        if (c == 0) c = a.Point.Y.CompareTo(b.Point.Y);
        if (c == 0) c = a.Point.Z.CompareTo(b.Point.Z);
        if (c == 0) c = a.Normal.X.CompareTo(b.Normal.X);
        if (c == 0) c = a.Normal.Y.CompareTo(b.Normal.Y);
        if (c == 0) c = a.Normal.Z.CompareTo(b.Normal.Z);
        return c;
    }
}

internal enum ContactEventKind : byte { Begin, Stay, End }

/// <summary>
/// Reads the solver's contacts after each world step, groups them by collider pair and raises begin,
/// stay and end on both sides. Pairs whose bodies sleep stay in touch without callbacks. Callbacks go
/// out in the order of the pairs' stable keys (the colliders' registration ids), never in the order of
/// the library's contact set, which differs from one process to the next.
/// </summary>
internal sealed class ContactReporter
{
    const int Reserve = 256; // pairs made up front, so the first crashes of a match do not allocate

    readonly PhysicsWorld world;
    readonly Dictionary<long, ContactPair> byKey = new(Reserve);
    readonly List<ContactPair> pairs = new(Reserve);
    readonly Stack<ContactPair> pool = new(Reserve);
    readonly List<(ContactPair pair, ContactEventKind kind)> events = new(Reserve);
    readonly Contact contact = new();
    readonly CallbackRouter router = new();

    public ContactReporter(PhysicsWorld world)
    {
        this.world = world;
        for (int i = 0; i < Reserve; i++) pool.Push(new ContactPair());
    }

    internal int PairCount => pairs.Count;

    public void Gather(long step)
    {
        foreach (ref var cd in world.Jitter.RawData.ActiveContacts)
        {
            // Bits 0-3: points still in touch; bits 4-7: points the solver pushed on this step, which
            // may have parted already (a hard bounce, or a sweep that stopped a fast body short).
            uint valid = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
            if (valid == 0) continue;
            var l1 = world.LinkOf(cd.Key.Key1);
            var l2 = world.LinkOf(cd.Key.Key2);
            if (l1 == null || l2 == null) continue;
            var c1 = l1.Collider;
            var c2 = l2.Collider;
            if (c1 == c2 || c1.State == null || c2.State == null) continue;
            var pair = PairFor(c1, c2, step);
            bool aIsSecond = pair.A == c2;
            var p1 = cd.Body1.Data.Position.ToV();
            var p2 = cd.Body2.Data.Position.ToV();
            if ((valid & 1) != 0) AddPoint(pair, ref cd.Contact0, p1, p2, aIsSecond);
            if ((valid & 2) != 0) AddPoint(pair, ref cd.Contact1, p1, p2, aIsSecond);
            if ((valid & 4) != 0) AddPoint(pair, ref cd.Contact2, p1, p2, aIsSecond);
            if ((valid & 8) != 0) AddPoint(pair, ref cd.Contact3, p1, p2, aIsSecond);
            var ma = pair.A.Material ?? PhysicsMaterial.Default;
            var mb = pair.B.Material ?? PhysicsMaterial.Default;
            cd.Friction = 0.5f * (ma.Friction + mb.Friction);
            cd.Restitution = 0.5f * (ma.Bounciness + mb.Bounciness);
        }

        events.Clear();
        foreach (var pair in pairs)
        {
            if (pair.Dead) continue;
            if (pair.LastSeen == step)
            {
                pair.SortPoints();
                events.Add((pair, pair.Began ? ContactEventKind.Stay : ContactEventKind.Begin));
                pair.Began = true;
            }
            else if (!Sleeping(pair))
            {
                events.Add((pair, ContactEventKind.End));
                pair.Dead = true;
            }
        }
    }

    static void AddPoint(ContactPair pair, ref JContact c, Vector3 body1, Vector3 body2, bool aIsSecond)
    {
        var a = body1 + c.RelativePosition1.ToV();
        var b = body2 + c.RelativePosition2.ToV();
        var n = c.Normal.ToV();
        float penetration = Vector3.Dot(a - b, n);
        // Jitter's normal points into the second body. Its impulse is the last substep's; each substep
        // carries about the same share, so the step's impulse is that times the substep count.
        var intoA = aIsSecond ? n : -n;
        pair.Add(new ContactPoint((a + b) * 0.5f, intoA, -penetration, c.Impulse * PhysicsWorld.Substeps));
    }

    static bool Sleeping(ContactPair pair) => Resting(pair.A) && Resting(pair.B);

    static bool Resting(Collider c) => c.State?.Host is not { } h || h.IsStatic || !h.J.IsActive;

    ContactPair PairFor(Collider c1, Collider c2, long step)
    {
        var (a, b) = c1.State!.Id < c2.State!.Id ? (c1, c2) : (c2, c1);
        long key = ((long)a.State!.Id << 32) | (uint)b.State!.Id;
        if (!byKey.TryGetValue(key, out var pair) || pair.Dead)
        {
            if (pair != null) Recycle(pair);
            pair = pool.Count > 0 ? pool.Pop() : new ContactPair();
            pair.A = a; pair.B = b; pair.Key = key;
            pair.Began = pair.Dead = false;
            pair.LastSeen = -1;
            byKey[key] = pair;
            InsertByKey(pair);
        }
        if (pair.LastSeen != step)
        {
            pair.LastSeen = step;
            pair.PointCount = 0;
            pair.ImpulseIntoA = Vector3.Zero;
            pair.VelocityA = VelocityOf(a);
            pair.VelocityB = VelocityOf(b);
        }
        return pair;
    }

    /// <summary>Pairs are kept in key order, so the events built from them go out in that order.</summary>
    void InsertByKey(ContactPair pair)
    {
        int lo = 0, hi = pairs.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (pairs[mid].Key < pair.Key) lo = mid + 1;
            else hi = mid;
        }
        pairs.Insert(lo, pair);
    }

    static Vector3 VelocityOf(Collider c) => c.State?.Host is { IsStatic: false } h ? h.PreStepVelocity : Vector3.Zero;

    void Recycle(ContactPair pair)
    {
        pairs.Remove(pair);
        pair.A = pair.B = null!;
        pool.Push(pair);
    }

    public void Dispatch()
    {
        foreach (var (pair, kind) in events)
        {
            if (pair.A == null || !Alive(pair.A) || !Alive(pair.B)) continue;
            contact.Fill(pair, flip: false);
            router.Contact(pair.A, kind, contact);
            if (!Alive(pair.A) || !Alive(pair.B)) continue;
            contact.Fill(pair, flip: true);
            router.Contact(pair.B, kind, contact);
        }
        events.Clear();
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (!p.Dead) continue;
            pairs.RemoveAt(i);
            byKey.Remove(p.Key);
            p.A = p.B = null!;
            pool.Push(p);
        }
    }

    static bool Alive(Collider c) => c.State is { Registered: true };

    /// <summary>A collider left the world: its pairs end without callbacks.</summary>
    public void Forget(Collider c)
    {
        foreach (var p in pairs)
            if (p.A == c || p.B == c) p.Dead = true;
    }
}
