using Lounge.Engine;
using Lounge.Engine.UI.Controls;
namespace Lounge.UI.Widgets.Small;

/// <summary>The eye button of a password field: shows the typed text or hides it again.</summary>
public sealed class TogglePasswordInputVisibility : Behaviour
{
    internal InputField? _inputPasswordText;

    public InputField? InputPasswordText { get => _inputPasswordText; set => _inputPasswordText = value; }

    public void ShowUserInputPasswordText()
    {
        if (!EngineObject.IsAlive(_inputPasswordText)) return;
        _inputPasswordText.ContentType = _inputPasswordText.ContentType switch
        {
            InputContentType.Password => InputContentType.Standard,
            InputContentType.Standard => InputContentType.Password,
            var other => other,
        };
        // A change of content type redraws the field's label; any other type keeps its label as it is.
    }
}
