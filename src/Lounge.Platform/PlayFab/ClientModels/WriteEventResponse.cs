namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to a written event.</summary>
public sealed class WriteEventResponse
{
    public string? EventId { get; set; }
}
