using Lounge.Engine;

namespace Lounge.Party.Players;

/// <summary>Classifies the current device from the engine's device kind and its screen.</summary>
public static class DeviceTypeDetector
{
    public const float TabletMaxAspectRatio = 2.0f;
    public const float TabletMinDiagonalInches = 6.5f;

    /// <summary>Desktop or Console by the engine's kind; any other kind is a tablet or a phone by its screen. Never NotSet.</summary>
    public static DeviceTypeExtended GetDeviceType()
    {
        var facts = DeviceRuntime.CurrentOrThrow.Facts;
        switch (facts.Kind)
        {
            case DeviceKind.Desktop: return DeviceTypeExtended.Desktop;
            case DeviceKind.Console: return DeviceTypeExtended.Console;
        }
        float w = facts.ScreenWidth, h = facts.ScreenHeight;
        var ratio = Math.Max(w, h) / Math.Min(w, h);
        return ratio < TabletMaxAspectRatio && GetDeviceDiagonalSizeInInches() > TabletMinDiagonalInches
            ? DeviceTypeExtended.Mobile_Tablet
            : DeviceTypeExtended.Mobile_Phone;
    }

    /// <summary>From the screen's pixels and dots per inch; a screen that reports 0 dpi gives infinity.</summary>
    public static float GetDeviceDiagonalSizeInInches()
    {
        var facts = DeviceRuntime.CurrentOrThrow.Facts;
        var width = facts.ScreenWidth / facts.Dpi;
        var height = facts.ScreenHeight / facts.Dpi;
        return MathF.Sqrt(width * width + height * height);
    }

    /// <summary>
    /// A phone turns portrait, a tablet landscape-left; any other type keeps its orientation. Written only when it
    /// differs; true when it was written.
    /// </summary>
    public static bool SetMobileOrientationBasedOnDeviceType(DeviceTypeExtended? overrideDeviceType = null)
    {
        ScreenOrientation? wanted = (overrideDeviceType ?? GetDeviceType()) switch
        {
            DeviceTypeExtended.Mobile_Phone => ScreenOrientation.Portrait,
            DeviceTypeExtended.Mobile_Tablet => ScreenOrientation.LandscapeLeft,
            _ => null,
        };
        if (wanted is not { } orientation || Screen.Orientation == orientation) return false;
        Screen.Orientation = orientation;
        return true;
    }
}
