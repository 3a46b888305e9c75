namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to linking an iOS device identifier.</summary>
public sealed class LinkIOSDeviceIDResult
{
}
