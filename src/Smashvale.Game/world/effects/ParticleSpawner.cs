/*
 * After the delay, a routine emits one manual particle and stores its record in psS, which OnFrame
 * then updates with position, velocity and remaining lifetime. Until that happens psS is null, so
 * the frame, enable and disable steps do nothing.
 */
using System.Collections;
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;

namespace Smashvale.Game.Effects;

/// <summary>Emits one long-lived manual particle after a delay and keeps its record following this object.</summary>
public sealed class ParticleSpawner : Component
{
    public int particleIndex;
    public ParticleManager.ParticleCustom? psS;
    public Color color = Color.White;
    public float delay;
    public RigidBody? rigid;
    public float disableTimeLeft;

    protected override void OnStart() => StartRoutine(SpawnLater());

    IEnumerator SpawnLater()
    {
        yield return new WaitSeconds(delay);
        var pm = ParticleManager.I;
        if (pm == null) yield break;
        float lifetime = pm.TemplateSettings(particleIndex)?.Lifetime.Max ?? 1f;
        psS = pm.AddManualParticle(particleIndex, lifetime, color, Vector2.One, Transform.Position);
    }

    protected override void OnFrame()
    {
        if (psS == null) return;
        float dt = World.Clock.DeltaTime;
        psS.pos = Transform.Position;
        psS.vel = rigid != null && rigid.IsAlive ? rigid.Velocity : Vector3.Zero;
        psS.remainingLifetime -= dt;
        // Renews the record's time before it runs out: with dt = 0.02, a value of 0.04 or less
        // goes back to 1 second.
        if (psS.remainingLifetime <= 2f * dt) psS.remainingLifetime = 1f;
    }

    protected override void OnEnable()
    {
        if (psS != null) psS.remainingLifetime = disableTimeLeft;
    }

    protected override void OnDisable()
    {
        if (psS == null) return;
        // Save the time before zeroing it, because OnEnable restores the record from
        // disableTimeLeft.
        disableTimeLeft = psS.remainingLifetime;
        psS.remainingLifetime = 0f;
    }
}
