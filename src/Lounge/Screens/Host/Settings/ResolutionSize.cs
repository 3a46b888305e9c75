using Lounge.Engine;

namespace Lounge.Screens.Host.Settings;

/// <summary>A resolution without its refresh rate; two sizes are equal when width and height are.</summary>
public readonly record struct ResolutionSize(int width, int height)
{
    public static ResolutionSize Of(DisplayResolution resolution) => new(resolution.Width, resolution.Height);
}
