using System.Text;
using Smashvale.Engine.Input;

namespace Smashvale.Engine.UI;

/// <summary>Which characters an input field takes.</summary>
public enum CharacterValidation
{
    None,
    /// <summary>Digits, with a minus sign only in front.</summary>
    Integer,
    /// <summary>Digits, one decimal point, a minus sign only in front.</summary>
    Decimal,
    /// <summary>Letters a–z, A–Z and digits.</summary>
    Alphanumeric,
    /// <summary>Letters, single spaces between words and one apostrophe; each word starts upper case, the rest is lower case.</summary>
    Name,
}

/// <summary>
/// A one-line text the player types into. A click (or <see cref="ActivateInputField"/>) starts text
/// entry: typed characters go in at the caret if the validation and the character limit let them;
/// Backspace, Delete, the arrows, Home and End edit and move (held keys repeat); Enter ends the entry
/// and submits, Escape ends it and puts back the text it started with. Only Latin-1 characters the
/// font can show are taken. Text set from code passes the same checks.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    const float RepeatDelay = 0.5f, RepeatInterval = 0.04f, BlinkPeriod = 1.06f;

    string text = "";
    string textAtStart = "";
    int caret, characterLimit;
    float blink, repeatTimer;
    Key repeatKey;
    readonly StringBuilder edit = new();

    public Text? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }
    public CharacterValidation Validation { get; set; }
    /// <summary>Most characters taken; 0 is no limit.</summary>
    public int CharacterLimit { get => characterLimit; set { characterLimit = Math.Max(0, value); Text = text; } }

    public UiEvent<string> OnValueChanged { get; private set; } = new();
    /// <summary>Raised when text entry ends (Enter, Escape, a click elsewhere).</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();
    public UiEvent<string> OnSubmit { get; private set; } = new();

    public bool IsFocused { get; private set; }
    public int CaretPosition { get => caret; set => caret = Math.Clamp(value, 0, text.Length); }

    public string Text
    {
        get => text;
        set
        {
            edit.Clear();
            foreach (char c in value ?? "")
            {
                if (characterLimit > 0 && edit.Length >= characterLimit) break;
                char v = Validate(edit, edit.Length, c);
                if (v != '\0') edit.Append(v);
            }
            Replace(edit.ToString());
        }
    }

    /// <summary>Starts text entry with the caret at the end (the field becomes the selection).</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (!IsFocused) textAtStart = text;
        IsFocused = true;
        caret = text.Length;
        blink = 0f;
        if (EventSystem.Current is { } es && es.CurrentSelected != Owner) es.SetSelected(Owner);
        Show();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Show();
        OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        IsFocused = false;
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void StepControl()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = InputSystem.Of(World);
        float dt = UnscaledDelta;
        blink += dt;
        if (input.GetKeyDown(Key.Escape))
        {
            Replace(textAtStart);
            caret = text.Length;
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
        {
            OnSubmit.Invoke(text);
            DeactivateInputField();
            return;
        }
        foreach (char c in input.InputString) Insert(c);
        EditKey(input, Key.Backspace, dt);
        EditKey(input, Key.Delete, dt);
        EditKey(input, Key.Left, dt);
        EditKey(input, Key.Right, dt);
        if (input.GetKeyDown(Key.Home)) caret = 0;
        if (input.GetKeyDown(Key.End)) caret = text.Length;
        Show();
    }

    void EditKey(InputSystem input, Key key, float dt)
    {
        if (input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatTimer = RepeatDelay;
            Apply(key);
            return;
        }
        if (repeatKey != key || !input.GetKey(key)) return;
        repeatTimer -= dt;
        if (repeatTimer > 0f) return;
        repeatTimer = RepeatInterval;
        Apply(key);
    }

    void Apply(Key key)
    {
        blink = 0f;
        switch (key)
        {
            case Key.Backspace when caret > 0:
                caret--;
                Replace(text.Remove(caret, 1));
                break;
            case Key.Delete when caret < text.Length:
                Replace(text.Remove(caret, 1));
                break;
            case Key.Left: caret = Math.Max(0, caret - 1); break;
            case Key.Right: caret = Math.Min(text.Length, caret + 1); break;
        }
    }

    void Insert(char c)
    {
        if (characterLimit > 0 && text.Length >= characterLimit) return;
        edit.Clear().Append(text);
        char v = Validate(edit, caret, c);
        if (v == '\0') return;
        edit.Insert(caret, v);
        caret++;
        blink = 0f;
        Replace(edit.ToString());
    }

    void Replace(string value)
    {
        caret = Math.Min(caret, value.Length);
        if (value == text) { Show(); return; }
        text = value;
        Show();
        OnValueChanged.Invoke(text);
    }

    void Show()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = text;
            TextComponent.CaretIndex = caret;
            TextComponent.CaretVisible = IsFocused && blink % BlinkPeriod < BlinkPeriod * 0.5f;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    /// <summary>The character to insert at <paramref name="pos"/> of <paramref name="current"/> for a typed <paramref name="c"/>, or '\0' to refuse it.</summary>
    public char Validate(StringBuilder current, int pos, char c)
    {
        if (c < ' ' || c == '\u007f' || (c >= '\u0080' && c < '\u00a0') || c > '\u00ff') return '\0';
        char prev = pos > 0 ? current[pos - 1] : '\0';
        char next = pos < current.Length ? current[pos] : '\0';
        switch (Validation)
        {
            case CharacterValidation.Integer:
                if (char.IsAsciiDigit(c)) return pos == 0 && next == '-' ? '\0' : c;
                return c == '-' && pos == 0 && next != '-' ? c : '\0';
            case CharacterValidation.Decimal:
                if (char.IsAsciiDigit(c)) return pos == 0 && next == '-' ? '\0' : c;
                if (c == '-' && pos == 0 && next != '-') return c;
                return c == '.' && !Contains(current, '.') && !(pos == 0 && next == '-') ? c : '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case CharacterValidation.Name:
                if (char.IsLetter(c))
                    return prev == '\0' || prev == ' ' ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                if (c == ' ')
                    return prev != '\0' && prev != ' ' && prev != '\'' && next != ' ' ? c : '\0';
                if (c == '\'')
                    return prev != '\0' && prev != ' ' && next != ' ' && !Contains(current, '\'') ? c : '\0';
                return '\0';
            default:
                return c;
        }
    }

    static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++) if (sb[i] == c) return true;
        return false;
    }
}
