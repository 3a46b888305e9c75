using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Framework.Runtime;

public static class DeviceInfoHelper
{
    public const string InchesLog = "Getting device inches: ";

    /// <summary>The screen diagonal from its pixels and dots per inch; infinite when the screen reports 0 dpi.</summary>
    public static float GetDeviceDiagonalSizeInches()
    {
        var dpi = Screen.Dpi;
        var width = Screen.Width / dpi;
        var height = Screen.Height / dpi;
        var inches = MathF.Sqrt(width * width + height * height);
        Log.Info(InchesLog + inches.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return inches;
    }
}
