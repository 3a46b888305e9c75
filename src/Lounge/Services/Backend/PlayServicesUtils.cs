using Lounge.Engine.Logging;

namespace Lounge.Services.Backend;

/// <summary>Google Play services checks for the Firebase start-up.</summary>
public static class PlayServicesUtils
{
    public const int Available = 0;
    public const string FallbackWarning = "[ZelkNativeUtils.GetGooglePlayAvailability] Exception detected, will return 0 (\"SUCCESS\") as a fallback (most likely case...)";
    public const string NoBridge = "this engine has no Android bridge to ask Google Play services";
    public const string FailureError = "[ZelkNativeUtils.GetGooglePlayAvailability] Exception: {0}";

    /// <summary>
    /// The Google Play services availability code, 0 meaning available. Builds for the Google Play store (and the fake
    /// store) answer 0 without asking the system; elsewhere the question goes through the Android bridge, which this
    /// engine does not have, so the failure path answers 0.
    /// </summary>
    public static int GetGooglePlayAvailability()
    {
        if (GameConfigController.CurrentStore is Store.GooglePlay or Store.fake) return Available;
        // Asking any other build goes through the Android bridge, which this engine does not have: the failure path.
        Log.Warning(FallbackWarning);
        Log.Error(FailureError, NoBridge);
        return Available;
    }
}
