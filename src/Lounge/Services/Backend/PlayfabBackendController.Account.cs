/*
 * Handles the account side of the PlayFab back end: adding credentials, recovery e-mails, moving
 * the device identity between accounts, and the display name. Requests answer through callbacks,
 * which log the outcome and pass registration and recovery results to the base class's common
 * endings and events. Logout calls UnlinkDeviceId, which works on a copy of the session, may hand
 * the identity back to an earlier device account through SendLink, and then runs the stored
 * callback. A mark kept during the unlink records that it is still due, and a generation number
 * tells whether an answer still belongs to the latest state.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Localization;
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Services.Backend;

public sealed partial class PlayfabBackendController
{
    public const string RegisterSuccessLog = "[PlayfabBackendController.OnAddUsernamePasswordSuccess] On Register new player Success. Username: {0}; Playfab Id: {1}";
    public const string RegisterFailureLog = "[PlayfabBackendController.OnRegisterFailure] {0}";
    public const string ContactEmailSuccessLog = "[PlayfabBackendController.OnUpdateContactEmailSuccess] ContactEmail updated successfully";
    /// <summary>
    /// Used as a prefix to which the error report is appended, so the trailing space matters.
    /// </summary>
    public const string ContactEmailFailureLog = "[PlayfabBackendController.UpdateContactEmailFailed] ContactEmail could not be updated ";
    public const string DisplayNameSuccessLog = "[PlayfabBackendController.OnUpdateDisplayNameSuccess] Display Name updated successfully.";
    public const string DisplayNameFailureLog = "[PlayfabBackendController.OnUpdateDisplayNameFailure] Display Name could not be updated: ";
    public const string ProfileLanguageSuccessLog = "[PlayfabBackendController.OnSetProfileLanguageSuccess]";
    public const string ProfileLanguageFailureLog = "[PlayfabBackendController.OnSetProfileLanguageFailed]";
    public const string SendingRecoveryLog = "[PlayfabBackendController] Sending recovery e-mail to: {0} (Title Id: {1})";
    public const string RecoverySentLog = "[PlayfabBackendController] Successfully sent recovery e-mail.";
    public const string RecoveryFailureWarning = "[PlayfabBackendController] Something went wrong with your API call. Here's some debug information:";
    /// <summary>
    /// The first placeholder takes a name built for the platform, such as "OnLinkCustomId" on a
    /// desktop.
    /// </summary>
    public const string LinkedLog = "[PlayfabBackendController.{0}] Linked Device Id \"{1}\" to Playfab Id: {2}";
    public const string LinkErrorLog = "[PlayfabBackendController.OnLinkDeviceIdError] Error: [{0}] {1}. Device Id: {2}";
    public const string UnlinkedLog = "[PlayfabBackendController.{0}] Unlinked Device Id \"{1}\" from Playfab Id: {2}";
    public const string UnlinkErrorLog = "[PlayfabBackendController.OnUnlinkDeviceIdError] Error: [{0}] {1}. Device Id: {2}";
    public const string UnlinkNotLinkedLog = "[PlayfabBackendController.OnUnlinkDeviceIdError] Device Id \"{0}\" was not linked to Playfab Id {1}; the device signs in with its own identity.";
    public const string RelinkLog = "[PlayfabBackendController.UnlinkDeviceId] Returning Device Id \"{0}\" to its device account, Playfab Id: {1}";
    /// <summary>
    /// With the one-character suffix, a display name is at most 20 characters long.
    /// </summary>
    public const int DisplayNameMaxBase = 19;
    public const string DisplayNameSuffix = "|";
    public const string PortugueseLanguage = "Portuguese";

    /// <summary>Adds e-mail and password credentials to the account the device is signed in to.</summary>
    public override void RegisterWithEmailAndPassword(string email, string password)
    {
        email = email?.Trim() ?? "";
        _isLoggingInOrRegistering = false;
        // The caller supplies no username, so a random one is made: the "N" form has 32
        // hexadecimal digits without dashes, cut to the first 20.
        var username = Guid.NewGuid().ToString("N")[..20];
        PlayFabClient.Current.AddUsernamePassword(new AddUsernamePasswordRequest { Email = email, Password = password, Username = username },
            result => OnRegisterSuccess(result, email),
            OnRegisterFailure);
    }

    /// <summary>
    /// Records the e-mail in memory and in the store before raising events, so listeners and a
    /// later start see an account with credentials.
    /// </summary>
    private void OnRegisterSuccess(AddUsernamePasswordResult result, string email)
    {
        Log.Info(RegisterSuccessLog, result.Username, UserId);
        // Account info may not be loaded yet; a minimal record with the current user's id gives
        // the e-mail a place.
        _accountInfo ??= new UserAccountInfo { PlayFabId = UserId };
        _accountInfo.PrivateInfo ??= new UserPrivateAccountInfo();
        _accountInfo.PrivateInfo.Email = email;
        // The stored copy follows, so a restart without network still knows the account has credentials.
        SaveAccountInfo();
        // Raises the registration event and then the login event, without waiting for the contact
        // e-mail or display name below.
        FinishRegisterEvent(BackendRequestResult.Success, AuthenticationMethod.Email, 0);
        // The contact e-mail is set by a separate request from the login e-mail. If it fails, that
        // is only logged and the registration still counts as successful.
        PlayFabClient.Current.AddOrUpdateContactEmail(new AddOrUpdateContactEmailRequest { EmailAddress = email },
            _ => Log.Info(ContactEmailSuccessLog),
            error => Log.Warning(ContactEmailFailureLog + error.GenerateErrorReport()));
        TryUpdateDisplayName();
    }

    /// <summary>
    /// Passes PlayFab's own error code on as a number; FinishRegisterEvent then raises the
    /// registration result without a login.
    /// </summary>
    private void OnRegisterFailure(PlayFabError error)
    {
        Log.Warning(RegisterFailureLog, error.GenerateErrorReport());
        _isLoggingInOrRegistering = false;
        FinishRegisterEvent(BackendRequestResult.Error, AuthenticationMethod.Email, (int)error.Error);
    }

    /// <summary>
    /// Ends in EvtSendEmailRecovery on either answer, with 0 or PlayFab's error code. The address
    /// is masked in the log.
    /// </summary>
    public override void RequestAccountRecovery(string email)
    {
        // Sent ahead of the recovery request, but its answer is not awaited, so a failure here
        // does not stop the e-mail.
        SetProfileLanguage();
        var client = PlayFabClient.Current;
        client.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { Email = email, EmailTemplateId = recoveryEmailTemplateId, TitleId = client.TitleId },
            _ =>
            {
                Log.Info(RecoverySentLog);
                TriggerSendEmailRecoveryEvent(BackendRequestResult.Success, 0);
            },
            error =>
            {
                Log.Warning(RecoveryFailureWarning);
                Log.Error(error.GenerateErrorReport());
                TriggerSendEmailRecoveryEvent(BackendRequestResult.Error, (int)error.Error);
            });
        Log.Info(SendingRecoveryLog, EmailMask.Mask(email), client.TitleId);
    }

    /// <summary>Moves the device identity to the account signed in now (a forced link).</summary>
    public override void LinkDeviceId() => SendLink(PlayFabClient.Current.AuthenticationContext, null);

    /// <summary>
    /// Takes the device identity off the account being signed out, using that account's session as it is now (the
    /// forced link of an e-mail or username login moved the identity there). When the identity came from a device
    /// account signed in earlier in this run, it goes back to that account, so the device login that follows finds
    /// the user's device account and its data. An account that no longer holds the identity counts as done.
    /// </summary>
    public override void UnlinkDeviceId(Action? callback)
    {
        // Held in a field until RunUnlinkCallback takes it, because the answer can arrive after
        // this method has returned.
        _currentUnlinkDeviceIdCallback = callback;
        var client = PlayFabClient.Current;
        // Logout resets the credentials right after this call, so the requests and later log lines
        // use a copy of the leaving account's session.
        var current = client.AuthenticationContext.Copy();
        // Taken and cleared together, so the earlier device session serves one unlink and cannot
        // be reused by a later one.
        var before = _authContextBeforeAuthenticatedLogin;
        _authContextBeforeAuthenticatedLogin = null;
        var deviceId = DeviceId;
        // The account being left: the session's, else the stored account info's (a run that never got online).
        var leftAccount = current.IsClientLoginSet() ? current.PlayFabId : _accountInfo?.PlayFabId ?? current.PlayFabId;
        // Remembered so the answers below can tell whether _unlinkGeneration has moved on
        // meanwhile; if it has, they leave the unlink mark alone.
        var attempt = _unlinkGeneration;
        // Kept before the answer, so a run that ends before it cannot sign the next run back in to this account.
        MarkUnlinkDue(leftAccount);
        SendUnlink(current,
            () =>
            {
                Log.Info(UnlinkedLog, UnlinkCallbackName, deviceId, current.PlayFabId);
                if (attempt == _unlinkGeneration) ClearUnlinkMark();
                // Goes back only to a different account with a usable session. If the device was
                // on account A and an e-mail login switched to B, the identity returns to A; if
                // credentials were added to A itself, both ids are A and the callback runs
                // directly.
                if (before is not null && before.IsClientLoginSet() && !string.Equals(before.PlayFabId, current.PlayFabId, StringComparison.Ordinal))
                {
                    Log.Info(RelinkLog, deviceId, before.PlayFabId);
                    // SendLink runs the callback after success or failure, so the device login
                    // follows even when the return to the earlier account fails.
                    SendLink(before, RunUnlinkCallback);
                }
                else RunUnlinkCallback();
            },
            error =>
            {
                // The service says this account does not hold the identity, which is the state
                // wanted, so the mark is cleared and the callback runs. No link back is tried on
                // this path.
                if (error.Error == PlayFabErrorCode.AccountNotLinked)
                {
                    Log.Warning(UnlinkNotLinkedLog, deviceId, current.PlayFabId);
                    if (attempt == _unlinkGeneration) ClearUnlinkMark();
                    RunUnlinkCallback();
                }
                else
                {
                    Log.Error(UnlinkErrorLog, error.Error.ToString(), error.ErrorMessage, deviceId);
                    // With other errors the identity may still be on the account, so the callback
                    // is not run here. The account, its session and the earlier device session are
                    // handed on for the pending unlink, unless the generation has changed.
                    if (attempt == _unlinkGeneration) BeginPendingUnlink(leftAccount, current, before);
                }
            });
    }

    private void RunUnlinkCallback()
    {
        // The field is emptied before the call, so the callback runs once and may itself start
        // another unlink without having its new callback wiped.
        var callback = _currentUnlinkDeviceIdCallback;
        _currentUnlinkDeviceIdCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Serves only the log names; keep its cases in step with the platform switches in SendLink and
    /// SendUnlink.
    /// </summary>
    private static string IdKindName => Application.Platform switch
    {
        RuntimePlatform.Android => "AndroidDeviceId",
        RuntimePlatform.IPhone => "IOSDeviceId",
        _ => "CustomId",
    };

    private static string LinkCallbackName => "OnLink" + IdKindName;

    private static string UnlinkCallbackName => "OnUnlink" + IdKindName;

    /// <summary>A forced link of the device identity for the session; <paramref name="done"/> runs after either answer.</summary>
    private void SendLink(PlayFabAuthenticationContext context, Action? done)
    {
        var client = PlayFabClient.Current;
        var facts = Runtime.Facts;
        // Read once, so the request and the log line for its answer name the same identifier.
        var deviceId = DeviceId;
        // Linked and Failed are shared by the three platform requests, which keeps the logging and
        // the call to done the same for each.
        void Linked()
        {
            Log.Info(LinkedLog, LinkCallbackName, deviceId, context.PlayFabId);
            done?.Invoke();
        }
        void Failed(PlayFabError error)
        {
            Log.Error(LinkErrorLog, error.Error.ToString(), error.ErrorMessage, deviceId);
            done?.Invoke();
        }
        // The platform decides which kind of identity is linked. SendUnlink must choose the same
        // kind, or it would look for the identifier where it was not linked.
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
                client.LinkAndroidDeviceID(new LinkAndroidDeviceIDRequest
                {
                    AndroidDeviceId = deviceId,
                    AndroidDevice = facts.Model,
                    OS = facts.OperatingSystem,
                    AuthenticationContext = context,
                    ForceLink = true,
                }, _ => Linked(), Failed);
                break;
            case RuntimePlatform.IPhone:
                client.LinkIOSDeviceID(new LinkIOSDeviceIDRequest
                {
                    DeviceId = deviceId,
                    DeviceModel = facts.Model,
                    OS = facts.OperatingSystem,
                    AuthenticationContext = context,
                    ForceLink = true,
                }, _ => Linked(), Failed);
                break;
            // Platforms other than Android and iOS use a custom id, which carries no device model
            // or system text.
            default:
                client.LinkCustomID(new LinkCustomIDRequest { CustomId = deviceId, AuthenticationContext = context, ForceLink = true }, _ => Linked(), Failed);
                break;
        }
    }

    /// <summary>
    /// Mirrors SendLink's choice of identity kind but logs nothing itself; the caller decides what
    /// each answer means. The given context, not the client's current session, names the account to
    /// unlink from.
    /// </summary>
    private void SendUnlink(PlayFabAuthenticationContext context, Action onSuccess, Action<PlayFabError> onError)
    {
        var client = PlayFabClient.Current;
        var deviceId = DeviceId;
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
                client.UnlinkAndroidDeviceID(new UnlinkAndroidDeviceIDRequest { AndroidDeviceId = deviceId, AuthenticationContext = context }, _ => onSuccess(), onError);
                break;
            case RuntimePlatform.IPhone:
                client.UnlinkIOSDeviceID(new UnlinkIOSDeviceIDRequest { DeviceId = deviceId, AuthenticationContext = context }, _ => onSuccess(), onError);
                break;
            default:
                client.UnlinkCustomID(new UnlinkCustomIDRequest { CustomId = deviceId, AuthenticationContext = context }, _ => onSuccess(), onError);
                break;
        }
    }

    /// <summary>
    /// The display-name rule: the account's e-mail, else the device model, cut to 19 characters, followed by "|";
    /// requested unless the current display name already begins with it. Answers whether a change was requested.
    /// </summary>
    public bool TryUpdateDisplayName()
    {
        var baseText = Email is { Length: > 0 } email ? email : Runtime.Facts.Model;
        if (baseText.Length > DisplayNameMaxBase) baseText = baseText[..DisplayNameMaxBase];
        var name = baseText + DisplayNameSuffix;
        var current = _accountInfo?.TitleInfo?.DisplayName;
        // Compares only the beginning, so a current name with more text after the "|" is kept. A
        // missing name leads to a request.
        if (!string.IsNullOrEmpty(current) && current.StartsWith(name, StringComparison.Ordinal)) return false;
        PlayFabClient.Current.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name },
            _ => Log.Info(DisplayNameSuccessLog),
            error => Log.Warning(DisplayNameFailureLog + error.GenerateErrorReport()));
        // True means the request was sent, not that the service accepted the name; the answer is
        // only logged.
        return true;
    }

    /// <summary>"pt" when the interface is in Portuguese, else "en"; the answer is only logged.</summary>
    private void SetProfileLanguage()
    {
        // Without a localization controller the comparison is with null, which gives "en".
        var language = LocalizationController.DoesInstanceExist()?.GetActiveLanguage() == PortugueseLanguage ? "pt" : "en";
        PlayFabClient.Current.SetProfileLanguage(new SetProfileLanguageRequest { Language = language },
            _ => Log.Info(ProfileLanguageSuccessLog),
            error => Log.Warning(ProfileLanguageFailureLog + " " + error.GenerateErrorReport()));
    }
}
