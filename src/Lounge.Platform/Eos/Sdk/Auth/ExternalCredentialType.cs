namespace Lounge.Platform.Eos.Sdk.Auth;

/// <summary>What kind of credential a Connect login presents.</summary>
public enum ExternalCredentialType
{
    /// <summary>The access token of a developer (Auth) login.</summary>
    Epic = 0,

    /// <summary>The device identity kept in the device's data folder; the login's token is ignored.</summary>
    DeviceidAccessToken = 10,
}
