using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

/// <summary>
/// Plays a device's sounds through raylib's audio device. Where no sound device can be opened it behaves exactly as
/// the <see cref="NullAudioBackend"/> (voices "play" for their length, silently) and says so once in the device log.
/// Each voice is a raylib sound alias, so one clip can play several times at once with its own volume, pitch and pan.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    public const string NoDeviceMessage = "[RaylibAudio] No audio device could be opened; sounds are silent.";

    private readonly NullAudioBackend? _silent;
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly HashSet<RaylibClip> _clips = [];
    private int _nextVoice;
    private bool _toldSilent;
    private bool _disposed;

    public RaylibAudio()
    {
        RaylibNative.Configure();
        // A missing device is reported once in the device log instead of raylib's warning on the console.
        var ready = RaylibNative.Silently(() =>
        {
            RL.InitAudioDevice();
            return (bool)RL.IsAudioDeviceReady();
        });
        if (!ready) _silent = new NullAudioBackend();
    }

    public bool IsReady => _silent is null && !_disposed;

    public unsafe IAudioClip CreateClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (_silent is not null) return _silent.CreateClip(name, samples, sampleRate);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (samples.IsEmpty) throw new ArgumentException("A clip needs samples.", nameof(samples));
        fixed (float* data = samples)
        {
            // Raylib copies the wave into the device's format, so the span need not outlive the call.
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            var sound = RL.LoadSoundFromWave(wave);
            if (!RL.IsSoundValid(sound)) throw new InvalidOperationException($"Raylib could not load the clip \"{name}\".");
            return Track(new RaylibClip(this, name, sound));
        }
    }

    public IAudioClip? LoadClip(string path)
    {
        if (_silent is not null) return _silent.LoadClip(path);
        if (!File.Exists(path)) return null;
        var sound = RL.LoadSound(path);
        return RL.IsSoundValid(sound) ? Track(new RaylibClip(this, Path.GetFileNameWithoutExtension(path), sound)) : null;
    }

    public int Play(IAudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (_silent is not null) return _silent.Play(clip, volume, pitch, pan, loop);
        if (clip is not RaylibClip own) throw new ArgumentException("The clip was not made by this audio backend.", nameof(clip));
        ObjectDisposedException.ThrowIf(own.IsDisposed, clip);
        var alias = RL.LoadSoundAlias(own.Sound);
        RL.SetSoundVolume(alias, Math.Max(0f, volume));
        RL.SetSoundPitch(alias, Math.Max(0.01f, pitch));
        RL.SetSoundPan(alias, ToRaylibPan(pan));
        RL.PlaySound(alias);
        _voices[++_nextVoice] = new Voice(own, alias, loop);
        return _nextVoice;
    }

    public void Stop(int voice)
    {
        if (_silent is not null)
        {
            _silent.Stop(voice);
            return;
        }
        if (_voices.Remove(voice, out var v)) Unload(v);
    }

    public bool IsPlaying(int voice)
    {
        if (_silent is not null) return _silent.IsPlaying(voice);
        // A looping voice between its end and its restart in Update is still playing.
        return _voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || RL.IsSoundPlaying(v.Alias));
    }

    public bool Pause(int voice)
    {
        if (_silent is not null) return _silent.Pause(voice);
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return false;
        RL.PauseSound(v.Alias);
        v.Paused = true;
        return true;
    }

    public bool Resume(int voice)
    {
        if (_silent is not null) return _silent.Resume(voice);
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return false;
        RL.ResumeSound(v.Alias);
        v.Paused = false;
        return true;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent is not null) _silent.SetVolume(voice, volume);
        else if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Alias, Math.Max(0f, volume));
    }

    public void Update()
    {
        if (_silent is not null)
        {
            if (!_toldSilent && DeviceRuntime.Current is not null)
            {
                _toldSilent = true;
                Log.Info(NoDeviceMessage);
            }
            _silent.Update();
            return;
        }
        List<int>? finished = null;
        foreach (var (id, v) in _voices)
        {
            // A paused voice is neither finished nor due for its loop restart.
            if (v.Paused || RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else (finished ??= []).Add(id);
        }
        if (finished is null) return;
        foreach (var id in finished)
            if (_voices.Remove(id, out var v)) Unload(v);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_silent is not null)
        {
            _silent.Dispose();
            return;
        }
        foreach (var v in _voices.Values) Unload(v);
        _voices.Clear();
        foreach (var clip in _clips.ToArray()) clip.Dispose();
        RL.CloseAudioDevice();
    }

    /// <summary>Frees a clip, first stopping the voices that read its samples.</summary>
    internal void Release(RaylibClip clip)
    {
        if (!_clips.Remove(clip)) return;
        foreach (var id in _voices.Where(kv => kv.Value.Clip == clip).Select(kv => kv.Key).ToArray())
            if (_voices.Remove(id, out var v)) Unload(v);
        RL.UnloadSound(clip.Sound);
    }

    /// <summary>The engine pans from -1 (left) to 1 (right); raylib from 1 (left) to 0 (right), 0.5 centred.</summary>
    internal static float ToRaylibPan(float pan) => (1f - Math.Clamp(pan, -1f, 1f)) / 2f;

    private RaylibClip Track(RaylibClip clip)
    {
        _clips.Add(clip);
        return clip;
    }

    private static void Unload(Voice v)
    {
        RL.StopSound(v.Alias);
        RL.UnloadSoundAlias(v.Alias);
    }

    private sealed record Voice(RaylibClip Clip, Raylib_cs.Sound Alias, bool Loop)
    {
        public bool Paused { get; set; }
    }
}
