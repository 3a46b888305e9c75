/*
 * Performs a complete login as a routine and leaves the outcome in loginCallbackInfo. Begin checks
 * the credential type, creates the holder and picks one of three routines; Login does the same but
 * also starts the routine through EosSteps. Each routine yields on the nested steps and then reads
 * their holders, so the answer is meaningful only once the routine has ended. Failures in earlier
 * steps are converted to a Connect answer, so callers have one place to look.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.Connect;
namespace Lounge.Net.Eos;

/// <summary>
/// A whole login, chosen by credential type: the device identity (created when missing), the developer login (an
/// account login whose token then logs in to Connect), or a plain Connect login. Holds the final Connect answer.
/// </summary>
public sealed class AuthDataLogin
{
    private const string Step = "AuthDataLogin.Login";

    /// <summary>
    /// Null until the routine stores an answer, so read it after the routine has ended.
    /// </summary>
    public ConnectLoginCallbackInfo? loginCallbackInfo;

    /// <summary>Starts the login on the manager; the returned routine ends when <paramref name="authDataLogin"/> holds its answer.</summary>
    public static Routine? Login(LoginCredentialType loginCredentialType, ExternalCredentialType externalCredentialType, string? id, string? token,
        string? displayName, bool automaticallyCreateDeviceId, bool automaticallyCreateConnectAccount, float timeout, AuthScopeFlags scopeFlags,
        out AuthDataLogin authDataLogin) =>
        EosSteps.Start(Step, Begin(loginCredentialType, externalCredentialType, id, token, displayName, automaticallyCreateDeviceId,
            automaticallyCreateConnectAccount, timeout, scopeFlags, out authDataLogin));

    /// <summary>The login as a routine body for the caller's own routine.</summary>
    internal static IEnumerator Begin(LoginCredentialType loginCredentialType, ExternalCredentialType externalCredentialType, string? id, string? token,
        string? displayName, bool automaticallyCreateDeviceId, bool automaticallyCreateConnectAccount, float timeout, AuthScopeFlags scopeFlags,
        out AuthDataLogin authDataLogin)
    {
        // Iterators run nothing until their first step and cannot have out parameters. This
        // ordinary method therefore throws at the call itself and hands out the holder before any
        // step has run. The check relies on Password and ExternalAuth being the lowest and highest
        // enum values.
        if ((int)loginCredentialType is < (int)LoginCredentialType.Password or > (int)LoginCredentialType.ExternalAuth)
            throw new ArgumentOutOfRangeException(nameof(loginCredentialType), loginCredentialType, "Not a login credential type.");
        var login = authDataLogin = new AuthDataLogin();
        // Types other than DeviceCode and Developer take the plain route, which uses neither the
        // id nor the scope flags.
        var routine = loginCredentialType switch
        {
            LoginCredentialType.DeviceCode => login.DeviceIdRoutine(externalCredentialType, token, displayName, automaticallyCreateDeviceId, automaticallyCreateConnectAccount, timeout),
            LoginCredentialType.Developer => login.DeveloperRoutine(loginCredentialType, externalCredentialType, id, token, displayName, automaticallyCreateConnectAccount, timeout, scopeFlags),
            _ => login.PlainRoutine(externalCredentialType, token, displayName, automaticallyCreateConnectAccount, timeout),
        };
        return routine;
    }

    private IEnumerator PlainRoutine(ExternalCredentialType type, string? token, string? displayName, bool createAccount, float timeout)
    {
        loginCallbackInfo = null;
        var login = ConnectLogin.Begin(token, type, displayName, createAccount, timeout, out var connect);
        // A null routine means there is nothing to wait for; the holder is read either way.
        if (login is not null) yield return login;
        loginCallbackInfo = connect.loginCallbackInfo;
    }

    private IEnumerator DeviceIdRoutine(ExternalCredentialType type, string? token, string? displayName, bool createDeviceId, bool createAccount, float timeout)
    {
        loginCallbackInfo = null;
        var login = ConnectLogin.Begin(token, type, displayName, createAccount, timeout, out var first);
        if (login is not null) yield return login;
        loginCallbackInfo = first.loginCallbackInfo;
        // Only NotFound leads on to creating a device identity, and only if the caller allowed it.
        // Any other answer, success included, is final, and so is a missing one.
        if (loginCallbackInfo is not { ResultCode: Result.NotFound } || !createDeviceId) yield break;

        var creating = DeviceIdCreate.Begin(out var creation);
        if (creating is not null) yield return creating;
        // A failed creation ends the login with its own result code, or UnexpectedError when no
        // answer came.
        if (creation.createDeviceIdCallbackInfo is not { ResultCode: Result.Success })
        {
            loginCallbackInfo = ConnectLogin.Failure(creation.createDeviceIdCallbackInfo?.ResultCode ?? Result.UnexpectedError);
            yield break;
        }
        // Repeats the first login with the same arguments now that the identity exists. There is
        // no loop, so a second NotFound is returned as the final answer.
        var again = ConnectLogin.Begin(token, type, displayName, createAccount, timeout, out var second);
        if (again is not null) yield return again;
        loginCallbackInfo = second.loginCallbackInfo;
    }

    private IEnumerator DeveloperRoutine(LoginCredentialType credentialType, ExternalCredentialType type, string? id, string? token, string? displayName,
        bool createAccount, float timeout, AuthScopeFlags scopeFlags)
    {
        loginCallbackInfo = null;
        // First stage: the caller's id and token go to the account login, not to Connect.
        var login = AuthLogin.Begin(out var auth, id, token, credentialType, type, scopeFlags, timeout);
        if (login is not null) yield return login;
        // On success the answer is bound to account, whose LocalUserId selects the token to copy
        // below.
        if (auth.loginCallbackInfo is not { ResultCode: Result.Success } account)
        {
            loginCallbackInfo = ConnectLogin.Failure(auth.loginCallbackInfo?.ResultCode ?? Result.UnexpectedError);
            yield break;
        }
        Token? userToken = null;
        // Without an auth interface the result is UnexpectedError, so the check below ends the
        // login before the null token is used.
        var copied = ZelkEOS.GetCachedAuthInterface() is { } authInterface
            ? authInterface.CopyUserAuthToken(new CopyUserAuthTokenOptions(), account.LocalUserId, out userToken)
            : Result.UnexpectedError;
        if (copied != Result.Success)
        {
            loginCallbackInfo = ConnectLogin.Failure(copied);
            yield break;
        }
        // Second stage: Connect gets the access token just copied from the account, in place of
        // the token the caller passed in.
        var connecting = ConnectLogin.Begin(userToken?.AccessToken, type, displayName, createAccount, timeout, out var connect);
        if (connecting is not null) yield return connecting;
        loginCallbackInfo = connect.loginCallbackInfo;
    }
}
