using Smashvale.Engine.Graphics;
using Smashvale.Engine.Scene;

namespace Smashvale.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
public enum Transition { None, ColorTint, SpriteSwap }
public enum NavigationMode { None, Automatic }

/// <summary>The tint of each state, times a multiplier, faded in over a duration of real time.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>Sprites shown in place of the image's own sprite in each state (none keeps the image's sprite).</summary>
public record struct SpriteState(Sprite? Highlighted, Sprite? Pressed, Sprite? Selected, Sprite? Disabled);

/// <summary>
/// A control that can be interactable, pressed, hovered and selected, and shows which by tinting (or
/// swapping the sprite of) its target graphic: disabled wins over pressed, pressed over selected,
/// selected over highlighted. Canvas groups above it that are not interactable disable it too.
/// Looks fade on real time, so they follow at time scale 0.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    bool pointerDown, pointerInside, selected;
    Color fadeFrom = Color.White, fadeTo = Color.White;
    float fadeTime, fadeDuration;
    Sprite? baseSprite;
    bool spriteSwapped;

    public bool Interactable { get; set; } = true;
    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public SpriteState SpriteState { get; set; }
    /// <summary>The graphic the looks apply to (the graphic on this object when not set).</summary>
    public Graphic? TargetGraphic { get; set; }
    /// <summary>The toolkit does no automatic navigation; the mode is kept for the game's own navigation.</summary>
    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    public SelectionState CurrentState { get; private set; }

    public bool IsPointerDown => pointerDown;
    public bool IsPointerInside => pointerInside;
    public bool IsSelected => selected;

    /// <summary>Interactable itself and under no non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled && !g.Interactable) return false;
        return true;
    }

    /// <summary>Makes this the event system's selection.</summary>
    public void Select() => EventSystem.Current?.SetSelected(Owner);

    internal override void Register(RectTransform rt) { }
    internal override void Unregister(RectTransform rt) { }

    protected internal override void OnWake()
    {
        base.OnWake();
        TargetGraphic ??= Owner.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        pointerDown = pointerInside = false;
        selected = EventSystem.Current?.CurrentSelected == Owner;
        CurrentState = Evaluate();
        ApplyAtOnce();
    }

    protected internal override void OnDisable()
    {
        pointerDown = pointerInside = selected = false;
        if (TargetGraphic != null) TargetGraphic.tint = Color.White;
        RestoreSprite();
    }

    protected internal override void OnFrame()
    {
        var state = Evaluate();
        if (state != CurrentState)
        {
            CurrentState = state;
            StartTransition();
        }
        if (fadeTime < fadeDuration && TargetGraphic != null)
        {
            fadeTime += UnscaledDelta;
            TargetGraphic.tint = Color.Lerp(fadeFrom, fadeTo, fadeDuration <= 0f ? 1f : fadeTime / fadeDuration);
        }
        StepControl();
    }

    /// <summary>Per-frame work of the control itself (after its look is updated).</summary>
    protected virtual void StepControl() { }

    SelectionState Evaluate()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (pointerDown) return SelectionState.Pressed;
        if (selected) return SelectionState.Selected;
        if (pointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    void StartTransition()
    {
        var g = TargetGraphic;
        if (g == null) return;
        if (Transition == Transition.ColorTint)
        {
            fadeFrom = g.tint;
            fadeTo = Colors.For(CurrentState) * Colors.ColorMultiplier;
            fadeTime = 0f;
            fadeDuration = Colors.FadeDuration;
            if (fadeDuration <= 0f) g.tint = fadeTo;
        }
        else if (Transition == Transition.SpriteSwap) SwapSprite();
    }

    void ApplyAtOnce()
    {
        var g = TargetGraphic;
        if (g == null) return;
        if (Transition == Transition.ColorTint)
        {
            g.tint = fadeTo = Colors.For(CurrentState) * Colors.ColorMultiplier;
            fadeTime = fadeDuration = 0f;
        }
        else if (Transition == Transition.SpriteSwap) SwapSprite();
    }

    void SwapSprite()
    {
        if (TargetGraphic is not Image img) return;
        if (!spriteSwapped) { baseSprite = img.Sprite; spriteSwapped = true; }
        var s = SpriteState;
        img.Sprite = CurrentState switch
        {
            SelectionState.Highlighted => s.Highlighted,
            SelectionState.Pressed => s.Pressed,
            SelectionState.Selected => s.Selected,
            SelectionState.Disabled => s.Disabled,
            _ => null,
        } ?? baseSprite;
    }

    void RestoreSprite()
    {
        if (spriteSwapped && TargetGraphic is Image img) img.Sprite = baseSprite;
        spriteSwapped = false;
    }

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) pointerDown = true; }
    public virtual void OnPointerUp(PointerEventData e) => pointerDown = false;
    public virtual void OnPointerEnter(PointerEventData e) => pointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => pointerInside = false;
    public virtual void OnSelect() => selected = true;
    public virtual void OnDeselect() => selected = false;
}

/// <summary>A push button: a click (pointer or <see cref="Click"/>) runs <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Clicks from code, as a pointer would: only when active and interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    public void OnPointerClick(PointerEventData e) => Click();
}
