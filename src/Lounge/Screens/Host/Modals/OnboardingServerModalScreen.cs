using System.Globalization;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.Net.Eos;
using Lounge.UI.Helpers;
using Lounge.UI.Screens;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.Modals;

/// <summary>
/// How the party works, page by page: joining by the room code or its QR code, the leader's phone, then playing.
/// Opens on its first page; next and previous step through the pages, finish (or the close button, or Escape) closes it.
/// </summary>
public sealed partial class OnboardingServerModalScreen : RoomModalScreen
{
    public const string SetLobbyCodeLog = "[OnboardingServerModalScreen.SetLobbyCode] lobbyCode: {0}";

    internal RawImage?[] _qrImages = [];
    /// <summary>The format of the first code text, the code as {0}.</summary>
    internal string _firstCodeTextTerm = "";
    /// <summary>Disabled without a room.</summary>
    internal Text? _firstCodeText;
    /// <summary>Never disabled.</summary>
    internal Text? _secondCodeText;
    internal CanvasGroup?[] _pages = [];
    /// <summary>For each page, the button that takes the focus when it shows.</summary>
    internal Selectable?[] _pageFocusButtons = [];
    /// <summary>One mark per page; the current one in the accent colour.</summary>
    internal Image?[] _pageMarks = [];

    private int _currentPageIndex;

    public int CurrentPageIndex => _currentPageIndex;

    public static bool ShowDialog() => ZelkScreenController.DoesInstanceExist()?.ShowModalWindow<OnboardingServerModalScreen>(out _) ?? false;

    public override void InitModalWindow()
    {
        ObjectSelectedBeforeDialogOpen = EventSystemController.DoesInstanceExist()?.SelectionToRestore;
        SetLobbyCode(ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId);
        base.InitModalWindow();
        ShowPage(0);
    }

    public void SetLobbyCode(string? lobbyCode)
    {
        Log.Info(SetLobbyCodeLog, lobbyCode ?? "null");
        var open = !string.IsNullOrEmpty(ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId);
        if (_firstCodeText is not null) _firstCodeText.Enabled = open;
        foreach (var image in _qrImages)
            if (image is not null) image.Enabled = open;
        if (!open || lobbyCode is null) return;
        if (_firstCodeText is not null) _firstCodeText.Content = FormatCode(LocalizationUtils.Translate(_firstCodeTextTerm), lobbyCode);
        if (_secondCodeText is not null) _secondCodeText.Content = lobbyCode;
        RefreshLobbyQRCode(lobbyCode);
    }

    public override void RefreshLobbyQRCode(string lobbyCode)
    {
        foreach (var image in _qrImages) QrCodeUtils.ShowQrCode(image, lobbyCode);
    }

    public void OnButton_NextPagePressed() => TrySetPageActive(_currentPageIndex + 1);

    public void OnButton_PreviousPagePressed() => TrySetPageActive(_currentPageIndex - 1);

    public void OnButton_FinishPressed() => CloseModalScreen();

    /// <summary>Shows the page and focuses its button at the end of the frame; an index outside the pages is ignored.</summary>
    public void TrySetPageActive(int page)
    {
        if (page < 0 || page >= _pages.Length) return;
        ShowPage(page);
    }

    private void ShowPage(int page)
    {
        if (page >= _pages.Length) return;
        SetPageShown(_pages[_currentPageIndex], false);
        SetPageShown(_pages[page], true);
        _currentPageIndex = page;
        for (var i = 0; i < _pageMarks.Length; i++)
            if (_pageMarks[i] is { } mark) mark.Color = i == page ? Palette.Accent : Palette.PanelOutline;
        if (page >= _pageFocusButtons.Length || _pageFocusButtons[page] is not { } focus) return;
        if (_closeButton is not null) _closeButton.Navigation = new Navigation(NavigationMode.Explicit, SelectOnDown: focus);
        EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(focus.GameObject);
    }

    private static void SetPageShown(CanvasGroup? group, bool shown)
    {
        if (group is null) return;
        group.Alpha = shown ? 1 : 0;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    /// <summary>The code in the translated format; a format that does not take the code shows as it is.</summary>
    private static string FormatCode(string format, string code)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, code);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
