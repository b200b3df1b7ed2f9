/*
 * Runs crashes with the game's own car templates in a simulated world and checks the whole chain
 * from contact to dents, lost health, part damage, sound and wreck. Rig prepares the shared
 * effects and settings, dresses the templates and adds the CollisionManager, and the tests spawn
 * cars from it afterwards. Cars are first left to settle on their wheels, then given a velocity or
 * damage, and their state is compared after some simulated time.
 */
using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Effects;
using Smashvale.Game.Core;
using Smashvale.Game.Effects;
using Smashvale.Game.Tests.Vehicles.Car;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;
using Smashvale.Game.Vehicles.Sound;

namespace Smashvale.Game.Tests.Damage;

/// <summary>The game's own car templates, dressed for crashes as the game's boot dresses them.</summary>
public class RealCarCrashTests
{
    /// <summary>
    /// The order matters. Effects and settings are in place before the templates are dressed, and
    /// the dressing is done before the first Spawn, because a spawned car is a copy of its template
    /// and takes the crash parts from there.
    /// </summary>
    static CarRig Rig()
    {
        var rig = new CarRig();
        EffectTemplates.Register(rig.World);
        CarEffects.InitializeFromDefault();
        GameSettings.InitializeFromDefault();
        Smashvale.Game.GameBoot.AddCarPieces(rig.World, new Smashvale.Game.Vehicles.CarDressers(CarDamageDressing.Dresser));
        new SceneObject("CollisionManager").AddComponent<CollisionManager>();
        return rig;
    }

    /// <summary>
    /// Returns a copy of the first deformable mesh, so that a later call can be compared with it
    /// vertex by vertex.
    /// </summary>
    static Vector3[] BodyVerts(VCK_CarControllerV3 car) => car.GetComponent<MeshDeform>()!.meshes[0].mF.Mesh!.Vertices.ToArray();

    [Fact]
    public void A_car_template_is_dressed_for_crashes()
    {
        using var rig = Rig();
        var car = rig.Spawn();
        var o = car.Owner;
        var cc = o.GetComponent<CarCollision>()!;
        Assert.Same(o.GetComponent<MeshDeform>(), cc.meshDeformer);
        Assert.Same(cc, car.carCollision);
        Assert.Same(cc.meshDeformer, car.meshDeformer);
        // The order of this list is a rule for the other tests, which read index 0 as the body,
        // index 1 as the engine and the rest as wheels.
        Assert.Equal(["Body", "Engine", "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"], cc.carParts.Select(p => p.part.ToString()));
        Assert.IsType<CarPartEngine>(cc.carParts[1]);
        Assert.All(cc.carParts.Skip(2), p => Assert.IsType<CarPartWheel>(p));
        // The wheel parts are linked to their wheels only once the car runs, so their types can be
        // checked before this and their links only after it.
        rig.Run(0.1f);
        Assert.All(cc.carParts.Skip(2).Cast<CarPartWheel>(), p => Assert.NotNull(p.wheel));
        Assert.NotNull(car.exhaust);
        Assert.NotNull(car.sounds);
        Assert.NotNull(car.engineClipOn);
        Assert.Equal(CarDamageDressing.MaxHealth, o.GetComponent<Health>()!.curHealth);
        Assert.True(cc.carParts[0].boxSizeHalf.Z > 1f);
        // A second car of the model dents its own mesh but shares the vertex groups, built once.
        var twin = rig.Spawn(at: new Vector3(10f, 0f, 0f)).GetComponent<MeshDeform>()!;
        var mine = o.GetComponent<MeshDeform>()!;
        Assert.NotSame(mine.meshes[0].mF.Mesh, twin.meshes[0].mF.Mesh);
        // The whole list of groups is the same object here, so the costly grouping is not repeated
        // when another car of the model is spawned.
        Assert.Same(mine.meshes[0].groupedVerts, twin.meshes[0].groupedVerts);
        // The crash step runs before every car's own physics step.
        Assert.True(CollisionManager.I!.PhysicsPriority < car.PhysicsPriority);
    }

