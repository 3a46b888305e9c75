using Lounge.Engine;

namespace Lounge.TestSupport;

/// <summary>Adjusts the facts of a device before its runtime is made.</summary>
public sealed class DeviceFactsBuilder(DeviceFacts facts)
{
    public DeviceFacts Facts { get; } = facts;

    public DeviceFactsBuilder Screen(int width, int height, float dpi)
    {
        Facts.ScreenWidth = width;
        Facts.ScreenHeight = height;
        Facts.Dpi = dpi;
        return this;
    }

    public DeviceFactsBuilder Language(SystemLanguage language)
    {
        Facts.SystemLanguage = language;
        return this;
    }
}
