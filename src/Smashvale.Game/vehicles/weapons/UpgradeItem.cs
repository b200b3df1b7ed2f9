using System.Globalization;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Storage;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>
/// The garage's list of car attachments: each is unlocked once by a rewarded ad (its id as the key, 1 when
/// unlocked), then fitted on the shown car and saved as "currentUpgrade".
/// </summary>
public sealed class UpgradeItem : Component
{
    public const string CurrentUpgradeKey = "currentUpgrade";

    /// <summary>One attachment of the list.</summary>
    public sealed class UpgradeCar
    {
        public int id;
        public Sprite? image;
        public UpgradeElement? upgradeElement;
    }

    /// <summary>The entry template: a scene object with an <see cref="UpgradeElement"/>.</summary>
    public SceneObject? template;
    public UpgradeCar[] upgradeCars = [];

    protected override void OnStart()
    {
        if (template != null)
        {
            foreach (var record in upgradeCars)
            {
                var copy = World.Instantiate(template, template.Transform.Parent);
                copy.Transform.LocalScale = System.Numerics.Vector3.One;
                copy.SetActive(true);
                var e = copy.GetComponent<UpgradeElement>();
                if (e == null) { Log.Error("[UpgradeItem] The entry template has no UpgradeElement."); continue; }
                if (e.image != null) e.image.Sprite = record.image;
                e.id = record.id;
                e.locked?.SetActive(!TrackUnlocked(record));
                e.borderHighlighted?.SetActive(false);
                e.upgradeCar = record;
                record.upgradeElement = e;
                var element = e;
                e.button?.OnClick.AddListener(() => Click(element));
            }
            template.SetActive(false);
        }
        ReloadUI();
        for (int i = 0; i < upgradeCars.Length; i++)
            Log.Info(i.ToString(CultureInfo.InvariantCulture) + " " + Prefs.GetInt(Key(i), 0).ToString(CultureInfo.InvariantCulture));
    }

    static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the attachment is unlocked; a key never written is written as 0 (locked).</summary>
    public bool TrackUnlocked(UpgradeCar record)
    {
        string key = Key(record.id);
        if (Prefs.HasKey(key)) return Prefs.GetInt(key, 0) != 0;
        Prefs.SetInt(key, 0);
        return false;
    }

    public void ReloadUI()
    {
        int current = Prefs.GetInt(CurrentUpgradeKey, 0);
        for (int i = 0; i < upgradeCars.Length; i++)
        {
            if (upgradeCars[i].upgradeElement is not { } e) continue;
            e.locked?.SetActive(!TrackUnlocked(upgradeCars[i]));
            if (i == current) e.borderHighlighted?.SetActive(true);
            else
            {
                e.borderHighlighted?.SetActive(false);
                e.borderSelected?.SetActive(false);
            }
        }
    }

    /// <summary>The entries' handler: fits an unlocked attachment; a locked one is unlocked by a rewarded ad.</summary>
    public void Click(UpgradeElement element)
    {
        if (element.upgradeCar is not { } record) return;
        if (TrackUnlocked(record)) { Arm(element); return; }
        if (!WeaponServices.IsRewardedReady(World))
        {
            WeaponServices.ShowMessage(World, WeaponServices.RewardNotAvailable);
            return;
        }
        WeaponServices.ShowReward(World, "upgrade", () =>
        {
            UnlockUpgrade(element);
            WeaponServices.LogEvent(World, "ad_reward_upgrade");
        });
    }

    /// <summary>Fits an unlocked attachment; unlocks a locked one at once and fits it.</summary>
    public void SelectOrUnlockUpgrade(UpgradeElement element)
    {
        if (element.upgradeCar is { } record && TrackUnlocked(record)) Arm(element);
        else UnlockUpgrade(element);
    }

    public void UnlockUpgrade(UpgradeElement element)
    {
        Log.Info("Unlock" + element.id.ToString(CultureInfo.InvariantCulture));
        UpgradeUnlock(element);
        Arm(element);
    }

    public void UpgradeUnlock(UpgradeElement element) => Prefs.SetInt(Key(element.id), 1);

    void Arm(UpgradeElement element)
    {
        var car = WeaponServices.Garage(World)?.ShownCar;
        car?.GetComponent<Weapon>()?.ArmWeapon(element.id);
        Prefs.SetInt(CurrentUpgradeKey, element.id);
        ReloadUI();
    }
}

/// <summary>One entry of the attachment list.</summary>
public sealed class UpgradeElement : Component
{
    public SceneObject? locked;
    public Image? image;
    public SceneObject? borderSelected, borderHighlighted;
    public Button? button;
    public int id;
    public UpgradeItem.UpgradeCar? upgradeCar;
}
