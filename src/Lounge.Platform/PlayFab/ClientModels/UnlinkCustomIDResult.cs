namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to unlinking a custom identifier.</summary>
public sealed class UnlinkCustomIDResult
{
}
