/*
 * Forwards its reads and writes to the facts of the device that DeviceRuntime.CurrentOrThrow
 * returns, looked up again on each access, so no screen state is kept here and values follow the
 * current device.
 */
namespace Lounge.Engine;

/// <summary>The current device's screen.</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    private static DeviceFacts F => DeviceRuntime.CurrentOrThrow.Facts;

    public static int Width => F.ScreenWidth;
    public static int Height => F.ScreenHeight;
    public static float Dpi => F.Dpi;

    public static ScreenOrientation Orientation
    {
        get => F.Orientation;
        set => F.Orientation = value;
    }

    public static int SleepTimeout
    {
        get => F.SleepTimeout;
        set => F.SleepTimeout = value;
    }
}
