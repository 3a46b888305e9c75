/*
 * Wraps the null backend, which hands out voices and keeps their playing state, and notes the
 * starts and volumes that tests look up by voice number. Everything but the volume changes and
 * IsReady is forwarded.
 */
using Lounge.Engine.Audio;

namespace Lounge.Engine.Tests.Audio;

/// <summary>The silent backend, with the volume each voice was last given.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly NullAudioBackend _inner = new();

    public Dictionary<int, float> Volumes { get; } = [];
    /// <summary>
    /// In starting order. Entries stay after a voice stops, and resuming adds none, so the count
    /// tells a resume from a restart.
    /// </summary>
    public List<(int voice, string clip, bool loop)> Started { get; } = [];

    public bool IsReady => false;
    public IAudioClip CreateClip(string name, ReadOnlySpan<float> samples, int sampleRate) => _inner.CreateClip(name, samples, sampleRate);
    public IAudioClip? LoadClip(string path) => _inner.LoadClip(path);

    public int Play(IAudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        var voice = _inner.Play(clip, volume, pitch, pan, loop);
        Volumes[voice] = volume;
        Started.Add((voice, clip.Name, loop));
        return voice;
    }

    public void Stop(int voice) => _inner.Stop(voice);
    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
    /// <summary>
    /// Only recorded, not passed to the inner backend; the latest value replaces the one given at
    /// Play.
    /// </summary>
    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
    public bool Pause(int voice) => _inner.Pause(voice);
    public bool Resume(int voice) => _inner.Resume(voice);
    public void Update() => _inner.Update();
    public void Dispose() => _inner.Dispose();
}
