/*
 * Asks the preferences for a flag as the object awakes and, when the answer calls for it, clears
 * the whole bundle cache and writes the flag back as "false".
 */
using Lounge.Engine.Logging;

using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
namespace Lounge.Framework.Content;

/// <summary>Clears the device's bundle cache once when the backend asks for it through a preference.</summary>
public sealed class RemoteBundleCleaner : ZelkBehaviour
{
    public const string MustCleanBundleCache = "MustCleanBundleCache";
    public const string WillClearLog = "[RemoteBundleCleaner.OnGetCleanBundleCacheValue] Will Clear bundle cache";

    protected override void Awake() =>
        ZelkPrefsController.Instance?.GetPrefValue(MustCleanBundleCache, OnGetCleanBundleCacheValue, null, PrefsOptions.RawPrefValue);

    private static void OnGetCleanBundleCacheValue(ZelkPref pref, string? error)
    {
        var value = pref.StringValue;
        // Empty and "false" in any casing mean no; other text, even "0", clears the cache.
        if (string.IsNullOrEmpty(value) || value.ToLowerInvariant() == "false") return;
        Log.Info(WillClearLog);
        ZelkResourceManagerUtils.ClearWholeBundleCache();
        // Without this reset, the next awake would read the same value and clear again.
        ZelkPrefsController.DoesInstanceExist()?.SetPrefValue(MustCleanBundleCache, "false", null, PrefsOptions.RawPrefValue);
    }
}
