using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.Connect;

namespace Lounge.Platform.Eos.Service;

public sealed partial class EosService
{
    private const int MaxDisplayNameLength = 32;
    private const int MaxCredentialLength = 256;

    /// <summary>Users one connection may have logged in at once; one more is answered <see cref="Result.LimitExceeded"/>.</summary>
    public const int MaxUsersPerConnection = 4;

    /// <summary>Unused continuance tokens one connection may hold; one more login without a user is answered <see cref="Result.LimitExceeded"/>.</summary>
    public const int MaxContinuanceTokensPerConnection = 8;

    // Credentials are kept as hashes: "device:<hash of the device secret>" or "epic:<account id>".
    private readonly Dictionary<string, ProductUserId> _usersByCredential = new(StringComparer.Ordinal);
    private readonly Dictionary<ProductUserId, EosServiceSession> _userSessions = [];
    private readonly Dictionary<string, (string Credential, EosServiceSession Session)> _continuance = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EpicAccountId> _accountsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<EpicAccountId, EosServiceSession> _accountSessions = [];
    private readonly Dictionary<string, (EpicAccountId Account, EosServiceSession Session)> _accessTokens = new(StringComparer.Ordinal);

    private ServiceAnswer ConnectLogin(EosServiceSession session, EosMessages.ConnectLogin login)
    {
        if (string.IsNullOrEmpty(login.Token) || login.Token.Length > MaxCredentialLength) return new(Result.InvalidParameters);
        string credential;
        switch ((ExternalCredentialType)login.Type)
        {
            case ExternalCredentialType.DeviceidAccessToken:
                if (string.IsNullOrEmpty(login.DisplayName) || login.DisplayName.Length > MaxDisplayNameLength) return new(Result.InvalidParameters);
                credential = "device:" + EosIds.Hash(login.Token);
                break;
            case ExternalCredentialType.Epic:
                // An access token counts only on the connection it was issued to.
                if (!_accessTokens.TryGetValue(EosIds.Hash(login.Token), out var grant) || grant.Session != session) return new(Result.InvalidAuth);
                credential = "epic:" + grant.Account;
                break;
            default:
                return new(Result.NotImplemented);
        }
        if (_usersByCredential.TryGetValue(credential, out var user))
        {
            if (!CanBind(user, session)) return new(Result.LimitExceeded);
            BindUser(user, session);
            return new(Result.Success, new EosMessages.ConnectLoginAnswer(user.ToString(), null));
        }
        if (session.ContinuanceTokens >= MaxContinuanceTokensPerConnection) return new(Result.LimitExceeded);
        session.ContinuanceTokens++;
        var token = EosIds.NewSecret();
        _continuance[EosIds.Hash(token)] = (credential, session);
        return new(Result.InvalidUser, new EosMessages.ConnectLoginAnswer(null, token));
    }

    private ServiceAnswer CreateUser(EosServiceSession session, EosMessages.CreateUser create)
    {
        if (string.IsNullOrEmpty(create.ContinuanceToken)) return new(Result.InvalidParameters);
        var key = EosIds.Hash(create.ContinuanceToken);
        if (!_continuance.TryGetValue(key, out var pending) || pending.Session != session) return new(Result.InvalidAuth);
        if (session.Users.Count >= MaxUsersPerConnection) return new(Result.LimitExceeded);
        _continuance.Remove(key);
        session.ContinuanceTokens--;
        if (!_usersByCredential.TryGetValue(pending.Credential, out var user))
        {
            user = ProductUserId.NewRandom();
            _usersByCredential.Add(pending.Credential, user);
        }
        BindUser(user, session);
        return new(Result.Success, new EosMessages.CreateUserAnswer(user.ToString()));
    }

    // The device keeps its identity itself; the service only checks what would be registered with it.
    private static ServiceAnswer CreateDeviceId(EosMessages.CreateDeviceId create) =>
        string.IsNullOrEmpty(create.DeviceModel) || create.DeviceModel.Length > MaxCredentialLength || !IsPrintable(create.DeviceModel)
            ? new(Result.InvalidParameters)
            : new(Result.Success, new EosMessages.Empty());

    private ServiceAnswer AuthLogin(EosServiceSession session, EosMessages.AuthLogin login)
    {
        if ((LoginCredentialType)login.Type != LoginCredentialType.Developer) return new(Result.NotImplemented);
        if (string.IsNullOrEmpty(login.Id) || string.IsNullOrEmpty(login.Token) || login.Id.Length > MaxCredentialLength || login.Token.Length > MaxCredentialLength)
            return new(Result.InvalidParameters);
        // A developer credential name stands for one account, as the developer tool keeps it.
        if (!_accountsByName.TryGetValue(login.Token, out var account))
        {
            account = EpicAccountId.NewRandom();
            _accountsByName.Add(login.Token, account);
        }
        if (_accountSessions.TryGetValue(account, out var previous) && previous != session) previous.Accounts.Remove(account);
        _accountSessions[account] = session;
        session.Accounts.Add(account);
        var accessToken = EosIds.NewSecret();
        _accessTokens[EosIds.Hash(accessToken)] = (account, session);
        return new(Result.Success, new EosMessages.AuthLoginAnswer(account.ToString(), accessToken));
    }

    private static bool CanBind(ProductUserId user, EosServiceSession session) =>
        session.Users.Contains(user) || session.Users.Count < MaxUsersPerConnection;

    /// <summary>A user acts through one session at a time; a login elsewhere logs the earlier session's copy out.</summary>
    private void BindUser(ProductUserId user, EosServiceSession session)
    {
        if (_userSessions.TryGetValue(user, out var previous) && previous != session)
        {
            LogOut(user, previous);
            previous.Notify(EosWire.Notice(EosKinds.NoticeLoggedOut, new EosMessages.LoggedOut(user.ToString())));
        }
        _userSessions[user] = session;
        session.Users.Add(user);
    }

    private void LogOut(ProductUserId user, EosServiceSession session)
    {
        session.Users.Remove(user);
        if (_userSessions.TryGetValue(user, out var current) && current == session) _userSessions.Remove(user);
        DropFromLobbies(user);
        DropLinks(user);
    }

    private void ForgetSessionTokens(EosServiceSession session)
    {
        foreach (var key in _continuance.Where(p => p.Value.Session == session).Select(p => p.Key).ToArray()) _continuance.Remove(key);
        foreach (var key in _accessTokens.Where(p => p.Value.Session == session).Select(p => p.Key).ToArray()) _accessTokens.Remove(key);
    }
}
