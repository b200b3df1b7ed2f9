using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Physics;

/// <summary>
/// Makes its object move under physics: the colliders on it and below it (down to the next body) form
/// its shape. Velocities are world space, in m/s and rad/s. Damping is per second:
/// each step multiplies velocity by 1 / (1 + damping × step).
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f;
    Vector3 customCenterOfMass, customInertia;
    bool hasCustomCenterOfMass, hasCustomInertia;
    float linearDamping, angularDamping = 0.05f, maxAngularVelocity = 7f;
    bool useGravity = true, isKinematic, continuousCollision;
    BodyFreeze freeze;
    Vector3 velocity, angularVelocity;
    internal BodyHost? host;
    /// <summary>The physics this body had when it was switched off, kept (shapeless, still) for when it is switched on again.</summary>
    internal BodyHost? parked;

    /// <summary>The physics state of this copy; a copied component's stale host belongs to its original.</summary>
    internal BodyHost? Host => host != null && host.Body == this ? host : null;

    /// <summary>Kilograms (at least 1e-4).</summary>
    public float Mass
    {
        get => mass;
        set { mass = float.IsFinite(value) ? MathF.Max(1e-4f, value) : 1f; MarkRebuild(); }
    }

    /// <summary>
    /// Centre of mass relative to the object's origin, along its axes, in world units. Setting it fixes it;
    /// otherwise it is the centroid of the colliders.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get { var h = Host; if (h == null) return hasCustomCenterOfMass ? customCenterOfMass : Vector3.Zero; h.World.FlushStructure(); return h.CenterOfMass; }
        set { customCenterOfMass = value; hasCustomCenterOfMass = true; MarkRebuild(); }
    }

    /// <summary>Back to the colliders' centroid.</summary>
    public void ResetCenterOfMass() { hasCustomCenterOfMass = false; MarkRebuild(); }

    public Vector3 WorldCenterOfMass => Transform.TransformPoint(Vector3.Zero) + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Principal moments of inertia along the object's axes (kg m²). Setting fixes them; otherwise they follow the colliders and the mass.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            var h = Host;
            if (h == null || !h.IsDynamic) return hasCustomInertia ? customInertia : Vector3.Zero;
            h.World.FlushStructure();
            var inv = h.J.InverseInertia;
            return new Vector3(Inv(inv.M11), Inv(inv.M22), Inv(inv.M33));
        }
        set { customInertia = Vector3.Max(value, new Vector3(1e-6f)); hasCustomInertia = true; MarkRebuild(); }
    }

    static float Inv(float v) => v > 0f ? 1f / v : 0f;

    public void ResetInertiaTensor() { hasCustomInertia = false; MarkRebuild(); }

    internal bool HasCustomCenterOfMass => hasCustomCenterOfMass;
    internal Vector3 CustomCenterOfMass => customCenterOfMass;
    internal bool HasCustomInertia => hasCustomInertia;
    internal Vector3 CustomInertia => customInertia;

    public float LinearDamping { get => linearDamping; set => linearDamping = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }
    public float AngularDamping { get => angularDamping; set => angularDamping = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }

    /// <summary>Angular speed the body never exceeds, rad/s.</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = float.IsFinite(value) ? MathF.Max(0f, value) : 7f; }

    public bool UseGravity { get => useGravity; set => useGravity = value; }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/>; forces do not move it, but it pushes others.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            var h = Host;
            if (h == null) return;
            var v = h.J.Velocity; var w = h.J.AngularVelocity;
            h.ApplyBodySettings();
            if (!value) { h.J.Velocity = v; h.J.AngularVelocity = w; }
            h.NeedsRebuild = true;
            h.World.MarkStructureDirty();
        }
    }

    /// <summary>Sweeps the body between steps so a fast one (a rocket, a shell) cannot pass through thin walls. Costs more.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; Host?.ApplyBodySettings(); }
    }

    /// <summary>Frozen world axes of motion and rotation.</summary>
    public BodyFreeze Freeze
    {
        get => freeze;
        set { freeze = value; Host?.ApplyBodySettings(); }
    }

    public Vector3 Velocity
    {
        get => Host?.J.Velocity.ToV() ?? velocity;
        set { velocity = value; var h = Host; if (h != null && !h.IsStatic) { h.J.Velocity = value.ToJ(); if (value != Vector3.Zero) h.J.SetActivationState(true); } }
    }

    public Vector3 AngularVelocity
    {
        get => Host?.J.AngularVelocity.ToV() ?? angularVelocity;
        set { angularVelocity = value; var h = Host; if (h != null && !h.IsStatic) { h.J.AngularVelocity = value.ToJ(); if (value != Vector3.Zero) h.J.SetActivationState(true); } }
    }

    public bool IsSleeping => Host is { } h && !h.J.IsActive;
    public void Sleep() => Host?.J.SetActivationState(false);
    public void WakeUp() => Host?.J.SetActivationState(true);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var h = Host;
        if (h == null) return velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);
        return h.J.Velocity.ToV() + Vector3.Cross(h.J.AngularVelocity.ToV(), worldPoint - h.WorldCenterOfMass);
    }

    // ---------- forces ----------

    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        var h = DynamicHost();
        if (h == null || !JitterMath.IsFinite(force)) return;
        switch (kind)
        {
            case ForceKind.Force: h.Force += force; h.WakeForForces = true; break;
            case ForceKind.Acceleration: h.LinearAcceleration += force; h.WakeForForces = true; break;
            case ForceKind.Impulse: h.J.ApplyImpulse(force.ToJ()); break;
            case ForceKind.VelocityChange: h.J.Velocity = (h.J.Velocity.ToV() + force).ToJ(); h.J.SetActivationState(true); break;
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceKind kind = ForceKind.Force) =>
        AddForce(Vector3.Transform(localForce, Transform.Rotation), kind);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceKind kind = ForceKind.Force)
    {
        var h = DynamicHost();
        if (h == null || !JitterMath.IsFinite(force) || !JitterMath.IsFinite(position)) return;
        var arm = position - h.WorldCenterOfMass;
        switch (kind)
        {
            case ForceKind.Force: h.AddForceAt(force, position, true); break;
            case ForceKind.Acceleration: h.LinearAcceleration += force; AddTorque(Vector3.Cross(arm, force) * mass, ForceKind.Force); break;
            case ForceKind.Impulse: h.J.ApplyImpulse(force.ToJ(), position.ToJ()); break;
            case ForceKind.VelocityChange: h.J.ApplyImpulse((force * mass).ToJ(), position.ToJ()); break;
        }
    }

    public void AddTorque(Vector3 torque, ForceKind kind = ForceKind.Force)
    {
        var h = DynamicHost();
        if (h == null || !JitterMath.IsFinite(torque)) return;
        switch (kind)
        {
            case ForceKind.Force: h.Torque += torque; h.WakeForForces = true; break;
            case ForceKind.Acceleration: h.AngularAcceleration += torque; h.WakeForForces = true; break;
            case ForceKind.Impulse:
                ref var d = ref h.J.Data;
                h.J.AngularVelocity = (h.J.AngularVelocity.ToV() + JitterMath.Mul(d.InverseInertiaWorld, torque)).ToJ();
                h.J.SetActivationState(true);
                break;
            case ForceKind.VelocityChange:
                h.J.AngularVelocity = (h.J.AngularVelocity.ToV() + torque).ToJ();
                h.J.SetActivationState(true);
                break;
        }
    }

    /// <summary>A torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 localTorque, ForceKind kind = ForceKind.Force) =>
        AddTorque(Vector3.Transform(localTorque, Transform.Rotation), kind);

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="centre"/>. The push acts at the body's
    /// point nearest the centre, along the line from the centre lowered by <paramref name="upwardsModifier"/>
    /// (so bodies are also lifted), and falls off linearly to nothing at <paramref name="radius"/>
    /// (radius 0: full strength at any distance).
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceKind kind = ForceKind.Force)
    {
        var h = DynamicHost();
        if (h == null) return;
        h.World.FlushStructure();
        var point = NearestPointOfBody(h, centre);
        float distance = Vector3.Distance(point, centre);
        if (radius > 0f && distance > radius) return;
        float scale = radius > 0f ? 1f - distance / radius : 1f;
        var from = centre - Vector3.UnitY * upwardsModifier;
        var dir = Mathf.SafeNormalize(point - from);
        if (dir == Vector3.Zero) dir = Mathf.SafeNormalize(h.WorldCenterOfMass - from);
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForceAtPosition(dir * (force * scale), point, kind);
    }

    static Vector3 NearestPointOfBody(BodyHost h, Vector3 p)
    {
        bool any = false;
        var best = h.WorldCenterOfMass;
        float bestD = float.MaxValue;
        foreach (var c in h.Colliders)
        {
            if (c.IsTrigger || c.State!.Shapes.Count == 0) continue;
            var q = c.State.WorldBounds().ClosestPoint(p);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; any = true; }
        }
        return any ? best : h.WorldCenterOfMass;
    }

    // ---------- kinematic motion ----------

    /// <summary>Kinematic: arrive at this position by the end of the next physics step, pushing what is in the way. Dynamic: a teleport.</summary>
    public void MovePosition(Vector3 position)
    {
        var h = Host;
        if (h == null || !isKinematic) { Transform.Position = position; return; }
        h.HasMoveTarget = true;
        h.MoveTarget = position;
    }

    /// <summary>Kinematic: arrive at this rotation by the end of the next physics step. Dynamic: a teleport.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        var h = Host;
        if (h == null || !isKinematic) { Transform.Rotation = rotation; return; }
        h.HasRotateTarget = true;
        h.RotateTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>Puts the body at a pose at once; velocities are kept.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        var h = Host;
        if (h == null) return;
        h.HasMoveTarget = h.HasRotateTarget = false;
        h.ReadTransform();
    }

    BodyHost? DynamicHost()
    {
        var h = Host;
        return h != null && h.IsDynamic ? h : null;
    }

    void MarkRebuild()
    {
        var h = Host;
        if (h == null) return;
        h.NeedsRebuild = true;
        h.World.MarkStructureDirty();
    }

    protected internal override void OnEnable()
    {
        host = null;
        PhysicsWorld.For(World).AddBody(this);
        var h = Host;
        if (h != null && !isKinematic)
        {
            if (velocity != Vector3.Zero) h.J.Velocity = velocity.ToJ();
            if (angularVelocity != Vector3.Zero) h.J.AngularVelocity = angularVelocity.ToJ();
        }
    }

    protected internal override void OnDisable()
    {
        var h = Host;
        if (h == null) return;
        velocity = h.J.Velocity.ToV();
        angularVelocity = h.J.AngularVelocity.ToV();
        h.World.RemoveBody(this);
        host = null;
        parked = h;
    }

    protected internal override void OnDestroy()
    {
        var p = parked;
        parked = null;
        if (p != null && p.Body == this) p.World.ReleaseParked(p);
    }
}
