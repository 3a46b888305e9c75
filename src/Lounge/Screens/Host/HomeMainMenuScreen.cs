using Lounge.Engine;
using Lounge.Framework.Audio;
using Lounge.Party.Players;
using Lounge.Services.Backend;
using Lounge.UI.Dialogs;
using Lounge.Screens.Host.Modals;

namespace Lounge.Screens.Host;

/// <summary>
/// The host's home: the menu's options (play, how to play, settings, credits, community, store page, quit), each
/// reported to the main menu. Quitting and leaving for a web page ask first; a quit pressed from the leader's phone is
/// refused with a word why. Tablets have no quit.
/// </summary>
public sealed partial class HomeMainMenuScreen : BaseMainMenuScreen
{
    public const string QuitTitleTerm = "HOST_HOME/QUIT_TITLE";
    public const string QuitTextTerm = "HOST_HOME/QUIT_TEXT";
    public const string QuitConfirmTerm = "HOST_HOME/QUIT_CONFIRM";
    public const string QuitCancelTerm = "HOST_HOME/QUIT_CANCEL";
    public const string QuitBlockedTextTerm = "HOST_HOME/QUIT_BLOCKED";
    public const string OkTerm = "HOST_HOME/OK";
    public const string DiscordTitleTerm = "HOST_HOME/DISCORD_TITLE";
    public const string DiscordTextTerm = "HOST_HOME/DISCORD_TEXT";
    public const string StoreTitleTerm = "HOST_HOME/STORE_TITLE";
    public const string StoreTextTerm = "HOST_HOME/STORE_TEXT";
    public const string OpenLinkTerm = "HOST_HOME/OPEN_LINK";

    /// <summary>Hidden on tablets once the screen has shown.</summary>
    internal GameObject? _quitButton;

    public event Action<HomeMenuOption>? OnMenuOptionSelected;

    public void SelectOption(HomeMenuOption option) => OnMenuOptionSelected?.Invoke(option);

    public void OnButton_GameSelection() => Pressed(HomeMenuOption.GameSelection);

    public void OnButton_Settings() => Pressed(HomeMenuOption.Settings);

    public void OnButton_Credits() => Pressed(HomeMenuOption.Credits);

    public void OnButton_HowToPlayPressed()
    {
        PlayClick();
        OnboardingServerModalScreen.ShowDialog();
    }

    public void OnButton_DiscordPressed()
    {
        PlayClick();
        AskToOpen(DiscordTitleTerm, DiscordTextTerm, "open_discord", OnDialogButton_ConfirmOpenDiscord);
    }

    /// <summary>The store's own overlay when it opens; else asks before the store's web page.</summary>
    public void OnButton_WishlistPressed()
    {
        PlayClick();
        if (SteamworksController.DoesInstanceExist()?.OpenSteamStorePage() == true) return;
        AskToOpen(StoreTitleTerm, StoreTextTerm, "open_store", OnDialogButton_ConfirmOpenWishlist);
    }

    public void OnDialogButton_ConfirmOpenDiscord() => SelectOption(HomeMenuOption.Discord);

    public void OnDialogButton_ConfirmOpenWishlist() => SelectOption(HomeMenuOption.Wishlist);

    public override void SetScreenState(bool state)
    {
        base.SetScreenState(state);
        if (state && IsAlive(_quitButton) && DeviceTypeDetector.GetDeviceType() == DeviceTypeExtended.Mobile_Tablet) _quitButton!.SetActive(false);
    }

    private static void AskToOpen(string title, string text, string id, Action confirm) =>
        CustomDialogModalScreen.ShowDialog(new CustomDialogConfig(title, text, null, id)
            .AddButton(ButtonStyle.Text, QuitCancelTerm, null)
            .AddButton(ButtonStyle.Contained, OpenLinkTerm, confirm));

    private static void PlayClick() => AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.DefaultClick);

    /// <summary>The leader's Ok in this frame opens the refusal; the host's own keyboard, mouse or touch the confirmation.</summary>
    public void OnButton_Quit()
    {
        PlayClick();
        if (ServerInputController.DoesInstanceExist()?.CurrentFrameLeaderInputAction == VirtualInputAction.Ok)
        {
            CustomDialogModalScreen.ShowDialog(new CustomDialogConfig(QuitTitleTerm, QuitBlockedTextTerm, null, "quit_blocked_for_leader")
                .AddButton(ButtonStyle.Contained, OkTerm, null));
            return;
        }
        // A dialog focuses its last button: Cancel comes last, so a second Enter does not close the room.
        CustomDialogModalScreen.ShowDialog(new CustomDialogConfig(QuitTitleTerm, QuitTextTerm, null, "quit_game")
            .AddButton(ButtonStyle.Contained, QuitConfirmTerm, OnDialogButton_ConfirmQuitGame)
            .AddButton(ButtonStyle.Text, QuitCancelTerm, null));
    }

    public void OnDialogButton_ConfirmQuitGame() => SelectOption(HomeMenuOption.Quit);

    private void Pressed(HomeMenuOption option)
    {
        PlayClick();
        SelectOption(option);
    }
}
