using System.Numerics;
using Smashvale.Game.Levels;
using Smashvale.Game.Navigation;

namespace Smashvale.Game.Tests.Police;

public class NavGridTests
{
    /// <summary>A 60 × 60 m lot with a wall across its middle (z = 0) from x = −30 to <paramref name="wallEnd"/>.</summary>
    static LevelData Lot(float wallEnd, params LevelPiece[] more) => new()
    {
        name = "Lot",
        pieces =
        [
            new() { kind = "ground", size = new Vector3(60f, 0f, 60f) },
            new() { kind = "block", at = new Vector3((wallEnd - 30f) / 2f, 1.5f, 0f), size = new Vector3(wallEnd + 30f, 3f, 1f) },
            .. more,
        ],
    };

    [Fact]
    public void A_path_round_a_wall_goes_through_its_gap_in_a_few_clear_straight_legs()
    {
        var grid = NavGridBaker.Bake(Lot(wallEnd: 18f));
        var corners = new List<Vector3>();
        var from = new Vector3(-20f, 0f, -20f);
        var to = new Vector3(-20f, 0f, 20f);

        Assert.True(grid.FindPath(from, to, corners));
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // The wall is crossed only past its end (x > 18 + clearance), and every leg runs over open ground.
        Assert.Contains(corners, c => c.X > 18f);
        for (int i = 1; i < corners.Count; i++) Assert.True(grid.Clear(corners[i - 1], corners[i]), $"leg {i} crosses the wall");
        Assert.InRange(corners.Count, 3, 5);

        // On open ground the pulled path is the straight line.
        Assert.True(grid.FindPath(new Vector3(-20f, 0f, 10f), new Vector3(20f, 0f, 25f), corners));
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void No_path_when_a_wall_closes_the_way_off_the_ground_or_past_the_search_bound()
    {
        var corners = new List<Vector3> { Vector3.One };
        var shut = NavGridBaker.Bake(Lot(wallEnd: 30f));
        Assert.False(shut.FindPath(new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 20f), corners));
        Assert.Empty(corners);

        var open = NavGridBaker.Bake(Lot(wallEnd: 18f));
        Assert.False(open.FindPath(new Vector3(0f, 0f, -20f), new Vector3(200f, 0f, 0f), corners, snap: 10f));
        Assert.False(open.TryNearest(new Vector3(200f, 0f, 0f), 100f, out _));
        Assert.True(open.TryNearest(new Vector3(120f, 0f, 0f), 100f, out _));

        open.MaxExpansions = 10;
        Assert.False(open.FindPath(new Vector3(-20f, 0f, -20f), new Vector3(-20f, 0f, 20f), corners));
    }

    [Fact]
    public void A_repeated_search_sees_the_grid_as_it_is_now()
    {
        var grid = NavGridBaker.Bake(Lot(wallEnd: 18f));
        var corners = new List<Vector3>();
        var from = new Vector3(-20f, 0f, -20f);
        var to = new Vector3(-20f, 0f, 20f);
        Assert.True(grid.FindPath(from, to, corners));
        var first = corners.ToArray();
        Assert.True(grid.FindPath(from + new Vector3(0.3f, 0f, 0.3f), to, corners));   // the same two cells again
        Assert.Equal(first.Length, corners.Count);
        Assert.Equal(from + new Vector3(0.3f, 0f, 0.3f), corners[0]);

        // Shut the gap past the wall's end: the same search now finds no way; open it and it does again.
        var gap = Enumerable.Range(0, grid.Count).Where(c => grid.IsWalkable(c) && MathF.Abs(grid.Centre(c).Z) < 3f).ToArray();
        foreach (var c in gap) grid.SetWalkable(c, false);
        Assert.False(grid.FindPath(from, to, corners));
        foreach (var c in gap) grid.SetWalkable(c, true);
        Assert.True(grid.FindPath(from, to, corners));
        grid.MaxExpansions = 10;
        Assert.False(grid.FindPath(from, to, corners));
    }

    [Theory]
    [InlineData("block", 1.5f, 3f, null, false)]    // a building blocks
    [InlineData("block", 1.5f, 3f, "Ground", true)] // a drivable top does not
    [InlineData("block", 6f, 1f, null, true)]       // a roof over the road does not
    [InlineData("block", 0.1f, 0.2f, null, true)]   // nor a kerb
    [InlineData("decor", 5f, 3f, null, true)]       // nor what is only drawn
    [InlineData("pillar", 0f, 0f, null, false)]
    public void What_a_piece_leaves_open_under_it(string kind, float y, float height, string? layer, bool open)
    {
        var piece = new LevelPiece { kind = kind, at = new Vector3(0f, y, 0f), size = new Vector3(4f, height, 4f), layer = layer, radius = 1f, height = 4f };
        var grid = NavGridBaker.Bake(new LevelData { pieces = [new() { kind = "ground", size = new Vector3(40f, 0f, 40f) }, piece] });
        Assert.True(grid.TryCell(new Vector3(0.5f, 0f, 0.5f), out int x, out int z));
        Assert.Equal(open, grid.IsWalkable(grid.CellOf(x, z)));
    }
    /// <summary>A 14° board 8 m wide and 10 m long rising north from (0, 0, 0), and two mounds: a 60° peak in the east and a 22° hill in the west.</summary>
    static NavGrid RampsAndHills() => NavGridBaker.Bake(new LevelData
    {
        pieces =
        [
            new() { kind = "ground", size = new Vector3(120f, 0f, 80f) },
            new() { kind = "plank", width = 8f, length = 10f, angle = 14f },
            new() { kind = "mound", at = new Vector3(40f, 0f, 0f), baseHalf = 15f, topHalf = 3f, height = 20f },
            new() { kind = "mound", at = new Vector3(-40f, 0f, 0f), baseHalf = 15f, topHalf = 5f, height = 4f },
        ],
    });

    [Theory]
    [InlineData(0f, 2f, true)]      // up the ramp's low end
    [InlineData(0f, 10.5f, false)]  // just behind its 2.4 m high back
    [InlineData(4.6f, 8f, false)]   // beside its high end: a wall
    [InlineData(4.6f, 1f, true)]    // beside its foot, lower than a car's underside
    [InlineData(40f, 0f, false)]    // the top of the peak nobody can drive up
    [InlineData(30f, 0f, false)]    // and its flank
    [InlineData(-40f, 0f, true)]    // the hill's top, up a slope a car climbs
    public void Faces_too_steep_to_climb_close_where_they_stand_taller_than_a_car(float x, float z, bool open)
    {
        var grid = RampsAndHills();
        Assert.True(grid.TryCell(new Vector3(x, 0f, z), out int cx, out int cz));
        Assert.Equal(open, grid.IsWalkable(grid.CellOf(cx, cz)));
    }

    [Fact]
    public void A_chaser_behind_a_ramp_goes_round_it_rather_than_into_its_back()
    {
        var grid = RampsAndHills();
        var corners = new List<Vector3>();
        var behind = new Vector3(0f, 0f, 20f);
        var before = new Vector3(0f, 0f, -10f);
        Assert.False(grid.Clear(behind, before));
        Assert.True(grid.FindPath(behind, before, corners));
        for (int i = 1; i < corners.Count; i++) Assert.True(grid.Clear(corners[i - 1], corners[i]), $"leg {i} runs into the ramp");
        Assert.Contains(corners, c => MathF.Abs(c.X) > 4f);
    }
}
