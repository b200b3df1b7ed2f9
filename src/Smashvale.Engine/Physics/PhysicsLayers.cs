namespace Smashvale.Engine.Physics;

/// <summary>
/// The 32 physics layers and their names. A layer mask has bit n set for layer n. Which layers meet is
/// the world's <see cref="CollisionMatrix"/>; by default everything meets everything except that
/// "IgnoreCollision" passes through itself and through "Vehicle" (respawning racers and ghost cars
/// drive through the field but still stand on the ground).
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int IgnoreCollision = 2;
    public const int Water = 4;
    public const int Ground = 8;
    public const int Vehicle = 12;
    /// <summary>Cars and trains that walk the road graph.</summary>
    public const int Traffic = 16;
    /// <summary>Wrecked cars.</summary>
    public const int Destroyed = 17;
    /// <summary>Loose parts that deal no crash damage.</summary>
    public const int NoDamage = 18;

    public const int Count = 32;
    public const int AllLayers = ~0;

    static readonly string[] Names = BuildNames();

    static string[] BuildNames()
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++) n[i] = "";
        n[Default] = "Default";
        n[IgnoreCollision] = "IgnoreCollision";
        n[Water] = "Water";
        n[Ground] = "Ground";
        n[Vehicle] = "Vehicle";
        n[Traffic] = "Traffic";
        n[Destroyed] = "Destroyed";
        n[NoDamage] = "NoDamage";
        return n;
    }

    /// <summary>The layer's name, "" for an unnamed or out-of-range layer.</summary>
    public static string NameOf(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public static int FromName(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int l = FromName(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static int MaskOf(params int[] layers)
    {
        int mask = 0;
        foreach (var l in layers) if (l is >= 0 and < Count) mask |= 1 << l;
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}

/// <summary>Which pairs of layers touch. Applies to contacts, triggers, wheels and every query.</summary>
public sealed class CollisionMatrix
{
    readonly uint[] rows = new uint[PhysicsLayers.Count];

    public CollisionMatrix() => Reset();

    /// <summary>Back to the default: all pairs meet except "IgnoreCollision" with itself and "Vehicle".</summary>
    public void Reset()
    {
        Array.Fill(rows, uint.MaxValue);
        Ignore(PhysicsLayers.IgnoreCollision, PhysicsLayers.IgnoreCollision);
        Ignore(PhysicsLayers.IgnoreCollision, PhysicsLayers.Vehicle);
    }

    public bool Collides(int a, int b) => (rows[a & 31] & (1u << (b & 31))) != 0;

    public void Ignore(int a, int b, bool ignore = true)
    {
        if (a is < 0 or >= PhysicsLayers.Count || b is < 0 or >= PhysicsLayers.Count)
            throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0..31.");
        if (ignore)
        {
            rows[a] &= ~(1u << b);
            rows[b] &= ~(1u << a);
        }
        else
        {
            rows[a] |= 1u << b;
            rows[b] |= 1u << a;
        }
        Changed?.Invoke();
    }

    /// <summary>The layers that <paramref name="layer"/> meets, as a mask.</summary>
    public int MaskFor(int layer) => unchecked((int)rows[layer & 31]);

    internal event Action? Changed;
}
