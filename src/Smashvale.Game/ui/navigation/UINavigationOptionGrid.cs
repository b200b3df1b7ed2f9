using Smashvale.Engine.Diagnostics;
using Smashvale.Engine.Input;
using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Game.Garage;

namespace Smashvale.Game.Navigation;

/// <summary>
/// A customisation grid as one focus element: the stick moves an inner highlight over the options,
/// <see cref="gridWidth"/> to a row (left steps to the next option, right to the one before), the confirm
/// button presses the highlighted option, and the focus leaves at the grid's edges. While the unlock panel
/// shows, the grid takes no input.
/// </summary>
public abstract class UINavigationOptionGrid : UINavigationElement
{
    public UICustomizationOptionElement[] btnsOptions = [];
    public int currentOption;
    public SceneObject? pnlUnlock;
    public int gridWidth = 4;

    int Count => btnsOptions.Length;

    /// <summary>The panel whose options this grid holds.</summary>
    protected abstract UICustomizationOptionPanel? Panel { get; }
    /// <summary>The button that presses the highlighted option.</summary>
    protected abstract string ConfirmButton { get; }
    /// <summary>Up from the first row leaves the grid (else it stops at option 0).</summary>
    protected virtual bool UpLeaves => false;

    protected override void OnWake() { }

    /// <summary>Takes the panel's option elements and switches the toolkit's own navigation off on their buttons.</summary>
    public void Setup()
    {
        btnsOptions = Panel is { } p ? [.. p.elements] : [];
        foreach (var e in btnsOptions)
            if (e.button != null) e.button.Navigation = NavigationMode.None;
    }

    UICustomizationOptionElement? Current => (uint)currentOption < (uint)Count ? btnsOptions[currentOption] : null;

    public void SelectOption(int i)
    {
        if (Count == 0) return;
        Current?.borderHighlighted?.SetActive(false);
        currentOption = Math.Clamp(i, 0, Count - 1);
        var e = btnsOptions[currentOption];
        e.button?.Select();
        e.borderHighlighted?.SetActive(true);
        lastNav = Now;
    }

    protected override void TakeFocus()
    {
        if (Count == 0) Panel?.Setup();
        if (Count == 0) Setup();
        selected = true;
        lastNav = Now;
        SelectOption(currentOption);
    }

    protected override void LoseFocus()
    {
        Current?.borderHighlighted?.SetActive(false);
        selected = false;
    }

    protected override void OnFrame()
    {
        if (!selected || pnlUnlock is { ActiveInHierarchy: true } || NavInput.Typing) return;
        if (CooledDown) StepMove();
        if (!selected) return;
        var e = Current;
        if (e?.button != null && e.button.IsInteractable() && Input.GetButtonDown(ConfirmButton))
        {
            e.button.Click();
            if (e.IsLockedShown && selectOnClick != null) MoveFocus(selectOnClick, Direction.None);
        }
    }

    void StepMove()
    {
        var d = NavInput.Read();
        if (d.Left)
        {
            if (currentOption < Count - 1) SelectOption(currentOption + 1);
            else if (left != null) MoveFocus(left, Direction.Right);
        }
        else if (d.Right)
        {
            if (currentOption > 0) SelectOption(currentOption - 1);
            else if (right != null) MoveFocus(right, Direction.Left);
        }
        else if (d.Up)
        {
            if (!UpLeaves) SelectOption(currentOption - gridWidth);
            else if (currentOption >= gridWidth) SelectOption(currentOption - gridWidth);
            else if (up != null) MoveFocus(up, Direction.Left);
        }
        else if (d.Down) SelectOption(currentOption + gridWidth);
    }

    protected override void LogPassNone() => Log.Error("Wat");
}

public sealed class UINavigationColorSelection : UINavigationOptionGrid
{
    public UICustomizationColors? colorCustom;
    protected override UICustomizationOptionPanel? Panel => colorCustom;
    protected override string ConfirmButton => "Gas";
    protected override bool UpLeaves => true;
}

public sealed class UINavigationDecalSelection : UINavigationOptionGrid
{
    protected override UICustomizationOptionPanel? Panel => GetComponent<UICustomizationDecal>();
    protected override string ConfirmButton => "Gas";
}

public sealed class UINavigationWheelSelection : UINavigationOptionGrid
{
    protected override UICustomizationOptionPanel? Panel => GetComponent<UICustomizationWheels>();
    protected override string ConfirmButton => "Submit";
    protected override void LogPassNone() => Log.Error("Wat " + Owner.Name);
}
