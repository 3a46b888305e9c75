namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to a user-data read.</summary>
public sealed class GetUserDataResult
{
    public Dictionary<string, UserDataRecord> Data { get; set; } = new();

    public uint DataVersion { get; set; }
}
