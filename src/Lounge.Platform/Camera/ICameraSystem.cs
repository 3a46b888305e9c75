namespace Lounge.Platform.Camera;

/// <summary>The device's cameras.</summary>
public interface ICameraSystem
{
    /// <summary>The cameras in the system's order.</summary>
    IReadOnlyList<CameraDevice> Devices { get; }

    /// <summary>A feed of the named camera (null or unknown: the default camera) at about the size asked for.</summary>
    ICameraFeed Open(string? deviceName, int requestedWidth, int requestedHeight, int requestedFps);
}

/// <summary>A running camera: a texture-like source of frames.</summary>
public interface ICameraFeed : IDisposable
{
    string DeviceName { get; }
    bool IsPlaying { get; }
    int Width { get; }
    int Height { get; }
    bool VideoVerticallyMirrored { get; }
    int VideoRotationAngle { get; }
    void Play();
    void Stop();

    /// <summary>The current frame as RGBA bytes, rows from the top; false while there is none.</summary>
    bool TryGetFrame(out ReadOnlyMemory<byte> rgba, out int width, out int height);
}
