namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Sets the signed-in account's contact e-mail address.</summary>
public sealed class AddOrUpdateContactEmailRequest
{
    public string? EmailAddress { get; set; }
}
