using Smashvale.Engine.Input;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Navigation;

/// <summary>A text field in the focus graph: "Submit" (or its shortcut) starts typing and hands the focus to <see cref="UINavigationElement.selectOnClick"/>.</summary>
public sealed class UINavigationInputField : UINavigationElement
{
    public InputField? field;

    bool typedLastFrame;

    protected override void OnWake()
    {
        field ??= GetComponent<InputField>();
        if (field != null) field.Navigation = NavigationMode.None;
        if (selected) field?.Select();
    }

    protected override void OnFrame()
    {
        if (field == null) return;
        // While the player types, and on the frame the Enter that ends typing is read, the keys belong to the field.
        bool typing = field.IsFocused || typedLastFrame;
        typedLastFrame = field.IsFocused;
        if (typing) return;
        if (selected)
        {
            if (CooledDown && TryMove()) return;
            if (field.IsInteractable() && Input.GetButtonDown("Submit")) { StartTyping(); return; }
        }
        if (field.IsInteractable() && BtnTrigger()) StartTyping();
    }

    void StartTyping()
    {
        field!.ActivateInputField();
        if (selectOnClick != null) MoveFocus(selectOnClick, Direction.None);
    }

    protected override void LoseFocus() => selected = false;

    protected override void TakeFocus()
    {
        selected = true;
        lastNav = Now;
        field?.Select();
    }
}
