namespace Lounge.Engine.Audio;

/// <summary>
/// Plays sounds for one device. <see cref="IsReady"/> is false when no sound device exists; the calls still work
/// and play nothing, so the game never has to care.
/// </summary>
public interface IAudioBackend : IDisposable
{
    bool IsReady { get; }

    /// <summary>Mono samples in -1..1 at the given rate.</summary>
    IAudioClip CreateClip(string name, ReadOnlySpan<float> samples, int sampleRate);

    /// <summary>A WAV or OGG file; null when it cannot be read.</summary>
    IAudioClip? LoadClip(string path);

    /// <summary>Starts a voice and returns its handle (0 when nothing plays).</summary>
    int Play(IAudioClip clip, float volume, float pitch, float pan, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);

    /// <summary>Holds a voice where it is (it reads as not playing); false when the backend cannot.</summary>
    bool Pause(int voice) => false;

    /// <summary>Continues a voice held by <see cref="Pause"/>; false when there is none.</summary>
    bool Resume(int voice) => false;

    /// <summary>Called once per frame (streaming, loops, finished voices).</summary>
    void Update();
}
