using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Raylib.Rendering;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Raylib;

/// <summary>
/// A part of the backend that adds its modules to a world with an open window (input, sound, UI
/// drawing, ...). Every non-abstract class of this assembly that implements it, with a parameterless
/// constructor, is found and called by <see cref="RaylibBackend.Install"/>, in order of <see cref="Order"/>.
/// </summary>
public interface IRaylibModuleInstaller
{
    int Order => 0;
    void Install(World world, RaylibWindowOptions options);
}

/// <summary>
/// Wires a world to the open window: the 3-D renderer (module order −100, draws into the screen) and then
/// every <see cref="IRaylibModuleInstaller"/>. 2-D modules (UI) use a higher order (e.g. +100) to draw on top.
/// </summary>
public static class RaylibBackend
{
    public static void Install(World world, RaylibWindowOptions options)
    {
        var graphics = GraphicsScene.Of(world);
        graphics.HasRenderer = true;
        world.AddModule(new WorldRenderer());
        foreach (var installer in FindInstallers())
        {
            try { installer.Install(world, options); }
            catch (Exception e) { Log.Error($"[Backend] {installer.GetType().Name} failed to install: {e}"); }
        }
    }

    static IEnumerable<IRaylibModuleInstaller> FindInstallers() =>
        typeof(RaylibBackend).Assembly.GetTypes()
            .Where(t => typeof(IRaylibModuleInstaller).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (IRaylibModuleInstaller)Activator.CreateInstance(t)!)
            .OrderBy(i => i.Order)
            .ToList();
}
