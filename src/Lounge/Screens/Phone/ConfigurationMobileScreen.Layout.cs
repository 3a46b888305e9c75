using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Dialogs;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Phone;

public sealed partial class ConfigurationMobileScreen
{
    private const float LeaveButtonWidth = 800;

    /// <summary>
    /// Builds the settings tab (hidden): the nickname field, the sound, haptics and button-swap switches, and the
    /// Leave button, with the dialogs that confirm a new nickname and leaving the room.
    /// </summary>
    internal static ConfigurationMobileScreen Build(RectTransform content, MainMobileScreen main)
    {
        var screen = PhoneWidgets.Screen<ConfigurationMobileScreen>("Configuration", content);
        var rt = (RectTransform)screen.Transform;
        ThemeWidgets.Term(PhoneWidgets.Row(rt, "NicknameLabel", 0.9f, PhoneSizes.LabelRowHeight), PhoneTerms.NicknameLabel, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        screen.NicknameInputField = PhoneWidgets.Field(rt, "Nickname", PhoneTerms.NicknameHint, 0.82f, 32);
        screen.VolumeSwitch = PhoneWidgets.Switch(rt, "Sound", PhoneTerms.SettingSound, 0.68f);
        screen.HapticsSwitch = PhoneWidgets.Switch(rt, "Haptics", PhoneTerms.SettingHaptics, 0.56f);
        screen.SwapButtonsSwitch = PhoneWidgets.Switch(rt, "SwapButtons", PhoneTerms.SettingSwapButtons, 0.44f);
        screen.OnNickNameChanged += () =>
        {
            var name = screen.NicknameInputField?.Text ?? "";
            // The nickname is the player's own text: a parameter, never a term, and with its '<' shown as '‹' so that
            // the dialog's markup cannot read a tag in it.
            var dialog = new CustomDialogConfig(PhoneTerms.NicknameChangeTitle, PhoneTerms.NicknameChangeText, [name.Replace('<', '‹')], "Phone_ChangeNickname");
            dialog.AddButton(ButtonStyle.Outlined, PhoneTerms.NicknameChangeCancel, screen.OnDialog_CancelNickNamePressed);
            dialog.AddButton(ButtonStyle.Contained, PhoneTerms.NicknameChangeConfirm, screen.OnDialog_ConfirmNickNamePressed);
            CustomDialogModalScreen.ShowDialog(dialog);
        };
        var leave = ThemeWidgets.Button("LeaveRoom", screen.Transform, PhoneTerms.LeaveRoom, new Vector2(LeaveButtonWidth, PhoneSizes.ActionButtonHeight), labelSize: TypeScale.PhoneButton);
        PhoneWidgets.Place(leave.Button.RectTransform, 0.2f);
        leave.Button.OnClick.AddListener(screen.OnButton_ExitLobbyPressed);
        screen.OnExitLobbyButtonPressed += () =>
        {
            var dialog = new CustomDialogConfig(PhoneTerms.LeaveRoomTitle, PhoneTerms.LeaveRoomText, null, "Phone_LeaveRoom");
            dialog.AddButton(ButtonStyle.Outlined, PhoneTerms.Stay, null);
            dialog.AddButton(ButtonStyle.Contained, PhoneTerms.LeaveRoom, screen.OnDialog_ConfirmExitLobbyPressed);
            CustomDialogModalScreen.ShowDialog(dialog);
        };
        screen.OnExitLobbyConfirm += main.OnExitLobbyConfirmPressed;
        return screen;
    }
}
