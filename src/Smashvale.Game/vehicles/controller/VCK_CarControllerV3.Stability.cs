using System.Numerics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Core;

namespace Smashvale.Game.Vehicles;

public partial class VCK_CarControllerV3
{
    /// <summary>The floor below which a car counts as fallen when the scene has no match manager.</summary>
    public const float DefaultResetHeight = -100f;

    /// <summary>What a wreck's body collider slides on (the settings name it; this is its stand-in when none is loaded).</summary>
    static readonly PhysicsMaterial WreckFallback = new("Wreck") { Friction = 0.5f, Bounciness = 0.05f };

    bool wrecking;

    /// <summary>How far a wheel hangs out: 0 compressed .. 1 fully extended; 1 in the air or when missing.</summary>
    static float Travel(VCK_WheelCollider? w)
    {
        if (!Has(w) || !w!.isGrounded) return 1f;
        var wc = w.wheelCollider;
        if (wc.SuspensionDistance <= 0f) return 1f;
        float y = (wc.Transform.InverseTransformPoint(w.wheelHit.Point) - wc.Center).Y;
        return (-y - wc.Radius) / wc.SuspensionDistance;
    }

    void PushWheel(VCK_WheelCollider? w, float force)
    {
        if (!Has(w) || !w!.isGrounded || force == 0f) return;
        var t = w.wheelCollider.Transform;
        rigid.AddForceAtPosition(t.Up * force, t.Position);
    }

    /// <summary>Anti-roll bars across each axle and along each side: they push the more extended wheel down and the other up.</summary>
    public void AntiRollBars()
    {
        float fl = Travel(FrontLeftWheelCollider), fr = Travel(FrontRightWheelCollider);
        float rl = Travel(RearLeftWheelCollider), rr = Travel(RearRightWheelCollider);
        Bar(FrontLeftWheelCollider, FrontRightWheelCollider, fl, fr, antiRollFrontHorizontal);
        Bar(RearLeftWheelCollider, RearRightWheelCollider, rl, rr, antiRollRearHorizontal);
        if (antiRollVertical == 0f) return;
        Bar(FrontLeftWheelCollider, RearLeftWheelCollider, fl, rl, antiRollVertical);
        Bar(FrontRightWheelCollider, RearRightWheelCollider, fr, rr, antiRollVertical);
    }

    /// <summary>One bar between a pair of wheels; nothing when either is missing.</summary>
    void Bar(VCK_WheelCollider? a, VCK_WheelCollider? b, float travelA, float travelB, float stiffness)
    {
        if (!Has(a) || !Has(b)) return;
        float f = (travelA - travelB) * stiffness;
        PushWheel(a, -f);
        PushWheel(b, f);
    }

    /// <summary>Counter-steer from the rear-right wheel's sideways slide (one step late: it uses the last step's drifting flag).</summary>
    public void DriftVariables()
    {
        float s = SidewaysSlipOf(RearRightWheelCollider);
        driftAngle = speed > 1f && driftingNow ? 0.75f * s : 0f;
        driftingNow = MathF.Abs(s) > 0.25f;
    }

