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
