using Lounge.Engine.Logging;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.P2P;

namespace Lounge.Platform.Eos.Sdk.Connect;

/// <summary>
/// The Connect login of one platform: login with the device identity or an Auth access token, user creation from a
/// continuance token, device-identity creation (kept in the device's data folder), the logged-in users, and the
/// login-expiry and login-status notifications. Answers come in a later frame on the device's main thread.
/// </summary>
public sealed class ConnectInterface
{
    public const int MaxDisplayNameLength = 32;
    public const int MaxDeviceModelLength = 256;

    private readonly PlatformInterface _platform;
    private readonly List<(ProductUserId User, long Generation)> _users = [];
    private readonly NotifyList<AuthExpirationCallbackInfo> _expiry;
    private readonly NotifyList<LoginStatusChangedCallbackInfo> _status;

    internal ConnectInterface(PlatformInterface platform)
    {
        _platform = platform;
        _expiry = new NotifyList<AuthExpirationCallbackInfo>(platform.NextNotificationId);
        _status = new NotifyList<LoginStatusChangedCallbackInfo>(platform.NextNotificationId);
    }

    /// <summary>
    /// Logs a user in. With <see cref="ExternalCredentialType.DeviceidAccessToken"/> the device identity of the
    /// data folder is used (the token is ignored, a display name is required): <see cref="Result.NotFound"/> when
    /// the device has none. A credential without a user answers <see cref="Result.InvalidUser"/> with a
    /// continuance token for <see cref="CreateUser"/>.
    /// </summary>
    public void Login(ConnectLoginOptions options, Action<ConnectLoginCallbackInfo> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        void Answer(EosAnswer a) => callback(new ConnectLoginCallbackInfo(a.Result, null, null));
        if (options.Credentials is not { } credentials)
        {
            _platform.AnswerLocally(EosOperation.ConnectLogin, Result.InvalidParameters, Answer);
            return;
        }
        string? token;
        switch (credentials.Type)
        {
            case ExternalCredentialType.DeviceidAccessToken:
                if (options.UserLoginInfo?.DisplayName is not { Length: > 0 and <= MaxDisplayNameLength })
                {
                    _platform.AnswerLocally(EosOperation.ConnectLogin, Result.InvalidParameters, Answer);
                    return;
                }
                _platform.CheckCaller();
                // An identity file that exists but cannot be read now must not lead to a new identity.
                if (!_platform.Identity.TryRead(out var identity))
                {
                    _platform.AnswerLocally(EosOperation.ConnectLogin, Result.UnexpectedError, Answer);
                    return;
                }
                if (identity is null)
                {
                    _platform.AnswerLocally(EosOperation.ConnectLogin, Result.NotFound, Answer);
                    return;
                }
                token = identity.Token;
                break;
            case ExternalCredentialType.Epic:
                token = credentials.Token;
                if (string.IsNullOrEmpty(token))
                {
                    _platform.AnswerLocally(EosOperation.ConnectLogin, Result.InvalidParameters, Answer);
                    return;
                }
                break;
            default:
                _platform.AnswerLocally(EosOperation.ConnectLogin, Result.NotImplemented, Answer);
                return;
        }
        var body = new EosMessages.ConnectLogin((int)credentials.Type, token, options.UserLoginInfo?.DisplayName);
        _platform.Call(EosOperation.ConnectLogin, EosKinds.ConnectLogin, body, answer =>
        {
            var reply = answer.Read<EosMessages.ConnectLoginAnswer>();
            var user = ProductUserId.FromString(reply?.LocalUserId);
            var continuance = reply?.ContinuanceToken is { Length: > 0 } ct ? new ContinuanceToken(ct) : null;
            var result = answer.Result == Result.Success && user is null ? Result.UnexpectedError : answer.Result;
            var added = result == Result.Success && AddUser(user!, answer.Generation);
            callback(new ConnectLoginCallbackInfo(result, result == Result.Success ? user : null, result == Result.InvalidUser ? continuance : null));
            if (added) RaiseLoggedIn(user!);
        });
    }

    /// <summary>Creates the user of a credential from the continuance token of its login; the new user is logged in.</summary>
    public void CreateUser(CreateUserOptions options, Action<CreateUserCallbackInfo> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (options.ContinuanceToken is not { } token)
        {
            _platform.AnswerLocally(EosOperation.ConnectCreateUser, Result.InvalidParameters, a => callback(new CreateUserCallbackInfo(a.Result, null)));
            return;
        }
        _platform.Call(EosOperation.ConnectCreateUser, EosKinds.ConnectCreateUser, new EosMessages.CreateUser(token.Value), answer =>
        {
            var user = ProductUserId.FromString(answer.Read<EosMessages.CreateUserAnswer>()?.LocalUserId);
            var result = answer.Result == Result.Success && user is null ? Result.UnexpectedError : answer.Result;
            var added = result == Result.Success && AddUser(user!, answer.Generation);
            callback(new CreateUserCallbackInfo(result, result == Result.Success ? user : null));
            if (added) RaiseLoggedIn(user!);
        });
    }

