namespace Lounge.Engine;

/// <summary>Applies the display options of one device to its window, on the device's main thread.</summary>
public interface IDisplayBackend
{
    /// <summary>Takes the resolution and window mode, or refuses them with a reason and keeps what the window had.</summary>
    bool TryApply(DisplayResolution resolution, WindowMode mode, out string problem);

    /// <summary>Frames between buffer swaps: 1 waits for the display's refresh, 0 does not.</summary>
    void ApplyVSync(int count);
}
