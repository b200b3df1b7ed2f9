/*
 * Describes how each pooled weapon object and its explosion are put together. Every template pairs
 * a name with a build method that receives an empty root and adds bodies, colliders, models and
 * behaviour to it. The rocket and the bomb carry a reference to the Explosion template, so the
 * blast is a separate object and not a part of them. Explosion and Blast share one build method
 * and differ in a single component. Model and Child are the helpers that hang parts under the
 * root.
 */
using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Effects;
using Smashvale.Game.Effects;
using Smashvale.Game.Vehicles.Weapons;

namespace Smashvale.Game.Content.Weapons;

/// <summary>
/// The weapon templates the arena's weapon manager draws from the pool: the rocket with its flame trail,
/// the bomb, the shield bubble and the explosion (fireball, flame and smoke bursts, a flash of light).
/// </summary>
public static class WeaponTemplates
{
    public static readonly ObjectTemplate Explosion = new("Explosion", root => BuildExplosion(root, pooled: true));
    /// <summary>The same blast for a one-off effect that its maker removes (the tank's shell).</summary>
    public static readonly ObjectTemplate Blast = new("Blast", root => BuildExplosion(root, pooled: false));
    public static readonly ObjectTemplate Rocket = new("Rocket", BuildRocket);
    public static readonly ObjectTemplate Bomb = new("Bomb", BuildBomb);
    public static readonly ObjectTemplate Shield = new("Shield", BuildShield);

    /// <summary>Seconds a raised shield protects.</summary>
    public const float ShieldSeconds = 8f;

    /// <summary>
    /// Initialised after the templates above, because static fields are set in textual order; the
    /// build methods that read Glow and Soft must therefore run later than the template
    /// constructors. Both materials are shared by the particle systems that use them, so a change
    /// to one shows in all of these.
    /// </summary>
    static readonly Material Glow = new("ExplosionGlow", Shading.Unlit) { Blend = BlendMode.Additive };
    static readonly Material Soft = new("ExplosionSmoke", Shading.Unlit) { Blend = BlendMode.Transparent };

