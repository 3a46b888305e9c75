using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Sdk.Auth;

/// <summary>
/// The Auth login of one platform, served for developer credentials only (a credential name stands for one
/// account), and the copy of a logged-in account's token for the Connect login.
/// </summary>
public sealed class AuthInterface
{
    public const int MaxCredentialLength = 256;

    private readonly PlatformInterface _platform;
    private readonly Dictionary<EpicAccountId, Token> _tokens = [];

    internal AuthInterface(PlatformInterface platform) => _platform = platform;

    /// <summary>
    /// Logs an account in. <see cref="LoginCredentialType.Developer"/> needs the tool's "host:port" as id and a
    /// credential name as token; other credential types answer <see cref="Result.NotImplemented"/>.
    /// </summary>
    public void Login(AuthLoginOptions options, Action<AuthLoginCallbackInfo> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        void Answer(EosAnswer a) => callback(new AuthLoginCallbackInfo(a.Result, null));
        if (options.Credentials is not { } credentials || !Enum.IsDefined(credentials.Type))
        {
            _platform.AnswerLocally(EosOperation.AuthLogin, Result.InvalidParameters, Answer);
            return;
        }
        if (credentials.Type != LoginCredentialType.Developer)
        {
            _platform.AnswerLocally(EosOperation.AuthLogin, Result.NotImplemented, Answer);
            return;
        }
        if (credentials.Id is not { Length: > 0 and <= MaxCredentialLength } || credentials.Token is not { Length: > 0 and <= MaxCredentialLength })
        {
            _platform.AnswerLocally(EosOperation.AuthLogin, Result.InvalidParameters, Answer);
            return;
        }
        var body = new EosMessages.AuthLogin((int)credentials.Type, credentials.Id, credentials.Token, (int)credentials.ExternalType, (int)options.ScopeFlags);
        _platform.Call(EosOperation.AuthLogin, EosKinds.AuthLogin, body, answer =>
        {
            var reply = answer.Read<EosMessages.AuthLoginAnswer>();
            var account = EpicAccountId.FromString(reply?.AccountId);
            var result = answer.Result == Result.Success && (account is null || string.IsNullOrEmpty(reply?.AccessToken)) ? Result.UnexpectedError : answer.Result;
            if (result == Result.Success) _tokens[account!] = new Token(account!, reply!.AccessToken!, _platform.Config.ClientId ?? "");
            callback(new AuthLoginCallbackInfo(result, result == Result.Success ? account : null));
        });
    }

    /// <summary>The token of a logged-in account; <see cref="Result.NotFound"/> when the account is not logged in here.</summary>
    public Result CopyUserAuthToken(CopyUserAuthTokenOptions options, EpicAccountId? localUserId, out Token? token)
    {
        _platform.CheckCaller();
        token = null;
        if (localUserId is null) return Result.InvalidParameters;
        return _tokens.TryGetValue(localUserId, out token) ? Result.Success : Result.NotFound;
    }
}
