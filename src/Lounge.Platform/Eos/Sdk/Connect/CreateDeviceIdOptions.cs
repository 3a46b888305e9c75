namespace Lounge.Platform.Eos.Sdk.Connect;

public struct CreateDeviceIdOptions
{
    /// <summary>A description of the device (1 to 256 characters), kept with the identity.</summary>
    public string? DeviceModel { get; init; }
}
