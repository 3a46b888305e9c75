namespace Lounge.Platform.Eos.Sdk.Connect;

/// <summary>
/// Answer of a device-identity creation: <see cref="Result.Success"/> once the identity is kept in the device's data
/// folder, <see cref="Result.DuplicateNotAllowed"/> when the device already has one.
/// </summary>
public sealed record CreateDeviceIdCallbackInfo(Result ResultCode);
