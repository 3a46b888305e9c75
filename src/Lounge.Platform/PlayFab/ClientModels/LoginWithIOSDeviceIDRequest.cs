namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Signs in with an iOS device identifier.</summary>
public sealed class LoginWithIOSDeviceIDRequest
{
    public string? DeviceId { get; set; }

    public string? DeviceModel { get; set; }

    public string? OS { get; set; }

    /// <summary>Creates an account for an unknown identifier; absent means false.</summary>
    public bool? CreateAccount { get; set; }

    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; set; }
}
