namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Writes one player event for the signed-in account.</summary>
public sealed class WriteClientPlayerEventRequest
{
    /// <summary>Letters, digits and underscores, 1 to 64 characters.</summary>
    public string? EventName { get; set; }

    public Dictionary<string, object?>? Body { get; set; }

    /// <summary>When the event happened (UTC); the server time when absent.</summary>
    public DateTime? Timestamp { get; set; }
}
