using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Hud;

/// <summary>The player's health bar: its fill is current over full health.</summary>
public sealed class PlayerHeathbar : Component
{
    [ThreadStatic] static PlayerHeathbar? instance;

    public Health? playerHeath;
    public Image? heathbarImage;

    public static PlayerHeathbar? I => SceneLookup.Find(ref instance, includeInactive: true);

    protected override void OnWake() => instance = this;

    /// <summary>Fill = current / max; 0 for a full health of 0.</summary>
    public void ChangeColor(float current, float max)
    {
        if (heathbarImage != null) heathbarImage.FillAmount = max > 0f ? current / max : 0f;
    }
}
