using System.Collections;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Services.Boot;

/// <summary>Starts compiling the menu's code once the boot screen has drawn its first frame and waits.</summary>
public sealed class BootCodeWarmUp : Component
{
    protected override void OnStart() => StartRoutine(AfterFirstFrame());

    static IEnumerator AfterFirstFrame()
    {
        yield return null;
        BootPreload.CompileMenuCode();
    }
}
