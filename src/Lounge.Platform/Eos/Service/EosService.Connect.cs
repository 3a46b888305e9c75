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

    /// <summary>Developer accounts one connection may log in; one more is answered <see cref="Result.LimitExceeded"/>.</summary>
    public const int MaxAccountsPerConnection = 4;

    /// <summary>
    /// Users the service remembers in all. At the bound the one logged out longest ago is forgotten (its device
    /// gets a new user at its next login); when every one is logged in, a new user is answered
    /// <see cref="Result.LimitExceeded"/>.
    /// </summary>
    public int MaxKnownUsers { get; init; } = 4096;

    /// <summary>Developer accounts the service remembers in all, forgotten alike.</summary>
    public int MaxKnownAccounts { get; init; } = 256;

    // Credentials are kept as hashes: "device:<hash of the device secret>" or "epic:<account id>".
    private readonly Dictionary<string, ProductUserId> _usersByCredential = new(StringComparer.Ordinal);
    private readonly Dictionary<ProductUserId, Known> _users = [];
    private readonly Dictionary<ProductUserId, EosServiceSession> _userSessions = [];
    private readonly Dictionary<string, (string Credential, EosServiceSession Session)> _continuance = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EpicAccountId> _accountsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<EpicAccountId, Known> _accounts = [];
    private long _useSequence;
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
                if (_accounts.TryGetValue(grant.Account, out var known)) known.Kept = true;
                break;
            default:
                return new(Result.NotImplemented);
        }
        if (_usersByCredential.TryGetValue(credential, out var user))
        {
            if (!CanBind(user, session)) return new(Result.LimitExceeded);
            BindUser(user, session);
            // The device came back with its credential, as a device does after creating its user.
            Keep(user);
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
            if (_users.Count >= MaxKnownUsers && !ForgetOldestUser()) return new(Result.LimitExceeded);
            user = ProductUserId.NewRandom();
            _usersByCredential.Add(pending.Credential, user);
            _users.Add(user, new Known(pending.Credential));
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
        var account = _accountsByName.GetValueOrDefault(login.Token);
        if (!(account is not null && session.Accounts.Contains(account)) && session.Accounts.Count >= MaxAccountsPerConnection) return new(Result.LimitExceeded);
        if (account is null)
        {
            if (_accounts.Count >= MaxKnownAccounts && !ForgetOldestAccount()) return new(Result.LimitExceeded);
            account = EpicAccountId.NewRandom();
            _accountsByName.Add(login.Token, account);
            _accounts.Add(account, new Known(login.Token));
        }
        if (_accountSessions.TryGetValue(account, out var previous) && previous != session)
        {
            previous.Accounts.Remove(account);
            if (previous.AccessTokens.Remove(account, out var moved)) _accessTokens.Remove(moved);
        }
        _accountSessions[account] = session;
        session.Accounts.Add(account);
        _accounts[account].LastUse = ++_useSequence;
        // One access token per account: a new login replaces the one before.
        var accessToken = EosIds.NewSecret();
        if (session.AccessTokens.Remove(account, out var replaced)) _accessTokens.Remove(replaced);
        var hash = EosIds.Hash(accessToken);
        session.AccessTokens[account] = hash;
        _accessTokens[hash] = (account, session);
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
        session.SignedIn = true;
        if (_users.TryGetValue(user, out var known)) known.LastUse = ++_useSequence;
    }

    private void LogOut(ProductUserId user, EosServiceSession session)
    {
        session.Users.Remove(user);
        session.SignedIn = session.Users.Count > 0;
        if (_userSessions.TryGetValue(user, out var current) && current == session) _userSessions.Remove(user);
        if (_users.TryGetValue(user, out var known)) known.LastUse = ++_useSequence;
        DropFromLobbies(user);
        DropLinks(user);
    }

    /// <summary>
    /// The user is kept past its connection from now on: its device logged in with its credential, or a peer has
    /// learnt its id (a lobby, a packet).
    /// </summary>
    private void Keep(ProductUserId user)
    {
        if (_users.TryGetValue(user, out var known)) known.Kept = true;
    }

    /// <summary>
    /// Forgets what a closing session made and never used: users only created (never logged in with their
    /// credential, never seen by a peer) and accounts that never logged a user in. Nobody holds those ids.
    /// </summary>
    private void ForgetUnused(EosServiceSession session, IEnumerable<ProductUserId> users)
    {
        foreach (var user in users)
            if (!_userSessions.ContainsKey(user) && _users.TryGetValue(user, out var known) && !known.Kept) ForgetUser(user, known);
        foreach (var account in session.Accounts)
        {
            if (_accountSessions.TryGetValue(account, out var holder) && holder == session) _accountSessions.Remove(account);
            if (!_accountSessions.ContainsKey(account) && _accounts.TryGetValue(account, out var known) && !known.Kept) ForgetAccount(account, known);
        }
        session.Accounts.Clear();
        session.AccessTokens.Clear();
    }

    private void ForgetUser(ProductUserId user, Known known)
    {
        _users.Remove(user);
        _usersByCredential.Remove(known.Key);
    }

    private void ForgetAccount(EpicAccountId account, Known known)
    {
        _accounts.Remove(account);
        _accountsByName.Remove(known.Key);
        // Its Connect user can no longer be reached.
        if (_usersByCredential.TryGetValue("epic:" + account, out var user) && !_userSessions.ContainsKey(user)) ForgetUser(user, _users[user]);
    }

    private bool ForgetOldestUser()
    {
        var oldest = Oldest(_users, user => !_userSessions.ContainsKey(user));
        if (oldest is not { } found) return false;
        ForgetUser(found.Key, found.Value);
        return true;
    }

    private bool ForgetOldestAccount()
    {
        var oldest = Oldest(_accounts, account => !_accountSessions.ContainsKey(account));
        if (oldest is not { } found) return false;
        ForgetAccount(found.Key, found.Value);
        return true;
    }

    private static KeyValuePair<T, Known>? Oldest<T>(Dictionary<T, Known> known, Func<T, bool> idle)
        where T : notnull
    {
        KeyValuePair<T, Known>? oldest = null;
        foreach (var pair in known)
            if (idle(pair.Key) && (oldest is null || pair.Value.LastUse < oldest.Value.Value.LastUse)) oldest = pair;
        return oldest;
    }

    /// <summary>Users remembered now, for tests.</summary>
    internal int KnownUserCount
    {
        get
        {
            lock (_gate) return _users.Count;
        }
    }

    /// <summary>Developer accounts remembered now, for tests.</summary>
    internal int KnownAccountCount
    {
        get
        {
            lock (_gate) return _accounts.Count;
        }
    }

    /// <summary>What the service remembers of a user or account: the credential or name it is found by.</summary>
    private sealed class Known(string key)
    {
        public string Key { get; } = key;

        /// <summary>Kept past the connection that made it.</summary>
        public bool Kept { get; set; }

        /// <summary>When it was last logged in or out, in the service's order of events.</summary>
        public long LastUse { get; set; }
    }

    private void ForgetSessionTokens(EosServiceSession session)
    {
        foreach (var key in _continuance.Where(p => p.Value.Session == session).Select(p => p.Key).ToArray()) _continuance.Remove(key);
        foreach (var key in _accessTokens.Where(p => p.Value.Session == session).Select(p => p.Key).ToArray()) _accessTokens.Remove(key);
    }
}
