namespace Lounge.Platform.Eos.Sdk.Connect;

public struct UserLoginInfo
{
    /// <summary>A display name of 1 to 32 characters; required by a device-identity login.</summary>
    public string? DisplayName { get; init; }
}
