using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Net;
using Lounge.Net.Eos;
using Lounge.Party.LiveOps;
using Lounge.Party.Players;
using Lounge.Services.Analytics;
using Lounge.Services.Links;
using Lounge.UI.Dialogs;
using Lounge.UI.Helpers;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Phone;

/// <summary>
/// The phone's join screen: nickname and room code (typed, scanned or from an invite link), then the join sequence
/// (save the nickname, log in with the device identity, join the lobby of the code). It hides itself once joined and
/// comes back when the phone leaves the room, showing why the connection ended.
/// </summary>
public sealed partial class HomeMobileScreen : BaseClientScreen
{
    public const string LoginLoadingContext = "LOGIN_EOS";
    public const string JoinLobbyLoadingContext = "JOIN_LOBBY";
    public const string DialogIntent = "Home_Error";
    public const string NicknameError = "HomeMobileScreen.OnLobbyJoined] Could not set nickname to: {0}";
    public const string JoinFailedWarning = "[HomeMobileScreen.OnLobbyJoined] Failed to join lobby: {0}";
    public const string NoInternetError = "HomeMobileScreen.OnLobbyJoined] No internet connection";
    public const string HostLostLog = "[HomeMobileScreen.OnLobbyExited] The room is gone ({0}): the host closed the room.";
    public const string NotFoundWarning = "HomeMobileScreen.OnLobbyJoined] Lobby not found: {0}";
    public const string JoinError = "HomeMobileScreen.OnLobbyJoined] Error: {0} ({1})";
    public const string NoLobbyInLinkError = "[HomeMobileScreen.SetupScreen] Deep Link does not contain a lobby code. Deep Link: {0}";
    public const string QrCodeLog = "[HomeMobileScreen.OnQrCodeRead] Got a valid Lobby Code: ";
    public const string DebugQrLog = "[HomeMobileScreen.DebugQRCodeTextParsing] Result: {0}; Lobby Code: {1}; Debug QR Code Text: \"{2}\"";
    public const string InRoomWarning = "[HomeMobileScreen] A room code arrived while the phone is in a room; it is not joined.";

    /// <summary>The invite link last acted upon in this run (per device).</summary>
    private static readonly Lounge.Engine.DeviceLocal<Box> s_latestConsumedDeepLinkUrl = new(static () => new Box());

    private readonly LobbyEventHandler _onLobbyJoined;
    private readonly LobbyEventHandler _onLobbyExited;
    private readonly OnLoginResultDelegate _onLoginResult;
    private readonly Action<string> _onPlayerNameChange;
    private readonly DeepLinkEventHandler _onDeepLinkReceived;
    private readonly Action<string> _onNicknameChanged;
    private readonly Action<string> _onCodeChanged;
    private LocalPlayerProfileController? _profile;
    private bool _loginSubscribed;
    private bool _joining;
    private bool _nameArrived;
    private bool _savingNickname;

    public HomeMobileScreen()
    {
        _onLobbyJoined = OnLobbyJoined;
        _onLobbyExited = OnLobbyExited;
        _onLoginResult = OnLoginResult;
        _onPlayerNameChange = OnPlayerNameChange;
        _onDeepLinkReceived = OnDeepLinkReceived;
        _onNicknameChanged = OnValueChanged_NicknameInputField;
        _onCodeChanged = OnValueChanged_GameCodeInputField;
    }

    public InputField? NicknameInputField { get; set; }
    public InputField? GameCodeInputField { get; set; }
    public Button? JoinGameButton { get; set; }
    public Button? OpenQrReaderButton { get; set; }
    public CanvasGroup? HomeScreenMainCanvasGroup { get; set; }
    public OnboardingClientScreen? OnboardingScreen { get; set; }
    public QrCodeMobileScreen? QrCodeScreen { get; set; }
    public BaseClientScreen? CreditsScreen { get; set; }
    public string DebugQrCodeText { get; set; } = "";

    /// <summary>Shows the join screen's notices: why the last connection ended, or why a scanned code was refused.</summary>
    public Text? NoticeLabel { get; set; }

    /// <summary>Raised with the disconnect text (which may be null) when the phone has left a room it did not choose to leave.</summary>
    public event Action<object?[]>? OnLobbyExit;

    /// <summary>The invite link last acted upon in this run.</summary>
    public static string? LatestConsumedDeepLinkUrl
    {
        get => s_latestConsumedDeepLinkUrl.Value.Url;
        internal set => s_latestConsumedDeepLinkUrl.Value.Url = value;
    }

