namespace Lounge.Engine.UI.Controls;

/// <summary>Draws an input field's selection and blinking caret over its text (made by the field; not for content).</summary>
public sealed class InputCaret : Graphic
{
    internal InputField? Owner;

    protected internal override void OnDraw(UiDrawContext context)
    {
        var field = Owner;
        if (!IsAlive(field) || !field.IsFocused || field.TextComponent is not { } text || !IsAlive(text)) return;
        var start = field.ToDisplayIndex(Math.Min(field.SelectionAnchorPosition, field.SelectionFocusPosition));
        var end = field.ToDisplayIndex(Math.Max(field.SelectionAnchorPosition, field.SelectionFocusPosition));
        var from = text.GetCaretRect(start);
        if (end > start)
        {
            var to = text.GetCaretRect(end);
            // Single line: one band from the first to the last selected character.
            context.FillRect(new Rect(from.X, from.Y, to.X - from.X, from.Height), field.SelectionColor);
            return;
        }
        if (!field.CaretVisible) return;
        var width = MathF.Max(1f, text.ComputedFontSize * 0.06f);
        var caret = text.GetCaretRect(field.ToDisplayIndex(field.CaretPosition));
        context.FillRect(new Rect(caret.X - width / 2, caret.Y, width, caret.Height), field.CaretColor);
    }
}
