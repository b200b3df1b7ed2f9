using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// A wheel's zone: the more it is damaged the more its wheel wobbles, and a dead wheel of a nearly dead
/// car may fall off (never in races).
/// </summary>
public sealed class CarPartWheel : CarPart
{
    const float FallChance = 0.7f, PlayerFallHealth = 0.02f, OtherFallHealth = 0.05f;

    public Vector2 wobbleMaxAngles = new(10f, 10f);
    public Vector2 wobble;
    public Vector2 wobbleTarget;
    public VCK_WheelCollider? wheel;
    /// <summary>0 at full part health.</summary>
    public float wobbleFactor;
    public Health? h;

    protected override void OnWake()
    {
        var root = Transform.Root.Owner;
        var car = root.GetComponent<VCK_CarControllerV3>();
        wheel = part switch
        {
            Part.Wheel_FL => car?.FrontLeftWheelCollider,
            Part.Wheel_FR => car?.FrontRightWheelCollider,
            Part.Wheel_RL => car?.RearLeftWheelCollider,
            Part.Wheel_RR => car?.RearRightWheelCollider,
            _ => null,
        };
        if (wheel != null) wheel.carPart = this;
        h = root.GetComponent<Health>();
    }

    protected override void OnLateFrame()
    {
        if (wheel == null || !wheel.IsAlive)
        {
            Destroy(this);
            return;
        }
        float reach = World.Clock.DeltaTime * MathF.Min(MathF.Abs(wheel.rpm), 100f);
        wobble.X = Wobble(wobble.X, ref wobbleTarget.X, wobbleMaxAngles.X, reach);
        wobble.Y = Wobble(wobble.Y, ref wobbleTarget.Y, wobbleMaxAngles.Y, reach);
        // An undamaged wheel never wobbles: its model keeps the pose its wheel gave it, without a round trip through angles.
        if (wheel.wheelModel is { } model && (wobble.X != 0f || wobble.Y != 0f))
        {
            var e = model.LocalEulerAngles;
            model.LocalEulerAngles = new Vector3(e.X, e.Y + wobble.X, e.Z + wobble.Y);
        }
    }

    float Wobble(float angle, ref float target, float max, float reach)
    {
        angle = Mathf.MoveTowards(angle, target, reach);
        if (angle == target) target = World.Randoms.Cosmetic.Range(-max, max) * wobbleFactor;
        return angle;
    }

    public override void Hit(float damage, bool isPlayer)
    {
        base.Hit(damage, isPlayer);
        wobbleFactor = 1f - f;
        if ((Owner.World?.RaceRunning() ?? false) || currentHealth > 0f || World.Randoms.Gameplay.Value <= FallChance) return;
        float health = h != null && h.maxHealth > 0f ? h.curHealth / h.maxHealth : 1f;
        if (health < (isPlayer ? PlayerFallHealth : OtherFallHealth)) FallOff();
    }

    /// <summary>The wheel model drops off as a loose body; the wheel and this zone go.</summary>
    public void FallOff()
    {
        if (wheel == null || !wheel.IsAlive) return;
        if (wheel.wheelModel is { } model) LooseParts.Loosen(model.Owner);
        wheel.Destroy();
        World.Destroy(wheel.Owner);
        Destroy(this);
    }
}
