using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Props;

/// <summary>A coin on the road: the player's car picks it up once, for <see cref="coinAmount"/> coins.</summary>
public sealed class FreeDriveCoin : Component
{
    public int coinAmount = 123;
    public SceneObject? effect;
    public float effectDestroyAfter;

    /// <summary>A car with several colliders enters in one step through each of them: only the first pays.</summary>
    public bool collected;

    protected override void OnTriggerEnter(Collider other)
    {
        if (collected || other.Transform.Root.Owner.GetComponent<CarPlayer>() == null) return;
        collected = true;
        UIFreeDrive.I?.CollectedCoin(coinAmount);
        if (AudioManager.I is { } audio) audio.PlayOneShot2D(audio.coinPickup, audio.volumeMulSounds);
        if (effect != null) Destroy(Instantiate(effect, Transform.Position, System.Numerics.Quaternion.Identity), effectDestroyAfter);
        Destroy(Owner);
    }
}
