namespace Lounge.Services.PlayFab;

public sealed partial class PlayfabAnalyticsService
{
    /// <summary>The "Tag_" preference that mirrors a user property to the account's user data.</summary>
    private void StoreUserProperty(string name, string text)
    {
        // The preferences store that mirrors to the backend is not part of the program yet: keep the value for it.
        _pendingUserProperties[name] = text;
    }
}
