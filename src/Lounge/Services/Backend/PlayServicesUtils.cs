using Lounge.Engine;

namespace Lounge.Services.Backend;

/// <summary>Google Play services facts of the device.</summary>
public static class PlayServicesUtils
{
    public const int Success = 0;

    /// <summary>Google's code for "the services are not installed on this device".</summary>
    public const int ServiceMissing = 1;

    /// <summary>
    /// The Google Play services availability code, 0 meaning available. Builds for Google Play (and the fake store)
    /// answer 0 without asking; a device that is not Android has no Google Play services. There is no Android
    /// bridge here, so an Android device answers 0, the answer the vendor's bridge falls back to.
    /// </summary>
    public static int GetGooglePlayAvailability()
    {
        if (GameConfigController.CurrentStore is Store.GooglePlay or Store.fake) return Success;
        return Application.Platform == RuntimePlatform.Android ? Success : ServiceMissing;
    }
}
