using System.Numerics;
using Jitter2.LinearMath;

namespace Smashvale.Engine.Physics;

/// <summary>
/// Solves the wheels of one body for one physics step. The body's velocity at the end of the step is
/// predicted (gravity and the forces gathered so far); the suspension pushes explicitly; then each
/// tyre's forward and sideways force is found implicitly — the force the friction curve gives at the
/// slip that force itself leaves at the end of the step — wheel by wheel, a few rounds from the last
/// step's answer, so the wheels share the body's motion. Near standstill the slip grows stiff and the
/// tyres hold the body still; at speed the curve rules. The forward force and the wheel's spin (motor, brake, axle damping) are
/// solved together, so the spin needs no substeps.
/// </summary>
internal sealed class WheelSolver(PhysicsWorld world)
{
    const int Rounds = 6;
    /// <summary>A round that moves no wheel's impulses by more than this share of its load ends the rounds.</summary>
    const float SettledShare = 1e-3f;
    /// <summary>Slip denominators never go below this (m/s): below it tyres act as a stiff grip.</summary>
    const float StictionSpeed = 0.02f;
    /// <summary>Reported slips use at least this ground speed (m/s).</summary>
    const float ReportSpeed = 1f;

    readonly WheelGroundProbe probe = new(world);

    struct BodyState
    {
        public Vector3 V, W, Com, InvMass;
        public JSymmetricMatrix InvI;

        public readonly Vector3 PointVelocity(Vector3 p) => V + Vector3.Cross(W, p - Com);

        public readonly float InvEffMass(Vector3 p, Vector3 d)
        {
            var ad = Vector3.Cross(p - Com, d);
            return Vector3.Dot(d * d, InvMass) + Vector3.Dot(ad, JitterMath.Mul(InvI, ad));
        }

        public void Apply(Vector3 p, Vector3 impulse)
        {
            V += InvMass * impulse;
            W += JitterMath.Mul(InvI, Vector3.Cross(p - Com, impulse));
        }
    }

    /// <summary>Once a step, before any body's wheels: what every body's wheels may meet this step.</summary>
    public void BeginStep() => probe.BeginStep();

    public void Solve(BodyHost host, float dt)
    {
        var wheels = host.Wheels;
        if (wheels.Count == 0) return;
        var j = host.J;
        if (!host.IsDynamic) { FollowKinematic(host, dt); return; }
        if (!j.IsActive)
        {
            if (WantsWake(wheels)) { j.SetActivationState(true); return; }
            if (!LevelChangedUnder(host)) return;
            j.SetActivationState(true); // and stand on the new ground (or fall) in this very step
        }
        UpdateSprungMasses(host);

        ref var data = ref j.Data;
        host.PredictVelocityChange(dt, world.Gravity, out var dv, out var dw);
        var now = new BodyState
        {
            V = data.Velocity.ToV(),
            W = data.AngularVelocity.ToV(),
            Com = data.Position.ToV(),
            InvMass = data.InverseMassVector.ToV(),
            InvI = data.InverseInertiaWorld,
        };
        var bs = now;
        bs.V += dv;
        bs.W += dw;
        float gravityAlongDown = world.Gravity.Length();
        var gravityDir = gravityAlongDown > 0f ? world.Gravity / gravityAlongDown : -Vector3.UnitY;

        ProbeAll(wheels, host);

        // Suspension: spring with a preload for the wheel's weight share, damper limited so it never
        // reverses the motion it damps within one step.
        foreach (var w in wheels)
        {
            if (!w.grounded) continue;
            float compression = w.SuspensionDistance - w.extension;
            float targetCompression = w.TargetPosition * w.SuspensionDistance;
            float preload = w.SprungMass * gravityAlongDown * MathF.Max(0f, -Vector3.Dot(gravityDir, w.up));
            // The damper works on the motion the wheel has now, not on what gravity will add this step.
            var rel = now.PointVelocity(w.appPoint) - w.groundVelocity;
            float vn = Vector3.Dot(rel, w.up);
            float kn = bs.InvEffMass(w.appPoint, w.up);
            float damping = -vn * w.Damper;
            float limit = kn > 0f ? MathF.Abs(vn) / (kn * dt) : float.MaxValue;
            damping = Math.Clamp(damping, -limit, limit);
            float force = MathF.Max(0f, preload + w.Spring * (compression - targetCompression) + damping);
            w.load = force;
            bs.Apply(w.appPoint, w.up * (force * dt));
            w.startSpeedF = Vector3.Dot(rel, w.fwd);
            w.kN = kn;
            w.kF = bs.InvEffMass(w.appPoint, w.fwd);
            w.kS = bs.InvEffMass(w.appPoint, w.right);
            WarmStart(w, ref bs, force * dt);
        }

        // Rounds end early once no wheel's impulses move by more than a small share of its load: on a
        // straight road or at rest the wheels agree after a round or two.
        for (int round = 0; round < Rounds; round++)
        {
            float worst = 0f;
            foreach (var w in wheels)
            {
                if (!w.grounded) continue;
                float f0 = w.lambdaF, s0 = w.lambdaS, n0 = w.lambdaN;
                if (w.extension <= 1e-4f) BumpStop(w, ref bs);
                float fzDt = w.load * dt;
                if (fzDt > 0f)
                {
                    Longitudinal(w, ref bs, fzDt, dt);
                    Lateral(w, ref bs, fzDt);
                    FrictionEllipse(w, ref bs, fzDt, dt);
                }
                float moved = MathF.Abs(w.lambdaF - f0) + MathF.Abs(w.lambdaS - s0) + MathF.Abs(w.lambdaN - n0);
                // The share of its load by which this round moved the wheel (one with no load only by its bump stop).
                float share = fzDt > 0f ? moved / fzDt : moved > 1e-6f ? float.MaxValue : 0f;
                worst = MathF.Max(worst, share);
            }
            if (worst <= SettledShare) break;
        }

        foreach (var w in wheels) Finish(w, host, ref bs, dt);
    }

