/*
 * Checks the JSON level format at two depths: how single vectors and colours deserialize with the
 * host's JSON options, and what LevelBuilder.Build makes of whole level files. xUnit creates a new
 * instance for each test case, so each case gets its own HeadlessHost and temporary folder. Tests
 * that write levels point the host's ContentRoot at that folder before building, while the check
 * of the game's own levels leaves ContentRoot alone. Complaints are read through Log.Capture,
 * which has to be open before the build it observes.
 */
using System.Numerics;
using System.Text.Json;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Host;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Levels;
using Smashvale.Game.Match;

namespace Smashvale.Game.Tests.Levels;

public sealed class LevelFormatTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// The GUID keeps cases that overlap, or a folder left behind by an aborted run, from mixing
    /// their level files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "smashvale-levels-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Write needs this subfolder to exist already, because File.WriteAllText does not create
    /// directories.
    /// </summary>
    public LevelFormatTests() => Directory.CreateDirectory(Path.Combine(folder, LevelBuilder.Folder));

    public void Dispose()
    {
        host.Dispose();
        // The folder holds at least the levels subfolder, and a non-recursive delete throws on a
        // folder that is not empty.
        Directory.Delete(folder, recursive: true);
    }

    void Write(string name, string json) => File.WriteAllText(Path.Combine(folder, LevelBuilder.Folder, name + ".json"), json);

    /// <summary>
    /// Property names match in either case ("Y" beside "x"), and a component left out stays zero:
    /// [4, 5] reads as (4, 5, 0) and {"z": 7} as (0, 0, 7).
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 3]", 1f, 2f, 3f)]
    [InlineData("{\"x\": 1, \"Y\": 2, \"z\": 3}", 1f, 2f, 3f)]
    [InlineData("[4, 5]", 4f, 5f, 0f)]
    [InlineData("{\"z\": 7}", 0f, 0f, 7f)]
    public void Vectors_read_as_arrays_or_objects(string json, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), JsonSerializer.Deserialize<Vector3>(json, host.World.Resources.Json));

    [Fact]
    public void Colours_default_to_opaque_and_malformed_vectors_are_refused()
    {
        var json = host.World.Resources.Json;
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), JsonSerializer.Deserialize<Color>("[0.1, 0.2, 0.3]", json));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), JsonSerializer.Deserialize<Color>("{\"r\": 0.1, \"g\": 0.2, \"b\": 0.3, \"a\": 0.5}", json));
        // With the accepted cases above, this sets the bounds for a Vector3 array: two or three
        // numbers pass, one or four throw, and so does a value that is neither array nor object.
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Vector3>("[1, 2, 3, 4]", json));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Vector3>("[1]", json));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<Vector3>("\"up\"", json));
    }

    [Fact]
    public void Every_level_of_the_game_loads_and_builds_without_a_complaint()
    {
        GameSettings.InitializeFromDefault();
        var files = Directory.GetFiles(Path.Combine(host.World.Resources.ContentRoot, LevelBuilder.Folder), "*.json");
        // Without this an empty or misplaced folder would pass, as the loop would have nothing to
        // check.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // Opened anew for each file, so a warning counts against the level that caused it.
            using var log = Log.Capture();
            var built = LevelBuilder.Build(Path.GetFileNameWithoutExtension(file));
            Assert.NotNull(built);
            // Entries below Warning are tolerated.
            Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        }
    }

    [Fact]
    public void A_level_builds_its_includes_pieces_looks_variants_and_spawn_points()
    {
        // Build is given only a level name and looks it up under ContentRoot, so the root has to
        // be moved before the call.
        host.World.Resources.ContentRoot = folder;
        // Ground exists only in this file, so finding it under the built variant proves that the
        // include was followed.
        Write("Floor", """{ "pieces": [{ "kind": "ground", "name": "Ground", "size": [40, 0, 40], "material": "Lot" }], "materials": { "Lot": { "color": [0.5, 0.5, 0.5], "texture": "Grid", "tile": 10 } } }""");
        Write("Small", """
            {
              "includes": ["Floor"],
              "materials": { "Red": { "color": [1, 0, 0] } },
              "pieces": [
                { "kind": "block", "name": "Box", "at": [1, 2, 3], "size": [2, 2, 2], "yaw": 90, "material": "Red" },
                { "kind": "block", "name": "Tinted", "material": "Red", "color": [0, 0, 1], "layer": "Ground" },
                { "kind": "fence", "name": "Fence", "at": [0, 10, 20], "size": [40, 20, 1] }
              ],
              "roamingPoints": [[5, 0, 0], [-5, 0, 0]]
            }
            """);
        // Naming the same variant twice must still give two separate tracks.
        Write("Scene", """{ "variants": ["Small", "Small"], "resetHeight": -4, "spawnPoints": [{ "at": [0, 0.5, 8], "yaw": 180 }, { "at": [0, 0.5, -8] }] }""");

        var built = LevelBuilder.Build("Scene")!;
        Assert.Equal(-4f, LevelInfo.Current!.resetHeight);
        Assert.Equal(2, built.Loader!.tracks.Length);
        // The first variant starts active and the second is built but switched off.
        Assert.True(built.Loader.tracks[0].parts[0].ActiveSelf);
        Assert.False(built.Loader.tracks[1].parts[0].ActiveSelf);
        var root = built.Loader.tracks[0].parts[0].Transform;
        // Fixes the order of the children: the waypoint container, then the pieces of the include,
        // then the level's own pieces as written.
        Assert.Equal(["Waypoints", "Ground", "Box", "Tinted", "Fence"], root.Children.Select(c => c.Owner.Name));
        Assert.Equal(2, built.Loader.tracks[0].pathContainer!.Owner.GetComponent<WaypointGroup>()!.GetWaypoints().Length);

        var box = root.Find("Box")!;
        Assert.Equal(new Vector3(1f, 2f, 3f), box.Position);
        Assert.Equal(new Color(1f, 0f, 0f), box.Owner.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        // Box and Tinted both name the material Red. The piece's own colour wins for Tinted, and
        // Box staying red shows that the tint did not spill into the other piece.
        Assert.Equal(new Color(0f, 0f, 1f), root.Find("Tinted")!.Owner.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal(PhysicsLayers.Ground, root.Find("Tinted")!.Owner.Layer);
        // The fence names no look and gets no renderer.
        Assert.Null(root.Find("Fence")!.Owner.GetComponent<MeshRenderer>());
        Assert.NotNull(root.Find("Ground")!.Owner.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);

        var spawns = built.Spawns!.GetSpawnpointsTransformOrder();
        Assert.Equal(2, spawns.Length);
        Assert.Equal(new Vector3(0f, 0.5f, 8f), spawns[0].Position);
        // A yaw of 180 turns the forward axis from +Z to -Z; the tolerance absorbs the rounding of
        // the rotation.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, spawns[0].Forward) < 1e-4f);
    }

    [Fact]
    public void Faults_in_a_level_are_logged_and_the_rest_of_it_is_built()
    {
        host.World.Resources.ContentRoot = folder;
        // The level includes itself, so the builder has to break the cycle or it would never
        // finish.
        Write("Loop", """{ "includes": ["Loop"], "pieces": [{ "kind": "block", "name": "Once" }] }""");
        Write("Odd", """
            {
              "includes": ["Missing", "Loop"],
              "pieces": [
                { "kind": "spaceship", "name": "Ufo" },
                { "kind": "block", "name": "Plain", "material": "Nowhere", "texture": "Marble", "layer": "Lava" }
              ]
            }
            """);
        // The text stops inside the array, so it cannot be parsed at all.
        Write("Broken", """{ "pieces": [{ "kind": "block", "at": [1, 2] """);

        using var log = Log.Capture();
        var built = LevelBuilder.Build("Odd");
        Assert.NotNull(built);
        Assert.True(log.Contains("Missing"));
        Assert.True(log.Contains("'Loop' includes 'Loop'"));
        Assert.True(log.Contains("unknown kind 'spaceship'"));
        Assert.True(log.Contains("'Nowhere'"));
        Assert.True(log.Contains("no texture 'Marble'"));
        Assert.True(log.Contains("unknown layer 'Lava'"));
        // Single throws unless exactly one such collider exists, so this also proves the piece was
        // built despite its three bad names.
        var plain = host.World.FindObjectsOfType<BoxCollider>().Select(c => c.Owner).Single(o => o.Name == "Plain");
        Assert.Equal(PhysicsLayers.Default, plain.Layer);
        // Breaking the cycle must neither drop the piece nor build it twice.
        Assert.Single(host.World.FindObjectsOfType<BoxCollider>(), c => c.Owner.Name == "Once");

        // A fault inside readable JSON costs only the part concerned, but an unreadable file gives
        // null instead of an exception.
        Assert.Null(LevelBuilder.Build("Broken"));
        Assert.True(log.Contains("could not be loaded"));
    }
}
