namespace Lounge.Engine.Audio;

/// <summary>
/// A silent backend for headless devices and machines without sound. A voice counts as playing until its clip's
/// length has passed on the device's unscaled clock (looping voices until stopped), so game logic that waits for a
/// sound behaves as it would with speakers.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (double end, bool loop)> _voices = [];
    private readonly Dictionary<int, (double left, bool loop)> _paused = [];
    private readonly List<int> _done = [];
    private int _next;

    public bool IsReady => false;

    public IAudioClip CreateClip(string name, ReadOnlySpan<float> samples, int sampleRate) =>
        new NullClip(name, sampleRate <= 0 ? 0 : samples.Length / (float)sampleRate);

    public IAudioClip? LoadClip(string path) => File.Exists(path) ? new NullClip(Path.GetFileNameWithoutExtension(path), 0) : null;

    public int Play(IAudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        var now = DeviceRuntime.Current?.Time.UnscaledTime ?? 0;
        var length = clip.LengthSeconds / Math.Max(0.01f, pitch);
        _voices[++_next] = (now + length, loop);
        return _next;
    }

    public void Stop(int voice)
    {
        _voices.Remove(voice);
        _paused.Remove(voice);
    }

    /// <summary>A held voice keeps the time it had left and does not count as playing.</summary>
    public bool Pause(int voice)
    {
        if (!IsPlaying(voice)) return false;
        var v = _voices[voice];
        _paused[voice] = (v.end - (DeviceRuntime.Current?.Time.UnscaledTime ?? 0), v.loop);
        _voices.Remove(voice);
        return true;
    }

    public bool Resume(int voice)
    {
        if (!_paused.Remove(voice, out var held)) return false;
        var now = DeviceRuntime.Current?.Time.UnscaledTime ?? 0;
        _voices[voice] = (now + held.left, held.loop);
        return true;
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        var now = DeviceRuntime.Current?.Time.UnscaledTime ?? 0;
        return v.loop || now < v.end;
    }

    public void SetVolume(int voice, float volume) { }

    public void Update()
    {
        var now = DeviceRuntime.Current?.Time.UnscaledTime ?? 0;
        foreach (var (id, v) in _voices)
            if (!v.loop && now >= v.end) _done.Add(id);
        foreach (var id in _done) _voices.Remove(id);
        _done.Clear();
    }

    public void Dispose()
    {
        _voices.Clear();
        _paused.Clear();
    }

    private sealed record NullClip(string Name, float LengthSeconds) : IAudioClip
    {
        public void Dispose() { }
    }
}
