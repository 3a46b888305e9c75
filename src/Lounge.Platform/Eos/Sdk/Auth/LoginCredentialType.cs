namespace Lounge.Platform.Eos.Sdk.Auth;

/// <summary>Credential types of the Auth login; this stand-in serves <see cref="Developer"/> only.</summary>
public enum LoginCredentialType
{
    Password = 0,
    ExchangeCode = 1,
    PersistentAuth = 2,
    DeviceCode = 3,
    Developer = 4,
    RefreshToken = 5,
    AccountPortal = 6,
    ExternalAuth = 7,
}
