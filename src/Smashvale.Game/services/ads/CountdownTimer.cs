using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Services.Ads;

/// <summary>"Skip Ad in N": counts down on real time each time it is enabled, then swaps its label for the close button.</summary>
public sealed class CountdownTimer : Component
{
    public float countdownTime = 5f;
    public Text? countdownText;
    public SceneObject? btnClose;
    public float currentTime;

    protected override void OnEnable() => StartRoutine(Run());

    IEnumerator Run()
    {
        btnClose?.SetActive(false);
        currentTime = countdownTime;
        var second = new WaitRealSeconds(1f);
        while (currentTime > 0f)
        {
            if (countdownText != null)
            {
                countdownText.Owner.SetActive(true);
                countdownText.Value = "Skip Ad in " + ((int)MathF.Ceiling(currentTime)).ToString();
            }
            yield return second;
            currentTime -= 1f;
        }
        if (countdownText != null) countdownText.Value = "0";
        Log.Info("Countdown Finished!");
        countdownText?.Owner.SetActive(false);
        btnClose?.SetActive(true);
    }
}

/// <summary>Hides its target for <see cref="delay"/> seconds of real time each time it is enabled.</summary>
public sealed class AutoDeactivateThenReactivate : Component
{
    public SceneObject? targetObject;
    public float delay = 3f;

    protected override void OnEnable()
    {
        if (targetObject != null) StartRoutine(HideFor(targetObject, new WaitRealSeconds(delay)));
    }

    internal static IEnumerator HideFor(SceneObject target, Wait wait)
    {
        target.SetActive(false);
        yield return wait;
        target.SetActive(true);
    }
}

/// <summary>Hides its target for 3 s of game time each time it is enabled.</summary>
public sealed class DeActiveAndActive : Component
{
    public SceneObject? ObjectTarget;

    protected override void OnEnable()
    {
        if (ObjectTarget != null) StartRoutine(AutoDeactivateThenReactivate.HideFor(ObjectTarget, new WaitSeconds(3f)));
    }
}
