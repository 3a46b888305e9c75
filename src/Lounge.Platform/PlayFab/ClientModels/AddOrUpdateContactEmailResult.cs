namespace Lounge.Platform.PlayFab.ClientModels;

/// <summary>Answer to setting the contact e-mail address.</summary>
public sealed class AddOrUpdateContactEmailResult
{
}
