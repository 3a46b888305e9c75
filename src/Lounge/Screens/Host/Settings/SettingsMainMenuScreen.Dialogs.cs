using System.Collections;
using Lounge.Engine;
using Lounge.Framework.Audio;
using Lounge.Framework.Runtime;
using Lounge.UI.Dialogs;

namespace Lounge.Screens.Host.Settings;

// The confirm-changes dialog (leaving with staged changes) and the keep dialog after an apply.
public sealed partial class SettingsMainMenuScreen
{
    public const string KeepDialogIntent = "settings_keep_display";
    public const string KeepTextTerm = "HOST_SETTINGS/KEEP_TEXT";
    public const string KeepTerm = "HOST_SETTINGS/KEEP";
    public const string RevertTerm = "HOST_SETTINGS/REVERT";

    /// <summary>Seconds a new display mode waits to be kept before it is reverted.</summary>
    public const float KeepTimeoutSeconds = 15f;

    /// <summary>Seconds a new display mode waits to be kept; content and probes may shorten it.</summary>
    public float KeepTimeout { get; set; } = KeepTimeoutSeconds;
    private ZelkDialogModalUI? _keepDialog;
    private Routine? _keepCountdown;

    /// <summary>The keep dialog is waiting for an answer.</summary>
    public bool IsAwaitingKeep => _keepDialog is not null;

    /// <summary>Opens (or closes) the in-screen dialog that asks whether to apply the staged changes; closing leaves the settings.</summary>
    public void ShowChangesConfirmationDialog(bool open)
    {
        if (_confirmChangesDialog is { } dialog)
        {
            dialog.Interactable = open;
            dialog.BlocksRaycasts = open;
            dialog.Alpha = open ? 1f : 0f;
        }
        if (Group is { } group) group.Interactable = !open;
        if (open)
        {
            AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.Warning);
            HapticFeedbacksController.DoesInstanceExist()?.TriggerFeedback(HapticFeedbackType.Warning);
            EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(_applyButton?.GameObject);
            return;
        }
        CloseMenu();
    }

    private void ShowKeepDialog()
    {
        var future = ZelkDialogModalUI.CreateDialogScreen(KeepDialogIntent, HapticFeedbackType.Warning, KeepText(KeepTimeout), null,
            Translate(KeepTerm), Translate(RevertTerm));
        if (!future.IsSuccessful || !future.HasValue)
        {
            // A display change nobody can confirm is not kept.
            RevertChanges();
            return;
        }
        _keepDialog = future.Value;
        _keepDialog.EvtDialogButtonClicked += OnKeepAnswer;
        _keepCountdown = StartRoutine(KeepCountdown(Time.UnscaledTime + KeepTimeout));
    }

    private static string KeepText(double seconds) =>
        string.Format(System.Globalization.CultureInfo.CurrentCulture, Translate(KeepTextTerm), (int)Math.Ceiling(Math.Max(0, seconds)));

    private IEnumerator KeepCountdown(double deadline)
    {
        while (Time.UnscaledTime < deadline)
        {
            if (_keepDialog?.ContentText is { } text) text.Content = KeepText(deadline - Time.UnscaledTime);
            yield return null;
        }
        _keepCountdown = null;
        var dialog = ReleaseKeepDialog();
        dialog?.CloseModalScreen();
        RevertChanges();
    }

    /// <summary>Option 0 keeps the new display settings; any other reverts them.</summary>
    private void OnKeepAnswer(int option)
    {
        ReleaseKeepDialog();
        StopKeepCountdown();
        if (option == 0) ClearRevertValues();
        else RevertChanges();
    }

    private ZelkDialogModalUI? ReleaseKeepDialog()
    {
        var dialog = _keepDialog;
        if (dialog is not null) dialog.EvtDialogButtonClicked -= OnKeepAnswer;
        _keepDialog = null;
        return dialog;
    }

    private void StopKeepCountdown()
    {
        if (_keepCountdown is not null) StopRoutine(_keepCountdown);
        _keepCountdown = null;
    }
}
