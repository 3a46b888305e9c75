/*
 * Issues one account login through the cached Auth interface and waits, frame by frame, until its
 * callback or a time-out fills the record's field. Login starts that wait as a routine on the
 * manager; Begin hands it to a caller to run inside its own routine. The record comes back at
 * once, but its answer is to be read only after the wait ends.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Auth;
namespace Lounge.Net.Eos;

/// <summary>One Auth (account) login and its wait; only the developer login uses it.</summary>
public sealed class AuthLogin
{
    private const string Step = "AuthLogin.Login";

    public AuthLoginCallbackInfo? loginCallbackInfo;

    public static Routine? Login(out AuthLogin authLogin, string? id, string? token, LoginCredentialType loginCredentialType,
        ExternalCredentialType externalCredentialType, AuthScopeFlags scopeFlags, float timeout) =>
        EosSteps.Start(Step, Begin(out authLogin, id, token, loginCredentialType, externalCredentialType, scopeFlags, timeout));

    internal static IEnumerator? Begin(out AuthLogin authLogin, string? id, string? token, LoginCredentialType loginCredentialType,
        ExternalCredentialType externalCredentialType, AuthScopeFlags scopeFlags, float timeout)
    {
        // Set before the interface check, so the caller gets a record even when null is returned.
        var record = authLogin = new AuthLogin();
        if (ZelkEOS.GetCachedAuthInterface() is not { } auth)
        {
            EosSteps.LogNoInterface(Step, "Auth");
            return null;
        }
        auth.Login(new AuthLoginOptions
        {
            Credentials = new AuthCredentials { Id = id, Token = token, Type = loginCredentialType, ExternalType = externalCredentialType },
            ScopeFlags = scopeFlags,
        }, info => record.loginCallbackInfo = info);
        // With a timeout of 10 issued at scaled time 50, the first check past 60 stores TimedOut.
        return EosSteps.WaitForAnswer(
            () => record.loginCallbackInfo is not null, () => record.loginCallbackInfo = new AuthLoginCallbackInfo(Result.TimedOut, null), EosSteps.Deadline(timeout));
    }
}
