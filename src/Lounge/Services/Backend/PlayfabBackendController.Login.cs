/*
 * Signs the player in to PlayFab with the device identity, an e-mail or a username, and applies
 * the answer to the controller's state. Each public login builds a request whose callbacks end in
 * OnLoginSuccess or OnLoginFailure, which both close the attempt through FinishLoginProcess.
 * Credentials logins go through SendCredentialsLogin, which also keeps the replaced session and
 * links the device on success. A failure re-arms the flags and time that Update checks before it
 * starts an automatic device login.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Preferences;
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;
using Lounge.Services.Analytics;

namespace Lounge.Services.Backend;

public sealed partial class PlayfabBackendController
{
    public const string RequestingEmailLoginLog = "[PlayfabBackendController.LoginWithEmail] Requesting Playfab login with e-mail: {0}";
    public const string RequestingUsernameLoginLog = "[PlayfabBackendController] Requesting playfab login with username: {0}";
    public const string AccountInfoNullError = "[PlayfabBackendController.OnGetAccountInfo] AccountInfo is null, aborting!";
    public const string LoginSuccessLog = "[PlayfabBackendController.OnLoginSuccess] [{0}] Playfab User ID: {1}; Device Id: {2}; E-Mail: {3}; Username: {4}";
    public const string LoginFailureLog = "[PlayfabBackendController.OnLoginFailure] [{0}] Main Auth Data: {1}; Couldn't Log on PlayFab: [{2}] {3}";
    public const string InvalidCredentialsLog = "[PlayfabBackendController.OnLoginFailure] Was loggedIn, but email or password is invalid.";
    public const string NullAuthData = "null auth data";
    public const string PlayFabIdCrashKey = "PlayFabId";
    public const string AuthMethodCrashKey = "AuthMethod";

    public override void LoginWithDeviceId(bool createAccountIfNeeded)
    {
        // A device login replaces no session worth returning to, so a copy left by an earlier
        // credentials login is dropped.
        _authContextBeforeAuthenticatedLogin = null;
        SendDeviceLogin(createAccountIfNeeded, InfoRequestParameters(),
            result => OnLoginSuccess(result, AuthenticationMethod.DeviceId),
            error => OnLoginFailure(error, AuthenticationMethod.DeviceId));
    }

    /// <summary>The platform's device login (Android, iOS, otherwise the custom id) with the device identifier.</summary>
    private void SendDeviceLogin(bool createAccount, GetPlayerCombinedInfoRequestParams? info, Action<LoginResult> success, Action<PlayFabError> failure)
    {
        // UpdatePendingUnlink also sends through here with no info and its own callbacks, so login
        // events and account state belong in the callbacks, not in this method.
        var client = PlayFabClient.Current;
        var facts = Runtime.Facts;
        // Each branch identifies the device by the same DeviceId; only the request type and the
        // descriptive fields differ. With createAccount false an unknown identity fails instead of
        // creating an account, and the pending unlink reads that AccountNotFound as finished.
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
                client.LoginWithAndroidDeviceID(new LoginWithAndroidDeviceIDRequest
                {
                    AndroidDevice = facts.Model,
                    OS = facts.OperatingSystem,
                    AndroidDeviceId = DeviceId,
                    CreateAccount = createAccount,
                    InfoRequestParameters = info,
                }, success, failure);
                break;
            case RuntimePlatform.IPhone:
                client.LoginWithIOSDeviceID(new LoginWithIOSDeviceIDRequest
                {
                    DeviceModel = facts.Model,
                    OS = facts.OperatingSystem,
                    DeviceId = DeviceId,
                    CreateAccount = createAccount,
                    InfoRequestParameters = info,
                }, success, failure);
                break;
            default:
                client.LoginWithCustomID(new LoginWithCustomIDRequest
                {
                    CustomId = DeviceId,
                    CreateAccount = createAccount,
                    InfoRequestParameters = info,
                }, success, failure);
                break;
        }
    }

    public override void LoginWithEmail(string email, string password)
    {
        email = email?.Trim() ?? "";
        Log.Info(RequestingEmailLoginLog, EmailMask.Mask(email));
        SendCredentialsLogin(AuthenticationMethod.Email, (client, success, failure) =>
            client.LoginWithEmailAddress(new LoginWithEmailAddressRequest { Email = email, Password = password, InfoRequestParameters = InfoRequestParameters() },
                success, failure));
    }

    public override void LoginWithUsername(string userName, string password)
    {
        // Unlike the e-mail, the user name is not trimmed.
        SendCredentialsLogin(AuthenticationMethod.Username, (client, success, failure) =>
            client.LoginWithPlayFab(new LoginWithPlayFabRequest { Username = userName, Password = password, InfoRequestParameters = InfoRequestParameters() },
                success, failure));
        Log.Info(RequestingUsernameLoginLog, LogText.Quote(userName));
    }

    /// <summary>
    /// An e-mail or username login: the session it replaces is kept for the logout, and a success first moves the
    /// device identity to the account.
    /// </summary>
    private void SendCredentialsLogin(AuthenticationMethod method, Action<PlayFabClient, Action<LoginResult>, Action<PlayFabError>> send)
    {
        var client = PlayFabClient.Current;
        // Copied before sending, because a successful login puts the new account's session in the
        // client and the old one could no longer be read.
        _authContextBeforeAuthenticatedLogin = client.AuthenticationContext.Copy();
        send(client,
            result =>
            {
                // Signing in again supersedes an unfinished logout: the identity moves to this account.
                CancelPendingUnlink();
                // Runs after the cancel, which raises the unlink generation so that a late answer
                // from an unlink attempt is ignored and cannot complete the dropped logout.
                LinkDeviceId();
                OnLoginSuccess(result, method);
            },
            error => OnLoginFailure(error, method));
    }

    private void OnLoginSuccess(LoginResult result, AuthenticationMethod method)
    {
        // The answer's frame does no file write: what it stores reaches the disk in the next frame.
        ZelkPrefsController.DoesInstanceExist()?.HoldLocalPrefsSaveThisFrame();
        var info = result.InfoResultPayload?.AccountInfo;
        // Without account info only the replacement and its save are skipped: the login still
        // finishes as a success with the _accountInfo held before.
        if (info is null) Log.Error(AccountInfoNullError);
        else
        {
            // Set before the steps below, since the log line and the display name check read it.
            _accountInfo = info;
            SaveAccountInfoNextFrame();
        }
        var prefs = ZelkPrefsController.DoesInstanceExist();
        // The preferences learn of the login before its data is loaded: OnLoadUserData ignores an
        // answer whose owner differs from currentUserId.
        prefs?.OnLogin(BackendRequestResult.Success);
        (prefs as PlayfabZelkPrefsController)?.LoadUserDataFromLogin(result);
        UpdateTitleDataWithNewData(result.InfoResultPayload?.TitleData, saveToPrefs: true);
        var playFabId = PlayFabClient.Current.AuthenticationContext.PlayFabId;
        Log.Info(LoginSuccessLog, method.ToString(), playFabId, DeviceId, EmailMask.Mask(Email), _accountInfo?.Username);
        BugReportUtils.SetUserBugReportMetadata(PlayFabIdCrashKey, playFabId ?? "", BugReportUtils.BugReportMetadataPriority.Medium);
        BugReportUtils.SetUserBugReportMetadata(AuthMethodCrashKey, method.ToString(), BugReportUtils.BugReportMetadataPriority.Medium);
        FinishLoginProcess(BackendRequestResult.Success, method, 0);
        // An e-mail or username login always tries the display name; a device login does so only
        // when the account has none, and missing account or title info counts as none.
        if (method != AuthenticationMethod.DeviceId || string.IsNullOrEmpty(_accountInfo?.TitleInfo?.DisplayName)) TryUpdateDisplayName();
        SetProfileLanguage();
    }

    private void OnLoginFailure(PlayFabError error, AuthenticationMethod method)
    {
        // Describes the account held before this attempt, not the credentials just tried: the
        // masked e-mail, else the username, else the fixed text. The length patterns reject null
        // and empty alike.
        var authData = EmailMask.Mask(_accountInfo?.PrivateInfo?.Email) is { Length: > 0 } email ? email
            : _accountInfo?.Username is { Length: > 0 } username ? username
            : NullAuthData;
        Log.Warning(LoginFailureLog, method.ToString(), authData, error.Error.ToString(), error.ErrorMessage);
        // Only rejected credentials end an existing authenticated login; other errors, such as a
        // lost connection, leave it in place.
        if (IsLoggedInAuthenticated && error.Error == PlayFabErrorCode.InvalidEmailOrPassword)
        {
            Log.Warning(InvalidCredentialsLog);
            Logout();
        }
        // Update starts nothing while this is set, so it must be cleared for the retry to run.
        _isLoggingInOrRegistering = false;
        _mustTryToLogin = true;
        // A failure at 12.0 s allows the next automatic device login from 17.0 s, whichever method
        // failed. Update still waits for a usable network after the first automatic attempt, and
        // for any pending unlink.
        _nextLoginTentativeTime = Time.RealtimeSinceStartup + IntervalSecondsToLogin;
        // The PlayFab code travels as a plain number, which GetErrorCodeText turns back into its
        // name.
        FinishLoginProcess(BackendRequestResult.Error, method, (int)error.Error);
    }
}
