/*
 * Checks the text entry control by feeding it simulated clicks and keys and reading back its
 * value, caret, selection and events. A test makes its own rig, gets a field from NewField, gives
 * it focus by click, activation or selection, and then types. The field's value and the content of
 * its text component are checked apart, since masking and scrolling make them differ. Focus has to
 * come before typing, because keys go to the focused field.
 */
using System.Numerics;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// The Image gives the field a surface for clicks to hit, and the text stretches over the whole
    /// 400 by 40 box, so the box width is also the drawing width. A limit of 0 means no limit.
    /// </summary>
    private static InputField NewField(UiRig rig, InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var rt = UiRig.Box("field", rig.Root, 100, 100, 400, 40);
        rt.GameObject.AddComponent<Image>();
        var text = UiRig.Node("text", rt, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Text>();
        text.FontSize = 20;
        var field = rt.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.ContentType = type;
        field.CharacterLimit = limit;
        return field;
    }

    [Fact]
    public void Typed_accented_text_is_taken_as_written_with_the_caret_after_it()
    {
        using var rig = new UiRig();
        var field = NewField(rig);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        rig.Click(UiRig.Center(field.RectTransform));
        Assert.True(field.IsFocused);

        // Two batches of two letters raise two change events: one for a batch, not one for a
        // letter.
        rig.Type("Aç");
        rig.Type("ão");

        Assert.Equal("Ação", field.Text);
        Assert.Equal("Ação", field.TextComponent!.Content);
        Assert.Equal(4, field.CaretPosition);
        Assert.Equal(["Aç", "Ação"], changes);
    }

    [Fact]
    public void A_password_field_draws_mask_characters_but_keeps_the_value()
    {
        using var rig = new UiRig();
        var field = NewField(rig, InputContentType.Password);
        field.ActivateInputField();
        rig.Frame();

        rig.Type("segredo");

        Assert.Equal("segredo", field.Text);
        Assert.Equal("*******", field.TextComponent!.Content);
        Assert.Equal("*******", field.DisplayText);
    }

    /// <summary>
    /// Rejected characters do not use up the limit: in "9-87654" with limit 3 the minus is dropped,
    /// as it is not at the start, and 9, 8 and 7 still fit. With limit 0, "-12a3-4" keeps its
    /// leading minus but loses the letter and the inner minus.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 5, "abcdefgh", "abcde")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-4", "-1234")]
    [InlineData(InputContentType.IntegerNumber, 3, "9-87654", "987")]
    [InlineData(InputContentType.Standard, 0, "a<b>c</b>", "a<b>c</b>")]
    public void The_limit_and_the_content_type_filter_what_is_typed(InputContentType type, int limit, string typed, string expected)
    {
        using var rig = new UiRig();
        var field = NewField(rig, type, limit);
        field.ActivateInputField();
        rig.Frame();

        rig.Type(typed);

        Assert.Equal(expected, field.Text);
        // The parsed text equals the typed text, so typed angle brackets are drawn as characters
        // and not read as style tags.
        Assert.Equal(expected, field.TextComponent!.GetParsedText());
    }

    [Fact]
    public void Shift_arrows_select_and_typing_replaces_the_selection_backspace_and_delete_edit_at_the_caret()
    {
        using var rig = new UiRig();
        var field = NewField(rig);
        field.Text = "Olá mundo";
        field.ActivateInputField();
        rig.Frame();
        // Activation selects the whole text. End then drops that selection and leaves the caret at
        // 9.
        Assert.Equal("Olá mundo", field.SelectedText);

        rig.Press(Key.End);
        rig.Input.SetKey(Key.LeftShift, true);
        // Five steps left take the caret from 9 to 4 while the other end of the selection stays at
        // 9, which covers "mundo".
        for (var i = 0; i < 5; i++) rig.Press(Key.Left);
        rig.Input.SetKey(Key.LeftShift, false);
        Assert.Equal("mundo", field.SelectedText);
        rig.Type("gente");
        Assert.Equal("Olá gente", field.Text);

        // Home puts the caret at 0, Delete takes the "O" after it, Right steps over the "l", and
        // Backspace takes that "l" before the caret.
        rig.Press(Key.Home);
        rig.Press(Key.Delete);
        rig.Press(Key.Right);
        rig.Press(Key.Backspace);
        Assert.Equal("á gente", field.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_editing_and_a_held_backspace_repeats()
    {
        using var rig = new UiRig();
        var field = NewField(rig);
        var log = new List<string>();
        field.OnSubmit.AddListener(t => log.Add("submit " + t));
        field.OnEndEdit.AddListener(t => log.Add("end " + t));
        field.Text = "abcdefghij";
        rig.Events.SetSelectedGameObject(field.GameObject);
        rig.Frame();
        // End leaves the caret after "j" with nothing selected, so one Backspace takes one letter.
        rig.Press(Key.End);

        rig.Input.SetKey(Key.Backspace, true);
        rig.Frame();
        Assert.Equal("abcdefghi", field.Text);
        rig.Harness.AdvanceSeconds(0.6);
        rig.Input.SetKey(Key.Backspace, false);
        rig.Frame();
        // Nine letters were left after the first delete, so this range allows one to four repeats
        // while the key was held.
        Assert.InRange(field.Text.Length, 5, 8);

        rig.Press(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["submit " + field.Text, "end " + field.Text], log);

        // Navigation is free again once editing ended.
        rig.Press(Key.Enter);
        // The field is still the selected object, so Enter reaches it and gives the focus back.
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void A_focused_field_keeps_the_arrow_keys_from_navigation_and_a_click_elsewhere_ends_editing()
    {
        using var rig = new UiRig();
        var field = NewField(rig);
        // The button lies above the field, at y 200 against 100, so Up would reach it if the field
        // let the key through.
        var other = UiRig.NewButton("other", rig.Root, 100, 200, 100, 40);
        var ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);
        rig.Click(UiRig.Center(field.RectTransform));

        rig.Press(Key.Up);
        Assert.Same(field.GameObject, rig.Events.CurrentSelectedGameObject);

        rig.Click(UiRig.Center(other.RectTransform));
        Assert.False(field.IsFocused);
        Assert.Same(other.GameObject, rig.Events.CurrentSelectedGameObject);
        Assert.Equal(1, ended);

        // A pad has no keys to type with, so its moves still leave a focused field.
        rig.Press(Key.Down);
        Assert.True(field.IsFocused);
        var pad = rig.Input.GetGamepad(0);
        pad.SetConnected(true);
        pad.SetButton(GamepadButton.DpadUp, true);
        rig.Frame();
        pad.SetButton(GamepadButton.DpadUp, false);
        rig.Frame();
        Assert.Same(other.GameObject, rig.Events.CurrentSelectedGameObject);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void A_click_in_a_focused_field_puts_the_caret_at_the_nearest_character()
    {
        using var rig = new UiRig();
        var field = NewField(rig);
        field.TextComponent!.Alignment = TextAnchor.MiddleLeft;
        field.Text = "abcdef";
        rig.Click(UiRig.Center(field.RectTransform));
        // Characters are 10 wide at size 20 from the field's left edge at x 100: x 131 is nearest the gap after "abc".
        rig.Click(new Vector2(131, 120));
        Assert.Equal(3, field.CaretPosition);
        var caret = field.TextComponent.GetCaretRect(3);
        // The caret rectangle is local to the text, whose pivot is its centre: 30 units in from
        // the left edge at -200 gives -170.
        Assert.Equal(-170, caret.X);
    }

    // Also for a text set up to shrink to fit and end in "..." (as labels are): the field keeps it at its size and
    // scrolls instead.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Text_longer_than_its_box_scrolls_so_the_caret_stays_in_sight(bool shrinkingLabel)
    {
        using var rig = new UiRig();
        var field = NewField(rig);
        var text = field.TextComponent!;
        if (shrinkingLabel)
        {
            text.EnableAutoSizing = true;
            text.FontSizeMin = 8;
            text.OverflowMode = TextOverflowMode.Ellipsis;
            // The text is assigned again after its settings change. The checks below expect size
            // 20 and no truncation in both cases.
            field.TextComponent = text;
        }
        field.ActivateInputField();
        rig.Frame();
        var digits = string.Concat(Enumerable.Repeat("0123456789", 5));

        // 20-point characters are 10 units wide here: 40 of them fit the 400-unit box.
        rig.Type(digits);
        Assert.Equal(digits, field.Text);
        // Of 50 characters 40 fit, so with the caret at the end the first 10 are scrolled out.
        Assert.Equal(digits[10..], text.Content);
        Assert.False(text.IsTruncated);
        Assert.Equal(20, text.ComputedFontSize);
        AssertCaretInBox(field);

        rig.Press(Key.Home);
        Assert.Equal(digits[..40], text.Content);
        AssertCaretInBox(field);
        // Moving inside the window does not move it.
        for (var i = 0; i < 3; i++) rig.Press(Key.Right);
        Assert.Equal(0, field.DrawStart);

        rig.Press(Key.End);
        Assert.Equal(10, field.DrawStart);
        for (var i = 0; i < 5; i++) rig.Press(Key.Backspace);
        // With 45 characters left the window slides back from 10 to 5, so the box stays full
        // instead of showing a gap on the right.
        Assert.Equal(digits[5..45], text.Content);

        // A click picks the character under the pointer in the scrolled text.
        var box = text.RectTransform.GetWorldRect();
        // The point is 12 units into the box, nearest the gap after one drawn character. The
        // window starts at 5, so the caret lands at 5 + 1 = 6.
        rig.Click(new Vector2(box.X + 12, box.Center.Y));
        Assert.Equal(6, field.CaretPosition);

        // Short text shows whole again.
        field.Text = "short";
        Assert.Equal("short", text.Content);
        Assert.Equal(0, field.DrawStart);
    }

    /// <summary>
    /// The caret position counts in the whole value, while the text component holds just the drawn
    /// part, so the position is converted first. Both x values are local to the text, and the 0.01
    /// margin allows for rounding when the caret sits right on an edge.
    /// </summary>
    private static void AssertCaretInBox(InputField field)
    {
        var text = field.TextComponent!;
        var caret = text.GetCaretRect(field.ToDisplayIndex(field.CaretPosition));
        var box = text.RectTransform.Rect;
        Assert.InRange(caret.X, box.X - 0.01f, box.XMax + 0.01f);
    }
}
