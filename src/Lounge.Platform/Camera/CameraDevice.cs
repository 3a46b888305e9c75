namespace Lounge.Platform.Camera;

public enum CameraKind
{
    WideAngle = 1,
    Telephoto = 2,
    UltraWideAngle = 3,
    ColorAndDepth = 4,
    Unknown = 0,
}

/// <summary>One resolution a camera offers.</summary>
public readonly record struct CameraResolution(int Width, int Height, int RefreshRate)
{
    public override string ToString() => $"{Width} x {Height} @ {RefreshRate}Hz";
}

/// <summary>A camera of the device as the system lists it.</summary>
public sealed record CameraDevice(string Name, CameraKind Kind, bool IsFrontFacing, string? DepthCameraName, IReadOnlyList<CameraResolution> Resolutions);
