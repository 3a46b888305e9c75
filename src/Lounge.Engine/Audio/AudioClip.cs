using Lounge.Engine.Logging;

namespace Lounge.Engine.Audio;

/// <summary>
/// A sound of one device, held by that device's audio backend: made from samples (generated tones) or read from a
/// WAV or OGG file. Dispose it to free the backend's copy.
/// </summary>
public sealed class AudioClip : IDisposable
{
    internal const string LoadFailedLog = "[AudioClip.Load] Couldn't read audio file: \"{0}\"";

    private AudioClip(string name, IAudioClip clip, IAudioBackend owner, int frequency, int sampleCount)
    {
        Name = name;
        Backend = clip;
        Owner = owner;
        Frequency = frequency;
        SampleCount = sampleCount;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => Backend.LengthSeconds;

    /// <summary>Samples per second of a clip made from samples; 0 for a file.</summary>
    public int Frequency { get; }

    /// <summary>Sample count of a clip made from samples; 0 for a file.</summary>
    public int SampleCount { get; }

    internal IAudioClip Backend { get; }

    internal IAudioBackend Owner { get; }

    /// <summary>A clip of the current device from mono samples in -1..1.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive.");
        var backend = DeviceRuntime.CurrentOrThrow.Audio;
        return new AudioClip(name, backend.CreateClip(name, samples, frequency), backend, frequency, samples.Length);
    }

    /// <summary>A clip of the current device from a file; null, with a warning, when it cannot be read.</summary>
    public static AudioClip? Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var backend = DeviceRuntime.CurrentOrThrow.Audio;
        var clip = backend.LoadClip(path);
        if (clip is null)
        {
            Log.Warning(LoadFailedLog, path);
            return null;
        }
        return new AudioClip(clip.Name, clip, backend, 0, 0);
    }

    public static AudioClip FromTone(string name, Tone tone, int frequency = ToneSynth.DefaultSampleRate) =>
        Create(name, ToneSynth.Synthesize(tone, frequency), frequency);

    /// <summary>A clip of several tones played one after another (a short jingle).</summary>
    public static AudioClip FromTones(string name, ReadOnlySpan<Tone> tones, int frequency = ToneSynth.DefaultSampleRate) =>
        Create(name, ToneSynth.Synthesize(tones, frequency), frequency);

    public void Dispose() => Backend.Dispose();

    public override string ToString() => Name;
}
