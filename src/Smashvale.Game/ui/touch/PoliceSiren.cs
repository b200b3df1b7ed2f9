using Smashvale.Engine.Scene;

namespace Smashvale.Game.Widgets;

/// <summary>The police car's siren: its lights and sound live under <see cref="sirenGo"/>, shown while it sounds.</summary>
public sealed class PoliceSiren : Component
{
    public SceneObject? sirenGo;

    public void Toggle() => sirenGo?.SetActive(!sirenGo.ActiveSelf);
}

/// <summary>The siren button of the police car's panel; its click handler switches the siren.</summary>
public sealed class UISirenButton : Component
{
    public PoliceSiren? siren;

    public void ToggleSiren() => siren?.Toggle();
}

/// <summary>The siren's lamps: red and blue lights flashing in turn while the siren is on.</summary>
public sealed class SirenLights : Component
{
    public const float Period = 0.5f;

    public Smashvale.Engine.Graphics.Light? red, blue;
    public float intensity = 2.5f;

    protected override void OnFrame()
    {
        bool first = (World.Clock.Time % Period) < Period / 2f;
        if (red != null) red.Intensity = first ? intensity : 0f;
        if (blue != null) blue.Intensity = first ? 0f : intensity;
    }
}
