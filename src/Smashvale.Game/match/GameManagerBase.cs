using System.Collections;
using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Game.Core;
using Smashvale.Game.Hud;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Match;

/// <summary>
/// What every match has in common: the cars in play, the spawn points, the 3-2-1-GO countdown that hands
/// control to the cars, placing a new car on the ground, the replay hooks and the results' time format.
/// </summary>
public abstract class GameManagerBase : Component, ICarMatchManager
{
    /// <summary>Above the given spawn position the ground ray starts, and how far down it looks.</summary>
    public const float GroundRayLift = 1f, GroundRayLength = 5f;
    /// <summary>A car placed on the ground rests this high above the hit.</summary>
    public const float GroundClearance = 0.75f;
    public const float CountdownVolume = 0.7f;

    [ThreadStatic] static GameManagerBase? instance;

    public SceneObject? CarPool;
    public Transform? playerCarTransform;
    public bool countdown;
    public bool playing;
    public bool gameOver;
    public bool startedReplay;
    public List<Transform> activeCars = [];
    public List<Transform> ememyCars = [];
    public Transform[] spawnpoints = [];
    public UIIngameBase? ui;
    public float resetHeight { get; set; } = -20f;
    public int m, s, ms;

    /// <summary>A car as it was when registered with the replay: its wheels' parents and places, to put them back for playback.</summary>
    sealed record ReplayRacer(Transform Car, Transform?[] Wheels, Transform?[] WheelParents, Vector3[] WheelPositions);

    readonly List<ReplayRacer> replayRacers = [];

    /// <summary>The match manager of the loaded scenes; null when there is none.</summary>
    public static GameManagerBase? Instance => SceneLookup.Find(ref instance, includeInactive: true);

    protected override void OnWake() => Created();

    protected override void OnEnable() => World.Services.Add<ICarMatchManager>(this);
    protected override void OnDisable() => World.Services.Remove<ICarMatchManager>(this);

    /// <summary>The creation hook: finds the HUD base.</summary>
    protected virtual void Created() => ui = UIIngameBase.I;

    // ---------- cars ----------

    /// <summary>Makes a car from the template at the pose; with <paramref name="setToGround"/> it first finds the ground under the pose.</summary>
    public SceneObject SpawnCar(ObjectTemplate template, Vector3 position, Quaternion rotation, bool setToGround, bool isPlayer)
    {
        if (setToGround) position = OnGround(position);
        return template.Instantiate(World, position, rotation);
    }

    /// <summary>The point <see cref="GroundClearance"/> above the ground under <paramref name="position"/>; the position itself over a hole.</summary>
    public static Vector3 OnGround(Vector3 position)
    {
        int layers = GameSettings.I?.groundLayers ?? PhysicsLayers.MaskOf(PhysicsLayers.Default, PhysicsLayers.Ground);
        if (Physics.Raycast(position + Vector3.UnitY * GroundRayLift, -Vector3.UnitY, out var hit, GroundRayLength, layers))
            return new Vector3(position.X, hit.Point.Y + GroundClearance, position.Z);
        return position;
    }

    // ---------- countdown ----------

    /// <summary>Waits real seconds, whatever the time scale or pause.</summary>
    public static Wait WaitForRealSeconds(float seconds) => new WaitRealSeconds(seconds);

    /// <summary>Fade in, "3", "2", "1", "GO!", then control to the cars half a second later.</summary>
    public IEnumerator Countdown()
    {
        countdown = true;
        var pause = ui?.btnPause;
        if (pause != null) pause.Interactable = false;
        ShowCountdown(null);
        // An ad that START asked for may still cover the screen: the countdown starts once it is closed.
        SetFade(1f);
        while (World.Services.Get<IFullScreenAd>() is { Covering: true }) yield return null;

        float elapsed = 0f;
        while (elapsed < 1f)
        {
            SetFade(1f - elapsed);
            elapsed += World.Clock.FrameDelta;
            yield return null;
        }

        yield return WaitForRealSeconds(0.5f);
        ShowCountdown("3");
        PlayCountdown(AudioManager.I?.countdownAudioBeep);
        yield return WaitForRealSeconds(1f);
        ShowCountdown("2");
        PlayCountdown(AudioManager.I?.countdownAudioBeep);
        yield return WaitForRealSeconds(1f);
        ShowCountdown("1");
        PlayCountdown(AudioManager.I?.countdownAudioBeep);
        ReplayCaptureStart();
        yield return WaitForRealSeconds(1f);
        ShowCountdown("GO!");
        PlayCountdown(AudioManager.I?.countdownAudioStart);
        countdown = false;
        yield return WaitForRealSeconds(0.5f);

        World.Clock.TimeScale = 1f;
        ui?.imgFadeIn?.Owner.SetActive(false);
        ShowCountdown(null);
        if (pause != null) pause.Interactable = true;
        OnCountdownEnd();
        playing = true;
    }

