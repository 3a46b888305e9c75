using Lounge.Platform.Eos.Sdk.Auth;

namespace Lounge.Platform.Eos.Sdk.Connect;

public struct ConnectCredentials
{
    /// <summary>The credential's token text: an Auth access token, or null for the device identity.</summary>
    public string? Token { get; init; }

    public ExternalCredentialType Type { get; init; }
}
