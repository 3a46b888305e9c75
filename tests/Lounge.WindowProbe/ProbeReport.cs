namespace Lounge.WindowProbe;

/// <summary>What the probe learned besides the screenshots, written as JSON beside them.</summary>
public sealed record ProbeReport(
    string FontName,
    Dictionary<string, bool> Glyphs,
    float SampleWidth,
    float SampleHeight,
    int ResizedWidth,
    int ResizedHeight)
{
    /// <summary>The renderer's graphics device (API, device name, vendor).</summary>
    public string[] GraphicsDevice { get; init; } = [];

    public ulong GpuTimerFrequency { get; init; }

    /// <summary>The GPU time the renderer measured for a frame with drawing.</summary>
    public double GpuFrameSeconds { get; init; }

    /// <summary>Mean seconds of a frame paced at <see cref="ProbeScene.PacedFrameRate"/>.</summary>
    public double PacedFrameSeconds { get; init; }
}
