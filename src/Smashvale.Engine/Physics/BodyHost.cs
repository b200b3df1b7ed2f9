using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Smashvale.Engine.Physics;

/// <summary>
/// One Jitter body and what rides on it: a <see cref="RigidBody"/> with the colliders under it, or a
/// single static collider. The Jitter body's origin is the centre of mass, so shapes are placed relative
/// to it and the transform is offset back when poses are exchanged.
/// </summary>
internal sealed class BodyHost
{
    public readonly PhysicsWorld World;
    public readonly RigidBody? Body;
    public readonly Collider? StaticOwner;
    public readonly JBody J;
    public readonly List<Collider> Colliders = [];
    public readonly List<WheelCollider> Wheels = [];
    /// <summary>Version and wheel count the wheels' weight shares were computed for.</summary>
    public int WheelShareKey = int.MinValue;
    /// <summary>The level's shapes around this body's wheels (null until it has wheels on the ground).</summary>
    public LevelGroundCache? LevelGround;
    /// <summary>A static collider that has been moved since it was built: wheels look for it every step, as for a body.</summary>
    public bool MovedStatic;
    public bool NeedsRebuild = true;
    /// <summary>Bumped at every rebuild (mass, centre of mass or shapes changed).</summary>
    public int Version;
    /// <summary>Centre of mass in the transform's axes, world units, from the transform's origin.</summary>
    public Vector3 CenterOfMass;
    int transformVersion = int.MinValue;
    // The library's pose when the transform last matched it (read from it or written to it).
    JVector syncedPosition;
    JQuaternion syncedOrientation;
    bool warnedMesh;

    // Forces gathered during a physics step, applied across the substeps of the next world step.
    public Vector3 Force, Torque, LinearAcceleration, AngularAcceleration;
    public bool WakeForForces;
    public Vector3 PreStepVelocity;

    // Kinematic moves for the coming step.
    public bool HasMoveTarget, HasRotateTarget;
    public Vector3 MoveTarget;
    public Quaternion RotateTarget = Quaternion.Identity;

    public BodyHost(PhysicsWorld world, RigidBody? body, Collider? staticOwner)
    {
        World = world;
        Body = body;
        StaticOwner = staticOwner;
        J = world.NewJitterBody(dynamic: body != null, ground: staticOwner?.Owner.Layer == PhysicsLayers.Ground);
        J.Tag = this;
        J.Damping = (0f, 0f); // damping per second is ours
        J.AffectedByGravity = false; // gravity is ours, applied in the step that computes it
        J.DeactivationThreshold = (0.1f, 0.1f);
        if (body == null) J.MotionType = MotionType.Static;
        else ApplyBodySettings();
        ReadTransform();
    }

    /// <summary>
    /// Its body was switched off: the library body stays in the world, shapeless and still, so that switching it on again (a
    /// pooled rocket fired anew) makes nothing. It falls asleep by itself and then costs no step. Neither made static nor put
    /// to sleep at once: a body the library has stepped as static, or asked to sleep, does not wake when it is asked to again
    /// before the next step.
    /// </summary>
    public void Park()
    {
        RemoveShapes();
        J.Velocity = JVector.Zero;
        J.AngularVelocity = JVector.Zero;
    }

    /// <summary>Its body is switched on again: the parked library body made as a new host's would be.</summary>
    public void Revive()
    {
        NeedsRebuild = true;
        Version++;
        WheelShareKey = int.MinValue;
        if (LevelGround != null) LevelGround.Version = -1;
        CenterOfMass = Vector3.Zero;
        ClearForces();
        PreStepVelocity = Vector3.Zero;
        HasMoveTarget = HasRotateTarget = false;
        MoveTarget = Vector3.Zero;
        RotateTarget = Quaternion.Identity;
        J.MotionType = MotionType.Dynamic;
        J.Velocity = JVector.Zero;
        J.AngularVelocity = JVector.Zero;
        J.SetActivationState(true);
        ApplyBodySettings();
        ReadTransform();
    }

    public Transform Transform => Body?.Transform ?? StaticOwner!.Transform;
    public bool IsStatic => Body == null;
    public bool IsDynamic => Body is { IsKinematic: false };

    public void ApplyBodySettings()
    {
        if (Body == null) return;
        var type = Body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (J.MotionType != type) J.MotionType = type;
        var allowed = ToMotionAxes(Body.Freeze);
        if (J.AllowedMotion != allowed) J.AllowedMotion = allowed;
        if (J.EnableCcd != Body.ContinuousCollision) J.EnableCcd = Body.ContinuousCollision;
    }

