using System.Numerics;
using Smashvale.Engine.Audio;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.Physics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;
using Smashvale.Game.Vehicles;

namespace Smashvale.Game.Helpers;

/// <summary>Turns its object about its own y axis, <see cref="speed"/> degrees per second of game time.</summary>
public sealed class CameraRotator : Component
{
    public float speed;
    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, speed * World.Clock.DeltaTime, 0f));
}

/// <summary>Turns its object about its own downward axis, <see cref="speed"/> degrees per second.</summary>
public sealed class RotateGO : Component
{
    public float speed = 10f;
    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, -speed * World.Clock.DeltaTime, 0f));
}

/// <summary>Turns its object about its own up axis at 7 degrees per second while <see cref="rotate"/>.</summary>
public sealed class RotateObject : Component
{
    public bool rotate = true;
    protected override void OnStart() => rotate = true;
    protected override void OnFrame()
    {
        if (rotate) Transform.Rotate(new Vector3(0f, 7f * World.Clock.DeltaTime, 0f));
    }
}

/// <summary>Orbits its object around the world point <see cref="pivot"/> about the world up axis.</summary>
public sealed class RotateTornado : Component
{
    public float speed = 30f;
    public Vector3 pivot = new(0f, 50f, 0f);
    protected override void OnFrame() => Transform.RotateAround(pivot, Vector3.UnitY, speed * World.Clock.DeltaTime);
}

/// <summary>Spins its rigid body by <see cref="rotateAround"/> × <see cref="rotationSpeed"/> degrees per second, in its own axes.</summary>
public sealed class RotateAroundRigidbody : Component
{
    public Vector3 rotateAround;
    public float rotationSpeed;
    public RigidBody? rb;

    protected override void OnStart() => rb ??= GetComponent<RigidBody>();

    protected override void OnPhysicsStep()
    {
        if (rb == null) return;
        var turn = Engine.MathX.Rotation.Euler(rotateAround * World.Clock.FixedDelta * rotationSpeed);
        rb.MoveRotation(rb.Transform.Rotation * turn);
    }
}

/// <summary>Orbits its object in real time, so it keeps turning while the game is paused (menus, photo mode).</summary>
public sealed class RotateAroundUnscaledTime : Component
{
    public Vector3 rotateAround;
    public float rotationSpeed;
    public Transform? rotationCenter;

    protected override void OnFrame()
    {
        var center = rotationCenter != null ? rotationCenter.Position : Transform.Position;
        var axis = Transform.TransformDirection(rotateAround);
        if (axis.LengthSquared() < 1e-12f) return;
        Transform.RotateAround(center, Vector3.Normalize(axis), World.Clock.UnscaledDelta * rotationSpeed);
    }
}

/// <summary>Tiles its material's main texture by its world scale, so stretched walls keep square bricks.</summary>
public sealed class AutoTileTexture : Component
{
    public float scaleToTiles = 1f;
    public bool useXY = true;

    protected override void OnStart()
    {
        if (GetComponent<Renderer>()?.Material is not { } m) return;
        var s = Transform.LossyScale;
        m.MainTextureTiling = new Vector2(s.X * scaleToTiles, (useXY ? s.Y : s.Z) * scaleToTiles);
    }
}

/// <summary>Turns a car body's reflection with the car's speed ("_Rotation" of its material).</summary>
public sealed class CarCubeMapAnimator : Component
{
    public const string RotationProperty = "_Rotation";

    public Renderer? m_renderer;
    public VCK_CarControllerV3? car;
    public float r;
    public float speed = 1f;

    protected override void OnStart() => car ??= Transform.Root.Owner.GetComponent<VCK_CarControllerV3>();

    protected override void OnFrame()
    {
        if (m_renderer?.Material is not { } m || car == null) return;
        r += World.Clock.DeltaTime * car.speed * speed;
        var rot = Matrix4x4.CreateRotationX(r * MathF.PI / 180f);
        m.SetVector(RotationProperty + "0", new Vector4(rot.M11, rot.M12, rot.M13, rot.M14));
        m.SetVector(RotationProperty + "1", new Vector4(rot.M21, rot.M22, rot.M23, rot.M24));
        m.SetVector(RotationProperty + "2", new Vector4(rot.M31, rot.M32, rot.M33, rot.M34));
    }
}

/// <summary>Detaches its object (a blob shadow) from its parent when it starts.</summary>
public sealed class ShadowProjectorFollowPlayer : Component
{
    protected override void OnStart() => Transform.SetParent(null, true);
}

