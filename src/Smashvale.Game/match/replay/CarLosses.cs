using System.Numerics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles;
using Smashvale.Game.Vehicles.Damage;

namespace Smashvale.Game.Match.Replay;

/// <summary>
/// What a recorded car loses in the match, so that its replay shows it as it happened: wheels that fall
/// off and parts flung at its wreck (where each went once off the car), its dents, and the smoke and fire
/// of its wreck. A piece costs nothing until it comes off.
/// </summary>
public sealed class CarLosses
{
    /// <summary>A piece that can come off: where it sits on the car, and once off, its own poses.</summary>
    sealed class Piece(Transform t, bool isWheel, Vector3 onCarPosition, Quaternion onCarRotation)
    {
        public readonly Transform T = t;
        public readonly bool IsWheel = isWheel;
        public readonly Vector3 OnCarPosition = onCarPosition;
        public readonly Quaternion OnCarRotation = onCarRotation;
        public long offAt = -1;
        public FrameTrack<CarState>? poses;
    }

    readonly Transform car;
    readonly List<Piece> pieces = [];
    readonly VCK_CarControllerV3? controller;
    readonly Vector3 smokeOffset, fireOffset;
    readonly DentTrack? dents;
    long wreckedAt = -1;
    bool playbackReady;
    ICarEmitter? smoke, fire;

    public CarLosses(Transform car, Transform?[] wheels)
    {
        this.car = car;
        foreach (var w in wheels)
            if (w != null) Add(w, true);
        if (car.Owner.GetComponent<Health>() is { } health)
            foreach (var part in health.disconnectOnDeath)
                if (part != null && part.IsAlive) Add(part.Transform, false);
        controller = car.Owner.GetComponent<VCK_CarControllerV3>();
        smokeOffset = OnCar(controller?.smokeParticleSpawn);
        fireOffset = OnCar(controller?.fireParticleSpawn);
        if (car.Owner.GetComponentInChildren<MeshDeform>(includeInactive: true) is { } deform) dents = new DentTrack(deform);
    }

    Vector3 OnCar(Transform? t) => t == null ? Vector3.Zero : Vector3.Transform(t.Position - car.Position, Quaternion.Inverse(car.Rotation));

    void Add(Transform t, bool isWheel)
    {
        var inverse = Quaternion.Inverse(car.Rotation);
        pieces.Add(new Piece(t, isWheel, Vector3.Transform(t.Position - car.Position, inverse), inverse * t.Rotation));
    }

    /// <summary>Whether <paramref name="t"/> still hangs under the car.</summary>
    bool OnTheCar(Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == car) return true;
        return false;
    }

    /// <summary>Notes what came off by frame <paramref name="frame"/>, and where every loose piece is.</summary>
    public void Record(long frame, in CarState carState)
    {
        foreach (var p in pieces)
        {
            if (p.offAt < 0)
            {
                if (!p.T.Owner.IsAlive || OnTheCar(p.T)) continue;
                p.offAt = frame;
                p.poses = new FrameTrack<CarState>(frame);
            }
            var last = p.poses!.Last(new CarState(p.T.Position, p.T.Rotation));
            p.poses.Append(p.T.Owner.IsAlive ? new CarState(p.T.Position, p.T.Rotation) : last);
        }
        if (wreckedAt < 0 && controller is { destroyed: true }) wreckedAt = frame;
        dents?.Record(frame);
    }

    /// <summary>Once a frame: light follows the dents shown.</summary>
    public void RebuildNormals() => dents?.RebuildNormals();

    public void DropBefore(long frame)
    {
        foreach (var p in pieces) p.poses?.DropBefore(frame);
        dents?.DropBefore(frame);
    }

    /// <summary>Readies the pieces for playback once: loose bodies only move where the replay puts them, the wreck gets its smoke and fire.</summary>
    public void StartPlayback(World world)
    {
        if (playbackReady) return;
        playbackReady = true;
        foreach (var p in pieces)
        {
            if (p.offAt < 0 || !p.T.Owner.IsAlive || p.T.Owner.GetComponent<RigidBody>() is not { } body) continue;
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        dents?.StartPlayback();
        if (wreckedAt < 0 || world.ParticlesIfAny() is not { } particles) return;
        smoke = particles.AddCustomPS(particles.IdSmoke, false, new Vector2(3f, 3f));
        fire = particles.AddCustomPS(particles.IdFire, false, new Vector2(3f, 3f));
    }

    /// <summary>Shows the pieces, dents and wreck of absolute frame <paramref name="frame"/>, the car being at <paramref name="carState"/>.</summary>
    public void Show(long frame, in CarState carState)
    {
        foreach (var p in pieces)
        {
            if (p.offAt < 0 || !p.T.Owner.IsAlive) continue;
            Vector3 pos;
            Quaternion rot;
            if (frame < p.offAt || p.poses == null || !p.poses.Has(frame))
            {
                if (frame >= p.offAt && p.poses is { Count: > 0 } held && frame >= held.End) (pos, rot) = held.At(held.End - 1);
                else
                {
                    pos = carState.pos + Vector3.Transform(p.OnCarPosition, carState.rot);
                    // A wheel on its axle keeps the spin and steer the wheel frames give it.
                    rot = p.IsWheel ? p.T.Rotation : carState.rot * p.OnCarRotation;
                }
            }
            else (pos, rot) = p.poses.At(frame);
            if (p.T.Owner.GetComponent<RigidBody>() is { IsAlive: true } b) b.Teleport(pos, rot);
            else p.T.SetPositionAndRotation(pos, rot);
        }
        dents?.Show(frame);
        bool wrecked = wreckedAt >= 0 && frame >= wreckedAt;
        Emit(smoke, wrecked, carState, smokeOffset);
        Emit(fire, wrecked, carState, fireOffset);
    }

    static void Emit(ICarEmitter? e, bool on, in CarState carState, Vector3 offset)
    {
        if (e == null) return;
        e.enabled = on;
        e.pos = carState.pos + Vector3.Transform(offset, carState.rot);
    }

    /// <summary>Bytes the recording of these losses holds.</summary>
    public long BytesUsed
    {
        get
        {
            long n = dents?.BytesUsed ?? 0;
            foreach (var p in pieces) n += p.poses?.BytesUsed ?? 0;
            return n;
        }
    }

    public long WreckedAt => wreckedAt;
    public int Dents => dents?.Count ?? 0;
    public int PiecesOff => pieces.Count(p => p.offAt >= 0);
}
