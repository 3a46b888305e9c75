namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to setting the profile language.</summary>
public sealed class SetProfileLanguageResponse
{
}