    protected override void Start()
    {
        base.Start();
        SetHomeScreenMainCanvasGroupState(false);
        ZNetLobbyManagerEOS.OnLobbyJoined += _onLobbyJoined;
        ZNetLobbyManagerEOS.OnLobbyExited += _onLobbyExited;
        _profile = LocalPlayerProfileController.DoesInstanceExist();
        if (_profile is not null) _profile.OnPlayerNameChange += _onPlayerNameChange;
        ADeepLinkController.OnDeepLinkReceived += _onDeepLinkReceived;
        if (QrCodeScreen is not null) QrCodeScreen.OnQrCodeRead += OnQrCodeRead;
        NicknameInputField?.OnValueChanged.AddListener(_onNicknameChanged);
        GameCodeInputField?.OnValueChanged.AddListener(_onCodeChanged);
        JoinGameButton?.OnClick.AddListener(JoinLobby);
        OpenQrReaderButton?.OnClick.AddListener(TryOpenQrCodeReader);
        _profile?.LoadPlayerNamePrefValue();
        // The profile raises its event only when the stored name differs from the one it holds, and the start-up's
        // settings load may have read it already (or none is stored): the held name is then handed over as arrived.
        if (!_nameArrived) OnPlayerNameChange(_profile?.PlayerName ?? "");
        SetupScreen();
    }

    protected override void OnDestroy()
    {
        ZNetLobbyManagerEOS.OnLobbyJoined -= _onLobbyJoined;
        ZNetLobbyManagerEOS.OnLobbyExited -= _onLobbyExited;
        if (IsAlive(_profile)) _profile.OnPlayerNameChange -= _onPlayerNameChange;
        ADeepLinkController.OnDeepLinkReceived -= _onDeepLinkReceived;
        if (IsAlive(QrCodeScreen)) QrCodeScreen.OnQrCodeRead -= OnQrCodeRead;
        if (_loginSubscribed) EOSBackendController.OnLoginResult -= _onLoginResult;
        base.OnDestroy();
    }

    public void SetHomeScreenMainCanvasGroupState(bool status)
    {
        if (HomeScreenMainCanvasGroup is not { } group) return;
        group.Interactable = status;
        group.BlocksRaycasts = status;
        group.Alpha = status ? 1 : 0;
    }

    /// <summary>Resets the screen for a new join: empty code, scanner and credits hidden, rating question possible.</summary>
    public void SetupScreen()
    {
        GameCodeInputField?.SetTextWithoutNotify("");
        SetButtons(false, false);
        QrCodeScreen?.SetScreenState(false);
        CreditsScreen?.SetScreenState(false);
        ValidateTexts();
        ShowNotice(null);
        if (!TryHandleDeepLink()) StoreRatingController.DoesInstanceExist()?.TryShowAppReviewDialog(false);
    }

    public static int CodeLength => ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyCodeLength ?? ZNetLobbyManagerEOS.DefaultLobbyCodeLength;

    public void ValidateTexts()
    {
        var nickname = NicknameInputField?.Text ?? "";
        var code = GameCodeInputField?.Text ?? "";
        var nicknameValid = nickname.Length > 2;
        var codeValid = code.Length > 0 && code.Length >= CodeLength;
        SetButtons(nicknameValid && codeValid, nicknameValid);
    }

    public void OnValueChanged_NicknameInputField(string _) => ValidateTexts();

    public void OnValueChanged_GameCodeInputField(string _) => ValidateTexts();

    /// <summary>The join sequence: nickname, login, lobby.</summary>
    public void JoinLobby()
    {
        if (_joining) return;
        if (ZNetNetworkController.IsClient)
        {
            Log.Warning(InRoomWarning);
            return;
        }
        Loading()?.InitLoading(LoginLoadingContext);
        var nickname = NicknameInputField?.Text ?? "";
        if (_profile is null || !IsAlive(_profile))
        {
            OnNicknameSaved(LocalPlayerProfileController.InvalidNicknameError, nickname);
            return;
        }
        _savingNickname = true;
        try
        {
            _profile.SavePlayerNamePrefValue(nickname, error => OnNicknameSaved(error, nickname));
        }
        finally
        {
            _savingNickname = false;
        }
    }

    private void OnNicknameSaved(string error, string nickname)
    {
        if (error.Length > 0)
        {
            Loading()?.StopLoading(LoginLoadingContext);
            ShowErrorDialog(PhoneTerms.ErrorLoginTitle, PhoneTerms.ErrorNickname);
            Log.Error(NicknameError, LogText.Quote(nickname));
            return;
        }
        if (EOSBackendController.DoesInstanceExist() is not { } login)
        {
            Loading()?.StopLoading(LoginLoadingContext);
            ShowErrorDialog(PhoneTerms.ErrorLoginTitle, PhoneTerms.ErrorEos);
            return;
        }
        _joining = true;
        if (!_loginSubscribed)
        {
            EOSBackendController.OnLoginResult += _onLoginResult;
            _loginSubscribed = true;
        }
        SetButtons(false, false);
        login.ConnectToEOS_DeviceId();
    }

