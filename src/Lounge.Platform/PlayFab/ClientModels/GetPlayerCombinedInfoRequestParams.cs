namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Which parts of the account a login answer carries.</summary>
public sealed class GetPlayerCombinedInfoRequestParams
{
    public bool GetUserAccountInfo { get; set; }

    public bool GetUserData { get; set; }

    public bool GetUserReadOnlyData { get; set; }

    public bool GetPlayerProfile { get; set; }

    public bool GetTitleData { get; set; }
}
