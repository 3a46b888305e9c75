namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to unlinking an iOS device identifier.</summary>
public sealed class UnlinkIOSDeviceIDResult
{
}
