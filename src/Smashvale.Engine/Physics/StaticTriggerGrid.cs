using Smashvale.Engine.MathX;

namespace Smashvale.Engine.Physics;

/// <summary>
/// The static triggers by the ground cells (x and z) their bounds cover, so that a body that moved can tell
/// which of them it may have entered or left. A static trigger nothing moved near keeps what it holds, and
/// needs no query of the physics tree that step.
/// </summary>
internal sealed class StaticTriggerGrid
{
    const float CellSize = 32f;
    const int MaxCellsPerTrigger = 256; // a trigger larger than that is queried every step instead, a body's move marks all

    readonly Dictionary<long, List<TriggerState>> cells = [];
    readonly Stack<List<TriggerState>> spareLists = new();

    /// <summary>Files a static trigger under its cells; false when it is too large to be filed.</summary>
    public bool Add(TriggerState t, in Bounds bounds)
    {
        if (!TryRange(bounds, out int x0, out int z0, out int x1, out int z1)) return false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = spareLists.Count > 0 ? spareLists.Pop() : [];
                    cells[key] = list;
                }
                list.Add(t);
            }
        return true;
    }

    public void Clear()
    {
        foreach (var list in cells.Values)
        {
            list.Clear();
            spareLists.Push(list);
        }
        cells.Clear();
    }

    /// <summary>
    /// Marks dirty every filed trigger whose bounds meet <paramref name="area"/>; false when the area spans too
    /// many cells to look through (a body flung far, or with a broken pose), and every trigger must be tested.
    /// </summary>
    public bool MarkNear(in Bounds area)
    {
        if (!TryRange(area, out int x0, out int z0, out int x1, out int z1)) return false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var t = list[i];
                    if (!t.Dirty && t.Bounds.Intersects(area)) t.Dirty = true;
                }
            }
        return true;
    }

    /// <summary>The cells a box covers; false for a box too large to go through cell by cell, or not finite.</summary>
    static bool TryRange(in Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Cell(b.Min.X); z0 = Cell(b.Min.Z);
        x1 = Cell(b.Max.X); z1 = Cell(b.Max.Z);
        return float.IsFinite(b.Min.X + b.Min.Z + b.Max.X + b.Max.Z) && (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= MaxCellsPerTrigger;
    }

    static int Cell(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Floor(v / CellSize), -1e6f, 1e6f) : 0;

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
