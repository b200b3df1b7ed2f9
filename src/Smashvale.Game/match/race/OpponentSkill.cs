using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Game.Core;

namespace Smashvale.Game.Match;

/// <summary>
/// Retunes a race driver every one to two seconds: a base skill from the race difficulty plus a rubber
/// band on its distance to the player, pulled through the settings' curve.
/// </summary>
public sealed class OpponentSkill : Component
{
    public const float FirstLapBoost = 0.4f, LateBoost = 0.2f, BaseDelay = 1f;

    public OpponentControl? o;
    public float skillBase, skillOffset, skillCurrent;
    public ProgressTracker? pT;
    public float aimForDistance = 10f;
    public float lastSkillRefresh;
    public float d;
    public float rbF = 1f;

    Engine.MathX.Rng? choices;

    protected override void OnWake() => o = GetComponent<OpponentControl>();

    protected override void OnStart()
    {
        skillOffset = 0f;
        pT = GetComponent<ProgressTracker>();
        if (pT == null) Log.Warning($"[OpponentSkill] '{Name}' has no progress tracker; its rubber band stays slack.");
        StartRoutine(SetBase());
    }

    IEnumerator SetBase()
    {
        yield return new WaitSeconds(BaseDelay);
        skillBase = BaseSkill(UtilityData.difficultyRace);
    }

    /// <summary>The skill a difficulty starts from: 0.2, and a tenth more per step.</summary>
    public static float BaseSkill(int difficulty) => difficulty * 0.1f + 0.2f;

    protected override void OnFrame()
    {
        float now = (float)World.Clock.Time;
        if (now <= lastSkillRefresh + 1f) return;
        lastSkillRefresh = now + (choices ??= World.Randoms.NewAgentStream()).Value;
        UpdateSkill();
    }

    public void UpdateSkill()
    {
        if (o == null || pT == null) return;
        var player = RaceManager.I?.playerPT;
        skillOffset = Offset(pT.raceCompletion, pT.progressDistance, player?.progressDistance ?? pT.progressDistance, out d);
        skillCurrent = Math.Clamp(skillBase + skillOffset, 0f, 1f);
        Apply(o, skillCurrent);
    }

    /// <summary>
    /// The rubber band: a boost at the very start (below 0.1 % of the race) and a smaller one from 0.9 %,
    /// else the curve at the gap to the player (−50 m .. +50 m read as 0.5 .. 1).
    /// </summary>
    public float Offset(float completion, float progress, float playerProgress, out float band)
    {
        band = 0f;
        if (completion < 0.1f) return FirstLapBoost;
        if (completion > 0.9f) return LateBoost;
        float gap = progress + aimForDistance - playerProgress;
        band = gap < -50f ? 0.5f : ((MathF.Min(gap, 50f) + 50f) / 100f + 1f) * 0.5f;
        return GameSettings.I?.rbCurve.Evaluate(band) ?? 0f;
    }

    /// <summary>Sets the driver's gains, wander and nitro habits from a skill of 0..1.</summary>
    public static void Apply(OpponentControl driver, float c)
    {
        driver.accelerationSensitivity = Lerp(GameSettings.sensAcc, c);
        driver.brakeSensitivity = Lerp(GameSettings.sensBrake, c);
        driver.accelerationWander = Lerp(GameSettings.accWander, c);
        driver.boostCooldown = Lerp(GameSettings.boostCooldown, c);
        driver.boostTime = Lerp(GameSettings.boostTime, c);
    }

    static float Lerp(System.Numerics.Vector2 range, float c) => range.X + c * (range.Y - range.X);
}
