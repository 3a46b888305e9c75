namespace Lounge.WindowProbe;

/// <summary>What the audio probe found the raylib audio backend doing.</summary>
public sealed record AudioReport(
    bool Ready,
    float GeneratedLength,
    float? FileLength,
    bool MissingFileIsNull,
    bool LoopPlaysOn,
    bool StoppedVoiceIsDone,
    bool VoiceEndsWithItsClip,
    bool PauseHolds);
