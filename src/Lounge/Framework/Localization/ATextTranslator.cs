using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Engine.UI.Typography;
namespace Lounge.Framework.Localization;

/// <summary>Base of a text component that shows a translated text when it is enabled; a subclass supplies the text.</summary>
public abstract class ATextTranslator : ZelkBehaviour
{
    public const string NoTextError = "[{0}] No text component is set on \"{1}\" and none is on its object.";

    public TextStyles TextStyle;

    /// <summary>The text to fill (set by the scene's builder); without one the text on the same object is taken.</summary>
    public Text? textComponent;

    public abstract string GetTranslatedText();

    protected override void OnEnable()
    {
        if (textComponent is null || !textComponent)
        {
            textComponent = GameObject.GetComponent<Text>();
            if (textComponent is null)
            {
                Log.Error(NoTextError, GetType().Name, GameObject.Name);
                return;
            }
        }
        var text = GetTranslatedText();
        textComponent.Content = TextStyle switch
        {
            TextStyles.Lowercase => text.ToLowerInvariant(),
            TextStyles.Uppercase => text.ToUpperInvariant(),
            _ => text,
        };
    }

    /// <summary>The content editor's reset: takes the text on the same object.</summary>
    public void Reset() => textComponent = GameObject.GetComponent<Text>();
}
