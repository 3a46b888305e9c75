using System.Collections;
using Lounge.Engine;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.Connect;
namespace Lounge.Net.Eos;

/// <summary>
/// One Connect login and its wait. A credential without a user gets one created from the continuance token, when
/// asked, and is then logged in again.
/// </summary>
public sealed class ConnectLogin
{
    private const string Step = "ConnectLogin.Login";

    /// <summary>The answer: the service's, or a made-up failure; null until then.</summary>
    public ConnectLoginCallbackInfo? loginCallbackInfo;

    /// <summary>Issues the login and returns the routine (on the manager) that waits for its answer; null when nothing can be waited for.</summary>
    public static Routine? Login(string? token, ExternalCredentialType externalCredentialType, string? displayName, bool automaticallyCreateConnectAccount,
        float timeout, out ConnectLogin connectLogin) =>
        EosSteps.Start(Step, Begin(token, externalCredentialType, displayName, automaticallyCreateConnectAccount, timeout, out connectLogin));

    /// <summary>The same with an Auth token, whose access token is passed (none when it is absent).</summary>
    public static Routine? Login(Token? authToken, ExternalCredentialType externalCredentialType, string? displayName, bool automaticallyCreateConnectAccount,
        float timeout, out ConnectLogin connectLogin) =>
        Login(authToken?.AccessToken, externalCredentialType, displayName, automaticallyCreateConnectAccount, timeout, out connectLogin);

    /// <summary>Issues the login; the returned wait is run inside the caller's routine. Null when there is no Connect interface.</summary>
    internal static IEnumerator? Begin(string? token, ExternalCredentialType externalCredentialType, string? displayName, bool automaticallyCreateConnectAccount,
        float timeout, out ConnectLogin connectLogin)
    {
        var record = connectLogin = new ConnectLogin();
        if (ZelkEOS.GetCachedConnectInterface() is not { } connect)
        {
            EosSteps.LogNoInterface(Step, "Connect");
            return null;
        }
        connect.Login(new ConnectLoginOptions
        {
            Credentials = new ConnectCredentials { Token = token, Type = externalCredentialType },
            UserLoginInfo = new UserLoginInfo { DisplayName = displayName },
        }, info => record.loginCallbackInfo = info);
        return record.Wait(token, externalCredentialType, displayName, automaticallyCreateConnectAccount, EosSteps.Deadline(timeout), timeout);
    }

    internal static ConnectLoginCallbackInfo Failure(Result result) => new(result, null, null);

    private IEnumerator Wait(string? token, ExternalCredentialType type, string? displayName, bool createAccount, double deadline, float timeout)
    {
        yield return EosSteps.WaitForAnswer(() => loginCallbackInfo is not null, () => loginCallbackInfo = Failure(Result.TimedOut), deadline);
        if (loginCallbackInfo is not { ResultCode: Result.InvalidUser } answer || !createAccount) yield break;

        var creating = ConnectCreateUser.Begin(answer.ContinuanceToken, timeout, out var creation);
        if (creating is not null) yield return creating;
        if (creation.createUserCallbackInfo is not { ResultCode: Result.Success })
        {
            loginCallbackInfo = Failure(creation.createUserCallbackInfo?.ResultCode ?? Result.UnexpectedError);
            yield break;
        }
        var again = Begin(token, type, displayName, automaticallyCreateConnectAccount: false, timeout, out var second);
        if (again is not null) yield return again;
        loginCallbackInfo = second.loginCallbackInfo ?? Failure(Result.UnexpectedError);
    }
}
