namespace Lounge.Platform.PlayFab;

/// <summary>One stored user-data entry: its text and the server UTC time it was last written.</summary>
internal sealed class CloudDataEntry
{
    public string Value { get; set; } = "";
    public DateTime LastUpdated { get; set; }
}
