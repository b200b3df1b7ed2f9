using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>
/// Throttles a weapon button in a match: after a use the button pops, stays off and its cool-down fill
/// empties over <see cref="timeCooldown"/> seconds of game time. An owned rocket or bomb can be fired at once.
/// </summary>
public sealed class CooldownUI : Component
{
    public string nameWeapon = "";
    public Button? button;
    public Image? imgCooldown;
    public float timeCooldown = 5f;
    public bool isCooldown;
    public bool first = true;
    // The pop's way back, made once: a press allocates nothing.
    Action? popBack;

    protected override void OnStart() => button = GetComponent<Button>();

    /// <summary>Bound to the weapon button beside the weapon manager's handler: starts the cool-down.</summary>
    public void UseWeapon()
    {
        Tweens.Scale(Transform, 1.2f, 0.5f, Ease.OutBack, popBack ??= () => Tweens.Scale(Transform, 1f, 0.5f, Ease.OutBack));
        first = false;
        isCooldown = true;
        if (button != null) button.Interactable = false;
        if (imgCooldown != null) imgCooldown.FillAmount = 1f;
    }

    protected override void OnFrame()
    {
        var shell = Utility.I;
        if ((shell.isRocket && nameWeapon == "rocket") || (shell.isBomb && nameWeapon == "bomb"))
        {
            if (button != null) button.Interactable = true;
            return;
        }
        if (!isCooldown && first) return;
        if (imgCooldown == null) { Ready(); return; }
        float fill = imgCooldown.FillAmount - (timeCooldown > 0f ? World.Clock.FrameDelta / timeCooldown : 1f);
        imgCooldown.FillAmount = fill;
        if (fill <= 0f) Ready();
    }

    void Ready()
    {
        if (imgCooldown != null) imgCooldown.FillAmount = 0f;
        isCooldown = false;
        if (button != null) button.Interactable = true;
    }
}
