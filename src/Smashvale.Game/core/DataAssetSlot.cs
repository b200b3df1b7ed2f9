using Smashvale.Engine.Scene;
using Smashvale.Engine.Assets;
namespace Smashvale.Game.Core;

/// <summary>
/// The cached copy of one data asset in this world, shared by the databases' accessors: cache, load by
/// name from the data-asset folder, fall back to the first loaded object of the type, unload on quit.
/// </summary>
internal sealed class DataAssetSlot<T>(string path) where T : class
{
    sealed class Holder { public T? asset; public bool unloadsOnQuit; }
    readonly WorldLocal<Holder> holder = new();

    public string Path { get; } = path;

    public T? Cached { get => holder.Value.asset; private set => holder.Value.asset = value; }

    /// <summary>The cached asset, else the first loaded object of the type (cached when found).</summary>
    public T? CachedOrFirstLoaded() => Cached ??= Resources.FindFirstLoaded<T>();

    /// <summary>The cached asset, else loaded from its path and cached.</summary>
    public T? CachedOrLoad() => Cached ??= Load();

    /// <summary>Drops the cached asset, loads it afresh and caches the first loaded object of the type.</summary>
    public T? Reload()
    {
        Unload();
        Load();
        return Cached = Resources.FindFirstLoaded<T>();
    }

    T? Load() => Resources.Load<T>(Path);

    /// <summary>Loads the asset (afresh, or only when none is cached) and unloads it when the application quits.</summary>
    public T? InitializeFromDefault(bool reload = true)
    {
        var asset = reload ? Reload() : CachedOrLoad();
        // The world's own quit notice: each world drops its copy when its application quits.
        var h = holder.Value;
        if (!h.unloadsOnQuit) { h.unloadsOnQuit = true; World.Current.App.Quitting += Unload; }
        return asset;
    }

    public void Unload()
    {
        var a = Cached;
        if (a == null) return;
        Resources.Unload(a);
        Cached = null;
    }

    /// <summary>Replaces the cached asset (tests and tools that build an asset in code).</summary>
    public void Set(T? asset) => Cached = asset;
}
