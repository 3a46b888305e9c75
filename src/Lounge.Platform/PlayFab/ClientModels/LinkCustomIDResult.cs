namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to linking a custom identifier.</summary>
public sealed class LinkCustomIDResult
{
}
