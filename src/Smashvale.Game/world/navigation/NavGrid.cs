using System.Numerics;

namespace Smashvale.Game.Navigation;

/// <summary>
/// The drivable ground of a map as a grid of square cells seen from above: a cell is walkable when a car's
/// centre may stand there without touching anything solid. Paths are searched with A* over the eight
/// neighbours of a cell (no cutting of blocked corners) and pulled tight into a few corners. One search
/// allocates nothing: its buffers are sized once for the grid, and a search stops after
/// <see cref="MaxExpansions"/> cells so that its cost is bounded however large the map.
/// </summary>
public sealed class NavGrid
{
    public readonly float CellSize;
    /// <summary>World x and z of the corner of cell (0, 0).</summary>
    public readonly Vector2 Origin;
    public readonly int Width, Depth;
    readonly bool[] walkable;

    /// <summary>Most cells one search expands before it gives up (no path).</summary>
    public int MaxExpansions
    {
        get => maxExpansions;
        set { maxExpansions = value; recent.Forget(); }
    }
    int maxExpansions = 30000;

    /// <summary>
    /// What a search knows of a cell, side by side, so that a look at a neighbour touches one place in memory; its
    /// entries count only when their stamp is the search's.
    /// </summary>
    struct SearchCell
    {
        public float G;
        public int Parent, Seen, Closed;
    }

    // Search buffers, reused by every search.
    readonly SearchCell[] search;
    int stamp;
    readonly OpenHeap open;
    readonly List<int> cells = new(1024);
    readonly RecentSearches recent = new(8);

