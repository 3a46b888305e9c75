/*
 * Signs players in, adds credentials to an account and requests recovery mails. The login methods
 * go through Call, as no session exists yet: the cloud finds or creates the account, then
 * OpenLogin opens a session for it and builds the result, with the extra player data the request
 * asked for. This happens when the answer is due, so the client's AuthenticationContext changes
 * just before the success callback and not when the login method returns. If the cloud refuses the
 * login, OpenLogin is not reached and the earlier session stays current.
 */
using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Platform.PlayFab;

public sealed partial class PlayFabClient
{
    public void LoginWithCustomID(LoginWithCustomIDRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        // The identifier and the create flag are copied now, as the lambda runs in a later frame.
        // CreateAccount left unset counts as false, so an unknown identifier then fails with
        // AccountNotFound instead of making an account.
        var (id, create, info) = (request.CustomId, request.CreateAccount == true, request.InfoRequestParameters);
        Call(nameof(LoginWithCustomID), request,
            () => OpenLogin(_cloud.LoginWithIdentifier(CloudIndex.CustomId, id, nameof(request.CustomId), create), info),
            resultCallback, errorCallback);
    }

    public void LoginWithAndroidDeviceID(LoginWithAndroidDeviceIDRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var (id, create, info) = (request.AndroidDeviceId, request.CreateAccount == true, request.InfoRequestParameters);
        Call(nameof(LoginWithAndroidDeviceID), request,
            () => OpenLogin(_cloud.LoginWithIdentifier(CloudIndex.AndroidDeviceId, id, nameof(request.AndroidDeviceId), create), info),
            resultCallback, errorCallback);
    }

    public void LoginWithIOSDeviceID(LoginWithIOSDeviceIDRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var (id, create, info) = (request.DeviceId, request.CreateAccount == true, request.InfoRequestParameters);
        Call(nameof(LoginWithIOSDeviceID), request,
            () => OpenLogin(_cloud.LoginWithIdentifier(CloudIndex.IosDeviceId, id, nameof(request.DeviceId), create), info),
            resultCallback, errorCallback);
    }