    /// <summary>
    /// Starts the tyre rounds from the last step's grip, scaled to this step's load: when the car drives on as it did,
    /// the rounds begin near their answer and settle in a round or two. A wheel that just landed starts from nothing.
    /// </summary>
    static void WarmStart(WheelCollider w, ref BodyState bs, float fzDt)
    {
        float scale = w.warmLoadDt > 0f && fzDt > 0f ? fzDt / w.warmLoadDt : 0f;
        w.lambdaF *= scale;
        w.lambdaS *= scale;
        w.lambdaN = 0f;
        w.warmLoadDt = fzDt;
        if (w.lambdaF != 0f || w.lambdaS != 0f) bs.Apply(w.appPoint, w.fwd * w.lambdaF + w.right * w.lambdaS);
    }

    /// <summary>
    /// Whether the level changed under a sleeping body's wheels since they last looked (scenery built, moved or
    /// removed): its wheels then meet other ground, or none. Only looks; the wheels keep what they last found.
    /// </summary>
    bool LevelChangedUnder(BodyHost host)
    {
        if (host.LevelGround is not { } level || level.Version == world.StaticVersion) return false;
        var wheels = host.Wheels;
        var around = new JBoundingBox(JVector.MaxValue, JVector.MinValue);
        foreach (var w in wheels)
        {
            var box = WheelGroundProbe.SweepBox(w.top, -w.up, w.SuspensionDistance, w.Radius);
            around = JBoundingBox.CreateMerged(in around, in box);
        }
        probe.Gather(in around, host);
        foreach (var w in wheels)
        {
            bool grounded = probe.Probe(w.top, -w.up, w.SuspensionDistance, w.Radius, w.Owner.Layer, out var r);
            if (grounded != w.grounded) return true;
            if (grounded && (r.Collider != w.hit.Collider || MathF.Abs(MathF.Max(0f, r.Distance) - w.extension) > 1e-3f)) return true;
        }
        return false;
    }

    static bool WantsWake(List<WheelCollider> wheels)
    {
        foreach (var w in wheels)
            if (w.MotorTorque != 0f || w.BrakeTorque < w.lastBrake - 1e-3f) return true;
        return false;
    }

    /// <summary>Places every wheel of the body and finds each one's ground, with one look-up for the body.</summary>
    void ProbeAll(List<WheelCollider> wheels, BodyHost host)
    {
        var around = new JBoundingBox(JVector.MaxValue, JVector.MinValue);
        foreach (var w in wheels)
        {
            var t = w.Transform;
            w.up = Vector3.Transform(Vector3.UnitY, t.Rotation);
            w.top = t.TransformPoint(w.Center);
            var box = WheelGroundProbe.SweepBox(w.top, -w.up, w.SuspensionDistance, w.Radius);
            around = JBoundingBox.CreateMerged(in around, in box);
        }
        probe.Gather(in around, host);
        foreach (var w in wheels) Probe(w);
    }

