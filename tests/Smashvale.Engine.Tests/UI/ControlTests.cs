/*
 * Exercises the slider, input field and toggle controls by scripted input and by code, and checks
 * the values, the graphics they drive and the events they raise. Each test owns a UiFixture that
 * supplies the canvas, the input queue and the frame stepping. MakeSlider and MakeField build the
 * child elements and wire them to the control. Queued input acts only as frames run, so the tests
 * step frames before they read a result, while values set by code can be checked at once.
 */
using System.Numerics;
using Smashvale.Engine.Input;
using Smashvale.Engine.UI;

namespace Smashvale.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The track is centred on (400, 300) and 200 wide, so it runs from x = 300 to 500 and a
    /// pointer at x gives the fraction (x - 300) / 200. The fill stretches over an area that itself
    /// stretches over the track, which makes the fill's AnchorMax.X the value's share of the range.
    /// </summary>
    static Slider MakeSlider(RectTransform root, out RectTransform fill)
    {
        var track = UiFixture.Box("slider", root, new Vector2(400, 300), new Vector2(200, 20));
        track.Owner.AddComponent<Image>();
        var slider = track.Owner.AddComponent<Slider>();
        var area = UiFixture.Element("fill area", track, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fill = UiFixture.Element("fill", area, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        fill.Owner.AddComponent<Image>();
        slider.FillRect = fill;
        return slider;
    }

    [Fact]
    public void A_slider_reports_every_change_including_those_made_by_code_clamped_and_rounded()
    {
        using var f = new UiFixture();
        var slider = MakeSlider(f.Canvas().RectTransform, out var fill);
        var seen = new List<float>();
        // Listening starts before the range is set, so the expected list also proves that changing
        // the limits around a value of 0 raises nothing.
        slider.OnValueChanged.AddListener(seen.Add);
        slider.MinValue = 0; slider.MaxValue = 4; slider.WholeNumbers = true;

        slider.Value = 2.6f;          // rounds to 3
        slider.Value = 3f;            // no change, no event
        slider.Value = 9f;            // clamps to 4
        // Moves the value from 4 to 1 without an event. The next line then lands on 0, and 0
        // follows 4 in the list with no 1 between them.
        slider.SetValueWithoutNotify(1f);
        slider.Value -= 1f;           // 0
        Assert.Equal([3f, 4f, 0f], seen);
        Assert.Equal(new Vector2(0f, 1f), fill.AnchorMax);

        // Rounding has to go before the pointer part, or a press a quarter along would round to 0.
        slider.WholeNumbers = false;
        slider.MaxValue = 1f;
        // The last argument delays a step by that many frames: press at 350, drag to 450 one frame
        // later, release the frame after. The release changes no value and so adds no event.
        f.Input.Mouse(new Vector2(350, 300), true, 0).Mouse(new Vector2(450, 300), true, 1).Mouse(new Vector2(450, 300), false, 2);
        f.Frame();
        Assert.Equal(0.25f, slider.Value, 3); // pressed a quarter along
        f.Frame();
        f.Frame();
        Assert.Equal(0.75f, slider.Value, 3); // dragged to three quarters
        Assert.Equal(0.75f, fill.AnchorMax.X, 3);
        Assert.Equal([3f, 4f, 0f, 0.25f, 0.75f], seen);
    }

    [Fact]
    public void A_slider_works_by_pointer_at_time_scale_zero_and_not_when_disabled()
    {
        using var f = new UiFixture();
        f.Host.World.Clock.TimeScale = 0f;
        var slider = MakeSlider(f.Canvas().RectTransform, out _);
        // At x = 480 a working slider would read (480 - 300) / 200 = 0.9, so a value still at 0
        // shows that the click was ignored.
        slider.Interactable = false;
        f.Click(new Vector2(480, 300));
        Assert.Equal(0f, slider.Value);
        slider.Interactable = true;
        f.Click(new Vector2(480, 300));
        Assert.Equal(0.9f, slider.Value, 3);
    }

    /// <summary>
    /// A limit of 0 means no limit. Integer keeps a minus only at the start, and Decimal keeps only
    /// the first point. Name drops leading spaces, joins a double space into one, sets the case of
    /// each word and keeps one apostrophe, so "o'ne'il" becomes "O'neil". Even None filters: the
    /// last case loses the Greek letter and the control character.
    /// </summary>
    [Theory]
    [InlineData(CharacterValidation.None, 0, "Héllo wörld!", "Héllo wörld!")]
    [InlineData(CharacterValidation.Integer, 0, "-12a3-4", "-1234")]
    [InlineData(CharacterValidation.Decimal, 0, "3.1.4x", "3.14")]
    [InlineData(CharacterValidation.Alphanumeric, 0, "ab c!9_Z", "abc9Z")]
    [InlineData(CharacterValidation.Name, 0, "  jOHN  o'ne'il", "John O'neil")]
    [InlineData(CharacterValidation.None, 5, "abcdefg", "abcde")]
    [InlineData(CharacterValidation.None, 0, "Ωmega\u0007", "mega")]
    public void Typed_text_passes_validation_and_the_character_limit(CharacterValidation validation, int limit, string typed, string expected)
    {
        using var f = new UiFixture();
        var field = MakeField(f.Canvas().RectTransform, validation, limit);
        // The click at the centre of the box gives the field focus, which it needs before it takes
        // typed text.
        f.Click(new Vector2(400, 300));
        Assert.True(field.IsFocused);
        f.Input.Type(typed);
        f.Frame();
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, field.TextComponent!.Value);

        field.Text = typed; // code passes the same checks
        Assert.Equal(expected, field.Text);
    }

    /// <summary>
    /// The text and the hint are made first because the InputField's setup callback refers to both.
    /// The image gives the box a graphic for clicks to hit.
    /// </summary>
    static InputField MakeField(RectTransform root, CharacterValidation validation, int limit)
    {
        var box = UiFixture.Box("name", root, new Vector2(400, 300), new Vector2(300, 40));
        box.Owner.AddComponent<Image>();
        var textRt = UiFixture.Element("text", box, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-10, 0));
        var text = textRt.Owner.AddComponent<Text>(t => t.Wrap = false);
        var hint = UiFixture.Element("hint", box, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).Owner.AddComponent<Text>(t => t.Value = "Your name");
        return box.Owner.AddComponent<InputField>(i =>
        {
            i.TextComponent = text;
            i.Placeholder = hint;
            i.Validation = validation;
            i.CharacterLimit = limit;
        });
    }

    [Fact]
    public void Editing_keys_move_and_delete_at_the_caret_and_enter_ends_the_entry()
    {
        using var f = new UiFixture();
        var field = MakeField(f.Canvas().RectTransform, CharacterValidation.None, 0);
        var ended = new List<string>();
        var changes = 0;
        field.OnEndEdit.AddListener(ended.Add);
        field.OnValueChanged.AddListener(_ => changes++);
        // The hint shows while the text is empty and is switched off once there is text, as
        // checked again after the edits.
        Assert.True(field.Placeholder!.Enabled);
        field.ActivateInputField();
        f.Input.Type("Spedd");
        f.Frame();
        // Step by step: Backspace turns "Spedd" into "Sped", Left puts the caret before the "d",
        // "e" makes "Speed", Home goes to the start and Delete removes the "S". The delays keep
        // the keys in this order, and the nine frames below cover the longest one, 7.
        f.Input.Tap(Key.Backspace).Tap(Key.Left, 2).Type("e", 4).Tap(Key.Home, 5).Tap(Key.Delete, 7);
        f.Host.Frames(9);
        Assert.Equal("peed", field.Text);
        Assert.Equal(0, field.CaretPosition);
        Assert.False(field.Placeholder.Enabled);

        f.Input.Tap(Key.Enter);
        f.Frame();
        Assert.False(field.IsFocused);
        Assert.Equal(["peed"], ended);
        Assert.Equal(8, changes); // five letters, a backspace, an "e" and a delete
    }

    [Fact]
    public void Escape_puts_back_the_text_the_entry_started_with_and_a_held_key_repeats()
    {
        using var f = new UiFixture();
        var field = MakeField(f.Canvas().RectTransform, CharacterValidation.None, 0);
        // Set before the field is activated, so this is the text that Escape must bring back.
        field.Text = "Ace";
        field.ActivateInputField();
        f.Input.Type("xxxxxxxx");
        f.Frame();
        // Four deletions out of eight typed letters leave the four in "Acexxxx".
        f.Input.Hold(Key.Backspace);
        f.Host.RunFor(0.5f + 0.04f * 3.5f); // one press, then three repeats after the delay
        Assert.Equal("Acexxxx", field.Text);
        // Escape comes one frame after the release, so two frames are needed to play both.
        f.Input.Release(Key.Backspace).Tap(Key.Escape, 1);
        f.Frame(); f.Frame();
        Assert.Equal("Ace", field.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var f = new UiFixture();
        var root = f.Canvas().RectTransform;
        var groupObj = UiFixture.Box("group", root, new Vector2(600, 300), new Vector2(10, 10));
        var group = groupObj.Owner.AddComponent<ToggleGroup>();
        Toggle Make(string name, float y)
        {
            var rt = UiFixture.Box(name, root, new Vector2(300, y), new Vector2(100, 40));
            rt.Owner.AddComponent<Image>();
            var check = UiFixture.Box(name + " check", rt, new Vector2(20, 20), new Vector2(20, 20)).Owner.AddComponent<Image>();
            return rt.Owner.AddComponent<Toggle>(t => t.Checkmark = check);
        }
        var a = Make("a", 300);
        var b = Make("b", 200);
        var events = new List<string>();
        a.OnValueChanged.AddListener(v => events.Add($"a:{v}"));
        b.OnValueChanged.AddListener(v => events.Add($"b:{v}"));
        // Joining the group with both toggles off turns neither on, as the first event comes from
        // the next line.
        a.Group = group; b.Group = group;
        a.IsOn = true;
        // This hits b, which spans y = 180 to 220. The group turns a off before b reports, hence
        // "a:False" ahead of "b:True" in the list.
        f.Click(new Vector2(300, 200));
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Assert.False(a.Checkmark!.Enabled);
        f.Click(new Vector2(300, 200)); // the only one on stays on
        Assert.True(b.IsOn);
        Assert.Equal(["a:True", "a:False", "b:True"], events);
    }
}
