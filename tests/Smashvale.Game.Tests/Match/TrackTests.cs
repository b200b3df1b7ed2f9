/*
 * Checks the track loader, the point containers and the built arenas. The first tests use small
 * hand-made hierarchies to pin down variant selection, point order and shuffling. The last one
 * builds the real demolition level and holds its arenas to what a match needs, such as enough
 * spawn points for the largest field.
 */
using Smashvale.Engine.Host;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Core;
using Smashvale.Game.Levels;
using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Match;

public sealed class TrackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own host, released
    /// by Dispose.
    /// </summary>
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a hierarchy from slash-separated paths and returns its root. A segment that already
    /// exists is reused, so "a" followed by "a/a1" puts a1 under the same a; a missing one is
    /// created on the way, as "c" is for "c/c1".
    /// </summary>
    static SceneObject Tree(string name, params string[] children)
    {
        var root = new SceneObject(name);
        foreach (var c in children)
        {
            var parent = root.Transform;
            foreach (var part in c.Split('/'))
            {
                var found = parent.Find(part);
                if (found == null)
                {
                    var o = new SceneObject(part);
                    o.Transform.SetParent(parent, false);
                    found = o.Transform;
                }
                parent = found;
            }
        }
        return root;
    }

    /// <summary>
    /// With three variants the valid indexes are 0 to 2, so 7 becomes 2 and -3 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    public void Loading_a_track_shows_only_that_variant_clamping_the_index(int index, int shown)
    {
        var loader = new SceneObject("Loader").AddComponent<TrackLoader>();
        var parts = Enumerable.Range(0, 3).Select(i => new[] { new SceneObject("A" + i), new SceneObject("B" + i) }).ToArray();
        loader.tracks = [.. parts.Select(p => new TrackLoader.Track { parts = p })];
        var track = loader.LoadTrack(index);
        Assert.Same(loader.tracks[shown], track);
        // Both objects of the chosen variant must be active, and those of the other two inactive.
        for (int v = 0; v < 3; v++) Assert.All(parts[v], p => Assert.Equal(v == shown, p.ActiveSelf));
    }

    [Fact]
    public void A_map_without_variants_gives_an_empty_track()
    {
        var loader = new SceneObject("Loader").AddComponent<TrackLoader>();
        // With no variants assigned, the loader still returns a track object, one without parts or
        // containers.
        var track = loader.LoadTrack(0);
        Assert.Empty(track.parts);
        Assert.Null(track.pathContainer);
        Assert.Null(track.checkpointContainer);
    }

    [Fact]
    public void Spawn_and_roaming_points_are_the_descendants_in_hierarchy_order_and_the_shuffle_keeps_them_all()
    {
        var root = Tree("Points", "a", "a/a1", "a/a2", "b", "c/c1");
        var spawns = root.AddComponent<Spawnpoints>();
        var roaming = root.AddComponent<WaypointGroup>();
        // Depth first, a parent before its children, and without the container "Points" itself.
        string[] order = ["a", "a1", "a2", "b", "c", "c1"];
        Assert.Equal(order, spawns.GetSpawnpointsTransformOrder().Select(t => t.Owner.Name));
        Assert.Equal(order, roaming.GetWaypoints().Select(t => t.Owner.Name));
        var shuffles = Enumerable.Range(0, 20).Select(_ => string.Join(",", spawns.GetSpawnpointsRandomOrder().Select(t => t.Owner.Name))).ToList();
        // Sorting both sides compares the contents only: a shuffle may change the order but not
        // lose or repeat a point.
        Assert.All(shuffles, s => Assert.Equal(order.Order(), s.Split(',').Order()));
        // Six points have 720 orders, so twenty real shuffles giving five or fewer different ones
        // is practically impossible.
        Assert.True(shuffles.Distinct().Count() > 5);
    }

    [Fact]
    public void Every_arena_has_ground_walls_ramps_roaming_points_and_room_for_the_largest_field()
    {
        GameSettings.InitializeFromDefault();
        var loader = LevelBuilder.Build(DemolitionScene.Level)!.Loader!;
        int largest = GameSettings.I!.difficulties.Max(d => d.opponents);
        Assert.True(loader.tracks.Length >= 2);
        foreach (var track in loader.tracks)
        {
            // One more than the largest opponent count, for the player's own car.
            Assert.True(track.SpawnpointContainer()!.Owner.GetComponent<Spawnpoints>()!.GetSpawnpointsTransformOrder().Length >= largest + 1);
            // Single also requires that an arena consists of exactly one part.
            var root = track.parts.Single().Transform;
            Assert.True(track.pathContainer!.Owner.GetComponent<WaypointGroup>()!.GetWaypoints().Length >= 8);
            Assert.NotNull(root.Find("Ground"));
            Assert.Contains(root.Children, c => c.Owner.Name.StartsWith("Wall", StringComparison.Ordinal));
            Assert.Contains(root.Children, c => c.Owner.Name.Contains("Ramp") || c.Owner.Name is "Launch" or "Landing" || c.Owner.Name.StartsWith("Kicker", StringComparison.Ordinal) || c.Owner.Name.StartsWith("Bump", StringComparison.Ordinal));
        }
        // As built, before a track is chosen, the first arena is shown and the second hidden.
        Assert.True(loader.tracks[0].parts[0].ActiveSelf);
        Assert.False(loader.tracks[1].parts[0].ActiveSelf);
    }
}
