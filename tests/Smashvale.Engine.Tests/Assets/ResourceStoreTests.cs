/*
 * Checks how ResourceStore turns files under a content folder into objects, caches them by path
 * and hands out registered templates. The small classes at the top are the shapes the fixture
 * files are read into; the store fills their public fields as well as properties. A failed load is
 * expected to log an error and return null, not to throw. Each test case gets its own store, so
 * nothing cached carries over, and the last test goes through the static Resources class to the
 * current world's store.
 */
using System.Numerics;
using Smashvale.Engine.Assets;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Host;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Tests.Assets;

public class Difficulty
{
    public string name = "";
    public int opponents;
    public int[] reward = [];
}

/// <summary>
/// Mixes a property, plain fields, enums, a vector, a nested array and a curve, so that loading one
/// file covers these kinds of member together.
/// </summary>
public class SettingsAsset
{
    public string Title { get; set; } = "";
    public int maxLaps;
    public Quality quality;
    /// <summary>
    /// Starts at High while the test expects Low, so an untouched field cannot pass for one that
    /// was read.
    /// </summary>
    public Quality fallbackQuality = Quality.High;
    public Vector3 spawnOffset;
    public Difficulty[] difficulties = [];
    public AnimationCurve rbCurve = new();
}

public enum Quality { Low, Medium, High }

public class CarAsset
{
    public int id;
    public string name = "";
    public string wheels = "";
}

/// <summary>Builds its lookup once loaded, and refuses duplicate group names.</summary>
public class GroupsAsset : IDataAsset
{
    public class Group { public string name = ""; public int[] cars = []; }
    public Group[] groups = [];
    /// <summary>
    /// Not meant to come from the file: OnLoaded fills it from groups, so it is only complete after
    /// that call.
    /// </summary>
    public Dictionary<string, Group> ByName = new();
    /// <summary>
    /// Counts the runs of OnLoaded, which lets a test see that a cached load does not prepare the
    /// asset again.
    /// </summary>
    public int Prepared;

    public void OnLoaded()
    {
        Prepared++;
        // Add throws on a name already present, where the indexer would silently replace the
        // earlier group.
        foreach (var g in groups) ByName.Add(g.name, g);
    }
}

