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
}
