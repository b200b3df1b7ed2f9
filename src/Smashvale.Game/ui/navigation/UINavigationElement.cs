using System.Collections;
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.Time;
using Smashvale.Engine.UI;
using Smashvale.Game.Core;

namespace Smashvale.Game.Navigation;

/// <summary>
/// A control the gamepad and keyboard reach: explicit neighbours in four directions, one focus moved among
/// them, a move cooldown shared by every element (real time, so menus work while the game is paused) and an
/// optional shortcut button that clicks it from anywhere on its screen. The kinds (slider, input field, track
/// list) replace the creation step, the frame step and <see cref="Select"/>.
/// </summary>
public class UINavigationElement : Component
{
    public enum Direction { Up = 0, Down = 1, Left = 2, Right = 3, None = 4 }
    public enum ButtonTrigger { None = 0, A = 1, B = 2 }

    public const float COOLDOWNNAV = 0.3f;

    public bool selected;
    public ButtonTrigger btnTrigger = ButtonTrigger.None;
    /// <summary>While any of these is active in the hierarchy the shortcut button does nothing.</summary>
    public SceneObject[] blockedBy = [];
    public UINavigationElement? up, down, left, right;
    /// <summary>Receives the focus after this element is clicked from the keyboard or gamepad.</summary>
    public UINavigationElement? selectOnClick;
    public Button? btn;
    /// <summary>The focus highlight, standing in for the selected look of a button that is not interactable.</summary>
    public SceneObject? selectedImage;

    sealed class Shared { public double lastNav; }
    static readonly WorldLocal<Shared> shared = new();

    /// <summary>Real time of the last focus change or value step, shared by every element of the world.</summary>
    public static double lastNav
    {
        get => shared.Value.lastNav;
        set => shared.Value.lastNav = value;
    }

    long clickedFrame = -1, focusFrame = -1;

    protected double Now => World.Clock.RealTime;
    protected bool CooledDown => Now >= lastNav + COOLDOWNNAV;

    // ---------- life ----------

    protected override void OnWake()
    {
        // The world's shared cooldown is made with its first element, while a screen is built, not at the first focus.
        _ = shared.Value;
        btn ??= GetComponent<Button>();
        if (btn != null) btn.Navigation = NavigationMode.None;
        CreateHighlight();
        if (selected) btn?.Select();
    }

    void CreateHighlight()
    {
        var path = World.FindObjectOfType<Utility>(includeInactive: true)?.selectedImagePrefab;
        var template = string.IsNullOrEmpty(path) ? null : World.Resources.LoadTemplate(path);
        if (template == null) return;
        selectedImage = template.Instantiate(World, Transform);
        if (selectedImage.GetComponent<RectTransform>() is { } rt)
        {
            rt.Transform.LocalScale = System.Numerics.Vector3.One;
            rt.AnchoredPosition = System.Numerics.Vector2.Zero;
            rt.SizeDelta = System.Numerics.Vector2.Zero;
        }
        selectedImage.Transform.SetAsFirstSibling();
        selectedImage.SetActive(false);
    }

    protected override void OnDisable()
    {
        selected = false;
        if (selectedImage is { ActiveSelf: true }) selectedImage.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (NavInput.Typing) return;
        if (selected) StepFocused();
        StepShortcut();
    }

    void StepFocused()
    {
        // A focus taken this frame waits for the next: one press never runs down a chain of buttons.
        if (btn == null || focusFrame == World.Clock.FrameCount) return;
        var es = EventSystem.Current;
        if (es != null && es.CurrentSelected != Owner) btn.Select();
        if (!btn.IsInteractable() && selectedImage is { ActiveSelf: false }) selectedImage.SetActive(true);
        if (CooledDown && TryMove()) return;
        if (btn.IsInteractable() && Input.GetButtonDown("Submit")) ClickAndPass();
    }

    void StepShortcut()
    {
        if (btn == null || !btn.IsInteractable() || !BtnTrigger() || IsBlocked()) return;
        ClickAndPass();
    }

    bool IsBlocked()
    {
        foreach (var b in blockedBy) if (b is { IsAlive: true, ActiveInHierarchy: true }) return true;
        return false;
    }

    /// <summary>Runs the click (at most once a frame, however many buttons ask) and hands the focus on.</summary>
    void ClickAndPass()
    {
        long frame = World.Clock.FrameCount;
        if (clickedFrame == frame) return;
        clickedFrame = frame;
        btn!.Click();
        if (selectOnClick != null) MoveFocus(selectOnClick, Direction.None);
    }

