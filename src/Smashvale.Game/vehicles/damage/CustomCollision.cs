using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>The key of a pair of bodies in the crash table: the ids of their root objects, smaller first.</summary>
public readonly record struct CustomCollisionID
{
    public readonly int t1, t2;

    public CustomCollisionID(int a, int b)
    {
        if (a == b) Log.Error("wat");
        (t1, t2) = a < b ? (a, b) : (b, a);
    }
}

/// <summary>
/// One pair of one physics step: a car against another car (<see cref="c"/>) or against anything else.
/// The point buffers are kept when the record goes back to the manager's pool.
/// </summary>
public sealed class CustomCollision
{
    public CarCollision cc1 = null!;
    public CarCollision? cc2;
    /// <summary>The other body's object (car against object only).</summary>
    public SceneObject? g1;
    public ContactPoint[] contacts = new ContactPoint[4];
    public int contactCount;
    public ContactPoint[] contacts2 = new ContactPoint[4];
    public int contactCount2;
    public bool c;

    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, contactCount);
    public ReadOnlySpan<ContactPoint> Contacts2 => contacts2.AsSpan(0, contactCount2);

    internal void SetAgainstObject(CarCollision car, SceneObject other, ReadOnlySpan<ContactPoint> points)
    {
        cc1 = car;
        cc2 = null;
        g1 = other;
        c = false;
        Copy(points, ref contacts, out contactCount);
        contactCount2 = 0;
    }

    /// <summary>The second car of the pair reported the same crash: the first report's points stay.</summary>
    internal void SetAgainstCar(CarCollision second, ReadOnlySpan<ContactPoint> points)
    {
        cc2 = second;
        g1 = null;
        c = true;
        Copy(points, ref contacts2, out contactCount2);
    }

    internal void Clear()
    {
        cc1 = null!;
        cc2 = null;
        g1 = null;
        contactCount = contactCount2 = 0;
        c = false;
    }

    static void Copy(ReadOnlySpan<ContactPoint> from, ref ContactPoint[] to, out int count)
    {
        if (to.Length < from.Length) to = new ContactPoint[Math.Max(from.Length, to.Length * 2)];
        from.CopyTo(to);
        count = from.Length;
    }
}

/// <summary>A damage multiplier for contacts with objects on one layer.</summary>
[Serializable]
public struct DamageMultiplier
{
    public int layer;
    public float multiplier;

    public DamageMultiplier(int layer, float multiplier)
    {
        this.layer = layer;
        this.multiplier = multiplier;
    }
}
