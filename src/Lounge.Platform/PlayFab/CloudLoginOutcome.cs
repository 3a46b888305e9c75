namespace Lounge.Platform.PlayFab;

/// <summary>The account a sign-in reached, whether it was made by it, and the previous sign-in's time.</summary>
internal sealed record CloudLoginOutcome(CloudAccount Account, bool NewlyCreated, DateTime? PreviousLogin);
