using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Game.Levels;

namespace Smashvale.Game.Navigation;

/// <summary>
/// Bakes a level's drivable ground into a <see cref="NavGrid"/> from its data: the ground pieces (or its
/// bounds) are open, and every solid piece a car cannot drive through at road height (buildings, walls,
/// fences, pillars, lamp posts) closes the cells within a car's half-width of it. A ramp's or a hill's
/// slope stays open while a car can climb it, but the faces too steep to climb where they stand taller than
/// a car's underside close: a ramp's back and sides, a mountain's flanks. Decor and loose props stay open:
/// a car drives through the first and pushes the last aside.
/// </summary>
public static class NavGridBaker
{
    public const float DefaultCellSize = 2f;
    /// <summary>How far a car's centre keeps from a solid piece: about half a car's width and a little room.</summary>
    public const float DefaultClearance = 1.6f;
    /// <summary>A solid piece blocks when it reaches into the band a car's body occupies.</summary>
    const float BodyBottom = 0.5f, BodyTop = 2.2f;
    /// <summary>The steepest slope (degrees) a car is expected to drive up.</summary>
    public const float MaxClimbDegrees = 25f;
    /// <summary>Most cells a grid may have; a larger map is baked with coarser cells.</summary>
    const int MaxCells = 1_000_000;

    public static NavGrid Bake(LevelData level, float cellSize = DefaultCellSize, float clearance = DefaultClearance)
    {
        var areas = new List<(Vector2 min, Vector2 max)>();
        foreach (var p in level.pieces)
            if (p.kind == "ground") areas.Add((new Vector2(p.at.X - p.size.X / 2f, p.at.Z - p.size.Z / 2f), new Vector2(p.at.X + p.size.X / 2f, p.at.Z + p.size.Z / 2f)));
        if (areas.Count == 0 && level.bounds != Vector2.Zero) areas.Add((-level.bounds, level.bounds));
        if (areas.Count == 0)
        {
            Log.Warning($"[Navigation] '{level.name}' has neither ground nor bounds; its navigation grid is one empty cell.");
            return new NavGrid(Vector2.Zero, cellSize, 1, 1);
        }
        var min = areas[0].min;
        var max = areas[0].max;
        foreach (var a in areas) { min = Vector2.Min(min, a.min); max = Vector2.Max(max, a.max); }
        if (level.bounds != Vector2.Zero) { min = Vector2.Max(min, -level.bounds); max = Vector2.Min(max, level.bounds); }
        var span = max - min;
        while ((long)MathF.Ceiling(span.X / cellSize) * (long)MathF.Ceiling(span.Y / cellSize) > MaxCells) cellSize *= 1.5f;
        int w = Math.Max(1, (int)MathF.Ceiling(span.X / cellSize)), d = Math.Max(1, (int)MathF.Ceiling(span.Y / cellSize));
        var grid = new NavGrid(min, cellSize, w, d);

        foreach (var (amin, amax) in areas)
            Fill(grid, (amin + amax) / 2f, (amax - amin) / 2f, 0f, true);
        foreach (var p in level.pieces) Block(grid, level, p, clearance);
        return grid;
    }

    static void Block(NavGrid grid, LevelData level, LevelPiece p, float clearance)
    {
        var at = new Vector2(p.at.X, p.at.Z);
        float yaw = p.euler?.Y ?? p.yaw;
        switch (p.kind)
        {
            case "block":
                if (string.Equals(p.layer, "Ground", StringComparison.OrdinalIgnoreCase)) return;   // a drivable top
                if (p.at.Y + p.size.Y / 2f < BodyBottom || p.at.Y - p.size.Y / 2f > BodyTop) return;   // a kerb, or a roof over the road
                Fill(grid, at, new Vector2(p.size.X, p.size.Z) / 2f + new Vector2(clearance), yaw, false);
                break;
            case "fence":
                Fill(grid, at, new Vector2(p.size.X, p.size.Z) / 2f + new Vector2(clearance), yaw, false);
                break;
            case "pillar":
                Disc(grid, at, p.radius + clearance);
                break;
            case "lightMast":
                Disc(grid, at, 0.3f + clearance);
                break;
            case "wedge":
            {
                float h = MathF.Tan(p.angle * MathF.PI / 180f) * p.length;
                SlopedRamp(grid, at, yaw, p.width / 2f, p.length, h, p.angle, sideSlope: 90f, clearance);
                break;
            }
            case "plank":
            {
                // A tilted board whose top rises from the ground at its foot; under its high end there is no room to pass.
                float rad = p.angle * MathF.PI / 180f;
                SlopedRamp(grid, at, yaw, p.width / 2f, MathF.Cos(rad) * p.length, MathF.Sin(rad) * p.length, p.angle, sideSlope: 90f, clearance);
                break;
            }
            case "jump":
            {
                float run = MathF.Max(1e-3f, (p.width - p.lip) / 2f);
                float side = MathF.Atan2(p.height, run) * 180f / MathF.PI;
                float front = p.length > 0f ? MathF.Atan2(p.height, p.length) * 180f / MathF.PI : 90f;
                SlopedRamp(grid, at, yaw, p.width / 2f, p.length, p.height, front, side, clearance);
                break;
            }
            case "mound":
            {
                float run = p.baseHalf - p.topHalf;
                if (p.height <= BodyBottom || (run > 0f && MathF.Atan2(p.height, run) * 180f / MathF.PI <= MaxClimbDegrees)) return;
                // Too steep all round: closed wherever its flanks stand taller than a car's underside, the top with them.
                float reach = run > 0f ? p.baseHalf - run * (BodyBottom / p.height) : p.baseHalf;
                Fill(grid, at, new Vector2(reach + clearance), yaw, false);
                break;
            }
            case "squareWalls":
            {
                float h = p.half, t = MathF.Max(p.thickness, 0.5f);
                Fill(grid, new Vector2(0f, h), new Vector2(h + t, t / 2f + clearance), 0f, false);
                Fill(grid, new Vector2(0f, -h), new Vector2(h + t, t / 2f + clearance), 0f, false);
                Fill(grid, new Vector2(h, 0f), new Vector2(t / 2f + clearance, h + t), 0f, false);
                Fill(grid, new Vector2(-h, 0f), new Vector2(t / 2f + clearance, h + t), 0f, false);
                break;
            }
            case "polygonWalls":
            {
                // Inside the walls' inscribed circle, less the clearance, stays open.
                float inner = p.sides > 2 ? p.radius * MathF.Cos(MathF.PI / p.sides) : p.radius;
                Outside(grid, inner - MathF.Max(p.thickness, 0.5f) / 2f - clearance);
                break;
            }
        }
    }