    static MotionAxes ToMotionAxes(BodyFreeze f)
    {
        var m = MotionAxes.All;
        if ((f & BodyFreeze.PositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((f & BodyFreeze.PositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((f & BodyFreeze.PositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((f & BodyFreeze.RotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((f & BodyFreeze.RotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((f & BodyFreeze.RotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ---------- poses ----------

    public bool TransformMoved => Transform.Version != transformVersion;

    /// <summary>Puts the Jitter body where the transform is (a teleport: saved contacts are dropped).</summary>
    public void ReadTransform()
    {
        var t = Transform;
        var rot = t.Rotation;
        // Each of the library's pose setters moves the shapes in its tree; the orientation goes in raw and
        // the position setter then moves them once, for both (bounds, world inertia, contacts, waking).
        J.Data.Orientation = rot.ToJ();
        J.Position = (t.Position + Vector3.Transform(CenterOfMass, rot)).ToJ();
        transformVersion = t.Version;
        MarkSynced();
    }

    /// <summary>
    /// The library's pose differs from the one the transform was last matched with: the step moved the body.
    /// A body held in place (all axes frozen, or at rest while awake) does not, and its pose need not go back.
    /// </summary>
    public bool MovedSinceSync
    {
        get
        {
            ref var d = ref J.Data;
            return !PoseEquals(d.Position, d.Orientation);
        }
    }

    bool PoseEquals(in JVector p, in JQuaternion q) => Same(p, q, syncedPosition, syncedOrientation);

    static bool Same(in JVector p, in JQuaternion q, in JVector p2, in JQuaternion q2) =>
        p.X == p2.X && p.Y == p2.Y && p.Z == p2.Z && q.X == q2.X && q.Y == q2.Y && q.Z == q2.Z && q.W == q2.W;

    // The pose and bounds the static triggers last saw this body at.
    JVector triggerPosition;
    JQuaternion triggerOrientation;
    public Bounds TriggerArea { get; private set; }

    public bool MovedSinceTriggerPose
    {
        get
        {
            ref var d = ref J.Data;
            return !Same(d.Position, d.Orientation, triggerPosition, triggerOrientation);
        }
    }

    public void TakeTriggerPose()
    {
        ref var d = ref J.Data;
        triggerPosition = d.Position;
        triggerOrientation = d.Orientation;
        TriggerArea = ColliderState.MergedBounds(J.Shapes, d.Position.ToV());
    }

    void MarkSynced()
    {
        ref var d = ref J.Data;
        syncedPosition = d.Position;
        syncedOrientation = d.Orientation;
    }

    public void WriteTransform()
    {
        var rot = Quaternion.Normalize(J.Orientation.ToQ());
        var pos = J.Position.ToV() - Vector3.Transform(CenterOfMass, rot);
        var t = Transform;
        t.SetPositionAndRotation(pos, rot);
        transformVersion = t.Version;
        MarkSynced();
    }

    public Quaternion Rotation => J.Orientation.ToQ();
    public Vector3 WorldCenterOfMass => J.Position.ToV();

    // ---------- shapes and mass ----------

    public void Rebuild()
    {
        NeedsRebuild = false;
        Version++;
        if (IsStatic && !StaticOwner!.IsTrigger) World.StaticChanged(); // triggers are never ground
        RemoveShapes();

        var t = Transform;
        var bodyRot = t.Rotation;
        var invRot = Quaternion.Inverse(bodyRot);
        var bodyPos = t.Position;

        foreach (var c in Colliders)
        {
            var s = c.State!;
            s.Shapes.Clear();
            if (c.IsSolid) Build(c, Placement(c, invRot, bodyPos, Vector3.Zero));
        }

        var com = ComputeCenterOfMass();
        foreach (var c in Colliders)
        {
            if (!c.IsSolid) continue;
            foreach (var shape in c.State!.Shapes) ((TransformedShape)shape).Translation -= com.ToJ();
        }
        foreach (var c in Colliders)
        {
            if (c.IsSolid) continue;
            if (IsDynamic)
            {
                if (!warnedMesh) Log.Warning($"[Physics] mesh collider '{c.Owner.Name}' sits on a moving body '{Body!.Owner.Name}'; use a convex hull. Skipped.");
                warnedMesh = true;
                continue;
            }
            Build(c, Placement(c, invRot, bodyPos, com));
        }

        foreach (var c in Colliders)
            foreach (var shape in c.State!.Shapes)
            {
                J.AddShape(shape, MassInertiaUpdateMode.Preserve);
                World.LinkShape(shape);
            }

        CenterOfMass = com;
        if (IsDynamic) ApplyMass();
        ApplySurface();
        ReadTransform();
        if (!IsStatic) J.SetActivationState(true); // its shape changed: let it fall or settle anew
    }

    /// <summary>Takes every shape off the library body, one by one: clearing them all at once copies the library's list.</summary>
    void RemoveShapes()
    {
        for (int i = J.Shapes.Count - 1; i >= 0; i--)
        {
            var shape = J.Shapes[i];
            World.UnlinkShape(shape);
            J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    static void Build(Collider c, in ShapePlacement placement)
    {
        try { c.PlaceShapes(placement, c.State!.Shapes); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            c.State!.Shapes.Clear();
            Log.Warning($"[Physics] collider '{c.Owner.Name}' has a shape the physics cannot use and was skipped: {e.Message}");
        }
    }

    ShapePlacement Placement(Collider c, Quaternion invBodyRot, Vector3 bodyPos, Vector3 com)
    {
        var ct = c.Transform;
        if (IsStatic) return new ShapePlacement(Quaternion.Identity, Vector3.Zero, ct.LossyScale);
        var rel = Quaternion.Normalize(invBodyRot * ct.Rotation);
        var offset = Vector3.Transform(ct.Position - bodyPos, invBodyRot) - com;
        return new ShapePlacement(rel, offset, ct.LossyScale);
    }

    Vector3 ComputeCenterOfMass()
    {
        if (Body == null) return Vector3.Zero;
        if (Body.HasCustomCenterOfMass) return Body.CustomCenterOfMass;
        if (Body.IsKinematic) return Vector3.Zero;
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in Colliders)
        {
            if (!c.IsSolid || c.IsTrigger) continue;
            foreach (var shape in c.State!.Shapes)
            {
                shape.CalculateMassInertia(out _, out var com, out var m);
                total += m;
                sum += com.ToV() * m;
            }
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    void ApplyMass()
    {
        var body = Body!;
        float mass = body.Mass;
        JSymmetricMatrix inertia;
        if (body.HasCustomInertia)
        {
            var d = body.CustomInertia;
            inertia = new JSymmetricMatrix(d.X, 0, 0, d.Y, 0, d.Z);
        }
        else
        {
            inertia = JSymmetricMatrix.Zero;
            float total = 0f;
            foreach (var c in Colliders)
            {
                if (!c.IsSolid || c.IsTrigger) continue;
                foreach (var shape in c.State!.Shapes)
                {
                    shape.CalculateMassInertia(out var i, out _, out var m);
                    inertia = JSymmetricMatrix.Add(in inertia, in i);
                    total += m;
                }
            }
            if (total > 0f) inertia = JSymmetricMatrix.Multiply(in inertia, mass / total);
            else inertia = JSymmetricMatrix.CreateScale(mass / 6f, mass / 6f, mass / 6f); // a unit cube of that mass
        }
        try { J.SetMassInertia(in inertia, mass); }
        catch (ArgumentException)
        {
            var fallback = JSymmetricMatrix.CreateScale(mass / 6f, mass / 6f, mass / 6f);
            J.SetMassInertia(in fallback, mass);
        }
    }

    /// <summary>Body-wide friction and bounce for contacts' first step: the first solid collider's material.</summary>
    public void ApplySurface()
    {
        var m = PhysicsMaterial.Default;
        foreach (var c in Colliders)
            if (!c.IsTrigger && c.State!.Shapes.Count > 0) { m = c.Material ?? PhysicsMaterial.Default; break; }
        J.Friction = m.Friction;
        J.Restitution = m.Bounciness;
    }

    // ---------- forces ----------

    public void AddForceAt(Vector3 force, Vector3 point, bool wake)
    {
        Force += force;
        Torque += Vector3.Cross(point - J.Position.ToV(), force);
        if (wake) WakeForForces = true;
    }

    public bool HasPendingForces =>
        Force != Vector3.Zero || Torque != Vector3.Zero || LinearAcceleration != Vector3.Zero || AngularAcceleration != Vector3.Zero;

    public void ClearForces()
    {
        Force = Torque = LinearAcceleration = AngularAcceleration = Vector3.Zero;
        WakeForForces = false;
    }

    /// <summary>Linear mask: 1 on free world axes, 0 on frozen ones.</summary>
    public Vector3 LinearFreedom()
    {
        var a = J.AllowedMotion;
        return new Vector3((a & MotionAxes.LinearX) != 0 ? 1 : 0, (a & MotionAxes.LinearY) != 0 ? 1 : 0, (a & MotionAxes.LinearZ) != 0 ? 1 : 0);
    }

    public Vector3 AngularFreedom()
    {
        var a = J.AllowedMotion;
        return new Vector3((a & MotionAxes.AngularX) != 0 ? 1 : 0, (a & MotionAxes.AngularY) != 0 ? 1 : 0, (a & MotionAxes.AngularZ) != 0 ? 1 : 0);
    }

    /// <summary>Velocity change this step's forces and gravity will cause (whole step, before contacts).</summary>
    public void PredictVelocityChange(float dt, Vector3 gravity, out Vector3 dv, out Vector3 dw)
    {
        ref var d = ref J.Data;
        var lin = Force * d.InverseMassVector.ToV() + (LinearAcceleration + (Body!.UseGravity ? gravity : Vector3.Zero)) * LinearFreedom();
        var ang = JitterMath.Mul(d.InverseInertiaWorld, Torque) + AngularAcceleration * AngularFreedom();
        dv = lin * dt;
        dw = ang * dt;
    }
}
