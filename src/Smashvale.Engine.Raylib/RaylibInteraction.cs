using Smashvale.Engine.Audio;
using Smashvale.Engine.Input;
using Smashvale.Engine.Raylib.Audio;
using Smashvale.Engine.Raylib.Input;
using Smashvale.Engine.Raylib.UI;
using Smashvale.Engine.Raylib.Window;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Engine.Raylib;

/// <summary>Adds input, sound and UI drawing to a world that runs in the open window.</summary>
public static class RaylibInteraction
{
    public static void Install(World world)
    {
        // The engine systems the backend feeds exist before the first frame.
        InputSystem.Of(world);
        AudioMixer.Of(world);
        UiSystem.Of(world);
        if (world.GetModule<RaylibInput>() == null) world.AddModule(new RaylibInput());
        if (world.GetModule<RaylibAudio>() == null) world.AddModule(new RaylibAudio());
        if (world.GetModule<RaylibUiRenderer>() == null) world.AddModule(new RaylibUiRenderer());
    }
}

/// <summary>Lets <see cref="RaylibBackend.Install"/> add input, sound and UI drawing to every windowed world.</summary>
public sealed class RaylibInteractionInstaller : IRaylibModuleInstaller
{
    public void Install(World world, RaylibWindowOptions options) => RaylibInteraction.Install(world);
}
