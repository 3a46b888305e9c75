namespace Lounge.WindowProbe;

/// <summary>What the probe learned besides the screenshots, written as JSON beside them.</summary>
public sealed record ProbeReport(
    string FontName,
    Dictionary<string, bool> Glyphs,
    float SampleWidth,
    float SampleHeight,
    int ResizedWidth,
    int ResizedHeight);