    /// <summary>
    /// Creates this device's identity and keeps it in the data folder. <see cref="Result.DuplicateNotAllowed"/>
    /// when the device already has one; an existing identity is never replaced.
    /// </summary>
    public void CreateDeviceId(CreateDeviceIdOptions options, Action<CreateDeviceIdCallbackInfo> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        void Answer(EosAnswer a) => callback(new CreateDeviceIdCallbackInfo(a.Result));
        var model = options.DeviceModel;
        if (string.IsNullOrEmpty(model) || model.Length > MaxDeviceModelLength)
        {
            _platform.AnswerLocally(EosOperation.ConnectCreateDeviceId, Result.InvalidParameters, Answer);
            return;
        }
        _platform.CheckCaller();
        var blocked = IdentityBlocksCreation();
        if (blocked != Result.Success)
        {
            _platform.AnswerLocally(EosOperation.ConnectCreateDeviceId, blocked, Answer);
            return;
        }
        _platform.Call(EosOperation.ConnectCreateDeviceId, EosKinds.ConnectCreateDeviceId, new EosMessages.CreateDeviceId(model), answer =>
        {
            var result = answer.Result;
            // Two creations may have been in flight: the first to finish keeps its identity.
            if (result == Result.Success) result = IdentityBlocksCreation();
            if (result == Result.Success) result = WriteIdentity(model);
            callback(new CreateDeviceIdCallbackInfo(result));
        });
    }

    public ProductUserId? GetLoggedInUserByIndex(int index) => index >= 0 && index < _users.Count ? _users[index].User : null;

    public int GetLoggedInUsersCount() => _users.Count;

    public LoginStatus GetLoginStatus(ProductUserId? localUserId) => IndexOf(localUserId) >= 0 ? LoginStatus.LoggedIn : LoginStatus.NotLoggedIn;

    /// <summary>Raised when a local user's login is about to expire; the registration lasts until removed.</summary>
    public ulong AddNotifyAuthExpiration(AddNotifyAuthExpirationOptions options, Action<AuthExpirationCallbackInfo> callback)
    {
        _platform.CheckCaller();
        return _expiry.Add(callback);
    }

    public void RemoveNotifyAuthExpiration(ulong notificationId) => _expiry.Remove(notificationId);

    /// <summary>Raised when a local user logs in, or is logged out by a lost service connection or a login elsewhere.</summary>
    public ulong AddNotifyLoginStatusChanged(AddNotifyLoginStatusChangedOptions options, Action<LoginStatusChangedCallbackInfo> callback)
    {
        _platform.CheckCaller();
        return _status.Add(callback);
    }

    public void RemoveNotifyLoginStatusChanged(ulong notificationId) => _status.Remove(notificationId);

    internal bool IsLoggedIn(ProductUserId? user) => IndexOf(user) >= 0;

    internal void RaiseAuthExpiration()
    {
        foreach (var (user, _) in _users.ToArray()) _expiry.Raise(new AuthExpirationCallbackInfo(user));
    }

    internal void OnConnectionLost(long generation)
    {
        foreach (var (user, gen) in _users.ToArray())
            if (gen <= generation) RemoveUser(user, ConnectionClosedReason.TimedOut);
    }

    internal void OnLoggedOut(EosMessages.LoggedOut notice)
    {
        if (ProductUserId.FromString(notice.LocalUserId) is { } user) RemoveUser(user, ConnectionClosedReason.ConnectionClosed);
    }

    // A loop, not FindIndex: its predicate would capture the user on every packet's check.
    private int IndexOf(ProductUserId? user)
    {
        if (user is null) return -1;
        for (var i = 0; i < _users.Count; i++)
            if (_users[i].User == user) return i;
        return -1;
    }

    /// <summary>Records a logged-in user before its answer is delivered, so the answer's handler can already use it; true when it is new.</summary>
    private bool AddUser(ProductUserId user, long generation)
    {
        var index = IndexOf(user);
        if (index >= 0)
        {
            _users[index] = (user, Math.Max(generation, _users[index].Generation));
            return false;
        }
        _users.Add((user, generation));
        return true;
    }

    private void RaiseLoggedIn(ProductUserId user) =>
        _status.Raise(new LoginStatusChangedCallbackInfo(user, LoginStatus.NotLoggedIn, LoginStatus.LoggedIn));

    private void RemoveUser(ProductUserId user, ConnectionClosedReason reason)
    {
        var index = IndexOf(user);
        if (index < 0) return;
        _users.RemoveAt(index);
        _platform.OnUserLoggedOut(user, reason);
        _status.Raise(new LoginStatusChangedCallbackInfo(user, LoginStatus.LoggedIn, LoginStatus.NotLoggedIn));
    }

    /// <summary>Success when a new identity may be written; otherwise the answer a creation gets.</summary>
    private Result IdentityBlocksCreation()
    {
        if (!_platform.Identity.TryRead(out var existing)) return Result.UnexpectedError;
        return existing is null ? Result.Success : Result.DuplicateNotAllowed;
    }

    private Result WriteIdentity(string model)
    {
        try
        {
            _platform.Identity.Write(new DeviceIdentity(EosIds.NewSecret(), model));
            return Result.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[EosPlatform] The device identity cannot be kept in \"{0}\": {1}", _platform.Identity.FilePath, e.Message);
            return Result.UnexpectedError;
        }
    }
}
