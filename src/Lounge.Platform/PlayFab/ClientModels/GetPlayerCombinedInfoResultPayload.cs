namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>The parts of the account that the login asked for; absent parts were not asked for.</summary>
public sealed class GetPlayerCombinedInfoResultPayload
{
    public UserAccountInfo? AccountInfo { get; set; }

    public Dictionary<string, UserDataRecord>? UserData { get; set; }

    public uint UserDataVersion { get; set; }

    public Dictionary<string, UserDataRecord>? UserReadOnlyData { get; set; }

    public uint UserReadOnlyDataVersion { get; set; }

    public PlayerProfileModel? PlayerProfile { get; set; }

    public Dictionary<string, string>? TitleData { get; set; }
}
