/*
 * The dialog creates one item per option from a template item, adds a click listener carrying the
 * option's index, then picks the gradient colours by that index.
 */
using Lounge.Engine;
using Lounge.UI.Controls;
using Lounge.UI.Pools;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Dialogs;

/// <summary>An option button of the <see cref="ZelkDialogModalUI"/>: its text, its button and its two-colour gradient.</summary>
public sealed class ZelkDialogUIItem : ZelkUIItem<ZelkDialogUIItem, string>
{
    internal Text? _buttonText;
    internal ZelkButton? _button;
    internal UIGradient? _gradient;

    public ZelkButton? Button => _button;
    public UIGradient? Gradient => _gradient;

    protected override void SetPropertiesTasks(string text)
    {
        if (_buttonText is not null) _buttonText.Content = text;
    }

    public void SetGradientColors(Color color1, Color color2)
    {
        if (_gradient is null) return;
        _gradient.Color1 = color1;
        _gradient.Color2 = color2;
        // Marks the vertices for rebuilding so that both new colours show.
        _gradient.SetVerticesDirty();
    }

    protected override void OnDestroy()
    {
        // The dialog's listener captures the dialog itself, so it is dropped here; the button may
        // be unset or already destroyed.
        if (EngineObject.IsAlive(_button)) _button.OnClick.RemoveAllListeners();
        base.OnDestroy();
    }
}
