/*
 * Runs a two-step sign-in driven by callbacks. Showing the screen subscribes to the static login
 * and lobby events and starts the login; a successful login result starts the lobby request, and a
 * successful lobby result raises OnLoginEnded. Two flags record which step is pending, so a
 * repeated call does not start that step twice. The error dialog's one button leads back to the
 * step that failed, so a lobby failure does not repeat the login.
 */
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Net.Eos;
using Lounge.UI.Dialogs;
using Lounge.UI.Helpers;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Controls;

namespace Lounge.Screens.Host;

/// <summary>
/// The main menu's first step: logs the host in to the online services with the device identity, then opens the
/// room (a lobby under a fresh room code) and reports that the login ended. A failure of either step closes its
/// loading overlay and offers a retry of that step.
/// </summary>
public sealed partial class LoginMainMenuScreen : BaseMainMenuScreen
{
    public const string LoginLoadingContext = "LOGIN_EOS";
    public const string CreateLobbyLoadingContext = "CREATE_LOBBY";
    public const string LoginFailedError = "[LoginMainMenuScreen.ShowLoginError] Failed to login or create lobby: {0}";
    public const string LobbyRequestIgnoredLog = "[LoginMainMenuScreen.TryCreateLobby] A lobby request is under way; this one is ignored.";

    public const string LoginLoadingTerm = "HOST_LOGIN/LOGGING_IN";
    public const string CreateLobbyLoadingTerm = "HOST_LOGIN/CREATING_ROOM";
    public const string FailedTitleTerm = "HOST_LOGIN/FAILED_TITLE";
    public const string LoginFailedTerm = "HOST_LOGIN/LOGIN_FAILED";
    public const string LobbyFailedTerm = "HOST_LOGIN/ROOM_FAILED";
    public const string RetryTerm = "HOST_LOGIN/RETRY";

    /// <summary>
    /// Both buttons may be null; SetButtonsInteractable skips a missing one.
    /// </summary>
    internal Selectable? _skipButton;
    internal Selectable? _nextButton;

    /// <summary>Raised on every login or lobby failure.</summary>
    public UiEvent OnFailure { get; } = new();

    private bool _loginInProgress;
    private bool _lobbyInProgress;
    /// <summary>
    /// Mirrors whether the static events are subscribed, so that hiding and then destroying the
    /// screen unsubscribes once.
    /// </summary>
    private bool _listening;

    public event Action? OnLoginEnded;

    public bool LoginInProgress => _loginInProgress;

    public bool LobbyInProgress => _lobbyInProgress;

    public override void SetScreenState(bool state)
    {
        base.SetScreenState(state);
        if (state)
        {
            // Subscribed before the login starts, so that its result finds a handler.
            Listen(true);
            TryLoginEos();
        }
        else
        {
            Listen(false);
        }
    }

    protected override void OnDestroy()
    {
        Listen(false);
        base.OnDestroy();
    }

    public void TryLoginEos()
    {
        if (_loginInProgress) return;
        // Stays set until OnLoginResult clears it; meanwhile both this method and TryCreateLobby
        // return at once.
        _loginInProgress = true;
        SetButtonsInteractable(false);
        EOSBackendController.Instance?.ConnectToEOS_DeviceId();
        Loading()?.InitLoading(LoginLoadingContext, LocalizationUtils.Translate(LoginLoadingTerm), showErrorLog: true, instantUpdate: false);
    }

    /// <summary>Asks for the lobby unless a login or an earlier request is under way.</summary>
    public void TryCreateLobby()
    {
        if (_loginInProgress) return;
        if (_lobbyInProgress)
        {
            Log.Info(LobbyRequestIgnoredLog);
            return;
        }
        // Must be set before the request goes out: OnLobbyCreated drops a result that arrives
        // while no request is pending.
        _lobbyInProgress = true;
        SetButtonsInteractable(false);
        Loading()?.InitLoading(CreateLobbyLoadingContext, LocalizationUtils.Translate(CreateLobbyLoadingTerm));
        if (ZNetLobbyManagerEOS.DoesInstanceExist() is { } lobby)
        {
            lobby.CreateLobby(ZNetLobbyManagerEOS.MaxLobbyMembers, null, null);
            return;
        }
        // With no lobby manager no event would come, so the handler is called directly with a
        // failure. That clears the flag, closes the overlay and offers the retry as for a real
        // failure.
        OnLobbyCreated(false, new ZNetResult(ZNetResultType.NotConfigured));
    }

    public void OnButton_Next() => TryCreateLobby();

    /// <summary>
    /// Starts the same lobby request as Next; while the login is pending, TryCreateLobby ignores
    /// both.
    /// </summary>
    public void OnButton_SkipLogin() => TryCreateLobby();

    public void OnDialog_LoginFailedExited() => TryLoginEos();

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on)
        {
            ZNetLobbyManagerEOS.OnLobbyCreated += OnLobbyCreated;
            EOSBackendController.OnLoginResult += OnLoginResult;
        }
        else
        {
            ZNetLobbyManagerEOS.OnLobbyCreated -= OnLobbyCreated;
            EOSBackendController.OnLoginResult -= OnLoginResult;
        }
    }

    private void OnLoginResult(ZNetResult result)
    {
        Loading()?.StopLoading(LoginLoadingContext, showErrorLog: true, instantUpdate: false);
        // Cleared before either branch: TryCreateLobby below and the dialog's retry through
        // TryLoginEos both return early while it is set.
        _loginInProgress = false;
        if (result.Value != ZNetResultType.Success)
        {
            ShowLoginError(result, lobbyStep: false);
            return;
        }
        TryCreateLobby();
    }

    private void OnLobbyCreated(bool success, ZNetResult result)
    {
        // The event is static, so it can also report a lobby this screen did not ask for; only a
        // pending request may end the login.
        if (!_lobbyInProgress) return;
        _lobbyInProgress = false;
        Loading()?.StopLoading(CreateLobbyLoadingContext);
        if (!success)
        {
            ShowLoginError(result, lobbyStep: true);
            return;
        }
        // The buttons stay disabled on success; only ShowLoginError enables them again.
        OnLoginEnded?.Invoke();
    }

    /// <summary>
    /// Shared by both steps: lobbyStep picks the dialog's text and the retry action. The result's
    /// name, such as NotConfigured, is passed to the dialog as its text argument.
    /// </summary>
    private void ShowLoginError(ZNetResult result, bool lobbyStep)
    {
        Log.Error(LoginFailedError, result.Value);
        OnFailure.Invoke();
        SetButtonsInteractable(true);
        var config = new CustomDialogConfig(FailedTitleTerm, lobbyStep ? LobbyFailedTerm : LoginFailedTerm, [result.Value.ToString()], "host_login_failed")
            .AddButton(ButtonStyle.Contained, RetryTerm, lobbyStep ? TryCreateLobby : OnDialog_LoginFailedExited);
        CustomDialogModalScreen.ShowDialog(config);
    }

    private void SetButtonsInteractable(bool interactable)
    {
        if (_skipButton is not null) _skipButton.Interactable = interactable;
        if (_nextButton is not null) _nextButton.Interactable = interactable;
    }

    private static Lounge.UI.Overlays.LoadingFeedbackWidget? Loading() => ZelkScreenController.DoesInstanceExist()?.LoadingTransparentFeedbackWidget;
}
