/*
 * Connects the settings controls to two singletons: switches write straight to
 * LocalSettingsController, while the nickname and leaving go through a confirmation first. For
 * those, the class raises an event, the subscriber in Build shows a dialog, and the dialog's
 * buttons call back into the OnDialog methods. Stored values flow the other way in SetupScreen,
 * each time the screen is shown.
 */
using Lounge.Party.Players;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Phone;

/// <summary>The phone's settings in a room: the nickname, sound, haptics and button swap, and leaving the room.</summary>
public sealed partial class ConfigurationMobileScreen : BaseClientScreen
{
    /// <summary>
    /// Kept in a field so that Start and OnDestroy use the same delegate.
    /// </summary>
    private readonly Action<string> _onNameChange;
    private LocalPlayerProfileController? _profile;

    public ConfigurationMobileScreen() => _onNameChange = OnLocalPlayerNameChange;

    public InputField? NicknameInputField { get; set; }

    /// <summary>On/off switches: on is index 0, off index 1.</summary>
    public Toggle? VolumeSwitch { get; set; }
    public Toggle? HapticsSwitch { get; set; }
    public Toggle? SwapButtonsSwitch { get; set; }

    /// <summary>The leave button was pressed (the scene asks for confirmation).</summary>
    public event Action? OnExitLobbyButtonPressed;

    /// <summary>The edited nickname differs from the stored one (the scene asks for confirmation).</summary>
    public event Action? OnNickNameChanged;

    /// <summary>The player confirmed leaving; the main screen stops the client.</summary>
    public event Action? OnExitLobbyConfirm;

    protected override void Start()
    {
        base.Start();
        _profile = LocalPlayerProfileController.DoesInstanceExist();
        if (_profile is not null) _profile.OnPlayerNameChange += _onNameChange;
        // The handlers take an index rather than a bool, so on becomes 0 and off becomes 1; they
        // do not use the text argument.
        VolumeSwitch?.OnValueChanged.AddListener(on => OnVolumeChanged(on ? 0 : 1, ""));
        HapticsSwitch?.OnValueChanged.AddListener(on => OnHapticsChanged(on ? 0 : 1, ""));
        SwapButtonsSwitch?.OnValueChanged.AddListener(on => OnSwapButtonsChanged(on ? 0 : 1, ""));
        NicknameInputField?.OnEndEdit.AddListener(OnEndEdit_NicknameInputField);
    }

    protected override void OnDestroy()
    {
        if (IsAlive(_profile)) _profile.OnPlayerNameChange -= _onNameChange;
        base.OnDestroy();
    }

    public override void SetScreenState(bool state)
    {
        base.SetScreenState(state);
        if (state) SetupScreen();
    }

    /// <summary>
    /// Sets the controls without notifying, or the listeners would write the values back. A stored
    /// music volume of 4, for example, shows as on, and a notification would turn it into 10.
    /// </summary>
    public void SetupScreen()
    {
        _profile?.LoadPlayerNamePrefValue();
        if (_profile is not null) NicknameInputField?.SetTextWithoutNotify(_profile.PlayerName);
        if (LocalSettingsController.DoesInstanceExist() is not { } settings) return;
        VolumeSwitch?.SetIsOnWithoutNotify(settings.MusicVolume > 0);
        HapticsSwitch?.SetIsOnWithoutNotify(settings.HapticFeedback == true);
        SwapButtonsSwitch?.SetIsOnWithoutNotify(settings.SwapButtons == true);
    }

    public void OnLocalPlayerNameChange(string name) => NicknameInputField?.SetTextWithoutNotify(name);

    public void OnVolumeChanged(int index, string value)
    {
        if (LocalSettingsController.DoesInstanceExist() is not { } settings) return;
        // Index 0 gives 10 and any other index 0, for music, effects and narration alike; one
        // switch governs all three.
        var volume = index == 0 ? 10 : 0;
        settings.MusicVolume = volume;
        settings.SfxVolume = volume;
        settings.NarrationVolume = volume;
    }

    public void OnHapticsChanged(int index, string value)
    {
        if (LocalSettingsController.DoesInstanceExist() is { } settings) settings.HapticFeedback = index == 0;
    }

    public void OnSwapButtonsChanged(int index, string value)
    {
        if (LocalSettingsController.DoesInstanceExist() is { } settings) settings.SwapButtons = index == 0;
    }

    public void OnEndEdit_NicknameInputField(string newValue)
    {
        if (!ScreenIsVisible || _profile is null) return;
        // An ordinal comparison, so a change of case alone, such as "Dana" to "dana", asks for
        // confirmation, while an unchanged name raises nothing.
        if (!string.Equals(NicknameInputField?.Text, _profile.PlayerName, StringComparison.Ordinal)) OnNickNameChanged?.Invoke();
    }

    public void OnDialog_ConfirmNickNamePressed()
    {
        if (_profile is null) return;
        // A non-empty error means the name was not accepted, and the field goes back to the
        // profile's name.
        _profile.SavePlayerNamePrefValue(NicknameInputField?.Text, error =>
        {
            if (error.Length > 0) NicknameInputField?.SetTextWithoutNotify(_profile.PlayerName);
        });
    }

    public void OnDialog_CancelNickNamePressed()
    {
        // Drops the edit by restoring the profile's name, without raising another change.
        if (_profile is not null) NicknameInputField?.SetTextWithoutNotify(_profile.PlayerName);
    }

    public void OnButton_ExitLobbyPressed() => OnExitLobbyButtonPressed?.Invoke();

    public void OnDialog_ConfirmExitLobbyPressed() => OnExitLobbyConfirm?.Invoke();
}
