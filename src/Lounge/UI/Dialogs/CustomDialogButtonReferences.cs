using Lounge.Engine;
using Lounge.Engine.UI;

using Lounge.UI.Controls;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.UI.Dialogs;

/// <summary>The parts of a dialog button template: the button, its background and its text.</summary>
public sealed class CustomDialogButtonReferences : Behaviour
{
    internal ZelkButton? _button;
    internal Image? _buttonBg;
    internal Text? _buttonText;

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
        }
        GameObject.SetActive(true);
    }
}
