namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Writes and removes entries of the signed-in account's user data: at most 10 keys per request, counting both.</summary>
public sealed class UpdateUserDataRequest
{
    /// <summary>Entries to write; a null value removes the key.</summary>
    public Dictionary<string, string?>? Data { get; set; }

    public List<string>? KeysToRemove { get; set; }
}