    static void BuildRocket(SceneObject root)
    {
        // Without gravity the rocket holds its line instead of dropping, and continuous collision
        // keeps a fast body from passing through thin obstacles between two steps.
        root.AddComponent<RigidBody>(b => { b.Mass = 8f; b.UseGravity = false; b.ContinuousCollision = true; b.AngularDamping = 5f; });
        // Direction 2 is the z axis, the way the model points. The height matches the drawn
        // rocket, 1.2 m * 1.5 = 1.8 m, and the radius is slightly more than the drawn 0.165 m;
        // change them together with the model scale.
        root.AddComponent<CapsuleCollider>(c => { c.Radius = 0.18f; c.Height = 1.8f; c.Direction = 2; });
        // Drawn half as big again as it flies, so it reads at speed.
        Model(root, "Model", WeaponModels.Rocket, WeaponModels.Metal).Transform.LocalScale = new Vector3(1.5f);
        // The enlarged tail ends at z = -0.9, so the flame starts just behind it; the half turn
        // below makes it stream backwards. At 160 particles a second living at most 0.6 s, about
        // 96 are alive at once, well under the limit of 400.
        var trail = Child(root, "Trail", new Vector3(0f, 0f, -1f));
        trail.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        trail.AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            MaxParticles = 400, EmissionRate = 160f, Lifetime = new(0.3f, 0.6f), StartSpeed = new(2f, 4f),
            StartSize = new(0.35f, 0.6f), EndSize = 3f, StartColor = new(1f, 0.7f, 0.25f, 1f),
            StartColor2 = new(1f, 0.45f, 0.1f, 0.9f), EndColor = new(0.5f, 0.5f, 0.5f, 0f), ConeAngle = 8f, Material = Glow,
        });
        root.AddComponent<Rocket>(r => r.explosion = Explosion);
    }

    static void BuildBomb(SceneObject root)
    {
        // Gravity is left at the body's default here, unlike on the rocket, where it is switched
        // off.
        root.AddComponent<RigidBody>(b => { b.Mass = 12f; b.ContinuousCollision = true; });
        // The same 0.25 m radius as the bomb's body; the fuse cap and spark stick out of the
        // collider.
        root.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        Model(root, "Model", WeaponModels.Bomb, WeaponModels.Metal);
        root.AddComponent<Bomb>(b => b.explosion = Explosion);
    }

    static void BuildShield(SceneObject root)
    {
        var bubble = Child(root, "Bubble", Vector3.Zero);
        // Stretches the unit sphere into an ellipsoid 3.1 m wide, 2.4 m high and 5.6 m long,
        // enough to wrap a car. It is given no collider.
        bubble.Transform.LocalScale = new Vector3(1.55f, 1.2f, 2.8f);
        var mr = bubble.AddComponent<MeshRenderer>(m => { m.SharedMesh = WeaponModels.Bubble; m.SharedMaterial = WeaponModels.BubbleMaterial(); });
        _ = mr.GetMaterial(0);
        root.AddComponent<Shield>(s => s.time = ShieldSeconds);
    }

    /// <summary>
    /// Builds the blast from three particle bursts, a fireball and a light. With pooled set, the
    /// root also gets the Explosion component; without it, whoever created the blast has to remove
    /// it.
    /// </summary>
    static void BuildExplosion(SceneObject root, bool pooled)
    {
        // A rate of zero with PlayOnEnable off means the system emits nothing by itself; the
        // particles come from the ParticleBurst next to it. The smoke and sparks below work the
        // same way. Keep each burst count under MaxParticles: here 70 of 120, for the smoke 30 of
        // 60.
        var flames = root.AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            MaxParticles = 120, EmissionRate = 0f, Lifetime = new(0.35f, 0.8f), StartSpeed = new(4f, 11f),
            StartSize = new(0.8f, 1.6f), EndSize = 2.2f, StartColor = new(1f, 0.75f, 0.3f, 1f), StartColor2 = new(1f, 0.4f, 0.08f, 1f),
            EndColor = new(0.6f, 0.1f, 0.02f, 0f), Drag = 2.5f, Shape = ParticleShape.Sphere, Radius = 0.5f,
            RotationSpeed = new(-120f, 120f), Material = Glow, PlayOnEnable = false,
        });
        root.AddComponent<ParticleBurst>(b => b.count = 70);
        var smoke = Child(root, "Smoke", Vector3.Zero);
        // Negative gravity lets the smoke rise. It lives up to 3 s against 0.8 s for the flames,
        // so it outlasts them.
        smoke.AddComponent<ParticleSystem>(p => p.Settings = new ParticleSettings
        {
            MaxParticles = 60, EmissionRate = 0f, Lifetime = new(1.5f, 3f), StartSpeed = new(1.5f, 4f),
            StartSize = new(1.2f, 2f), EndSize = 3f, StartColor = new(0.18f, 0.17f, 0.16f, 0.75f), StartColor2 = new(0.35f, 0.33f, 0.3f, 0.6f),
            EndColor = new(1f, 1f, 1f, 0f), Gravity = -0.15f, Drag = 1.2f, Shape = ParticleShape.Hemisphere, Radius = 0.8f,
            RotationSpeed = new(-30f, 30f), Material = Soft, PlayOnEnable = false,
        });
        smoke.AddComponent<ParticleBurst>(b => b.count = 30);
        var sparks = ParticleLooks.Sparks;
        sparks.PlayOnEnable = false;
        sparks.StartSpeed = new(6f, 16f);
        var sparkObject = Child(root, "Sparks", Vector3.Zero);
        sparkObject.AddComponent<ParticleSystem>(p => p.Settings = sparks);
        sparkObject.AddComponent<ParticleBurst>(b => b.count = 50);
        // The fireball gets a new material on each build, so changing its colour leaves other
        // blasts alone. Ball and light must exist before ExplosionFlash is added, since it is
        // handed both.
        var ball = Model(root, "Fireball", WeaponModels.Fireball, WeaponModels.FireballMaterial());
        var light = Child(root, "Light", new Vector3(0f, 1f, 0f)).AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.6f, 0.25f); l.Range = 14f; });
        root.AddComponent<ExplosionFlash>(f => { f.ball = ball; f.glow = light; });
        if (pooled) root.AddComponent<Vehicles.Weapons.Explosion>();
        _ = flames;
    }

    /// <summary>
    /// Returns the renderer rather than the object, because ExplosionFlash needs the renderer
    /// itself; the rocket reaches the scale through its Transform.
    /// </summary>
    static MeshRenderer Model(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = Child(parent, name, Vector3.Zero);
        var mr = o.AddComponent<MeshRenderer>(m => { m.SharedMesh = mesh; m.SharedMaterial = material; });
        return mr;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = local;
        return o;
    }
}
