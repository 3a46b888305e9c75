namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to setting the display name.</summary>
public sealed class UpdateUserTitleDisplayNameResult
{
    public string? DisplayName { get; set; }
}
