using Lounge.Engine.Audio;

namespace Lounge.Engine.Tests.Audio;

/// <summary>The silent backend, with the volume each voice was last given.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly NullAudioBackend _inner = new();

    public Dictionary<int, float> Volumes { get; } = [];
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
    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
    public bool Pause(int voice) => _inner.Pause(voice);
    public bool Resume(int voice) => _inner.Resume(voice);
    public void Update() => _inner.Update();
    public void Dispose() => _inner.Dispose();
}

/// <summary>One device with a recording backend on a manual clock, stepped at 1/60 s.</summary>
internal sealed class AudioDevice : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public AudioDevice()
    {
        Runtime = new DeviceRuntime(new DeviceOptions { Name = "audio", Clock = Clock, Audio = Backend, Seed = 1 });
    }

    public ManualClock Clock { get; } = new();
    public RecordingAudioBackend Backend { get; } = new();
    public DeviceRuntime Runtime { get; }

    public T Run<T>(Func<T> func) => Runtime.Run(func);
    public void Run(Action action) => Runtime.Run(action);

    public void Frame()
    {
        Clock.Advance(FrameSeconds);
        Runtime.Step();
    }

    public void AdvanceSeconds(double seconds)
    {
        var end = Clock.Now + seconds;
        while (Clock.Now + 1e-9 < end) Frame();
    }

    public AudioSource AddSource() => Run(() => new GameObject("source").AddComponent<AudioSource>());

    public AudioClip Tone(string name, float seconds) => Run(() => AudioClip.FromTone(name, new Tone(440, seconds)));

    public void Dispose() => Runtime.Dispose();
}