    public NavGrid(Vector2 origin, float cellSize, int width, int depth)
    {
        if (cellSize <= 0f || width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize), "A navigation grid needs a size.");
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        int n = width * depth;
        walkable = new bool[n];
        search = new SearchCell[n];
        open = new OpenHeap(Math.Min(n, 8 * MaxExpansions + 16));
    }

    public int Count => walkable.Length;
    public bool IsWalkable(int cell) => (uint)cell < (uint)walkable.Length && walkable[cell];
    public void SetWalkable(int cell, bool value)
    {
        if (walkable[cell] == value) return;
        walkable[cell] = value;
        recent.Forget();
        movesStale = true;
    }
    public int WalkableCount => walkable.Count(w => w);

    public int CellOf(int x, int z) => z * Width + x;
    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    /// <summary>The cell under a world point; false when the point lies outside the grid.</summary>
    public bool TryCell(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        return InGrid(x, z);
    }

    public Vector3 Centre(int cell, float y = 0f) =>
        new(Origin.X + (cell % Width + 0.5f) * CellSize, y, Origin.Y + (cell / Width + 0.5f) * CellSize);

    /// <summary>
    /// The walkable cell nearest to <paramref name="p"/> in the ground plane, no farther than
    /// <paramref name="maxDistance"/>; false when there is none. Searched ring by ring outward, so a point on
    /// walkable ground costs one look.
    /// </summary>
    public bool TryNearest(Vector3 p, float maxDistance, out int cell)
    {
        cell = -1;
        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        int rings = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        float best = maxDistance * maxDistance;
        for (int r = 0; r <= rings; r++)
        {
            // A ring r cells out lies at least (r − 1) cells away: once that beats the best, no later ring can win.
            float near = (r - 1) * CellSize;
            if (cell >= 0 && near > 0f && near * near > best) break;
            for (int dz = -r; dz <= r; dz++)
            {
                bool edge = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edge || r == 0 ? 1 : 2 * r)
                {
                    int x = cx + dx, z = cz + dz;
                    if (!InGrid(x, z)) continue;
                    int c = CellOf(x, z);
                    if (!walkable[c]) continue;
                    var centre = Centre(c);
                    float d = (centre.X - p.X) * (centre.X - p.X) + (centre.Z - p.Z) * (centre.Z - p.Z);
                    if (d <= best) { best = d; cell = c; }
                }
            }
        }
        return cell >= 0;
    }

    /// <summary>
    /// The corners of a path from <paramref name="from"/> to <paramref name="to"/>, written into
    /// <paramref name="corners"/> (cleared first): the start, every corner where the path turns round
    /// something, and the end. False (and no corners) when either end is off the walkable ground by more than
    /// <paramref name="snap"/> metres or no path joins them within the search's bound.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float snap = 10f)
    {
        corners.Clear();
        if (!TryNearest(from, snap, out int start) || !TryNearest(to, snap, out int goal)) return false;
        if (!Search(start, goal)) return false;
        Pull(from, to, corners);
        return true;
    }

    const float Diagonal = 1.41421356f;

    /// <summary>
    /// The cells of a path from cell to cell, start first, into <see cref="cells"/>; false when there is none.
    /// The same two cells give the same answer until the grid changes, so a repeat (a chaser still in the cell
    /// it searched from, after a player who has not left his) is answered from the last few searches.
    /// </summary>
    bool Search(int start, int goal)
    {
        if (recent.TryGet(start, goal, cells, out bool found)) return found;
        found = AStar(start, goal);
        recent.Keep(start, goal, found, cells);
        return found;
    }

    // The eight steps from a cell, in the order a search tries them (rows of z, then x, each from −1 to +1).
    static readonly int[] StepX = [-1, 0, 1, -1, 1, -1, 0, 1];
    static readonly int[] StepZ = [-1, -1, -1, 0, 0, 1, 1, 1];
    static readonly float[] StepCost = [Diagonal, 1f, Diagonal, 1f, 1f, Diagonal, 1f, Diagonal];

    /// <summary>
    /// For every cell, a bit per step a search may take from it: onto walkable ground inside the grid, and on a
    /// diagonal only between two open sides. Worked out before the first search after the grid changed, so a
    /// search tests one bit where it would look at up to three cells and the grid's edges.
    /// </summary>
    byte[] moves = [];
    readonly int[] stepOffset = new int[8];
    bool movesStale = true;

    void WorkOutMoves()
    {
        movesStale = false;
        if (moves.Length != walkable.Length) moves = new byte[walkable.Length];
        for (int k = 0; k < 8; k++) stepOffset[k] = StepZ[k] * Width + StepX[k];
        for (int z = 0; z < Depth; z++)
        for (int x = 0; x < Width; x++)
        {
            int m = 0;
            for (int k = 0; k < 8; k++)
            {
                int dx = StepX[k], dz = StepZ[k], nx = x + dx, nz = z + dz;
                if (!InGrid(nx, nz) || !walkable[CellOf(nx, nz)]) continue;
                // A diagonal step may not squeeze between two blocked cells' corners.
                if (dx != 0 && dz != 0 && (!walkable[CellOf(x + dx, z)] || !walkable[CellOf(x, z + dz)])) continue;
                m |= 1 << k;
            }
            moves[CellOf(x, z)] = (byte)m;
        }
    }

    /// <summary>A* from cell to cell; on success <see cref="cells"/> holds the path, start first.</summary>
    bool AStar(int start, int goal)
    {
        if (movesStale) WorkOutMoves();
        cells.Clear();
        var sc = search;
        if (++stamp == int.MaxValue) { Array.Clear(sc); stamp = 1; }
        open.Clear();
        sc[start].Seen = stamp;
        sc[start].G = 0f;
        sc[start].Parent = -1;
        open.Push(start, Heuristic(start, goal));
        int gx = goal % Width, gz = goal / Width;
        int expanded = 0;
        while (open.Count > 0)
        {
            int c = open.Pop();
            ref var cc = ref sc[c];
            if (cc.Closed == stamp) continue;
            cc.Closed = stamp;
            if (c == goal) { Trace(goal); return true; }
            if (++expanded > maxExpansions) return false;
            int x = c % Width, z = c / Width;
            int m = moves[c];
            float gc = cc.G;
            for (int k = 0; k < 8; k++)
            {
                if ((m & (1 << k)) == 0) continue;
                int n = c + stepOffset[k];
                ref var nc = ref sc[n];
                if (nc.Closed == stamp) continue;
                float cost = gc + StepCost[k];
                if (nc.Seen == stamp && cost >= nc.G) continue;
                nc.Seen = stamp;
                nc.G = cost;
                nc.Parent = c;
                if (!open.Push(n, cost + Octile(x + StepX[k] - gx, z + StepZ[k] - gz))) return false;
            }
        }
        return false;
    }

    float Heuristic(int a, int b) => Octile(a % Width - b % Width, a / Width - b / Width);

    static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        return dx > dz ? dx - dz + Diagonal * dz : dz - dx + Diagonal * dx;
    }

    void Trace(int goal)
    {
        for (int c = goal; c >= 0; c = search[c].Parent) cells.Add(c);
        cells.Reverse();
    }

    /// <summary>String pulling: from each corner, go straight to the farthest cell of the path still in plain sight.</summary>
    void Pull(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Add(from);
        int last = cells.Count - 1;
        int anchor = 0;
        var anchorPoint = from;
        while (anchor < last)
        {
            int next = anchor + 1;
            for (int i = last; i > anchor + 1; i--)
                if (Clear(anchorPoint, i == last ? to : Centre(cells[i]))) { next = i; break; }
            if (next == last) break;
            anchor = next;
            anchorPoint = Centre(cells[anchor]);
            corners.Add(anchorPoint);
        }
        corners.Add(to);
        // Heights along the way follow the two ends: the grid knows only where one may drive.
        float total = 0f;
        for (int i = 1; i < corners.Count; i++) total += Flat(corners[i] - corners[i - 1]);
        float run = 0f;
        for (int i = 1; i < corners.Count - 1; i++)
        {
            run += Flat(corners[i] - corners[i - 1]);
            var c = corners[i];
            corners[i] = new Vector3(c.X, total > 0f ? from.Y + (to.Y - from.Y) * (run / total) : from.Y, c.Z);
        }
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>True when the straight line from a to b crosses walkable cells only (every cell it touches, corners included).</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Y) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        for (int i = 0; i <= steps; i++)
        {
            if (!InGrid(x, z) || !walkable[CellOf(x, z)]) return false;
            if (x == ex && z == ez) return true;
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // Through a corner exactly: both neighbours must be open too.
                if (!InGrid(x + sx, z) || !walkable[CellOf(x + sx, z)] || !InGrid(x, z + sz) || !walkable[CellOf(x, z + sz)]) return false;
                x += sx; z += sz; tx += tdx; tz += tdz;
            }
            else if (tx < tz) { x += sx; tx += tdx; }
            else { z += sz; tz += tdz; }
        }
        return true;
    }

    /// <summary>
    /// The answers of the last few searches, by their two cells, oldest replaced first. Each keeps its own
    /// copy of the path's cells, so keeping and answering allocate only while a list first grows.
    /// </summary>
    sealed class RecentSearches(int size)
    {
        readonly int[] starts = Enumerable.Repeat(-1, size).ToArray();
        readonly int[] goals = new int[size];
        readonly bool[] found = new bool[size];
        readonly List<int>[] paths = Enumerable.Range(0, size).Select(_ => new List<int>(256)).ToArray();
        int next;

        public bool TryGet(int start, int goal, List<int> cells, out bool wasFound)
        {
            for (int i = 0; i < starts.Length; i++)
            {
                if (starts[i] != start || goals[i] != goal) continue;
                wasFound = found[i];
                cells.Clear();
                if (wasFound) cells.AddRange(paths[i]);
                return true;
            }
            wasFound = false;
            return false;
        }

        public void Keep(int start, int goal, bool wasFound, List<int> cells)
        {
            int i = next;
            next = (next + 1) % starts.Length;
            starts[i] = start;
            goals[i] = goal;
            found[i] = wasFound;
            paths[i].Clear();
            if (wasFound) paths[i].AddRange(cells);
        }

        public void Forget() => Array.Fill(starts, -1);
    }

    /// <summary>A binary min-heap of cells by cost, of fixed capacity; each entry's cell and cost lie together.</summary>
    sealed class OpenHeap(int capacity)
    {
        struct Entry
        {
            public int Item;
            public float Key;
        }

        readonly Entry[] entries = new Entry[capacity];
        public int Count { get; private set; }
        public void Clear() => Count = 0;

        /// <summary>False when full: the search has run past its bound.</summary>
        public bool Push(int item, float key)
        {
            var e = entries;
            if (Count == e.Length) return false;
            int i = Count++;
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (e[p].Key <= key) break;
                e[i] = e[p];
                i = p;
            }
            e[i].Item = item;
            e[i].Key = key;
            return true;
        }

        public int Pop()
        {
            var e = entries;
            int top = e[0].Item;
            int last = --Count;
            if (last == 0) return top;
            var moving = e[last];
            float key = moving.Key;
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int m = r < last && e[r].Key < e[l].Key ? r : l;
                if (e[m].Key >= key) break;
                e[i] = e[m];
                i = m;
            }
            e[i] = moving;
            return top;
        }
    }
}
