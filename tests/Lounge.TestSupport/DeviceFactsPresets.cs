/*
 * Supplies the starting facts for the harness's host and phone, built anew on each call because
 * AddDevice fills the empty data path and unique id into the object it is given.
 */
using Lounge.Engine;

namespace Lounge.TestSupport;

public static class DeviceFactsPresets
{
    public static DeviceFacts Host() => new()
    {
        Kind = DeviceKind.Desktop,
        Model = "Desktop",
        Name = "test-host",
        ScreenWidth = 1920,
        ScreenHeight = 1080,
        Dpi = 96,
        Orientation = ScreenOrientation.LandscapeLeft,
    };

    public static DeviceFacts Phone() => new()
    {
        Kind = DeviceKind.Handheld,
        Model = "Phone",
        Name = "test-phone",
        Platform = RuntimePlatform.Android,
        ScreenWidth = 1080,
        ScreenHeight = 2400,
        Dpi = 400,
        Orientation = ScreenOrientation.Portrait,
    };
}