    void ShowCountdown(string? text)
    {
        var t = ui?.txtCountdown;
        if (t == null) return;
        if (text != null) t.Value = text;
        t.Owner.SetActive(text != null);
    }

    void SetFade(float alpha)
    {
        var img = ui?.imgFadeIn;
        if (img != null) img.Color = img.Color with { A = Math.Clamp(alpha, 0f, 1f) };
    }

    void PlayCountdown(AudioClip? clip)
    {
        float volume = (AudioManager.I?.volumeMulSounds ?? 1f) * CountdownVolume;
        GetComponent<AudioSource>()?.PlayOneShot(clip, volume);
    }

    /// <summary>Hands control to every car in play and lets their bodies move freely.</summary>
    public virtual void OnCountdownEnd()
    {
        foreach (var car in activeCars)
        {
            if (car == null || !car.Owner.IsAlive) continue;
            var cc = car.Owner.GetComponent<VCK_CarControllerV3>();
            if (cc != null) cc.canControl = true;
            var body = car.Owner.GetComponent<RigidBody>();
            if (body != null) body.Freeze = BodyFreeze.None;
        }
    }

    // ---------- replay ----------

    IReplayRecorder? Recorder => Owner.World?.Services.Get<IReplayRecorder>();

    public void ReplayCaptureInit()
    {
        replayRacers.Clear();
        Recorder?.CaptureReset();
    }

    /// <summary>Registers the car and its wheels, front-left, front-right, rear-left, rear-right.</summary>
    public void ReplayAddRacer(VCK_CarControllerV3 car)
    {
        Transform?[] wheels = [car.FrontLeftWheelTransform, car.FrontRightWheelTransform, car.RearLeftWheelTransform, car.RearRightWheelTransform];
        var parents = new Transform?[4];
        var places = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            parents[i] = wheels[i]?.Parent;
            places[i] = wheels[i]?.LocalPosition ?? Vector3.Zero;
        }
        replayRacers.Add(new ReplayRacer(car.Transform, wheels, parents, places));
        Recorder?.AddCar(car.Transform, wheels);
    }

    public void ReplayCaptureStart() => Recorder?.CaptureStart();
    public void ReplayCaptureEnd() => Recorder?.CaptureEnd();

    /// <summary>Starts watching the replay: the recorded cars become puppets and playback starts over.</summary>
    public void ReplayPlaybackStart()
    {
        startedReplay = true;
        ClearRacersForReplay();
        Recorder?.PlaybackRestart();
    }

    /// <summary>Turns every recorded car into a puppet that moves only where the replay puts it, its wheels back on its axles.</summary>
    public virtual void ClearRacersForReplay()
    {
        foreach (var r in replayRacers)
        {
            if (!r.Car.Owner.IsAlive) continue;
            for (int i = 0; i < 4; i++)
            {
                var w = r.Wheels[i];
                if (w == null || !w.Owner.IsAlive) continue;
                w.SetParent(r.WheelParents[i] is { } p && p.Owner.IsAlive ? p : r.Car, false);
                w.LocalPosition = r.WheelPositions[i];
            }
            // Every wheel loses its physics, whichever of them carry any (a fallen wheel gained a body of its own).
            foreach (var w in r.Wheels)
            {
                if (w == null || !w.Owner.IsAlive) continue;
                if (w.Owner.GetComponent<RigidBody>() is { } b) World.Destroy(b);
                if (w.Owner.GetComponent<Collider>() is { } c) World.Destroy(c);
            }
            if (r.Car.Owner.GetComponent<RigidBody>() is { } body)
            {
                body.UseGravity = false;
                body.IsKinematic = true;
            }
            StripHierarchy(r.Car);
        }
    }

    /// <summary>Game scripts a puppet keeps: they only hold its looks.</summary>
    static readonly HashSet<Type> KeptByPuppets = [typeof(WheelMeshMerger)];

    void StripHierarchy(Transform t)
    {
        var o = t.Owner;
        foreach (var c in o.Components)
            if (IsBehaviour(c) && !KeptByPuppets.Contains(c.GetType())) World.Destroy(c);
        if (o.GetComponent<WheelCollider>() is { } wc) wc.Enabled = false;
        if (o.GetComponent<AudioSource>() is { } a) World.Destroy(a);
        if (o.GetComponent<ParticleSystem>() != null || o.GetComponent<Camera>() != null)
        {
            World.Destroy(o);
            return;
        }
        foreach (var child in t.Children.ToArray()) StripHierarchy(child);
    }

    /// <summary>A game script (the engine's own bodies, colliders, renderers, sounds and the like are not).</summary>
    static bool IsBehaviour(Component c) => c.IsAlive && c.GetType().Assembly == typeof(GameManagerBase).Assembly;

    // ---------- time ----------

    /// <summary>Minutes, seconds and hundredths joined by colons: 75.5 s gives "01:15:50".</summary>
    public string FormatTime(float seconds)
    {
        (m, s, ms) = RaceTimes.Split(seconds);
        return RaceTimes.Format(seconds);
    }

    public void EndGame() { }
}