/// <summary>Keeps its audio source at the sound-effects volume of the sound switch.</summary>
public sealed class SoundEffect : Component
{
    public AudioSource? aS;
    AudioManager? am;

    protected override void OnStart()
    {
        am = AudioManager.I;
        aS = GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        if (am == null || aS == null) return;
        if (aS.Volume != am.volumeMulSounds) aS.Volume = am.volumeMulSounds;
    }
}

/// <summary>Turns its object about y by <see cref="speed"/> degrees at the end of every frame (per frame, not per second).</summary>
public sealed class TurntableConstraint : Component
{
    public float speed = 1f;
    public bool randomStart = true;

    protected override void OnWake()
    {
        if (randomStart) Transform.Rotate(new Vector3(0f, World.Randoms.Cosmetic.Range(0f, 360f), 0f));
    }

    protected override void OnLateFrame() => Transform.Rotate(new Vector3(0f, speed, 0f));
}

/// <summary>A light that fades from 4 to 0 over <see cref="maxTime"/> seconds (a flare left on the road).</summary>
public sealed class FadeLight : Component
{
    public Light? lightToDim;
    public float maxTime = 30f;
    public float mEndTime, mStartTime;

    protected override void OnWake()
    {
        mStartTime = (float)World.Clock.Time;
        mEndTime = mStartTime + maxTime;
    }

    protected override void OnFrame()
    {
        if (lightToDim == null) return;
        lightToDim.Intensity = Intensity((float)World.Clock.Time, mStartTime, mEndTime);
    }

    /// <summary>4 × where now lies between end (0) and start (1), clamped; 0 when start equals end.</summary>
    public static float Intensity(float now, float start, float end) =>
        start == end ? 0f : 4f * Math.Clamp((now - end) / (start - end), 0f, 1f);
}

/// <summary>The frame-rate read-out: "N FPS" in green, yellow or red, refreshed every <see cref="updateInterval"/> seconds.</summary>
public sealed class FramerateCounter : Component
{
    public static readonly Color Green = new(0f, 1f, 0f, 1f), Yellow = new(1f, 0.92156863f, 0.015686275f, 1f), Red = new(1f, 0f, 0f, 1f);

    public float updateInterval = 0.5f;
    public Text? fpsText;
    public float accum;
    public int frames;
    public float timeleft;
    public Color color = Color.White;

    protected override void OnStart()
    {
        fpsText ??= GetComponent<Text>();
        timeleft = updateInterval;
    }

    protected override void OnFrame()
    {
        var clock = World.Clock;
        if (clock.FrameDelta <= 0f) return;   // paused: a frame of delta 0 would make the mean infinite
        timeleft -= clock.FrameDelta;
        accum += clock.TimeScale / clock.FrameDelta;
        frames++;
        if (timeleft > 0f) return;
        float fps = accum / frames;
        color = ColourFor(fps, color);
        if (fpsText != null)
        {
            Span<char> label = stackalloc char[16];
            ((int)fps).TryFormat(label, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            " FPS".CopyTo(label[n..]);
            fpsText.SetValue(label[..(n + 4)]);
            fpsText.Color = color;
        }
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }

    /// <summary>Green above 30, yellow strictly between 20 and 30, red below 20; exactly 20 or 30 keeps the last colour.</summary>
    public static Color ColourFor(float fps, Color last) =>
        fps > 30f ? Green : fps < 20f ? Red : fps > 20f && fps < 30f ? Yellow : last;
}

/// <summary>Pulses its text's alpha between 0 and 1 (a "press start" line).</summary>
public sealed class TextAlpha : Component
{
    public float fadeSpeed = 2f;
    public Text? text;

    protected override void OnStart() => text ??= GetComponent<Text>();

    protected override void OnFrame()
    {
        if (text == null || !text.Enabled || text.Value.Length == 0) return;
        var c = text.Color;
        text.Color = new Color(c.R, c.G, c.B, PingPong((float)World.Clock.Time * fadeSpeed, 1f));
    }

    /// <summary>A triangle wave from 0 up to <paramref name="length"/> and back.</summary>
    public static float PingPong(float t, float length)
    {
        float m = t % (2f * length);
        if (m < 0f) m += 2f * length;
        return length - MathF.Abs(m - length);
    }
}

/// <summary>Shuttles its object along world x between −7 and 7 at 2 m per second.</summary>
public sealed class TranslateObject : Component
{
    protected override void OnFrame()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(TextAlpha.PingPong(2f * (float)World.Clock.Time, 14f) - 7f, p.Y, p.Z);
    }
}
