/*
 * Forwards static calls to the tween runner of the current world, looked up on each call and added
 * to that world on first use, even by a mere query.
 */
using System.Numerics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.Time;

/// <summary>Scale tweens on the current world (see <see cref="TweenRunner"/>).</summary>
public static class Tweens
{
    static TweenRunner Runner => TweenRunner.Of(World.Current);

    public static TweenHandle Scale(Transform target, Vector3 to, float duration, Ease ease = Ease.Linear,
        Action? onComplete = null, float delay = 0f, bool realTime = false) =>
        Runner.Scale(target, to, duration, ease, onComplete, delay, realTime);

    /// <summary>
    /// The single number serves all three axes: 1.2 becomes (1.2, 1.2, 1.2).
    /// </summary>
    public static TweenHandle Scale(Transform target, float to, float duration, Ease ease = Ease.Linear,
        Action? onComplete = null, float delay = 0f, bool realTime = false) =>
        Runner.Scale(target, to, duration, ease, onComplete, delay, realTime);

    public static bool Kill(Transform target, bool complete = false) => Runner.Kill(target, complete);
    public static bool IsTweening(Transform target) => Runner.IsTweening(target);
}