    void Probe(WheelCollider w)
    {
        var rot = w.Transform.Rotation;
        var steer = Quaternion.CreateFromAxisAngle(w.up, w.SteerAngle * (MathF.PI / 180f));
        var wheelFwd = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rot), steer);
        var rest = w.RestExtension;
        w.appPoint = w.top - w.up * (rest + w.Radius - w.ForceAppPointDistance);
        w.groundHost = null;
        w.groundVelocity = Vector3.Zero;
        if (!probe.Probe(w.top, -w.up, w.SuspensionDistance, w.Radius, w.Owner.Layer, out var r))
        {
            w.grounded = false;
            w.extension = w.SuspensionDistance;
            w.fwd = wheelFwd;
            w.right = Vector3.Transform(Vector3.UnitX, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * (MathF.PI / 180f)));
            return;
        }
        w.grounded = true;
        w.extension = MathF.Max(0f, r.Distance);
        var n = r.Normal;
        var right = Vector3.Cross(n, wheelFwd);
        if (right.LengthSquared() < 1e-10f) right = Vector3.Transform(Vector3.UnitX, rot);
        right = Vector3.Normalize(right);
        w.right = right;
        w.fwd = Vector3.Normalize(Vector3.Cross(right, n));
        var gh = r.Collider.State!.Host!;
        if (!gh.IsStatic)
        {
            w.groundHost = gh;
            w.groundVelocity = gh.J.Velocity.ToV() + Vector3.Cross(gh.J.AngularVelocity.ToV(), r.Point - gh.WorldCenterOfMass);
        }
        w.hit = new WheelHit
        {
            Point = r.Point,
            Normal = n,
            ForwardDir = w.fwd,
            SidewaysDir = right,
            Collider = r.Collider,
        };
    }

    static void BumpStop(WheelCollider w, ref BodyState bs)
    {
        float vn = Vector3.Dot(bs.PointVelocity(w.appPoint) - w.groundVelocity, w.up);
        float k = w.kN;
        if (k <= 0f) return;
        float old = w.lambdaN;
        float lambda = MathF.Max(0f, old - vn / k);
        bs.Apply(w.appPoint, w.up * (lambda - old));
        w.lambdaN = lambda;
    }

    /// <summary>Wheel spin at the end of the step if the tyre pushes the body forward by impulse λ.</summary>
    static float SpinAfter(WheelCollider w, float lambda, float dt, out float dSpin)
    {
        float inertia = 0.5f * w.Mass * w.Radius * w.Radius;
        float d = 1f + MathF.Max(0f, w.DampingRate) * dt / inertia;
        float y = w.omega + (w.MotorTorque * dt - lambda * w.Radius) / inertia;
        float free = y / d;
        float brake = MathF.Max(0f, w.BrakeTorque) * dt / inertia / d;
        if (MathF.Abs(free) <= brake) { dSpin = 0f; return 0f; }
        dSpin = -w.Radius / inertia / d;
        return free - MathF.Sign(free) * brake;
    }

    static void Longitudinal(WheelCollider w, ref BodyState bs, float fzDt, float dt)
    {
        float k = w.kF;
        if (k <= 0f) return;
        float cap = fzDt * w.ForwardFriction.Peak;
        if (cap <= 0f) return;
        var row = new DriveRow
        {
            Wheel = w,
            U0 = Vector3.Dot(bs.PointVelocity(w.appPoint) - w.groundVelocity, w.fwd) - k * w.lambdaF,
            K = k,
            V = MathF.Max(MathF.Abs(w.startSpeedF), StictionSpeed),
            FzDt = fzDt,
            Dt = dt,
            Curve = w.ForwardFriction,
        };
        float sigma0 = SpinAfter(w, 0f, dt, out _) * w.Radius - row.U0;
        float lambda = sigma0 == 0f ? 0f : sigma0 > 0f ? SolveRow(ref row, 0f, cap, w.lambdaF) : SolveRow(ref row, -cap, 0f, w.lambdaF);
        Set(w, ref bs, w.fwd, lambda, ref w.lambdaF);
    }

    static void Lateral(WheelCollider w, ref BodyState bs, float fzDt)
    {
        float k = w.kS;
        if (k <= 0f || fzDt * w.SidewaysFriction.Peak <= 0f) return;
        var row = new SideRow
        {
            U0 = Vector3.Dot(bs.PointVelocity(w.appPoint) - w.groundVelocity, w.right) - k * w.lambdaS,
            K = k,
            V = MathF.Max(MathF.Abs(w.startSpeedF), StictionSpeed),
            FzDt = fzDt,
            Curve = w.SidewaysFriction,
        };
        // Friction can at most stop the sliding, never reverse it.
        float stop = -row.U0 / k;
        float lambda = stop == 0f ? 0f : SolveRow(ref row, MathF.Min(0f, stop), MathF.Max(0f, stop), w.lambdaS);
        Set(w, ref bs, w.right, lambda, ref w.lambdaS);
    }

    interface IRow
    {
        /// <summary>The row's equation at impulse λ (zero at the solution, rising with λ) and its slope.</summary>
        float Residual(float lambda, out float slope);
    }

    /// <summary>Newton steps kept inside a shrinking bracket, halving when a step would leave it.</summary>
    static float SolveRow<T>(ref T row, float lo, float hi, float start) where T : struct, IRow
    {
        float tolerance = 1e-4f * (hi - lo);
        float lambda = Math.Clamp(start, lo, hi);
        for (int i = 0; i < 8; i++)
        {
            float residual = row.Residual(lambda, out float slope);
            if (MathF.Abs(residual) <= tolerance) break;
            if (residual > 0f) hi = lambda; else lo = lambda;
            float next = slope > 1e-9f ? lambda - residual / slope : float.NaN;
            lambda = next > lo && next < hi ? next : 0.5f * (lo + hi);
        }
        return lambda;
    }

    /// <summary>Forward grip: the curve at the slip between the wheel's end spin and the ground's end speed.</summary>
    struct DriveRow : IRow
    {
        public WheelCollider Wheel;
        public float U0, K, V, FzDt, Dt;
        public FrictionCurve Curve;

        public readonly float Residual(float lambda, out float slope)
        {
            float spin = SpinAfter(Wheel, lambda, Dt, out float dSpin);
            float s = (spin * Wheel.Radius - (U0 + K * lambda)) / V;
            Curve.Evaluate(MathF.Abs(s), out float mu, out float curveSlope);
            if (s < 0f) mu = -mu;
            slope = 1f - FzDt * curveSlope * (dSpin * Wheel.Radius - K) / V;
            return lambda - FzDt * mu;
        }
    }

    /// <summary>Sideways grip: the curve at the contact's end sliding speed, opposing it.</summary>
    struct SideRow : IRow
    {
        public float U0, K, V, FzDt;
        public FrictionCurve Curve;

        public readonly float Residual(float lambda, out float slope)
        {
            float s = (U0 + K * lambda) / V;
            Curve.Evaluate(MathF.Abs(s), out float mu, out float curveSlope);
            if (s < 0f) mu = -mu;
            slope = 1f + FzDt * curveSlope * K / V;
            return lambda + FzDt * mu;
        }
    }

    static void Set(WheelCollider w, ref BodyState bs, Vector3 dir, float lambda, ref float stored)
    {
        bs.Apply(w.appPoint, dir * (lambda - stored));
        stored = lambda;
    }

    /// <summary>Forward and sideways grip share one budget: an ellipse of their peaks.</summary>
    static void FrictionEllipse(WheelCollider w, ref BodyState bs, float fzDt, float dt)
    {
        float cf = fzDt * w.ForwardFriction.Peak;
        float cs = fzDt * w.SidewaysFriction.Peak;
        if (cf <= 0f || cs <= 0f) return;
        float q = (w.lambdaF / cf) * (w.lambdaF / cf) + (w.lambdaS / cs) * (w.lambdaS / cs);
        if (q <= 1f) return;
        float scale = 1f / MathF.Sqrt(q);
        Set(w, ref bs, w.fwd, w.lambdaF * scale, ref w.lambdaF);
        Set(w, ref bs, w.right, w.lambdaS * scale, ref w.lambdaS);
    }

    void Finish(WheelCollider w, BodyHost host, ref BodyState bs, float dt)
    {
        w.lastBrake = w.BrakeTorque;
        if (!w.grounded)
        {
            w.lambdaF = w.lambdaS = w.lambdaN = w.warmLoadDt = 0f;
            w.omega = SpinAfter(w, 0f, dt, out _);
            w.spinAngle = WrapAngle(w.spinAngle + w.omega * dt);
            w.load = 0f;
            return;
        }
        w.omega = SpinAfter(w, w.lambdaF, dt, out _);
        w.spinAngle = WrapAngle(w.spinAngle + w.omega * dt);
        var rel = bs.PointVelocity(w.appPoint) - w.groundVelocity;
        float uf = Vector3.Dot(rel, w.fwd);
        float us = Vector3.Dot(rel, w.right);
        float ground = MathF.Max(MathF.Abs(uf), ReportSpeed);
        w.hit.ForwardSlip = (w.omega * w.Radius - uf) / ground;
        w.hit.SidewaysSlip = us / ground;
        w.hit.Force = w.load;
        var impulse = w.up * (w.load * dt + w.lambdaN) + w.fwd * w.lambdaF + w.right * w.lambdaS;
        host.AddForceAt(impulse / dt, w.appPoint, wake: false);
        w.groundHost?.AddForceAt(-impulse / dt, w.hit.Point, wake: true);
    }

    static float WrapAngle(float a)
    {
        const float twoPi = 2f * MathF.PI;
        if (a > twoPi || a < -twoPi) a %= twoPi;
        return a;
    }

    /// <summary>A kinematic body's wheels only find the ground and roll with it.</summary>
    void FollowKinematic(BodyHost host, float dt)
    {
        var v = host.J.Velocity.ToV();
        var w = host.J.AngularVelocity.ToV();
        var com = host.WorldCenterOfMass;
        ProbeAll(host.Wheels, host);
        foreach (var wheel in host.Wheels)
        {
            var pv = v + Vector3.Cross(w, wheel.appPoint - com);
            wheel.omega = Vector3.Dot(pv, wheel.fwd) / wheel.Radius;
            wheel.spinAngle = WrapAngle(wheel.spinAngle + wheel.omega * dt);
            wheel.load = 0f;
            wheel.hit.ForwardSlip = wheel.hit.SidewaysSlip = 0f;
        }
    }

    /// <summary>Shares the body's weight among its wheels so that, at rest, they balance it about the centre of mass.</summary>
    static void UpdateSprungMasses(BodyHost host)
    {
        int key = host.Version * 31 + host.Wheels.Count;
        if (key == host.WheelShareKey) return;
        host.WheelShareKey = key;
        ComputeSprungMasses(host);
    }

    internal static void ComputeSprungMasses(BodyHost host)
    {
        var wheels = host.Wheels;
        int n = wheels.Count;
        float mass = host.Body!.Mass;
        var invRot = Quaternion.Inverse(host.Rotation);
        var com = host.WorldCenterOfMass;
        // Least-norm shares m with Σm = M, Σm·x = 0, Σm·z = 0 (x, z: wheel offsets across and along the body).
        double s1 = n, sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        Span<float> xs = n <= 16 ? stackalloc float[n] : new float[n];
        Span<float> zs = n <= 16 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            var local = Vector3.Transform(wheels[i].Transform.TransformPoint(wheels[i].Center) - com, invRot);
            xs[i] = local.X; zs[i] = local.Z;
            sx += local.X; sz += local.Z; sxx += local.X * local.X; szz += local.Z * local.Z; sxz += local.X * local.Z;
        }
        // Solve [[n, sx, sz], [sx, sxx, sxz], [sz, sxz, szz]] · l = (M, 0, 0).
        double det = s1 * (sxx * szz - sxz * sxz) - sx * (sx * szz - sxz * sz) + sz * (sx * sxz - sxx * sz);
        double l0, l1, l2;
        if (Math.Abs(det) > 1e-9)
        {
            l0 = mass * (sxx * szz - sxz * sxz) / det;
            l1 = -mass * (sx * szz - sz * sxz) / det;
            l2 = mass * (sx * sxz - sxx * sz) / det;
        }
        else { l0 = mass / n; l1 = l2 = 0; }
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            float m = (float)Math.Max(0, l0 + l1 * xs[i] + l2 * zs[i]);
            wheels[i].SprungMass = m;
            total += m;
        }
        if (total <= 0f) foreach (var w in wheels) w.SprungMass = mass / n;
        else if (MathF.Abs(total - mass) > 1e-3f * mass) foreach (var w in wheels) w.SprungMass *= mass / total;
    }
}
