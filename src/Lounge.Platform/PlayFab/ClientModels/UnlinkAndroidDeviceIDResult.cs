namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to unlinking an Android device identifier.</summary>
public sealed class UnlinkAndroidDeviceIDResult
{
}
