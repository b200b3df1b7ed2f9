using System.Numerics;
using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Vehicles.Sound;

namespace Smashvale.Game.Effects;

/// <summary>A fireball that swells and fades each time its object is shown (pooled explosions), with its light dimming along.</summary>
public sealed class ExplosionFlash : Component
{
    public float startRadius = 0.6f, endRadius = 4.5f, seconds = 0.45f;
    public MeshRenderer? ball;
    public Light? glow;
    public float glowIntensity = 4f;
    /// <summary>The bang, by resource path; played where the fireball appears.</summary>
    public string? sound = "Sounds/Explosion";

    float age;
    Color colour;
    // A pooled explosion shown again plays its bang from the same sound object.
    readonly ReusedSoundSources blasts = new("Blast Sound AudioSource", 8f, 120f);

    protected override void OnEnable()
    {
        age = 0f;
        if (ball?.GetMaterial(0) is { } m)
        {
            if (colour.A == 0f) colour = m.Color;
            m.Color = colour;
        }
        Apply(0f);
        if (sound != null) blasts.Play(Transform.Position, CarAudio.Clip(sound), CarAudio.VolumeMulSounds);
    }

    protected override void OnDestroy() => blasts.DestroyAll(World);

    protected override void OnFrame()
    {
        if (age > seconds) return;
        age += World.Clock.FrameDelta;
        Apply(Mathf.Clamp01(age / seconds));
    }

    void Apply(float t)
    {
        float ease = 1f - (1f - t) * (1f - t);
        if (ball != null)
        {
            ball.Owner.SetActive(t < 1f);
            ball.Transform.LocalScale = new Vector3(Mathf.Lerp(startRadius, endRadius, ease));
            if (ball.GetMaterial(0) is { } m) m.Color = colour.WithAlpha(colour.A * (1f - t));
        }
        if (glow != null) glow.Intensity = glowIntensity * (1f - t);
    }
}
