using System.Numerics;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Game.Cameras;
using Smashvale.Game.Screens;

namespace Smashvale.Game.Match.Replay;

/// <summary>
/// Records a match as one pose of every car per physics step, with what each car loses on the way (wheels,
/// flung parts, dents, its wreck), and plays it back afterwards: looping, paused, faster, backwards and
/// seeking. The recording lives in memory for the scene only and keeps at most <see cref="MaxSeconds"/> of
/// game time, letting the oldest part go.
/// </summary>
public sealed class ReplayBase : Component, IReplayRecorder
{
    public const float MaxSeconds = 30f * 60f;
    public const string ObjectName = "Replay";
    public const string NoCameraError = "Could not add a replay camera! Please ensure that you have an active PlayerCamera in your scene.";

    [ThreadStatic] static ReplayBase? instance;

    /// <summary>A recorded car: its body and wheels, where the wheels sat when it was registered, its frames and its losses.</summary>
    public sealed class Car
    {
        public Transform transform = null!;
        public Transform?[] wheelTransforms = new Transform?[4];
        public Transform?[] wheelTransformParents = new Transform?[4];
        public Vector3[] wheelTransformPositions = new Vector3[4];
        public FrameTrack<CarState> states = new();
        public FrameTrack<WheelRotations> wheelRotations = new();
        public CarLosses losses = null!;
        public RigidBody? body;
    }

    public List<Car> cars = [];
    public int progress;
    public int progressMax;
    public float progressPercent;
    public bool capture;
    public bool playback;
    public int playbackSpeed = 1;
    /// <summary>The most frames kept; the oldest go once a recording grows past it.</summary>
    public int maxFrames;

    /// <summary>Frames recorded since the capture began (absolute numbers run from 0 to this).</summary>
    long recorded;

    /// <summary>The scene's recorder, found on first use; null when the scene has none.</summary>
    public static ReplayBase? I => SceneLookup.Find(ref instance, includeInactive: true);

    /// <summary>Runs after the other physics steps of the components, so that it sees the cars as the step leaves them before the world moves.</summary>
    public override int PhysicsPriority => 1000;

    protected override void OnWake()
    {
        if (maxFrames <= 0) maxFrames = Math.Max(1, (int)MathF.Round(MaxSeconds / World.Clock.FixedDelta));
    }

    protected override void OnEnable() => World.Services.Add<IReplayRecorder>(this);
    protected override void OnDisable() => World.Services.Remove<IReplayRecorder>(this);

    /// <summary>Bytes of every frame held (poses, wheels, loose pieces and dents).</summary>
    public long BytesUsed
    {
        get
        {
            long n = 0;
            foreach (var c in cars) n += c.states.BytesUsed + c.wheelRotations.BytesUsed + c.losses.BytesUsed;
            return n;
        }
    }

    /// <summary>The number of frames kept, the same for every car.</summary>
    public int FramesKept => cars.Count == 0 ? 0 : (int)Math.Min(cars[0].states.Count, maxFrames);

    /// <summary>The absolute number of the first kept frame.</summary>
    long FirstKept => recorded - FramesKept;

    // ---------- recording ----------

    public void CaptureReset()
    {
        cars = [];
        recorded = 0;
        progress = 0;
        progressMax = 0;
        progressPercent = 0f;
        capture = playback = false;
        playbackSpeed = 1;
    }

    public void AddCar(Transform car, Transform?[] wheels)
    {
        var c = new Car { transform = car, body = car.Owner.GetComponent<RigidBody>() };
        for (int i = 0; i < 4; i++)
        {
            var w = i < wheels.Length ? wheels[i] : null;
            c.wheelTransforms[i] = w;
            c.wheelTransformParents[i] = w?.Parent;
            c.wheelTransformPositions[i] = w?.LocalPosition ?? Vector3.Zero;
        }
        // A car that joins a running recording holds the frames before it still at its first pose.
        c.states = new FrameTrack<CarState>(recorded);
        c.wheelRotations = new FrameTrack<WheelRotations>(recorded);
        c.losses = new CarLosses(car, c.wheelTransforms);
        cars.Add(c);
    }

    public void CaptureStart() => capture = true;

    public void CaptureEnd()
    {
        capture = false;
        progressMax = FramesKept;
    }

    protected override void OnPhysicsStep()
    {
        if (World.Clock.TimeScale == 0f) return;
        if (capture) Record();
        else if (playback) Advance();
    }

    protected override void OnLateFrame()
    {
        if (!playback) return;
        foreach (var c in cars) c.losses.RebuildNormals();
    }

