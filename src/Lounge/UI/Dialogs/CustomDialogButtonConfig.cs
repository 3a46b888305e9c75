using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.UI;

using Lounge.UI.Helpers;
using Lounge.Engine.UI.Typography;
namespace Lounge.UI.Dialogs;

/// <summary>One button of a dialog (its index in the list is its identity): style, text, colours and actions.</summary>
public sealed class CustomDialogButtonConfig
{
    [JsonInclude, JsonPropertyName("buttonStyle")]
    internal ButtonStyle _buttonStyle;

    /// <summary>A localisation key, or the literal text when <see cref="LocalizeText"/> is off.</summary>
    public string TextDraft = "";

    public bool LocalizeText = true;

    /// <summary>Carried; the presets do not show it.</summary>
    [JsonIgnore] public Sprite? Icon;

    public Color? SpriteColor;
    public Color? TextColor;
    public Color? OutlineColor;

    /// <summary>The button's actions; they run after the dialog has closed.</summary>
    [JsonIgnore] public UiEvent OnClick = new();

    public CustomDialogButtonConfig() { }

    public CustomDialogButtonConfig(ButtonStyle buttonStyle, string textDraft, Action? action, Sprite? icon, bool localizeText = true)
    {
        Icon = icon;
        Setup(buttonStyle, textDraft, action, localizeText);
    }

    public CustomDialogButtonConfig(ButtonStyle buttonStyle, string textDraft, Action? action, bool localizeText = true) =>
        Setup(buttonStyle, textDraft, action, localizeText);

    [JsonIgnore] public ButtonStyle ButtonStyle => _buttonStyle;

    /// <summary>The shown text: the translation of <see cref="TextDraft"/> when localised, else the draft itself.</summary>
    [JsonIgnore] public string Text => LocalizeText ? LocalizationUtils.Translate(TextDraft) : TextDraft;

    public void Setup(ButtonStyle buttonStyle, string textDraft, Action? action, bool localizeText)
    {
        _buttonStyle = buttonStyle;
        TextDraft = textDraft ?? "";
        if (action is not null) OnClick.AddListener(action);
        LocalizeText = localizeText;
    }
}
