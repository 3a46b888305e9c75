using Lounge.Framework.Preferences;
namespace Lounge.Services.PlayFab;

public sealed partial class PlayfabAnalyticsService
{
    /// <summary>The "Tag_" preference that mirrors a user property to the account's user data as its bare text.</summary>
    private static void StoreUserProperty(string name, string text) =>
        ZelkPrefsController.DoesInstanceExist()?.SetPrefValue(UserPropertyPrefix + name, text, null, PrefsOptions.RawPrefValue);
}
