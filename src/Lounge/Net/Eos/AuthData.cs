using Lounge.Engine;
using Lounge.Platform.Eos.Sdk.Auth;
namespace Lounge.Net.Eos;

/// <summary>The parameters of one login; a new record is a device-identity login.</summary>
public sealed class AuthData
{
    /// <summary>The display name a device-identity login sends (1 to 32 characters).</summary>
    public const string DefaultDisplayName = "Player";

    public LoginCredentialType loginCredentialType = LoginCredentialType.DeviceCode;
    public ExternalCredentialType externalCredentialType = ExternalCredentialType.DeviceidAccessToken;
    public string? id;
    public string? token;
    public string? displayName = DefaultDisplayName;
    public bool automaticallyCreateDeviceId = true;
    public bool automaticallyCreateConnectAccount = true;
    public AuthScopeFlags authScopeFlags = AuthScopeFlags.NoFlags;

    /// <summary>Seconds of game time each answer is waited for.</summary>
    public float timeout = 30f;

    /// <summary>Runs the login on the manager; the returned routine ends when <paramref name="login"/> holds the final answer.</summary>
    public Routine? Connect(out AuthDataLogin login) =>
        AuthDataLogin.Login(loginCredentialType, externalCredentialType, id, token, displayName, automaticallyCreateDeviceId,
            automaticallyCreateConnectAccount, timeout, authScopeFlags, out login);

    /// <summary>The same login as a routine body, run inside the caller's routine.</summary>
    internal System.Collections.IEnumerator BeginConnect(out AuthDataLogin login) =>
        AuthDataLogin.Begin(loginCredentialType, externalCredentialType, id, token, displayName, automaticallyCreateDeviceId,
            automaticallyCreateConnectAccount, timeout, authScopeFlags, out login);
}
