using System.Collections;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Content.Scenes;

/// <summary>
/// Registers every scene of the game. Until a scene is built by its own piece it holds one marker
/// object named after it; the boot scene starts the shell and goes on to the main menu.
/// </summary>
public static class PlainScenes
{
    public static void Register(World world)
    {
        var all = SceneNames.All;
        for (int i = 0; i < all.Count; i++)
        {
            string name = all[i];
            if (world.Scenes.Definition(name) != null) continue;
            world.Scenes.Register(name, i, name == SceneNames.Boot ? BuildBoot : _ => new SceneObject(name));
        }
    }

    static void BuildBoot(GameScene scene)
    {
        new SceneObject(SceneNames.Boot).AddComponent<BootToMenu>();
    }
}

/// <summary>Stands in for the boot loading screen and loader: brings up the shell, then loads the main menu through it.</summary>
public sealed class BootToMenu : Component
{
    protected override void OnStart() => StartRoutine(Run());

    IEnumerator Run()
    {
        var shell = Utility.I;
        // Let the shell start (databases, resolution) before it loads anything.
        yield return null;
        shell.LoadLevel(SceneNames.Menu);
    }
}
