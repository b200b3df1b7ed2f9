using Smashvale.Engine.Assets;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Scenes;
using Smashvale.Game.Content;
using Smashvale.Game.Content.Arenas;
using Smashvale.Game.Content.Cars;
using Smashvale.Game.Content.Effects;
using Smashvale.Game.Core;
using Smashvale.Game.Effects;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;
using Smashvale.Game.Vehicles.Sound;
using Smashvale.Platform;

namespace Smashvale.Game;

/// <summary>Registers the game's scenes and services on a new world; the executable and tests call it.</summary>
public static class GameBoot
{
    public static void Configure(World world)
    {
        world.MakeCurrent();
        PlatformStandIns.Add(world.Services);
        Services.Timing.SceneManagerInterceptor.Install(world);
        world.Services.AddFallback<Match.IReplayScreenFactory>(new ReplayScreenFactory());
        world.Services.Add<Smashvale.Platform.Gallery.IGalleryService>(new Smashvale.Platform.Gallery.PicturesFolderGallery(world));
        Content.Ui.PhotoModeTemplate.Register(world);
        DemolitionScene.Register(world);
        Content.Tracks.RaceScene.Register(world);
        Content.Menu.LoaderScene.Register(world);
        Content.Menu.MenuScene.Register(world);
        Content.Traffic.FreeDriveScene.Register(world);
        PlainScenes.Register(world);
        DrivingScenes.Register(world);
        Resources.RegisterTemplate(UtilityTemplate.Path, UtilityTemplate.Create());
        EffectTemplates.Register(world);
        AddCarPieces(world, Dressers);
        CarTemplates.Register();
    }

    /// <summary>What the game puts on every car template, in order: the player's controls and camera anchors, then the damage pieces.</summary>
    public static CarDressers Dressers => new(PlayerCarDressing.Dresser, CarDamageDressing.Dresser);

    /// <summary>The pieces every car of the world calls on (its sounds, the particle manager) and the dressers of its templates.</summary>
    public static void AddCarPieces(World world, CarDressers dressers)
    {
        world.Services.Add<ICarSoundFactory>(new CarSoundFactory());
        world.Services.Add<ICarParticlesFactory>(new ParticleManagerFactory());
        world.Services.Add(dressers);
    }

    /// <summary>A run with no one at the controls: matches play themselves, report their results and quit.</summary>
    public static void Simulate(World world) => Match.MatchSimulation.Enable(world);

    /// <summary>True when the world's scene holds a match that plays itself and has not finished.</summary>
    public static bool PlaysItself(World world) =>
        world.FindObjectOfType<Match.MatchSimulation>() is { Done: false } || world.FindObjectOfType<Match.RaceSimulation>() is { Done: false }
        || world.FindObjectOfType<Match.FreeDriveSimulation>() is { Done: false };

    /// <summary>A run that ends before its self-playing match does reports where the match stood.</summary>
    public static void ReportUnfinished(World world) => world.FindObjectOfType<Match.MatchSimulation>()?.ReportUnfinished();

    /// <summary>A fingerprint of every car's pose in the world.</summary>
    public static ulong PoseHash(World world) => Match.PoseHash.Of(world);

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

    /// <summary>
    /// Starts the game as a player does: the slow one-time preparations begin on worker threads (see
    /// <see cref="Services.Boot.BootPreload"/>) and the boot scene loads.
    /// </summary>
    public static SceneLoadOperation? StartFirstScene(World world)
    {
        Services.Boot.BootPreload.Start(world);
        return world.Scenes.Load(FirstScene);
    }

    /// <summary>The scene the game starts in.</summary>
    public const int FirstScene = 0;
}