    /// <summary>The first of up, down, right, left that is held and has a neighbour moves the focus there.</summary>
    protected bool TryMove()
    {
        var d = NavInput.Read();
        if (d.Up && up != null) { MoveFocus(up, Direction.Up); return true; }
        if (d.Down && down != null) { MoveFocus(down, Direction.Down); return true; }
        if (d.Right && right != null) { MoveFocus(right, Direction.Right); return true; }
        if (d.Left && left != null) { MoveFocus(left, Direction.Left); return true; }
        return false;
    }

    /// <summary>
    /// Leaves this element for <paramref name="target"/>. When no active element is found along the way the
    /// focus stays here, so a ring of hidden elements never leaves the screen without a focus.
    /// </summary>
    protected void MoveFocus(UINavigationElement target, Direction dir)
    {
        var taker = target.FindTaker(dir);
        if (taker == null)
        {
            lastNav = Now;
            return;
        }
        LoseFocus();
        taker.TakeFocus();
    }

    /// <summary>Hides this element's marks and clears its flag; kinds add their own marks.</summary>
    protected virtual void LoseFocus()
    {
        if (selectedImage is { ActiveSelf: true }) selectedImage.SetActive(false);
        selected = false;
    }

    /// <summary>The element that takes a request arriving here along <paramref name="dir"/>: this one when active, else the next active one in that direction.</summary>
    public UINavigationElement? FindTaker(Direction dir)
    {
        // A loop of hidden elements ends the walk when it comes round to a marker that jumps to the walker
        // after 1, 2, 4... steps (Brent's cycle test): every element of the loop has been tried by then, and
        // a move allocates nothing.
        var e = this;
        var marker = this;
        for (int taken = 0, limit = 1; ; )
        {
            if (e.IsAlive && e.Owner.ActiveInHierarchy) return e;
            if (dir == Direction.None) { e.LogPassNone(); return null; }
            e = e.Next(dir);
            if (e == null || ReferenceEquals(e, marker)) return null;
            if (++taken == limit) { marker = e; limit *= 2; taken = 0; }
        }
    }

    UINavigationElement? Next(Direction dir) => dir switch
    {
        Direction.Up => up,
        Direction.Down => down,
        Direction.Left => left,
        Direction.Right => right,
        _ => null,
    };

    /// <summary>The log line of a direct request that reached a hidden element.</summary>
    protected virtual void LogPassNone() => Log.Error("Wat " + Owner.Name);

    /// <summary>Gives the focus to this element, or passes it on along <paramref name="dir"/> when its object is hidden.</summary>
    public void Select(Direction dir)
    {
        var taker = FindTaker(dir);
        taker?.TakeFocus();
    }

    /// <summary>This element (active) takes the focus: the kinds mark their own inner focus.</summary>
    protected virtual void TakeFocus()
    {
        selected = true;
        focusFrame = World.Clock.FrameCount;
        lastNav = Now;
        btn ??= GetComponent<Button>();
        btn?.Select();
        if (btn != null && !btn.IsInteractable()) selectedImage?.SetActive(true);
        if (World.Clock.TimeScale == 0f && btn != null) StartRoutine(ForcedSelection());
    }

    /// <summary>Makes the toolkit redraw the selected look while time stands still.</summary>
    IEnumerator ForcedSelection()
    {
        yield return WaitEndOfFrame.Instance;
        EventSystem.Current?.SetSelected(null);
        yield return WaitEndOfFrame.Instance;
        btn?.Select();
    }

    /// <summary>Whether the shortcut button was pressed this frame.</summary>
    public bool BtnTrigger() => btnTrigger switch
    {
        ButtonTrigger.A => Input.GetButtonDown("Submit"),
        ButtonTrigger.B => Input.GetButtonDown("Cancel"),
        _ => false,
    };
}

/// <summary>The direction the player holds, from the sign of both sticks' axes (the magnitude is not used).</summary>
public readonly record struct NavInput(bool Up, bool Down, bool Left, bool Right)
{
    /// <summary>A text field is taking the keyboard: letters, Space and Enter are the player's text.</summary>
    public static bool Typing => EventSystem.Current?.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true };

    public static NavInput Read()
    {
        float v = Input.GetAxisRaw("Vertical"), v2 = Input.GetAxisRaw("Vertical2");
        float h = Input.GetAxisRaw("Horizontal"), h2 = Input.GetAxisRaw("Horizontal2");
        return new NavInput(v > 0f || v2 > 0f, v < 0f || v2 < 0f, h < 0f || h2 < 0f, h > 0f || h2 > 0f);
    }
}
