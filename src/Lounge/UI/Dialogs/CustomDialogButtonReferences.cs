using Lounge.Engine;
using Lounge.Engine.UI;

using Lounge.UI.Controls;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.UI.Dialogs;

/// <summary>The parts of a dialog button template: the button, its background, its text and its focus.</summary>
public sealed class CustomDialogButtonReferences : Behaviour
{
    internal ZelkButton? _button;
    internal Image? _buttonBg;
    internal Text? _buttonText;
    internal FocusHighlight? _focus;

    /// <summary>The label's colour while the button is not focused (the configuration's, else the template's).</summary>
    private Color? _restTextColor;

    public ZelkButton? Button => _button;

    public Text? ButtonText => _buttonText;

    /// <summary>Takes the button's look from its configuration and shows the copy.</summary>
    public void Setup(CustomDialogButtonConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.OutlineColor is { } outline && EngineObject.IsAlive(_button)) _button.Colors = _button.Colors with { SelectedColor = outline };
        if (config.SpriteColor is { } background && EngineObject.IsAlive(_buttonBg)) _buttonBg.Color = background;
        if (EngineObject.IsAlive(_buttonText))
        {
            _buttonText.Content = config.Text;
            if (config.TextColor is { } textColor) _buttonText.Color = textColor;
            _restTextColor = _buttonText.Color;
        }
        GameObject.SetActive(true);
    }

    /// <summary>Keeps the label readable on its face: dark on the accent fill while focused, its own colour otherwise.</summary>
    protected override void LateUpdate()
    {
        if (_focus is null || _buttonText is null || _restTextColor is not { } rest) return;
        var color = _focus.IsFocused ? Palette.TextOnAccent : rest;
        if (_buttonText.Color != color) _buttonText.Color = color;
    }
}
