using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
using Lounge.Framework.Runtime;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.UI.Dialogs;

/// <summary>
/// The system's one message box: a modal window filled at each opening from a <see cref="CustomDialogConfig"/>, laid
/// out by its landscape or portrait preset. A button closes the dialog first and then runs its own action, which may
/// open the dialog again. Reports to analytics as "Dialog_" + the configuration's intent.
/// </summary>
public class CustomDialogModalScreen : ZelkModalScreen
{
    public const string DialogScreenPrefix = "Dialog_";
    public const string IndexWarning = "[CustomDialog.OnClick] Button index ({0}) is higher than Buttons Count ({1})";
    public const int LandscapePreset = 0;
    public const int PortraitPreset = 1;

    /// <summary>Index 0 for landscape screens, 1 for portrait ones (set by the scene's builder).</summary>
    internal CustomDialogModalScreenPreset?[] _presets = new CustomDialogModalScreenPreset?[2];

    private CustomDialogModalScreenPreset? _activePreset;
    private CustomDialogConfig? _config;

    public Text? Title => _activePreset?.Title;

    public Text? Description => _activePreset?.Description;

    public CustomDialogModalScreenPreset? ActivePreset => _activePreset;

    public CustomDialogConfig? Config => _config;

    /// <summary>Opens the first listed dialog, fills it and plays its sound; nothing when none is listed or it is still open.</summary>
    public static void ShowDialog(CustomDialogConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var controller = ZelkScreenController.Instance;
        if (controller is null || !controller.ShowModalWindow<CustomDialogModalScreen>(out var dialog) || dialog is null) return;
        dialog.SetupDialog(config);
        if (config.DialogSfx != InterfaceSoundKind.None) AudioController.DoesInstanceExist()?.PlayInterfaceSfx(config.DialogSfx);
    }

    /// <summary>Fills the open dialog: the focus to give back at closing, the preset of the screen's shape, then Opened.</summary>
    public void SetupDialog(CustomDialogConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
        ObjectSelectedBeforeDialogOpen = EventSystemController.DoesInstanceExist()?.SelectionToRestore;
        SelectLastObjOnExit = config.SelectLastObjOnExit;
        var index = Screen.Height >= Screen.Width ? PortraitPreset : LandscapePreset;
        _activePreset = _presets[index];
        // Only one body shows: the other preset may still hold a filling from an earlier opening.
        foreach (var preset in _presets)
            if (!ReferenceEquals(preset, _activePreset) && EngineObject.IsAlive(preset)) preset.Hide();
        _activePreset?.Init(this, config);
        TriggerScreenEvent(ScreenEventKind.Opened);
    }

    public override string GetScreenId() =>
        _config is { } config && !string.IsNullOrWhiteSpace(config.Intent) ? DialogScreenPrefix + config.Intent : base.GetScreenId();

    /// <summary>Closes the dialog, then runs the button's actions (they see the dialog closed).</summary>
    public void OnClick(int buttonIndex)
    {
        CloseModalScreen();
        var buttons = _config?.Buttons;
        var count = buttons?.Count ?? 0;
        if (buttonIndex >= 0 && buttonIndex < count)
        {
            buttons![buttonIndex].OnClick.Invoke();
            return;
        }
        Log.Warning(IndexWarning, buttonIndex, count);
    }

    /// <summary>Presses the button of that index as if clicked.</summary>
    public void ForceButtonClick(int buttonIndex)
    {
        if (EngineObject.IsAlive(_activePreset)) _activePreset.ForceButtonClick(buttonIndex);
        else OnClick(buttonIndex);
    }
}
