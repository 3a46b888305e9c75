namespace Lounge.Platform.PlayFab;

/// <summary>One account as its file in the cloud folder holds it.</summary>
internal sealed class CloudAccount
{
    public int FormatVersion { get; set; } = 1;
    public string PlayFabId { get; set; } = "";
    public DateTime Created { get; set; }
    public DateTime? LastLogin { get; set; }
    public string? Username { get; set; }

    /// <summary>The e-mail address the account signs in with (set with its user name and password).</summary>
    public string? Email { get; set; }

    public string? ContactEmail { get; set; }
    public string? DisplayName { get; set; }
    public string? Language { get; set; }
    public PasswordHash? Password { get; set; }

    /// <summary>Device and custom identifiers by kind (<see cref="CloudIndex"/>); an account may hold several of a kind.</summary>
    public Dictionary<string, List<string>> LinkedIds { get; set; } = new();

    public Dictionary<string, CloudDataEntry> UserData { get; set; } = new();
    public uint UserDataVersion { get; set; }
    public Dictionary<string, CloudDataEntry> ReadOnlyData { get; set; } = new();
    public uint ReadOnlyDataVersion { get; set; }

    public bool HasLink(string kind, string identifier) => LinkedIds.TryGetValue(kind, out var ids) && ids.Contains(identifier);

    public void AddLink(string kind, string identifier)
    {
        if (!LinkedIds.TryGetValue(kind, out var ids)) LinkedIds[kind] = ids = [];
        if (!ids.Contains(identifier)) ids.Add(identifier);
    }

    public bool RemoveLink(string kind, string identifier)
    {
        if (!LinkedIds.TryGetValue(kind, out var ids) || !ids.Remove(identifier)) return false;
        if (ids.Count == 0) LinkedIds.Remove(kind);
        return true;
    }
}
