using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.UI.Helpers;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.UI.Dialogs;

/// <summary>
/// One layout of the dialog (landscape or portrait): its body (first child), title box, texts, picture holder, voice
/// source and one button template per style. Each filling replaces the buttons of the previous one.
/// </summary>
public sealed class CustomDialogModalScreenPreset : Behaviour
{
    public const string FormatWarning = "[CustomDialogModalScreenPreset.Init] The description of \"{0}\" does not take its parameters ({1}); it is shown unformatted.";

    internal Text? _title;
    internal Text? _description;
    internal Image? _image;
    internal GameObject? _titleBox;
    internal CustomDialogButtonReferences? _buttonContainedBlueprint;
    internal CustomDialogButtonReferences? _buttonOutlinedBlueprint;
    internal CustomDialogButtonReferences? _buttonTextBlueprint;
    internal AudioSource? _audioSource;

    private readonly List<CustomDialogButtonReferences> _buttonInstances = [];
    private GameObject? _dialogObject;
    private CustomDialogModalScreen? _modalScreen;

    /// <summary>Raised at the end of each filling.</summary>
    internal event Action? _onDialogInitialized;

    public Text? Title => _title;

    public Text? Description => _description;

    /// <summary>The buttons of the current filling, in order.</summary>
    public IReadOnlyList<CustomDialogButtonReferences> ButtonInstances => _buttonInstances;

    /// <summary>The visible dialog body.</summary>
    public GameObject? DialogObject => _dialogObject;

    protected override void Awake()
    {
        if (Transform.ChildCount > 0) _dialogObject = Transform.GetChild(0).GameObject;
        _dialogObject?.SetActive(false);
        foreach (var template in Templates) template?.GameObject.SetActive(false);
    }

    private IEnumerable<CustomDialogButtonReferences?> Templates => [_buttonContainedBlueprint, _buttonOutlinedBlueprint, _buttonTextBlueprint];

    /// <summary>Hides the body (the other preset is in use).</summary>
    internal void Hide() => _dialogObject?.SetActive(false);

    public void Init(CustomDialogModalScreen modal, CustomDialogConfig config)
    {
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(config);
        _modalScreen = modal;
        _dialogObject?.SetActive(true);

        var title = config.LocalizeTitle ? LocalizationUtils.Translate(config.TitleDraft) : config.TitleDraft;
        _titleBox?.SetActive(!string.IsNullOrWhiteSpace(config.TitleDraft));
        if (EngineObject.IsAlive(_title))
        {
            _title.Content = title;
            if (config.TitleColor is { } titleColor) _title.Color = titleColor;
            _title.Enabled = !string.IsNullOrWhiteSpace(title);
            _title.Alignment = config.Sprite is null ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        }
        if (config.Sprite is not null && EngineObject.IsAlive(_image))
        {
            _image.GameObject.SetActive(true);
            _image.Sprite = config.Sprite;
        }

        if (EngineObject.IsAlive(_description))
        {
            _description.Content = DescriptionText(modal, config);
            if (config.DescriptionColor is { } descriptionColor) _description.Color = descriptionColor;
        }

        if (!string.IsNullOrEmpty(config.AudioDraft))
        {
            // A voice line that has no translation plays nothing; the dialog still opens.
            var clip = LocalizationUtils.GetAssetTranslation<AudioClip>(config.AudioDraft);
            if (clip is not null && EngineObject.IsAlive(_audioSource))
            {
                _audioSource.Clip = clip;
                _audioSource.Play();
            }
        }

        CreateButtons(modal, config);
        ChainNavigation();
        if (_buttonInstances.Count > 0)
            EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(_buttonInstances[^1].GameObject);
        HapticFeedbacksController.DoesInstanceExist()?.TriggerFeedback(config.HapticFeedbackType);
        _onDialogInitialized?.Invoke();
    }

    private static string DescriptionText(CustomDialogModalScreen modal, CustomDialogConfig config)
    {
        var text = config.LocalizeDescription ? LocalizationUtils.Translate(config.DescriptionDraft) : config.DescriptionDraft;
        if (config.DescriptionParameters is not { } parameters) return text;
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, parameters);
        }
        catch (FormatException e)
        {
            // A translation whose placeholders do not match the parameters must not keep the dialog from opening.
            Log.Warning(FormatWarning, modal.GetScreenId(), e.Message);
            return text;
        }
    }

    private void CreateButtons(CustomDialogModalScreen modal, CustomDialogConfig config)
    {
        foreach (var old in _buttonInstances)
        {
            if (!EngineObject.IsAlive(old)) continue;
            // Out of the layout and the pointer's way now; gone at the end of the frame.
            old.GameObject.SetActive(false);
            Destroy(old.GameObject);
        }
        _buttonInstances.Clear();
        for (var i = 0; i < config.Buttons.Count; i++)
        {
            var buttonConfig = config.Buttons[i];
            var template = TemplateOf(buttonConfig.ButtonStyle)
                ?? throw new InvalidOperationException("The dialog preset \"" + GameObject.Name + "\" has no template for " + buttonConfig.ButtonStyle + " buttons.");
            var copy = Instantiate(template, template.Transform.Parent);
            if (EngineObject.IsAlive(copy.Button))
            {
                var index = i;
                copy.Button.OnClick.RemoveAllListeners();
                copy.Button.OnClick.AddListener(() => modal.OnClick(index));
            }
            copy.Setup(buttonConfig);
            _buttonInstances.Add(copy);
        }
    }

    private CustomDialogButtonReferences? TemplateOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Contained => _buttonContainedBlueprint,
        ButtonStyle.Outlined => _buttonOutlinedBlueprint,
        ButtonStyle.Text => _buttonTextBlueprint,
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "Unknown button style."),
    };

    /// <summary>An explicit left-right chain in list order: no wrap, no up or down.</summary>
    private void ChainNavigation()
    {
        for (var i = 0; i < _buttonInstances.Count; i++)
        {
            var button = _buttonInstances[i].Button;
            if (!EngineObject.IsAlive(button)) continue;
            button.Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                WrapAround = false,
                SelectOnLeft = i > 0 ? _buttonInstances[i - 1].Button : null,
                SelectOnRight = i < _buttonInstances.Count - 1 ? _buttonInstances[i + 1].Button : null,
            };
        }
    }

    public void OnClick(int buttonIndex) => _modalScreen?.OnClick(buttonIndex);

    /// <summary>Presses the button of that index as a click would (through the click protocol); past the list, the dialog's own handling.</summary>
    public void ForceButtonClick(int buttonIndex)
    {
        if (buttonIndex < 0 || buttonIndex >= _buttonInstances.Count || !EngineObject.IsAlive(_buttonInstances[buttonIndex].Button))
        {
            OnClick(buttonIndex);
            return;
        }
        var button = _buttonInstances[buttonIndex].Button!;
        button.TriggerPointerClickAction();
        button.PlayClickSound();
    }
}