    private void OnLoginResult(ZNetResult result)
    {
        if (_loginSubscribed)
        {
            EOSBackendController.OnLoginResult -= _onLoginResult;
            _loginSubscribed = false;
        }
        Loading()?.StopLoading(LoginLoadingContext);
        if (result.Value != ZNetResultType.Success)
        {
            _joining = false;
            ShowErrorDialog(PhoneTerms.ErrorLoginTitle, PhoneTerms.ErrorEos);
            return;
        }
        if (ZNetLobbyManagerEOS.DoesInstanceExist() is not { } lobby)
        {
            _joining = false;
            ShowErrorDialog(PhoneTerms.UnknownErrorTitle, PhoneTerms.UnknownErrorText);
            return;
        }
        Loading()?.InitLoading(JoinLobbyLoadingContext);
        lobby.JoinLobby(GameCodeInputField?.Text ?? "");
    }

    private void OnLobbyJoined(string? lobbyId, bool success, ZNetResult result)
    {
        if (!_joining) return;
        _joining = false;
        Loading()?.StopLoading(JoinLobbyLoadingContext);
        if (success)
        {
            SetScreenState(false);
            return;
        }
        SetButtons(true, true);
        Log.Warning(JoinFailedWarning, result.Value);
        switch (result.Value)
        {
            case ZNetResultType.NoConnection:
                ShowErrorDialog(PhoneTerms.NoInternetTitle, PhoneTerms.NoInternetText);
                Log.Error(NoInternetError);
                break;
            case ZNetResultType.NotFound:
                ShowErrorDialog(PhoneTerms.LobbyNotFoundTitle, PhoneTerms.LobbyNotFoundText);
                Log.Warning(NotFoundWarning, lobbyId);
                break;
            default:
                ShowErrorDialog(PhoneTerms.UnknownErrorTitle, PhoneTerms.UnknownErrorText);
                Log.Error(JoinError, result.Value, (int)result.Value);
                break;
        }
    }

    internal void OnLobbyExited(string? lobbyId, bool success, ZNetResult result)
    {
        SetupScreen();
        SetScreenState(true);
        var reason = ZNetNetworkController.DoesInstanceExist()?.ConsumeDisconnectReason() ?? ClientDisconnectReason.NONE;
        if (reason == ClientDisconnectReason.CLIENT_REQUEST) return;
        var term = DisconnectTerm(reason, result);
        var text = term is null ? null : LocalizationUtils.Translate(term);
        ShowNotice(text);
        // The room is gone under the player: say so in front of the join form, not only under its button.
        if (term == PhoneTerms.DisconnectHostLost)
        {
            Log.Info(HostLostLog, result.Value);
            ShowErrorDialog(PhoneTerms.RoomClosedTitle, PhoneTerms.DisconnectHostLost);
        }
        OnLobbyExit?.Invoke([text]);
    }

    /// <summary>
    /// The term of the text shown for a connection that ended for this reason; none for no text. With no reason
    /// stored, a phone dropped from a room that goes on leaves it with Success and reads no text; a room that is gone
    /// (NotFound) or a leave that fails (the online services live in the host's process and went with it) means the
    /// host closed the room.
    /// </summary>
    public static string? DisconnectTerm(ClientDisconnectReason reason, ZNetResult result) => reason switch
    {
        ClientDisconnectReason.NONE => result.Value switch
        {
            ZNetResultType.ServiceFailure => PhoneTerms.DisconnectClientStartFailed,
            ZNetResultType.Success => null,
            _ => PhoneTerms.DisconnectHostLost,
        },
        ClientDisconnectReason.AUTH_FAILED => PhoneTerms.DisconnectAuthFailed,
        ClientDisconnectReason.VERSION_MISMATCH => PhoneTerms.DisconnectVersionMismatch,
        ClientDisconnectReason.SERVER_REQUEST => PhoneTerms.DisconnectServerRequest,
        ClientDisconnectReason.SERVER_SHUTDOWN => PhoneTerms.DisconnectServerShutdown,
        _ => null,
    };

    // Only a name that arrives on the shown join screen, and not from the join's own save, opens the onboarding: a
    // refused code brings the player back to the form, and a rename in the room leaves the room's screens up.
    private void OnPlayerNameChange(string playerName)
    {
        _nameArrived = true;
        if (!_savingNickname && ScreenIsVisible && (playerName.Length == 0 || (StatisticsController.DoesInstanceExist()?.TotalSessions ?? 0) <= 1))
        {
            OpenOnboardingScreen();
            return;
        }
        NicknameInputField?.SetTextWithoutNotify(playerName);
        ValidateTexts();
        SetHomeScreenMainCanvasGroupState(true);
    }