    /// <summary>
    /// A ramp rising along its forward (turned by <paramref name="yaw"/>) from its foot at <paramref name="foot"/>
    /// to <paramref name="height"/> at <paramref name="run"/> metres on: its back face, and its sides where they
    /// are too steep to drive up, close where they stand above a car's underside; a front too steep to climb
    /// closes the whole ramp.
    /// </summary>
    static void SlopedRamp(NavGrid grid, Vector2 foot, float yaw, float halfWidth, float run, float height, float frontSlope, float sideSlope, float clearance)
    {
        if (height <= BodyBottom || run <= 0f) return;
        float rad = yaw * MathF.PI / 180f;
        var forward = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
        var right = new Vector2(MathF.Cos(rad), -MathF.Sin(rad));
        Vector2 At(float u, float v) => foot + right * u + forward * v;
        // Where along the ramp its surface first stands above a car's underside.
        float tall = run * (BodyBottom / height);
        if (frontSlope > MaxClimbDegrees)
        {
            Fill(grid, At(0f, (tall + run) / 2f), new Vector2(halfWidth + clearance, (run - tall) / 2f + clearance), yaw, false);
            return;
        }
        Fill(grid, At(0f, run), new Vector2(halfWidth + clearance, clearance), yaw, false);
        if (sideSlope <= MaxClimbDegrees) return;
        for (int side = -1; side <= 1; side += 2)
            Fill(grid, At(side * halfWidth, (tall + run) / 2f), new Vector2(clearance, (run - tall) / 2f), yaw, false);
    }

    /// <summary>Sets every cell whose centre lies in the rectangle (centre, half size, turned by yaw degrees).</summary>
    static void Fill(NavGrid grid, Vector2 centre, Vector2 half, float yaw, bool open)
    {
        float rad = yaw * MathF.PI / 180f;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        // The turned rectangle's reach along x and z.
        float ex = MathF.Abs(c) * half.X + MathF.Abs(s) * half.Y;
        float ez = MathF.Abs(s) * half.X + MathF.Abs(c) * half.Y;
        ForCells(grid, centre - new Vector2(ex, ez), centre + new Vector2(ex, ez), (cell, p) =>
        {
            var d = p - centre;
            // Into the rectangle's own frame (yaw turns +z toward +x).
            float lx = d.X * c - d.Y * s;
            float lz = d.X * s + d.Y * c;
            if (MathF.Abs(lx) <= half.X && MathF.Abs(lz) <= half.Y) grid.SetWalkable(cell, open);
        });
    }

    static void Disc(NavGrid grid, Vector2 centre, float radius) =>
        ForCells(grid, centre - new Vector2(radius), centre + new Vector2(radius), (cell, p) =>
        {
            if (Vector2.DistanceSquared(p, centre) <= radius * radius) grid.SetWalkable(cell, false);
        });

    static void Outside(NavGrid grid, float radius)
    {
        for (int cell = 0; cell < grid.Count; cell++)
        {
            var c = grid.Centre(cell);
            if (c.X * c.X + c.Z * c.Z > radius * radius) grid.SetWalkable(cell, false);
        }
    }

    static void ForCells(NavGrid grid, Vector2 min, Vector2 max, Action<int, Vector2> visit)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - grid.Origin.X) / grid.CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((min.Y - grid.Origin.Y) / grid.CellSize));
        int x1 = Math.Min(grid.Width - 1, (int)MathF.Floor((max.X - grid.Origin.X) / grid.CellSize));
        int z1 = Math.Min(grid.Depth - 1, (int)MathF.Floor((max.Y - grid.Origin.Y) / grid.CellSize));
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int cell = grid.CellOf(x, z);
            var c = grid.Centre(cell);
            visit(cell, new Vector2(c.X, c.Z));
        }
    }
}
