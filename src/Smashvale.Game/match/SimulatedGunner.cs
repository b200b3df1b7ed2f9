using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Weapons;

namespace Smashvale.Game.Match;

/// <summary>
/// The self-playing player's trigger finger: while the match runs it presses the driving panel's weapon
/// buttons as a player would, the rocket when a car is in the sights, the bomb when one is close ahead,
/// the shield when an opponent is about to ram. The buttons' cool-downs and rewarded ads apply.
/// </summary>
public sealed class SimulatedGunner : Component
{
    public const float LookEvery = 0.25f, BombRange = 30f, ShieldRange = 9f;

    FOV? fov;
    float next;

    protected override void OnStart() => fov = GetComponent<FOV>();

    protected override void OnFrame()
    {
        var match = GameManager.I;
        if (match == null || !match.playing || fov == null) return;
        next -= World.Clock.FrameDelta;
        if (next > 0f) return;
        next = LookEvery;
        if (MobileControls.I?.weaponObject is not { } group) return;

        var target = fov.FindVisibleTargets();
        if (target != null)
        {
            Press(group, "Rocket");
            if ((target.Transform.Position - Transform.Position).Length() < BombRange) Press(group, "Bomb");
        }
        foreach (var car in match.ememyCars)
        {
            if (car.Owner.IsAlive && (car.Position - Transform.Position).Length() < ShieldRange)
            {
                Press(group, "Shield");
                break;
            }
        }
    }

    static void Press(SceneObject group, string name) => group.Transform.Find(name)?.Owner.GetComponent<Button>()?.Click();
}