    private void OnDeepLinkReceived(string url, IReadOnlyDictionary<string, string> parameters) => TryHandleDeepLink();

    /// <summary>Acts once on a pending invite link: fills the code and joins when the fields allow it.</summary>
    public bool TryHandleDeepLink()
    {
        if (ADeepLinkController.DoesInstanceExist() is not { } links || !links.HasDeepLinkUrl()) return false;
        if (string.Equals(links.DeepLinkUrl, LatestConsumedDeepLinkUrl, StringComparison.Ordinal)) return false;
        if (!links.Parameters.TryGetValue(KumbaraDeepLinkController.LobbyCodePassthroughParameterKey, out var code))
        {
            Log.Error(NoLobbyInLinkError, links.DeepLinkUrl);
            return false;
        }
        LatestConsumedDeepLinkUrl = links.DeepLinkUrl;
        if (GameCodeInputField is not null) GameCodeInputField.Text = code;
        if (JoinGameButton is { } join && join.IsInteractable()) JoinLobby();
        return true;
    }

    public void TryOpenQrCodeReader()
    {
        if (QrCodeScreen is not { } qr) return;
        qr.RequestOpen();
    }

    public void OnQrCodeRead(string qrCode)
    {
        QrCodeScreen?.SetScreenState(false);
        if (!KumbaraDeepLinkController.TryGetLobbyCodeFromText(qrCode, out var code) || code is null)
        {
            ShowNotice(LocalizationUtils.Translate(PhoneTerms.QrNoCode));
            return;
        }
        Log.Info(QrCodeLog + code);
        if (GameCodeInputField is not null) GameCodeInputField.Text = code;
        JoinLobby();
    }

    public void OpenOnboardingScreen()
    {
        SetHomeScreenMainCanvasGroupState(false);
        if (OnboardingScreen is not { } onboarding) return;
        onboarding.OnOnboardingFinished -= OnOnboardingFinished;
        onboarding.OnOnboardingFinished += OnOnboardingFinished;
        onboarding.SetScreenState(true);
        onboarding.TrySetPageActive(0);
    }

    public void OnOnboardingFinished()
    {
        if (OnboardingScreen is { } onboarding) onboarding.OnOnboardingFinished -= OnOnboardingFinished;
        SetHomeScreenMainCanvasGroupState(true);
    }

    public void OnButtonClick_OpenDiscord()
    {
        ExternalLinksController.DoesInstanceExist()?.OpenExternalLink(ExternalLinksController.LinkType.Discord, ExternalLinksController.UtmLinkContext.ClientHomeMenu);
        AnalyticsController.DoesInstanceExist()?.TrackDesignEvent("open_discord_client");
    }

    public void OnButtonClick_OpenPrivacyPolicy()
    {
        ExternalLinksController.DoesInstanceExist()?.OpenExternalLink(ExternalLinksController.LinkType.PrivacyPolicy, ExternalLinksController.UtmLinkContext.IgnoreUtm);
        AnalyticsController.DoesInstanceExist()?.TrackDesignEvent("open_privacy_policy_client");
    }

    public void OnButtonClick_OpenCreditsScreen() => CreditsScreen?.SetScreenState(true);

    public void OnButtonClick_OpenHelp() => OpenOnboardingScreen();

    public void DebugQRCodeTextParsing()
    {
        var ok = KumbaraDeepLinkController.TryGetLobbyCodeFromText(DebugQrCodeText, out var code);
        Log.Info(DebugQrLog, ok, code, DebugQrCodeText);
    }

    /// <summary>A message box with one OK button; the texts are localisation terms.</summary>
    public static void ShowErrorDialog(string titleTerm, string descriptionTerm)
    {
        var config = new CustomDialogConfig(titleTerm, descriptionTerm, null, DialogIntent);
        config.AddButton(ButtonStyle.Contained, PhoneTerms.Ok, null);
        CustomDialogModalScreen.ShowDialog(config);
    }

    /// <summary>Shows a notice under the join button; null or empty clears it.</summary>
    public void ShowNotice(string? text)
    {
        if (NoticeLabel is not null) NoticeLabel.Content = text ?? "";
    }

    private void SetButtons(bool join, bool qr)
    {
        if (JoinGameButton is not null) JoinGameButton.Interactable = join;
        if (OpenQrReaderButton is not null) OpenQrReaderButton.Interactable = qr;
    }

    private static Lounge.UI.Overlays.LoadingFeedbackWidget? Loading() => ZelkScreenController.DoesInstanceExist()?.LoadingShortFeedbackWidget;

    private sealed class Box
    {
        public string? Url;
    }
}
