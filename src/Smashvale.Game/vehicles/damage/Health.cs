using Smashvale.Engine.Graphics;
using Smashvale.Engine.MathX;
using Smashvale.Engine.Scene;
using Smashvale.Game.Content.Effects;

namespace Smashvale.Game.Vehicles.Damage;

/// <summary>
/// A car's hit points. Every change advances the window glass through its damage stages and darkens the
/// body; at zero the car dies once: loose parts are flung off and the controller wrecks the car.
/// </summary>
public sealed class Health : Component
{
    public const string DamageProperty = "_Damage";
    static readonly Color HitFlash = new(1f, 0.92156863f, 0.015686275f, 1f);
    const float DeathForce = 500f, DeathRadius = 10f, DeathLift = 3f, ShatterSeconds = 2f;

    public float maxHealth = 100f;
    public float curHealth;
    public bool alive;
    /// <summary>Parts flung off at death.</summary>
    public SceneObject[] disconnectOnDeath = [];
    public CarInfo? car;
    public bool invincible;
    public bool isPlayer;
    /// <summary>The window glass stage now shown.</summary>
    public int glassI;

    MeshRenderer? BodyMR => car?.bodyMR;
    MeshRenderer? WindowMR => car?.windowMR;

    /// <summary>
    /// The window's pane of each glass stage, this car's own copies, made when the car starts: a crash then changes
    /// the pane without making a material (or a stage's textures) mid-match. (The shatter bursts are made ready by the collision manager.)
    /// </summary>
    Material?[] panes = [];

    protected override void OnStart()
    {
        alive = true;
        curHealth = maxHealth;
        car = GetComponent<CarInfo>();
        isPlayer = GetComponent<IPlayerCarDriver>() != null;
        BodyMR?.GetMaterial(0)?.SetFloat(DamageProperty, 0f);
        MakePanes();
        ShowGlass(0, shatter: false);
    }

    void MakePanes()
    {
        var effects = CarEffects.I;
        var window = WindowMR;
        if (window == null || effects == null || effects.glassMaterials.Length == 0) return;
        var shown = window.GetSharedMaterial(0);
        panes = new Material?[effects.glassMaterials.Length];
        for (int i = 0; i < panes.Length; i++)
        {
            // The window's own copy of the stage's glass, as the renderer makes it.
            window.SetSharedMaterial(0, GlassMaterials.Load(effects.glassMaterials[i]));
            panes[i] = window.GetMaterial(0);
        }
        window.SetSharedMaterial(0, shown);
    }

    float Fraction => maxHealth > 0f ? curHealth / maxHealth : 0f;

    /// <summary>Adds <paramref name="change"/> (negative for damage); a limited hit takes at most a third of full health over the car's strength, in whole points.</summary>
    public void ChangeHealth(float change, bool limitDamage)
    {
        var glass = CarEffects.I?.glassMaterials;
        if (glass is { Length: > 0 })
        {
            int stage = Mathf.RoundToInt((1f - Fraction) * (glass.Length - 1));
            if (stage != glassI) ShowGlass(stage, shatter: true);
        }
        BodyMR?.GetMaterial(0)?.SetFloat(DamageProperty, 1f - Fraction);

        if (change < 0f && limitDamage)
        {
            float cap = -(maxHealth / 3f / CarStrength.Of(car));
            change = MathF.Truncate(MathF.Max(change, cap));
        }
        curHealth = Math.Clamp(curHealth + change, 0f, MathF.Max(0f, maxHealth));
        if (!invincible && curHealth <= 0f) Die();

        if (isPlayer)
        {
            float g = Mathf.Clamp01(Fraction);
            var body = curHealth <= 0f ? new Color(0f, 0f, 0f, 1f) : new Color(1f, g, g, 1f);
            Owner.World?.Events.Raise(new PlayerHealthChanged(this, curHealth, maxHealth, body));
        }
    }

    /// <summary>The colour the player's car-body icon flashes before easing to its health colour.</summary>
    public static Color HitColor => HitFlash;

    /// <summary>All hit points at once: the car dies unless invincible.</summary>
    public void Destroy() => ChangeHealth(-maxHealth, false);

    /// <summary>Once: flings the loose parts and wrecks the car.</summary>
    public void Die()
    {
        if (!alive) return;
        alive = false;
        GetComponent<VCK_CarControllerV3>()?.Destroy();
        var centre = Transform.Position;
        foreach (var part in disconnectOnDeath)
        {
            if (part == null || !part.IsAlive) continue;
            LooseParts.Loosen(part).AddExplosionForce(DeathForce, centre, DeathRadius, DeathLift);
        }
    }

    /// <summary>Makes glass material <paramref name="stage"/> the window's, keeping the window's tint.</summary>
    void ShowGlass(int stage, bool shatter)
    {
        glassI = stage;
        var effects = CarEffects.I;
        var windowMR = WindowMR;
        if (windowMR == null || effects == null || effects.glassMaterials.Length == 0) return;
        var tint = windowMR.GetSharedMaterial(0)?.Color ?? Color.White;
        int i = Math.Clamp(stage, 0, effects.glassMaterials.Length - 1);
        if (i < panes.Length && panes[i] is { } pane)
        {
            pane.Color = tint;
            windowMR.SetSharedMaterial(0, pane);
        }
        else
        {
            windowMR.SetSharedMaterial(0, GlassMaterials.Load(effects.glassMaterials[i]));
            windowMR.GetMaterial(0)!.Color = tint;
        }
        if (!shatter || string.IsNullOrEmpty(effects.glassShatterPrefab)) return;
        var template = World.Resources.LoadTemplate(effects.glassShatterPrefab);
        if (template == null) return;
        var pool = ObjectPool.Of(World);
        pool.Return(pool.Get(template, Transform.Position, System.Numerics.Quaternion.Identity), ShatterSeconds);
    }
}
