namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Reads user data or read-only user data.</summary>
public sealed class GetUserDataRequest
{
    /// <summary>The keys to read; all when absent. Keys the account lacks are left out of the answer.</summary>
    public List<string>? Keys { get; set; }

    /// <summary>Whose data; the signed-in account when absent. Another account's private entries are never returned.</summary>
    public string? PlayFabId { get; set; }
}
