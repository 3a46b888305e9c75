namespace Lounge.Platform.Eos.Sdk.Auth;

public struct AuthCredentials
{
    /// <summary>For a developer login: the developer tool's "host:port".</summary>
    public string? Id { get; init; }

    /// <summary>For a developer login: the credential name.</summary>
    public string? Token { get; init; }

    public LoginCredentialType Type { get; init; }
    public ExternalCredentialType ExternalType { get; init; }
}
