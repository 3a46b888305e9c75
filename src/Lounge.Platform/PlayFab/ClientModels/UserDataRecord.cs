namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>One user-data entry.</summary>
public sealed class UserDataRecord
{
    public string? Value { get; set; }

    /// <summary>Server UTC time of the entry's last change.</summary>
    public DateTime LastUpdated { get; set; }
}
