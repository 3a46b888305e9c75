using Lounge.Framework.Audio;
using Lounge.Party.Players;
using Lounge.UI.Dialogs;

namespace Lounge.Screens.Host;

/// <summary>
/// The host's home: the menu's options (play, settings, credits, quit), each reported to the main menu. Quitting
/// asks first; a quit pressed from the leader's phone is refused with a word why.
/// </summary>
public sealed class HomeMainMenuScreen : BaseMainMenuScreen
{
    public const string QuitTitleTerm = "HOST_HOME/QUIT_TITLE";
    public const string QuitTextTerm = "HOST_HOME/QUIT_TEXT";
    public const string QuitConfirmTerm = "HOST_HOME/QUIT_CONFIRM";
    public const string QuitCancelTerm = "HOST_HOME/QUIT_CANCEL";
    public const string QuitBlockedTextTerm = "HOST_HOME/QUIT_BLOCKED";
    public const string OkTerm = "HOST_HOME/OK";

    public event Action<HomeMenuOption>? OnMenuOptionSelected;

    public void SelectOption(HomeMenuOption option) => OnMenuOptionSelected?.Invoke(option);

    public void OnButton_GameSelection() => Pressed(HomeMenuOption.GameSelection);

    public void OnButton_Settings() => Pressed(HomeMenuOption.Settings);

    public void OnButton_Credits() => Pressed(HomeMenuOption.Credits);

    /// <summary>The leader's Ok in this frame opens the refusal; the host's own keyboard, mouse or touch the confirmation.</summary>
    public void OnButton_Quit()
    {
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.DefaultClick);
        if (ServerInputController.DoesInstanceExist()?.CurrentFrameLeaderInputAction == VirtualInputAction.Ok)
        {
            CustomDialogModalScreen.ShowDialog(new CustomDialogConfig(QuitTitleTerm, QuitBlockedTextTerm, null, "quit_blocked_for_leader")
                .AddButton(ButtonStyle.Contained, OkTerm, null));
            return;
        }
        CustomDialogModalScreen.ShowDialog(new CustomDialogConfig(QuitTitleTerm, QuitTextTerm, null, "quit_game")
            .AddButton(ButtonStyle.Text, QuitCancelTerm, null)
            .AddButton(ButtonStyle.Contained, QuitConfirmTerm, OnDialogButton_ConfirmQuitGame));
    }

    public void OnDialogButton_ConfirmQuitGame() => SelectOption(HomeMenuOption.Quit);

    private void Pressed(HomeMenuOption option)
    {
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.DefaultClick);
        SelectOption(option);
    }
}
