namespace Smashvale.Engine.Graphics;

/// <summary>
/// One growable array of a mesh (vertices, normals, one sub-mesh's indices, ...). Setting it reuses the
/// storage when it is large enough, so meshes rebuilt every frame allocate nothing once they have grown.
/// </summary>
internal sealed class MeshChannel<T> where T : struct
{
    T[] data = [];

    public int Count { get; private set; }
    public int Version { get; private set; }
    public ReadOnlySpan<T> Span => data.AsSpan(0, Count);

    public void Set(ReadOnlySpan<T> values)
    {
        Reserve(values.Length, keep: false);
        values.CopyTo(data);
        Count = values.Length;
        Version++;
    }

    /// <summary>Resizes to <paramref name="count"/> (keeping what fits) and hands out the entries for writing.</summary>
    public Span<T> Edit(int count)
    {
        Reserve(count, keep: true);
        if (count > Count) Array.Clear(data, Count, count - Count);
        Count = count;
        Version++;
        return data.AsSpan(0, count);
    }

    public void Clear()
    {
        if (Count == 0) return;
        Count = 0;
        Version++;
    }

    public void CopyFrom(MeshChannel<T> other) => Set(other.Span);

    void Reserve(int n, bool keep)
    {
        if (data.Length >= n) return;
        var grown = new T[Math.Max(n, data.Length + data.Length / 2)];
        if (keep) data.AsSpan(0, Count).CopyTo(grown);
        data = grown;
    }
}
