/*
 * Keeps one focus element for a whole track list and tracks the highlighted row in currentTrack.
 * Setup copies the rows from the track list on the same object; TakeFocus doesn't, so the rows
 * must be in place before the focus arrives. From then on OnFrame reads the stick through StepMove
 * and then the "Submit" press, and SelectTrackElement moves the highlight and the scroll view
 * together.
 */
using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Menu;

namespace Smashvale.Game.Navigation;

/// <summary>
/// The track list as one focus element: up and down move an inner highlight along the list (and leave it at
/// its ends), left and right leave it, "Submit" presses the highlighted track, and the scroll view follows.
/// </summary>
public sealed class UINavigationTrackSelection : UINavigationElement
{
    public UITrackSelectionElement[] btnsTrack = [];
    public int currentTrack;
    public SceneObject? pnlUnlock;
    public ScrollRect? scrollRect;

    int Count => btnsTrack.Length;

    protected override void OnWake() { }

    /// <summary>Takes the elements of the track list on the same object.</summary>
    public void Setup()
    {
        var list = GetComponent<UITrackSelection>();
        if (list == null) { Log.Error($"[UINavigationTrackSelection] '{Owner.Name}' has no track list."); return; }
        btnsTrack = [.. list.Elements];
        foreach (var e in btnsTrack)
            if (e.button != null) e.button.Navigation = NavigationMode.None;
        // The inner Max gives an empty list the range 0 to 0, as Math.Clamp throws when the
        // maximum is below the minimum.
        currentTrack = Math.Clamp(currentTrack, 0, Math.Max(0, Count - 1));
    }

    public void SelectTrackElement(int i)
    {
        if (Count == 0) return;
        // The old border goes off before currentTrack changes, because Current looks the row up by
        // that index.
        Current?.borderHighlighted?.SetActive(false);
        currentTrack = Math.Clamp(i, 0, Count - 1);
        var e = btnsTrack[currentTrack];
        e.button?.Select();
        e.borderHighlighted?.SetActive(true);
        if (scrollRect != null)
        {
            // The position runs from 1 at the top to 0 at the bottom. With 10 tracks, track 4
            // gives p = 0.5, raised to 0.55 as it lies in the first half; track 5 gives 0.4
            // unchanged, and track 9 gives 0.
            float p = Math.Clamp(1f - (currentTrack + 1f) / Count, 0f, 1f);
            scrollRect.VerticalNormalizedPosition = p;
            if (Count * 0.5f > currentTrack) scrollRect.VerticalNormalizedPosition = p + p * 0.1f;
        }
        lastNav = Now;
    }

    /// <summary>
    /// Cast to uint, a negative index becomes a huge number, so one comparison rejects both ends
    /// and an empty list.
    /// </summary>
    UITrackSelectionElement? Current => (uint)currentTrack < (uint)Count ? btnsTrack[currentTrack] : null;

    protected override void OnFrame()
    {
        if (!selected || pnlUnlock is { ActiveInHierarchy: true } || NavInput.Typing) return;
        if (CooledDown) StepMove();
        // StepMove may just have passed the focus on; without this second test the same frame's
        // "Submit" would also press a track here.
        if (!selected) return;
        var e = Current;
        if (e?.button != null && e.button.IsInteractable() && Input.GetButtonDown("Submit"))
        {
            e.button.Click();
            if (e.locked is { ActiveInHierarchy: true } && selectOnClick != null) MoveFocus(selectOnClick, Direction.None);
        }
    }

    void StepMove()
    {
        var d = NavInput.Read();
        if (d.Up)
        {
            if (currentTrack > 0) SelectTrackElement(currentTrack - 1);
            else if (up != null) MoveFocus(up, Direction.Up);
        }
        else if (d.Down)
        {
            if (currentTrack < Count - 1) SelectTrackElement(currentTrack + 1);
            else if (down != null) MoveFocus(down, Direction.Down);
        }
        else if (d.Right && right != null) MoveFocus(right, Direction.Right);
        else if (d.Left && left != null) MoveFocus(left, Direction.Left);
    }

    protected override void LoseFocus()
    {
        Current?.borderHighlighted?.SetActive(false);
        selected = false;
    }

    protected override void LogPassNone() => Log.Error("Wat");

    protected override void TakeFocus()
    {
        selected = true;
        // Set here as well because SelectTrackElement returns early on an empty list, and the
        // cooldown must still start.
        lastNav = Now;
        SelectTrackElement(currentTrack);
    }
}