    /// <summary>Unknown address and wrong password both fail with <see cref="PlayFabErrorCode.InvalidEmailOrPassword"/>.</summary>
    public void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var (email, password, info) = (request.Email, request.Password, request.InfoRequestParameters);
        // There is no create option here: an account gets its address and password through
        // AddUsernamePassword, after a first sign-in by other means.
        Call(nameof(LoginWithEmailAddress), request,
            () => OpenLogin(_cloud.LoginWithPassword(CloudIndex.Email, email, password), info),
            resultCallback, errorCallback);
    }

    /// <summary>Unknown name and wrong password both fail with <see cref="PlayFabErrorCode.InvalidUsernameOrPassword"/>.</summary>
    public void LoginWithPlayFab(LoginWithPlayFabRequest request, Action<LoginResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var (username, password, info) = (request.Username, request.Password, request.InfoRequestParameters);
        Call(nameof(LoginWithPlayFab), request,
            () => OpenLogin(_cloud.LoginWithPassword(CloudIndex.Username, username, password), info),
            resultCallback, errorCallback);
    }

    /// <summary>Adds credentials to the signed-in account, so it can later sign in with them on any device.</summary>
    public void AddUsernamePassword(AddUsernamePasswordRequest request, Action<AddUsernamePasswordResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        var (username, email, password) = (request.Username, request.Email, request.Password);
        // Needs a current session, whose ticket is read at the time of the call. The cloud checks
        // the user name, address and password when the answer is due, so bad input arrives through
        // errorCallback and is not thrown to the caller.
        CallAsPlayer(nameof(AddUsernamePassword), request, null,
            player => new AddUsernamePasswordResult { Username = _cloud.AddUsernamePassword(player, username, email, password) },
            resultCallback, errorCallback);
    }

    /// <summary>
    /// Sends the recovery mail of the template to the account that signs in with the address; needs no session.
    /// The mail goes to the cloud's outbox file.
    /// </summary>
    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action<SendAccountRecoveryEmailResult>? resultCallback, Action<PlayFabError>? errorCallback)
    {
        // The title comes from the request and not from the client's TitleId; a blank one is
        // refused with InvalidTitleId.
        var (email, template, titleId) = (request.Email, request.EmailTemplateId, request.TitleId);
        Call(nameof(SendAccountRecoveryEmail), request,
            () =>
            {
                _cloud.SendAccountRecoveryEmail(email, template, titleId);
                return new SendAccountRecoveryEmailResult();
            },
            resultCallback, errorCallback);
    }

    /// <summary>
    /// Turns a successful cloud login into the client's current session and the caller's result. It
    /// runs inside the served lambda, so when two logins are pending, the one served last ends up
    /// as the current session.
    /// </summary>
    private LoginResult OpenLogin(CloudLoginOutcome outcome, GetPlayerCombinedInfoRequestParams? info)
    {
        var account = outcome.Account;
        // Must come before the result is built: it stores the new ticket in AuthenticationContext,
        // which is copied below. The result gets a copy because the client's own context object is
        // overwritten by the next login, while the copy goes on naming this session.
        OpenSession(account.PlayFabId);
        return new LoginResult
        {
            PlayFabId = account.PlayFabId,
            NewlyCreated = outcome.NewlyCreated,
            LastLoginTime = outcome.PreviousLogin,
            InfoResultPayload = info is null ? null : CombinedInfo(account, info),
            AuthenticationContext = AuthenticationContext.Copy(),
        };
    }

    /// <summary>
    /// Fills just the sections whose flags are set; the others are left unassigned, so a caller
    /// should read a section only if it asked for it. Player data comes from the account object the
    /// sign-in returned, without another account lookup.
    /// </summary>
    private GetPlayerCombinedInfoResultPayload CombinedInfo(CloudAccount account, GetPlayerCombinedInfoRequestParams info)
    {
        var payload = new GetPlayerCombinedInfoResultPayload();
        if (info.GetUserAccountInfo)
        {
            // For a returning account, LastLogin here is the time of this very sign-in, since
            // Touch has already updated it; the time before that is in LoginResult.LastLoginTime.
            // FirstLogin repeats the creation time, as an account is made in the course of a
            // sign-in.
            payload.AccountInfo = new UserAccountInfo
            {
                PlayFabId = account.PlayFabId,
                Created = account.Created,
                Username = account.Username,
                PrivateInfo = new UserPrivateAccountInfo { Email = account.Email },
                TitleInfo = new UserTitleInfo
                {
                    DisplayName = account.DisplayName,
                    Created = account.Created,
                    FirstLogin = account.Created,
                    LastLogin = account.LastLogin,
                },
            };
        }
        if (info.GetUserData)
        {
            // Data and version are taken from the same account object, so they belong together.
            // Keep them paired when changing this.
            payload.UserData = PlayFabCloud.ToRecords(account.UserData);
            payload.UserDataVersion = account.UserDataVersion;
        }
        if (info.GetUserReadOnlyData)
        {
            payload.UserReadOnlyData = PlayFabCloud.ToRecords(account.ReadOnlyData);
            payload.UserReadOnlyDataVersion = account.ReadOnlyDataVersion;
        }
        if (info.GetPlayerProfile)
        {
            payload.PlayerProfile = new PlayerProfileModel
            {
                PlayerId = account.PlayFabId,
                TitleId = TitleId,
                DisplayName = account.DisplayName,
                Created = account.Created,
                LastLogin = account.LastLogin,
            };
        }
        // Title data belongs to the title and not to the account, so this section alone needs
        // another call to the cloud.
        if (info.GetTitleData) payload.TitleData = _cloud.ReadTitleData();
        return payload;
    }
}
