using Smashvale.Engine.Scene;

namespace Smashvale.Engine.UI;

/// <summary>
/// Base of every UI component: it lives on an object with a <see cref="RectTransform"/> (added when
/// missing) and tells that rect transform it is there, so layout and drawing find it without a search.
/// </summary>
public abstract class UiBehaviour : Component
{
    RectTransform? rectTransform;

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform == null || !rectTransform.IsAlive || rectTransform.Owner != Owner)
                rectTransform = Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The time UI animations run on: real time, so screens work while the game is paused.</summary>
    protected float UnscaledDelta => Owner.World?.Clock.UnscaledDelta ?? 0f;

    internal abstract void Register(RectTransform rt);
    internal abstract void Unregister(RectTransform rt);

    protected internal override void OnWake() => Register(RectTransform);

    protected internal override void OnDestroy()
    {
        var rt = Owner.GetComponent<RectTransform>();
        if (rt != null) Unregister(rt);
    }
}
