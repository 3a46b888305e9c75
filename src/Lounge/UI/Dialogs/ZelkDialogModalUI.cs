using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Routines;
using Lounge.Framework.Runtime;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Dialogs;

/// <summary>
/// A simpler dialog kind beside the custom dialog: one content text, an optional picture and a row of option buttons
/// made from texts, each with a two-colour gradient by its position (the main option, index 0, comes last in the
/// row). Choosing an option closes the dialog and then reports the option's index to the handlers; handlers added by
/// earlier openings stay subscribed. Escape does not close it. The system's messages use the custom dialog; the
/// host settings ask with this one whether to keep a new display mode.
/// </summary>
public sealed class ZelkDialogModalUI : ZelkModalScreen
{
    public const string NullClipError = "[ZelkDialogModalUI.PlayAudio] Audio Clip is null!";
    public const string NotOpenedError = "The option dialog could not be opened: none is listed on the screen controller, or it is open already.";

    internal Text? _contentText;
    internal ZelkDialogUIItem? _baseDialogButtonUiItem;
    internal AudioSource? _audioSource;
    internal GameObject? _imagesGroupObject;
    internal AspectRatioFitter? _imagesGroupAspectRationFitter;
    internal RawImage? _image;
    internal Color _button0Color1 = new(0, 255, 0);
    internal Color _button0Color2 = new(0, 255, 0);
    internal Color _button1Color1 = new(255, 0, 0);
    internal Color _button1Color2 = new(255, 0, 0);
    internal Color _otherButtonsColor1 = new(128, 128, 128);
    internal Color _otherButtonsColor2 = new(128, 128, 128);

    private readonly List<ZelkDialogUIItem> _createdButtonsList = [];
    private string _dialogIntent = "";

    public event Action<int>? EvtDialogButtonClicked;

    public Text? ContentText => _contentText;

    public IReadOnlyList<ZelkDialogUIItem> CreatedButtonsList => _createdButtonsList;

    /// <summary>
    /// Opens the dialog and fills it once it is open; the future carries the dialog, or fails when no option dialog is
    /// listed on the screen controller or one is open already.
    /// </summary>
    public static Future<ZelkDialogModalUI> CreateDialogScreen(string dialogIntent, HapticFeedbackType hapticFeedbackType, string contentText,
        Action<int>? dialogButtonClickEventHandler, string mainButtonText, params string[] otherButtonTexts)
    {
        var future = new Future<ZelkDialogModalUI>();
        future.EvtFutureFinished += f =>
        {
            if (f is Future<ZelkDialogModalUI> { HasValue: true, Value: { } dialog })
                dialog.InitDialog(dialogIntent, contentText, mainButtonText, dialogButtonClickEventHandler, otherButtonTexts);
        };
        if (ZelkScreenController.DoesInstanceExist() is { } controller && controller.ShowModalWindow<ZelkDialogModalUI>(out var opened) && opened is not null)
            future.Value = opened;
        else
            future.Exception = new InvalidOperationException(NotOpenedError);
        HapticFeedbacksController.DoesInstanceExist()?.TriggerFeedback(hapticFeedbackType);
        return future;
    }

    public void InitDialog(string dialogIntent, string contentText, string mainButtonText, Action<int>? dialogButtonClickEventHandler, params string[] otherButtonTexts)
    {
        CloseScreenOnEscKey = false;
        foreach (var old in _createdButtonsList)
        {
            if (!EngineObject.IsAlive(old)) continue;
            // Gone from the row at once; destroyed at the end of the frame (an option's handler may open the dialog again).
            old.GameObject.SetActive(false);
            Destroy(old.GameObject);
        }
        _createdButtonsList.Clear();
        if (_contentText is not null) _contentText.Content = contentText;
        for (var i = 0; i < otherButtonTexts.Length; i++) CreateDialogButton(otherButtonTexts[i], i + 1);
        CreateDialogButton(mainButtonText, 0);
        GameObject.SetActive(true);
        // The keyboard and the leader's phone start on the main option; the focus goes back at closing.
        if (_createdButtonsList.Count > 0 && EventSystemController.DoesInstanceExist() is { } events)
        {
            ObjectSelectedBeforeDialogOpen ??= Lounge.Engine.UI.Events.EventSystem.Current?.CurrentSelectedGameObject;
            events.SetSelectedObjectOnFrameEnd(_createdButtonsList[^1].GameObject);
        }
        if (dialogButtonClickEventHandler is not null) EvtDialogButtonClicked += dialogButtonClickEventHandler;
        _dialogIntent = dialogIntent;
        TriggerScreenEvent(ScreenEventKind.Opened);
    }

    private void CreateDialogButton(string text, int optionIndex)
    {
        if (_baseDialogButtonUiItem is null) return;
        var item = _baseDialogButtonUiItem.CreateNewGuiItem(text, setActive: true);
        item.Button?.OnClick.AddListener(() => OnButtonClicked_OptionSelected(optionIndex));
        _createdButtonsList.Add(item);
        var (c1, c2) = optionIndex switch
        {
            0 => (_button0Color1, _button0Color2),
            1 => (_button1Color1, _button1Color2),
            _ => (_otherButtonsColor1, _otherButtonsColor2),
        };
        item.SetGradientColors(c1, c2);
    }

    public void OnButtonClicked_OptionSelected(int optionIndex)
    {
        CloseModalScreen();
        EvtDialogButtonClicked?.Invoke(optionIndex);
    }

    /// <summary>Shows the picture with its aspect kept.</summary>
    public void SetSprite(Texture2D? picture)
    {
        if (_image is null || picture is null) return;
        _image.Texture = picture;
        if (_imagesGroupAspectRationFitter is not null)
        {
            _imagesGroupAspectRationFitter.AspectRatio = picture.Height > 0 ? (float)picture.Width / picture.Height : 1f;
            _imagesGroupAspectRationFitter.Enabled = true;
        }
        _image.GameObject.SetActive(true);
        _imagesGroupObject?.SetActive(true);
    }

    public void PlayAudio(AudioClip? clip)
    {
        if (clip is null)
        {
            Log.Error(NullClipError);
            return;
        }
        _audioSource?.PlayOneShot(clip);
    }

    public override string GetScreenId()
    {
        var id = base.GetScreenId();
        return string.IsNullOrWhiteSpace(_dialogIntent) ? id : id + "_" + _dialogIntent;
    }

    /// <summary>With at most one option, Escape chooses it; with more it does nothing.</summary>
    public override void HandleEscapeKey()
    {
        if (_createdButtonsList.Count <= 1) OnButtonClicked_OptionSelected(0);
    }
}
