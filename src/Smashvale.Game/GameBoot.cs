using Smashvale.Engine.Assets;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Content;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Content.Effects;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game;

/// <summary>Registers the game's scenes and services on a new world; the executable and tests call it.</summary>
public static class GameBoot
{
    public static void Configure(World world)
    {
        world.MakeCurrent();
        DemolitionScene.Register(world);
        Content.Tracks.RaceScene.Register(world);
        PlainScenes.Register(world);
        DrivingScenes.Register(world);
        Resources.RegisterTemplate(UtilityTemplate.Path, UtilityTemplate.Create());
        EffectTemplates.Register(world);
        CrashPieces.Install(world);
        CarTemplates.Register();
    }

    /// <summary>A run with no one at the controls: matches play themselves, report their results and quit.</summary>
    public static void Simulate(World world) => Match.MatchSimulation.Enable(world);

    /// <summary>True when the world's scene holds a match that plays itself and has not finished.</summary>
    public static bool PlaysItself(World world) => world.FindObjectOfType<Match.MatchSimulation>() is { Done: false } || world.FindObjectOfType<Match.RaceSimulation>() is { Done: false };

    /// <summary>
    /// Starts the shell before a scene is opened directly (not through the boot and menu): it loads the
    /// databases when it starts, and the scene's cars are dressed from them.
    /// </summary>
    public static void StartShellForDirectScene(World world)
    {
        world.MakeCurrent();
        _ = Utility.I;
        world.Frame(0f);
    }

    /// <summary>The scene the game starts in.</summary>
    public const int FirstScene = 0;
}
