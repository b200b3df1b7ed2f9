using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Sounds;
using Smashvale.Game.Content.Ui;
using Smashvale.Game.Core;

namespace Smashvale.Game.Content.Scenes;

/// <summary>
/// Registers every scene of the game. Until a scene is built by its own piece it shows its name at the
/// top of the screen and holds the scene's sound-effect player and listener; the main menu also plays the menu music. The boot scene is built
/// by <see cref="BootScene"/>.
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
            world.Scenes.Register(name, i, name switch
            {
                SceneNames.Boot => _ => BootScene.Build(),
                SceneNames.Menu => BuildMenu,
                _ => _ => BuildPlain(name),
            });
        }
    }

    static void BuildMenu(GameScene scene)
    {
        BuildPlain(SceneNames.Menu);
        AddMenuMusic(new SceneObject("BackgroundMusic"));
    }

    static void BuildPlain(string name)
    {
        new SceneObject(name);
        AddSound();
        var screen = new SceneObject(name + "Screen");
        UiParts.Canvas(screen, sortOrder: 0);
        UiParts.Label(screen, "SceneName", name, new(0.5f, 0.9f), new(900f, 100f), 64f, UiParts.Chalk);
    }

    /// <summary>What every scene hears with: its listener on whichever camera draws, and its sound-effect player.</summary>
    public static void AddSound()
    {
        new SceneObject("AudioListener").AddComponent<ActiveCameraListener>();
        AddSoundEffects(new SceneObject("AudioManager"));
    }

    /// <summary>What every driving scene has besides its sound: the skid-mark layer the wheels draw on.</summary>
    public static void AddDrivingPieces()
    {
        AddSound();
        new SceneObject("Skidmarks").AddComponent<Vehicles.VCK_Skidmarks>();
    }

    /// <summary>The scene's sound-effect player with the shared countdown and pick-up clips.</summary>
    public static AudioManager AddSoundEffects(SceneObject obj)
    {
        obj.AddComponent<AudioSource>();
        return obj.AddComponent<AudioManager>(a =>
        {
            a.countdownAudioBeep = SoundBank.Clip("Sounds/CountdownBeep");
            a.countdownAudioStart = SoundBank.Clip("Sounds/CountdownStart");
            a.coinPickup = SoundBank.Clip("Sounds/Coin");
        });
    }

    /// <summary>The menu music player with the made loops as its playlist.</summary>
    public static BackgroundMusic AddMenuMusic(SceneObject obj)
    {
        obj.AddComponent<AudioSource>();
        return obj.AddComponent<BackgroundMusic>(m =>
            m.audioClips = [.. SoundBank.MenuPlaylist.Select(SoundBank.Clip).OfType<AudioClip>()]);
    }
}
