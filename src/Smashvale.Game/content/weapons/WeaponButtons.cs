/*
 * Creates the arena's weapon manager and connects the driving panel's weapon buttons to it. Build
 * first makes the manager and hands it its templates, then calls Bind once per weapon. Bind hooks
 * up the click and the cool-down display and adds to a shared list of bindings, which goes to a
 * single WeaponKeys on the button group at the end.
 */
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Weapons;

namespace Smashvale.Game.Content.Weapons;

/// <summary>
/// The demolition arena's weapons: its weapon manager with the templates, and the driving panel's rocket,
/// bomb and shield buttons bound to it, each with its cool-down and its key and pad button.
/// </summary>
public static class WeaponButtons
{
    public const float RocketCooldown = 4f, BombCooldown = 4f, ShieldCooldown = 12f;

    public static WeaponManager Build(Transform parent, MobileControls panel)
    {
        var o = new SceneObject("WeaponManager");
        o.Transform.SetParent(parent, false);
        var manager = o.AddComponent<WeaponManager>(m =>
        {
            m.rocket = WeaponTemplates.Rocket;
            m.bomb = WeaponTemplates.Bomb;
            m.shield = WeaponTemplates.Shield;
            m.explosion = WeaponTemplates.Explosion;
        });
        // A panel without a weapon group still yields the manager, just without buttons,
        // cool-downs or keys.
        if (panel.weaponObject is not { } group) return manager;
        var bindings = new List<WeaponKeys.Binding>(3);
        Bind(group, "Rocket", WeaponManager.RocketCode, "rocket", RocketCooldown, Key.Q, GamepadButton.LeftShoulder, bindings);
        Bind(group, "Bomb", WeaponManager.BombCode, "bomb", BombCooldown, Key.E, GamepadButton.East, bindings);
        Bind(group, "Shield", WeaponManager.ShieldCode, "shield", ShieldCooldown, Key.F, GamepadButton.LeftStick, bindings);
        group.AddComponent<WeaponKeys>(k => k.bindings = [.. bindings]);
        return manager;
    }

    static void Bind(SceneObject group, string name, int code, string weapon, float seconds, Key key, GamepadButton pad, List<WeaponKeys.Binding> bindings)
    {
        var t = group.Transform.Find(name);
        // A missing child, or one without a Button, is skipped whole: it adds no binding either,
        // so its key and pad button stay unassigned.
        if (t?.Owner.GetComponent<Button>() is not { } button) return;
        var cooldown = t.Owner.AddComponent<CooldownUI>(c =>
        {
            c.nameWeapon = weapon;
            c.timeCooldown = seconds;
            c.imgCooldown = t.Find("Cooldown")?.Owner.GetComponent<Image>();
        });
        // The manager is looked up at each click rather than captured here.
        button.OnClick.AddListener(() => WeaponManager.I?.Use(code));
        button.OnClick.AddListener(cooldown.UseWeapon);
        bindings.Add(new WeaponKeys.Binding(button, key, pad));
    }
}