public class ResourceStoreTests
{
    /// <summary>
    /// Built from the test program's own folder, so the tests do not depend on the working
    /// directory.
    /// </summary>
    static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "data");
    readonly ResourceStore store = new(Fixtures);

    [Fact]
    public void A_data_asset_is_read_with_the_designer_friendly_options()
    {
        var s = store.Load<SettingsAsset>("Settings");
        Assert.NotNull(s);
        Assert.Equal("Demolition", s.Title);
        Assert.Equal(5, s.maxLaps);
        Assert.Equal(Quality.Medium, s.quality);
        Assert.Equal(Quality.Low, s.fallbackQuality);
        Assert.Equal(new Vector3(1.5f, 0f, -2f), s.spawnOffset);
        Assert.Equal([3, 7], s.difficulties.Select(d => d.opponents));
        Assert.Equal([400, 200, 100], s.difficulties[1].reward);
        // The curve's keys arrive unsorted and are put in time order.
        Assert.Equal(0.5f, s.rbCurve.Evaluate(-1f));
        Assert.Equal(0f, s.rbCurve.Evaluate(2f));
        // The first key in sorted order is at time 0, so the -1 evaluated above lies before the
        // start of the curve.
        Assert.Equal(0f, s.rbCurve[0].Time);
    }

    [Fact]
    public void Loads_are_cached_per_path_until_unloaded()
    {
        var a = store.Load<CarAsset>("Cars/Sedan");
        Assert.NotNull(a);
        Assert.Equal("Wheels/Standard", a.wheels);
        Assert.Same(a, store.Load<CarAsset>("Cars/Sedan"));
        // A leading slash, a backslash and the .json ending are all normalised away, so this
        // spelling meets the same cache entry.
        Assert.Same(a, store.Load<CarAsset>("/Cars\\Sedan.json"));
        Assert.True(store.IsLoaded("Cars/Sedan"));

        Assert.True(store.Unload(a));
        // The second unload finds nothing to remove and says so with false.
        Assert.False(store.Unload(a));
        Assert.False(store.IsLoaded("Cars/Sedan"));
        var b = store.Load<CarAsset>("Cars/Sedan");
        Assert.NotSame(a, b);
    }

    [Fact]
    public void The_first_loaded_asset_of_a_type_follows_load_order_and_unloads()
    {
        Assert.Null(store.FindFirstLoaded<CarAsset>());
        var settings = store.Load<SettingsAsset>("Settings");
        var car = store.Load<CarAsset>("Cars/Sedan");
        Assert.Same(car, store.FindFirstLoaded<CarAsset>());
        Assert.Same(settings, store.FindFirstLoaded<SettingsAsset>());
        // Both assets are objects, so load order decides: Settings came first. Once it is
        // unloaded, the same question gives the car.
        Assert.Same(settings, store.FindFirstLoaded<object>());
        store.Unload(settings);
        Assert.Null(store.FindFirstLoaded<SettingsAsset>());
        Assert.Same(car, store.FindFirstLoaded<object>());
    }

    /// <summary>
    /// Pairs a path with a piece of the error it must log. The "deps" row climbs from Cars to the
    /// test program's folder, where the build normally puts a file of that name, so the refusal has
    /// to come from the folder check and not from a missing file. "/etc/passwd" loses its leading
    /// slash and is looked up inside the content folder, hence "does not exist".
    /// </summary>
    public static TheoryData<string, string> BadPaths => new()
    {
        { "NoSuchAsset", "does not exist" },
        { "Broken", "could not be read" },
        { "Null", "empty" },
        { "../Fixtures/data/Settings", "leaves the content folder" },
        { "Cars/../../../Smashvale.Engine.Tests.deps", "leaves the content folder" },
        { "/etc/passwd", "does not exist" },
        { "", "empty path" },
    };

    [Theory, MemberData(nameof(BadPaths))]
    public void A_missing_or_bad_asset_logs_an_error_and_reads_as_null(string path, string message)
    {
        using var log = Log.Capture();
        Assert.Null(store.Load<CarAsset>(path));
        Assert.True(log.Contains(message, LogLevel.Error), log.ToString());
        // A failed load must not leave a half-read object in the cache.
        Assert.Null(store.FindFirstLoaded<CarAsset>());
    }

    [Fact]
    public void Asking_for_a_cached_asset_as_another_type_is_an_error()
    {
        store.Load<CarAsset>("Cars/Sedan");
        using var log = Log.Capture();
        // The path is already cached as a CarAsset. The store neither converts it nor reads the
        // file again as the other type.
        Assert.Null(store.Load<SettingsAsset>("Cars/Sedan"));
        Assert.True(log.Contains("not SettingsAsset", LogLevel.Error), log.ToString());
    }

    [Fact]
    public void A_data_asset_prepares_itself_once_and_a_failed_preparation_is_not_kept()
    {
        var groups = store.Load<GroupsAsset>("Groups");
        Assert.NotNull(groups);
        // Served from the cache, so Prepared stays at 1.
        store.Load<GroupsAsset>("Groups");
        Assert.Equal(1, groups.Prepared);
        Assert.Equal([9], groups.ByName["Trucks"].cars);

        using var log = Log.Capture();
        Assert.Null(store.Load<GroupsAsset>("BadGroups"));
        Assert.True(log.Contains("failed to prepare", LogLevel.Error), log.ToString());
        // An asset whose OnLoaded threw is not cached, so a later load cannot return it half
        // prepared.
        Assert.False(store.IsLoaded("BadGroups"));
    }

    [Fact]
    public void Templates_are_found_by_path()
    {
        var template = new ObjectTemplate("Utility", root => root.Tag = "Shell");
        store.RegisterTemplate("Utility", template);
        Assert.Same(template, store.LoadTemplate("Utility"));
        // Asking for the type ObjectTemplate goes to the registered templates, not to a data file.
        Assert.Same(template, store.Load<ObjectTemplate>("Utility"));
        Assert.True(store.HasTemplate("/Utility"));

        using var log = Log.Capture();
        Assert.Null(store.LoadTemplate("Canvas_PhotoMode"));
        Assert.Null(store.Load<ObjectTemplate>("Canvas_PhotoMode"));
        // Both ways of asking end in the same message, hence two.
        Assert.Equal(2, log.Count("No template 'Canvas_PhotoMode'"));
    }

    [Fact]
    public void The_static_facade_uses_the_current_worlds_store()
    {
        using var host = new HeadlessHost();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "data"), host.World.Resources.ContentRoot);
        // The root can be moved on a living store; the next load already reads from the new
        // folder.
        host.World.Resources.ContentRoot = Fixtures;
        var car = Resources.Load<CarAsset>("Cars/Sedan");
        Assert.Same(car, Resources.FindFirstLoaded<CarAsset>());
        Assert.True(Resources.Unload(car));

        var template = new ObjectTemplate("Canvas", _ => { });
        Resources.RegisterTemplate("Canvas", template);
        Assert.Same(template, Resources.LoadTemplate("Canvas"));
        var made = Resources.LoadTemplate("Canvas")!.Instantiate(host.World);
        Assert.Equal("Canvas", made.Name);
    }
}