    [Fact]
    public void Two_cars_meeting_at_60_kmh_are_both_dented_damaged_and_heard()
    {
        using var rig = Rig();
        var a = rig.Spawn(at: new Vector3(0f, 0.05f, -6f));
        // The half turn makes this car face the first one, so both are struck on the nose, where
        // the engine zone is.
        var b = rig.Spawn(at: new Vector3(0f, 0.05f, 6f), yaw: 180f);
        rig.Run(1f);   // settle on the wheels
        // Taken after settling, so that the vertices counted below can only have moved in the
        // crash.
        var bodyA = BodyVerts(a);
        var bodyB = BodyVerts(b);
        // 60 km/h is 16.7 m/s, and each car gets it towards the other, so they close at about 33
        // m/s and meet well within the 1.5 seconds.
        const float speed = 60f / 3.6f;
        a.rigid.Velocity = new Vector3(0, 0, speed);
        b.rigid.Velocity = new Vector3(0, 0, -speed);
        bool heard = false;
        // The flag is kept once set, because the sound object may be gone again by the end of the
        // run.
        rig.Run(1.5f, () => heard |= rig.World.Find(CollisionManager.CrashSoundName) != null);

        foreach (var (car, before) in new[] { (a, bodyA), (b, bodyB) })
        {
            var h = car.GetComponent<Health>()!;
            // The range is wide because a crash can be made of several contacts: at least one
            // point must be lost, but no more than ten.
            Assert.InRange(h.curHealth, CarDamageDressing.MaxHealth - 10f, CarDamageDressing.MaxHealth - 1f); // 16.7^2 x 0.01 = 2.8, truncated
            var parts = car.GetComponent<CarCollision>()!.carParts;
            Assert.True(parts[0].currentHealth < 100f, "the body zone is hit");
            Assert.True(parts[1].currentHealth < 100f, "the engine in the nose is hit");
            Assert.True(car.engineFactor < 1f);
            var after = BodyVerts(car);
            int moved = 0;
            // A vertex counts as moved on any difference at all, so the threshold of 20 below asks
            // for a real dent and not for a stray vertex.
            for (int i = 0; i < after.Length; i++) if (after[i] != before[i]) moved++;
            Assert.True(moved > 20, $"{car.Name} dented ({moved} vertices moved)");
        }
        Assert.True(heard, "the crash was heard");
        Assert.NotNull(ParticleManager.Existing);
    }

    [Fact]
    public void A_car_at_zero_health_is_wrecked_and_reported_once()
    {
        using var rig = Rig();
        // The match is in place before the car dies, so that it can collect the knock-out report.
        var match = FakeMatch.Create();
        var car = rig.Spawn();
        rig.Run(0.5f);
        var health = car.GetComponent<Health>()!;
        // The first hit alone is more than enough to kill. The hit and the Destroy after it must
        // not send a second report, which the single entry in knockOuts proves.
        health.ChangeHealth(-200f, false);
        health.ChangeHealth(-10f, false);
        health.Destroy();
        rig.Run(0.2f);

        Assert.False(health.alive);
        Assert.True(car.destroyed);
        Assert.Single(match.knockOuts);
        Assert.Equal(GameSettings.I!.layerDestroyed, car.Owner.Layer);
        // Inactive objects are searched too, so the wheel colliders must really be gone and not
        // merely switched off.
        Assert.Empty(car.Owner.GetComponentsInChildren<VCK_WheelCollider>(includeInactive: true));
        var pm = ParticleManager.Existing!;
        Assert.Contains(pm.customParticleSystems, e => e.psId == ParticleManager.IdSmoke && e.enabled);
        Assert.Contains(pm.customParticleSystems, e => e.psId == ParticleManager.IdFire && e.enabled);
        // The loose kit is flung and deals no more damage.
        foreach (var piece in health.disconnectOnDeath)
        {
            Assert.Null(piece.Transform.Parent);
            Assert.Equal(GameSettings.I.layerNoDamage, piece.Layer);
        }
    }

    [Fact]
    public void An_invincible_racer_rams_a_parked_car_without_a_scratch()
    {
        using var rig = Rig();
        // Both cars face the same way, so the racer's nose meets the parked car's tail.
        var a = rig.Spawn(at: new Vector3(0f, 0.05f, -6f));
        var b = rig.Spawn(at: new Vector3(0f, 0.05f, 0f));
        a.GetComponent<Health>()!.invincible = true;
        rig.Run(1f);
        var bodyA = BodyVerts(a);
        a.rigid.Velocity = new Vector3(0, 0, 20f);
        rig.Run(1f);
        Assert.Equal(CarDamageDressing.MaxHealth, a.GetComponent<Health>()!.curHealth);
        // Exact equality is right here: invincibility has to stop the dents as well as the loss of
        // health, while the last check shows that the crash did happen and hurt the other car.
        Assert.Equal(bodyA, BodyVerts(a));
        Assert.True(b.GetComponent<Health>()!.curHealth < CarDamageDressing.MaxHealth);
    }
}
