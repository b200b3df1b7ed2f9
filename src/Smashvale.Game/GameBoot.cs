using Smashvale.Engine.Scene;

namespace Smashvale.Game;

/// <summary>Registers the game's scenes and services on a new world; the executable and tests call it.</summary>
public static class GameBoot
{
    public static void Configure(World world)
    {
        world.Scenes.Register("Boot", 0, _ => new SceneObject("Boot"));
    }

    /// <summary>The scene the game starts in.</summary>
    public const int FirstScene = 0;
}