    void Record()
    {
        foreach (var c in cars)
        {
            // A car or wheel that is gone keeps its last pose, so every car has a frame for every step.
            var t = c.transform;
            var state = t.Owner.IsAlive ? new CarState(t.Position, t.Rotation) : c.states.Last(new CarState(Vector3.Zero, Quaternion.Identity));
            c.states.Append(state);
            c.wheelRotations.Append(new WheelRotations(Rot(c, 0, state), Rot(c, 1, state), Rot(c, 2, state), Rot(c, 3, state)));
            c.losses.Record(recorded, state);
        }
        recorded++;
        if (recorded - (cars.Count > 0 ? cars[0].states.First : recorded) > maxFrames) DropOldest();
    }

    /// <summary>A wheel's rotation; a wheel that is gone keeps its last, and before any the car's own.</summary>
    static Quaternion Rot(Car c, int i, in CarState state)
    {
        if (c.wheelTransforms[i] is { } w && w.Owner.IsAlive) return w.Rotation;
        return c.wheelRotations.Count > 0 ? c.wheelRotations.Last(default)[i] : PackedRotation.Pack(state.rot).Unpack();
    }

    void DropOldest()
    {
        long first = recorded - maxFrames;
        foreach (var c in cars)
        {
            c.states.DropBefore(first);
            c.wheelRotations.DropBefore(first);
            c.losses.DropBefore(first);
        }
    }

    // ---------- playback ----------

    public void PlaybackRestart()
    {
        if (progressMax <= 0 || cars.Count == 0)
        {
            Log.Warning("[Replay] Nothing was recorded; there is no replay to play.");
            playback = false;
            return;
        }
        progress = 0;
        playback = true;
        foreach (var c in cars)
        {
            // A puppet moves only where the frames put it: no speed left over from the match.
            if (c.body is { IsAlive: true } b) b.Velocity = b.AngularVelocity = Vector3.Zero;
            c.losses.StartPlayback(World);
        }
        PlayerCameraManager.I?.Set3rdPersonCam();
        if (World.FindObjectOfType<ReplayCamera>() == null)
        {
            var chase = World.FindObjectOfType<PlayerCamera3rdPerson>(includeInactive: true);
            if (chase != null) chase.Owner.AddComponent<ReplayCamera>();
            else Log.Error(NoCameraError);
        }
        World.FindObjectOfType<UIReplay>(includeInactive: true)?.FadeIn(1f);
        Show(progress);
    }

    public void PlaybackPauseToggle() => playbackSpeed = playbackSpeed == 0 ? 1 : 0;

    public void PlaybackPause() => playbackSpeed = 0;

    /// <summary>Seeks to the fraction <paramref name="f"/> of the replay (halves round to even); 1 is the last frame.</summary>
    public void SetReplayProgress(float f)
    {
        if (progressMax <= 0) return;
        int frame = (int)Math.Round((double)progressMax * Mathf.Clamp01(f), MidpointRounding.ToEven);
        progress = Math.Clamp(frame, 0, progressMax - 1);
        progressPercent = (float)progress / progressMax;
        if (playback) Show(progress);
    }

    /// <summary>A new speed is taken; pressing the speed already set goes back to its direction at normal speed.</summary>
    public void AdjustSpeed(int s) => playbackSpeed = s != playbackSpeed ? s : Math.Sign(s);

    void Advance()
    {
        progress += playbackSpeed;
        if (progress >= progressMax)
        {
            PlaybackRestart();
            return;
        }
        if (progress < 0)
        {
            progress = 0;
            playbackSpeed = 1;
        }
        Show(progress);
    }

    /// <summary>Puts every car where frame <paramref name="frame"/> (0 is the oldest kept) had it.</summary>
    void Show(int frame)
    {
        int kept = FramesKept;
        progressPercent = kept > 0 ? (float)frame / kept : 0f;
        long at = FirstKept + frame;
        foreach (var c in cars)
        {
            if (!c.transform.Owner.IsAlive || !c.states.Has(at)) continue;
            var s = c.states.At(at);
            if (c.body is { IsAlive: true } b) b.Teleport(s.pos, s.rot);
            else c.transform.SetPositionAndRotation(s.pos, s.rot);
            var wheels = c.wheelRotations.At(at);
            for (int i = 0; i < 4; i++)
                if (c.wheelTransforms[i] is { } w && w.Owner.IsAlive) w.Rotation = wheels[i];
            c.losses.Show(at, s);
        }
    }
}
