namespace Lounge.Platform.PlayFab;

/// <summary>
/// Which account each sign-in identifier belongs to, by kind. It is derived from the account files, so a damaged
/// index is rebuilt from them. E-mail addresses and user names are matched without regard to case.
/// </summary>
internal sealed class CloudIndex
{
    public const string CustomId = "CustomId";
    public const string AndroidDeviceId = "AndroidDeviceId";
    public const string IosDeviceId = "IosDeviceId";
    public const string Email = "Email";
    public const string Username = "Username";

    public CloudIndex(Dictionary<string, Dictionary<string, string>>? kinds = null) => Kinds = kinds ?? new();

    public Dictionary<string, Dictionary<string, string>> Kinds { get; }

    public static string KeyOf(string kind, string identifier) =>
        kind is Email or Username ? identifier.Trim().ToLowerInvariant() : identifier;

    public string? Find(string kind, string identifier) =>
        Kinds.TryGetValue(kind, out var map) && map.TryGetValue(KeyOf(kind, identifier), out var id) ? id : null;

    public void Set(string kind, string identifier, string playFabId)
    {
        if (!Kinds.TryGetValue(kind, out var map)) Kinds[kind] = map = new Dictionary<string, string>(StringComparer.Ordinal);
        map[KeyOf(kind, identifier)] = playFabId;
    }

    /// <summary>Removes the entry when it still names this account.</summary>
    public void Remove(string kind, string identifier, string playFabId)
    {
        if (Kinds.TryGetValue(kind, out var map) && map.TryGetValue(KeyOf(kind, identifier), out var id) && id == playFabId)
            map.Remove(KeyOf(kind, identifier));
    }

    public void Add(CloudAccount account)
    {
        foreach (var (kind, ids) in account.LinkedIds)
            foreach (var id in ids) Set(kind, id, account.PlayFabId);
        if (!string.IsNullOrEmpty(account.Email)) Set(Email, account.Email, account.PlayFabId);
        if (!string.IsNullOrEmpty(account.Username)) Set(Username, account.Username, account.PlayFabId);
    }
}
