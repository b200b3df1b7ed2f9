using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Weapons;

/// <summary>
/// On every car template: the car's weapon attachments (indexed by attachment id) and the point rockets
/// and bombs leave from, facing the firing direction.
/// </summary>
public sealed class Weapon : Component, ICarWeapon
{
    public Transform? projectileSpawnPoint;
    /// <summary>The attachments, by attachment id; at most one is shown.</summary>
    public SceneObject?[] listWeapon = [];

    /// <summary>Shows attachment <paramref name="i"/> alone; an id the car has no attachment for shows none.</summary>
    public void ArmWeapon(int i)
    {
        DisableWeapon();
        if ((uint)i >= (uint)listWeapon.Length || listWeapon[i] == null)
        {
            Log.Warning($"[Weapon] '{Name}' has no attachment {i} (it has {listWeapon.Length}); none is fitted.");
            return;
        }
        listWeapon[i]!.SetActive(true);
        Log.Info("Using" + i);
    }

    public void DisableWeapon()
    {
        foreach (var w in listWeapon) w?.SetActive(false);
    }
}
