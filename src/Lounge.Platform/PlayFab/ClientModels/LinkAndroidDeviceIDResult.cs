namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to linking an Android device identifier.</summary>
public sealed class LinkAndroidDeviceIDResult
{
}
