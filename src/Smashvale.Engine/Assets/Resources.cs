/*
 * Passes static asset calls to the current world's ResourceStore, which owns the cache and
 * templates.
 */
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Assets;

/// <summary>The current world's <see cref="ResourceStore"/>, for game code that loads assets statically.</summary>
public static class Resources
{
    static ResourceStore Store => World.Current.Resources;

    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);
    /// <summary>
    /// Searches only the current world's store, by reference, so an asset cached by another world's
    /// store gives false and stays loaded there.
    /// </summary>
    public static bool Unload(object? asset) => Store.Unload(asset);
    public static T? FindFirstLoaded<T>() where T : class => Store.FindFirstLoaded<T>();
    public static void RegisterTemplate(string path, ObjectTemplate template) => Store.RegisterTemplate(path, template);
    public static ObjectTemplate? LoadTemplate(string path) => Store.LoadTemplate(path);
}
