namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>The account's details for this title.</summary>
public sealed class UserTitleInfo
{
    public string? DisplayName { get; set; }

    public DateTime Created { get; set; }

    public DateTime? FirstLogin { get; set; }

    public DateTime? LastLogin { get; set; }
}
