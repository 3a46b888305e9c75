namespace Lounge.Engine.Audio;

/// <summary>Sound data owned by the audio backend that made it.</summary>
public interface IAudioClip : IDisposable
{
    string Name { get; }
    float LengthSeconds { get; }
}
