using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Audio;
using Lounge.Framework.Runtime;
using Lounge.Engine.UI.Typography;
namespace Lounge.UI.Dialogs;

/// <summary>
/// What a dialog shows at one opening: title, description with format parameters, colours, an optional picture and
/// voice line, its sound and haptic pulse, and a row of buttons; built by code or held by a <see cref="CustomDialogConfigAsset"/>.
/// </summary>
public sealed class CustomDialogConfig
{
    public const string BothEmptyWarning = "[CustomDialogConfig] Both title and description are empty! This dialog will be invisible!";

    public InterfaceSoundKind DialogSfx = InterfaceSoundKind.Warning;
    public string TitleDraft = "";
    public Color? TitleColor;
    public bool LocalizeTitle = true;
    public bool LocalizeDescription = true;
    public string DescriptionDraft = "";
    public Color? DescriptionColor;

    /// <summary>Localisation key of a voice line played when the dialog is filled.</summary>
    public string AudioDraft = "";

    [JsonIgnore] public Sprite? Sprite;
    public HapticFeedbackType HapticFeedbackType = HapticFeedbackType.None;

    /// <summary>Format arguments of the description ({0}, {1}, ...).</summary>
    [JsonIgnore] public object?[]? DescriptionParameters;

    public bool SelectLastObjOnExit = true;

    /// <summary>Short analytics identifier: at most 20 letters, digits and underscores.</summary>
    [JsonInclude, JsonPropertyName("intent")]
    internal string _intent = "";

    public List<CustomDialogButtonConfig> Buttons = [];

    public CustomDialogConfig() { }

    /// <summary>A dialog of a title and a description; with only a title, the title becomes the description.</summary>
    public CustomDialogConfig(string titleDraft, string descriptionDraft, object?[]? descriptionParameters, string intent, bool localizeTitle = true, bool localizeDescription = true)
    {
        TitleDraft = titleDraft ?? "";
        DescriptionDraft = descriptionDraft ?? "";
        DescriptionParameters = descriptionParameters;
        _intent = intent ?? "";
        LocalizeTitle = localizeTitle;
        LocalizeDescription = localizeDescription;
        if (!string.IsNullOrEmpty(DescriptionDraft)) return;
        if (string.IsNullOrEmpty(TitleDraft))
        {
            Log.Warning(BothEmptyWarning);
            return;
        }
        DescriptionDraft = TitleDraft;
        TitleDraft = "";
    }

    /// <summary>A dialog of one text, shown as its description.</summary>
    public CustomDialogConfig(string textDraft, object?[]? descriptionParameters, string intent, bool localizeText = true)
        : this("", textDraft, descriptionParameters, intent, localizeTitle: false, localizeDescription: localizeText)
    {
    }

    [JsonIgnore] public string Intent => _intent;

    public CustomDialogConfig AddButton(CustomDialogButtonConfig button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Buttons.Add(button);
        return this;
    }

    public CustomDialogConfig AddButton(ButtonStyle buttonStyle, string textDraft, Action? action, bool localizeText = true) =>
        AddButton(new CustomDialogButtonConfig(buttonStyle, textDraft, action, localizeText));
}