    /// <summary>Turns the car toward where its front wheels point and lets its velocity follow its turn.</summary>
    public void SteerHelper()
    {
        if (steeringDirection == null)
        {
            steeringDirection = MakeMarker("Steering Direction", new Vector3(1f, 2f, 0f));
            return;
        }
        if (velocityDirection == null)
        {
            velocityDirection = MakeMarker("Velocity Direction", new Vector3(-1f, 2f, 0f));
            return;
        }
        foreach (var w in allWheelColliders)
            if (Has(w) && w.wheelHit.Normal.LengthSquared() < 1e-10f) return;
        var angular = rigid.AngularVelocity;
        var vl = Transform.InverseTransformDirection(rigid.Velocity);
        velocityAngle = angular.Y * Mathf.Clamp(vl.Z, -1f, 1f) * 57.29578f;
        var toward = Rotation.Euler(0f, Mathf.Clamp(velocityAngle / 3f, -45f, 45f), 0f);
        velocityDirection.LocalRotation = Rotation.Slerp(velocityDirection.LocalRotation, toward, World.Clock.FixedDelta * 20f);
        float frontSteer = Has(FrontLeftWheelCollider) ? FrontLeftWheelCollider!.steerAngle : 0f;
        steeringDirection.LocalRotation = Rotation.Euler(0f, frontSteer, 0f);
        var qs = steeringDirection.LocalRotation;
        var qv = velocityDirection.LocalRotation;
        float dot = MathF.Abs(Quaternion.Dot(qs, qv));
        float a = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(dot, 1f)) * (180f / MathF.PI);
        float signed = qs.Y > qv.Y ? a : -a;
        float k = vl.Z < -10f ? -0.02f : MathF.Min(vl.Z, 10f) / 500f;
        rigid.AddRelativeTorque(new Vector3(0f, signed * k * steerHelperAngularVelStrength, 0f), ForceKind.VelocityChange);
        float yaw = Transform.EulerAngles.Y;
        if (MathF.Abs(oldRotation - yaw) < 10f)
        {
            float turn = (yaw - oldRotation) * steerHelperLinearVelStrength * 0.5f;
            rigid.Velocity = Vector3.Transform(rigid.Velocity, Rotation.AngleAxis(turn, Vector3.UnitY));
        }
        oldRotation = yaw;
    }

    Transform MakeMarker(string name, Vector3 localPosition)
    {
        var marker = new SceneObject(name).Transform;
        marker.SetParent(Transform, false);
        marker.LocalPosition = localPosition;
        marker.LocalScale = new Vector3(0.1f, 0.1f, 3f);
        return marker;
    }

    /// <summary>Softens the front tyres' side grip while the car slides against its steering and yaws.</summary>
    public void TractionHelper()
    {
        var up = Transform.Up;
        var v = rigid.Velocity;
        v -= up * Vector3.Dot(v, up);
        v = v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v);
        angle = -MathF.Asin(Mathf.Clamp(Vector3.Dot(up, Vector3.Cross(Transform.Forward, v)), -1f, 1f));
        angularVelo = rigid.AngularVelocity.Y;
        HelpTraction(FrontLeftWheelCollider);
        HelpTraction(FrontRightWheelCollider);
    }

    void HelpTraction(VCK_WheelCollider? w)
    {
        if (!Has(w)) return;
        w!.tractionHelpedSidewaysStiffness = angle * w.steerAngle < 0f
            ? 1f - Mathf.Clamp01(MathF.Abs(angularVelo) * tractionHelperStrength)
            : 1f;
    }

    /// <summary>Stability control: when both axles slide, brakes one front wheel against the rear's slide. The arguments are not used.</summary>
    public void ESPCheck(Vector3 velocity, float steering)
    {
        frontSlip = SidewaysSlipOf(FrontLeftWheelCollider) + SidewaysSlipOf(FrontRightWheelCollider);
        rearSlip = SidewaysSlipOf(RearLeftWheelCollider) + SidewaysSlipOf(RearRightWheelCollider);
        float t = ESPThreshold;
        overSteering = MathF.Abs(frontSlip) >= t;
        underSteering = MathF.Abs(frontSlip) < t && MathF.Abs(rearSlip) >= t;
        if (MathF.Abs(frontSlip) >= t && MathF.Abs(rearSlip) >= t)
        {
            ApplyBrakeTorque(FrontLeftWheelCollider, MathF.Max(-rearSlip, 0f) * brakeTorque * ESPStrength);
            ApplyBrakeTorque(FrontRightWheelCollider, MathF.Max(rearSlip, 0f) * brakeTorque * ESPStrength);
        }
    }

    /// <summary>Puts back a car that fell below the floor, and rights a car that lay on its side or roof at low speed for 3 s.</summary>
    public void ResetCar()
    {
        var manager = gm is Component c && !c.IsAlive ? null : gm;
        float floor = manager?.resetHeight ?? DefaultResetHeight;
        if (Transform.Position.Y < floor)
        {
            var spawn = World.Services.Get<ICarDemolitionRules>()?.fallenCarSpawn;
            if (spawn != null)
            {
                rigid.Teleport(spawn.Position, spawn.Rotation);
                rigid.Velocity = Vector3.Zero;
                rigid.AngularVelocity = Vector3.Zero;
            }
            else World.Services.Get<ICarRaceRules>()?.RespawnRacer(this);
            resetTime = 0f;
        }
        float roll = Rotation.Roll(Transform.Rotation); // the z of the Euler angles, without the other two
        if (speed < 5f && !rigid.IsKinematic && roll > 60f && roll < 300f)
        {
            resetTime += World.Clock.DeltaTime;
            if (resetTime > 3f) RightTheCar();
        }
    }

    void RightTheCar()
    {
        var rotation = Rotation.Euler(0f, Transform.LocalEulerAngles.Y, 0f);
        var position = Transform.Position;
        int ground = GameSettings.I?.groundLayers ?? PhysicsLayers.AllLayers;
        var filter = new QueryFilter(ground, ignoreHierarchy: Transform);
        if (Physics.Raycast(position + Vector3.UnitY, -Vector3.UnitY, out hit, 5f, filter))
            position = new Vector3(position.X, hit.Point.Y + 0.5f, position.Z);
        rigid.Teleport(position, rotation);
        resetTime = 0f;
    }

    /// <summary>Wrecks the car once: out of control, reported, drivers removed, engine, sounds and wheels gone, smoke and fire on.</summary>
    public virtual void Destroy()
    {
        if (destroyed || wrecking) return;
        wrecking = true;
        canControl = false;
        World.Events.Raise(new CarWrecked(Owner, GetComponent<IPlayerCarDriver>() != null));
        foreach (var d in Owner.GetComponents<ICarDriver>()) World.Destroy((Component)d);
        steerInput = 0f;
        handbrakeInput = 0f;
        gasInput = 0f;
        brakeInput = 0.1f;
        var bodyCollider = Transform.Find("Body/Collider")?.Owner.GetComponent<Collider>();
        if (bodyCollider != null) bodyCollider.Material = WreckMaterial();
        Owner.SetLayerRecursively(GameSettings.I?.layerDestroyed ?? PhysicsLayers.Destroyed);
        engineRunning = false;
        fuelInput = 0f;
        OnFrame();
        OnPhysicsStep();
        sounds?.Deactivate();
        RemoveWheels();
        destroyed = true;
        var particles = World.ParticlesIfAny();
        if (particles != null)
        {
            psS = particles.AddCustomPS(particles.IdSmoke, true, new Vector2(3f, 3f));
            psF = particles.AddCustomPS(particles.IdFire, true, new Vector2(3f, 3f));
        }
        if (wmm?.smr != null) wmm.smr.UpdateWhenOffscreen = true;
    }

    static PhysicsMaterial WreckMaterial() => GameSettings.I?.materialDestroyed ?? WreckFallback;
}
