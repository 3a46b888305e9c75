namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to adding credentials.</summary>
public sealed class AddUsernamePasswordResult
{
    public string? Username { get; set; }
}
