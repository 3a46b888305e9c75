namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Sets the signed-in account's display name (3 to 25 characters).</summary>
public sealed class UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; set; }
}
