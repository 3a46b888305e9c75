namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>An account as the client sees it.</summary>
public sealed class UserAccountInfo
{
    public string? PlayFabId { get; set; }

    public DateTime Created { get; set; }

    public string? Username { get; set; }

    public UserPrivateAccountInfo? PrivateInfo { get; set; }

    public UserTitleInfo? TitleInfo { get; set; }
}
