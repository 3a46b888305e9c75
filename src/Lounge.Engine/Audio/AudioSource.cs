using Lounge.Engine.Logging;

namespace Lounge.Engine.Audio;

/// <summary>
/// Plays clips through the device's audio backend into a mixer group (the standard mixer's master when none is
/// set). Its voices sound at <see cref="EffectiveVolume"/>: the source volume times the gain of its group and of
/// every group above it; mixer changes reach playing voices on the next frame. Delays run on unscaled time.
/// Stopped when disabled or destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal const string DisabledLog = "[AudioSource] Can not play a disabled audio source";
    internal const string NullOneShotLog = "[AudioSource.PlayOneShot] PlayOneShot was called with a null AudioClip";

    private readonly List<OneShot> _oneShots = [];
    private AudioMixerGroup? _output;
    private float _volume = 1f;
    private bool _mute;
    private int _voice;
    private bool _paused;
    private bool _restartOnUnPause;
    private bool _startedOnce;
    private double _startAt = double.NaN;
    private double _pausedDelayLeft = double.NaN;
    private AudioMixer? _appliedMixer;
    private int _appliedVersion;

    public AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped; read when a play starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip when the source first starts and whenever it is enabled again; off by default.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Playback speed (0.01..3); read when a play starts.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>The mixer group the source plays into; null plays into the master of the device's standard mixer.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _output;
        set
        {
            _output = value;
            ApplyVolumes();
        }
    }

    /// <summary>The volume the main voice gets: source volume × group gains (0 when muted).</summary>
    public float EffectiveVolume => _mute ? 0f : _volume * Group.EffectiveGain;

    /// <summary>True while the clip or a one-shot sounds, or a delayed play waits; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused) return false;
            if (!double.IsNaN(_startAt)) return true;
            var audio = Runtime.Audio;
            if (_voice != 0 && audio.IsPlaying(_voice)) return true;
            foreach (var shot in _oneShots)
                if (audio.IsPlaying(shot.Voice)) return true;
            return false;
        }
    }

    private AudioMixerGroup Group => _output ?? AudioMixer.DefaultFor(Runtime).Master;

    private float BackendPitch => float.IsNaN(Pitch) ? 1f : Math.Clamp(Pitch, 0.01f, 3f);

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what the source played (one-shots go on).</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        ClearSchedule();
        StopMain();
        _restartOnUnPause = false;
        if (_paused) ResumeOneShots();
        StartMain();
    }

    /// <summary>Plays <see cref="Clip"/> after this many seconds of unscaled time.</summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay()) return;
        if (!(delay > 0))
        {
            Play();
            return;
        }
        ClearSchedule();
        StopMain();
        _restartOnUnPause = false;
        if (_paused) ResumeOneShots();
        _startAt = Runtime.Time.UnscaledTime + delay;
    }

    /// <summary>Plays a clip once on top of whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning(NullOneShotLog);
            return;
        }
        if (!CanPlay()) return;
        CheckClip(clip);
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        // Paused one-shots read as not playing and must stay listed until resumed.
        if (!_paused) PruneOneShots();
        var voice = Runtime.Audio.Play(clip.Backend, EffectiveVolume * scale, BackendPitch, 0f, loop: false);
        if (voice != 0) _oneShots.Add(new OneShot(voice, scale));
    }

    /// <summary>Stops the clip, the one-shots and a waiting delayed play.</summary>
    public void Stop()
    {
        ClearSchedule();
        _paused = false;
        _restartOnUnPause = false;
        StopMain();
        var audio = Runtime.Audio;
        foreach (var shot in _oneShots) audio.Stop(shot.Voice);
        _oneShots.Clear();
    }

    /// <summary>Holds everything the source plays, and a waiting delay, until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (_paused) return;
        if (_voice == 0 && _oneShots.Count == 0 && double.IsNaN(_startAt)) return;
        _paused = true;
        if (!double.IsNaN(_startAt))
        {
            _pausedDelayLeft = Math.Max(0, _startAt - Runtime.Time.UnscaledTime);
            _startAt = double.NaN;
        }
        var audio = Runtime.Audio;
        if (_voice != 0 && !audio.Pause(_voice))
        {
            // A backend that cannot hold a voice: stop it and play the clip again on resume.
            audio.Stop(_voice);
            _voice = 0;
            _restartOnUnPause = true;
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (audio.Pause(_oneShots[i].Voice)) continue;
            audio.Stop(_oneShots[i].Voice);
            _oneShots.RemoveAt(i);
        }
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (!double.IsNaN(_pausedDelayLeft))
        {
            _startAt = Runtime.Time.UnscaledTime + _pausedDelayLeft;
            _pausedDelayLeft = double.NaN;
        }
        if (_voice != 0) Runtime.Audio.Resume(_voice);
        else if (_restartOnUnPause) StartMain();
        _restartOnUnPause = false;
        ResumeOneShots();
        ApplyVolumes();
    }

    protected override void Start()
    {
        _startedOnce = true;
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable()
    {
        if (_startedOnce && PlayOnAwake) Play();
    }

    protected override void Update()
    {
        if (_paused) return;
        if (!double.IsNaN(_startAt) && Runtime.Time.UnscaledTime >= _startAt)
        {
            _startAt = double.NaN;
            StartMain();
        }
        if (_voice != 0 && !Runtime.Audio.IsPlaying(_voice)) _voice = 0;
        PruneOneShots();
        var mixer = Group.AudioMixer;
        if (!ReferenceEquals(mixer, _appliedMixer) || mixer.Version != _appliedVersion) ApplyVolumes();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning(DisabledLog);
        return false;
    }

    private void CheckClip(AudioClip clip)
    {
        if (!ReferenceEquals(clip.Owner, Runtime.Audio))
            throw new ArgumentException($"The clip \"{clip.Name}\" belongs to another device's audio.", nameof(clip));
    }

    private void StartMain()
    {
        var clip = Clip;
        if (clip is null) return;
        CheckClip(clip);
        _voice = Runtime.Audio.Play(clip.Backend, EffectiveVolume, BackendPitch, 0f, Loop);
        var mixer = Group.AudioMixer;
        _appliedMixer = mixer;
        _appliedVersion = mixer.Version;
    }

    private void StopMain()
    {
        if (_voice != 0) Runtime.Audio.Stop(_voice);
        _voice = 0;
    }

    private void ClearSchedule()
    {
        _startAt = double.NaN;
        _pausedDelayLeft = double.NaN;
    }

    private void ResumeOneShots()
    {
        var audio = Runtime.Audio;
        foreach (var shot in _oneShots) audio.Resume(shot.Voice);
        _paused = false;
    }

    private void PruneOneShots()
    {
        var audio = Runtime.Audio;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!audio.IsPlaying(_oneShots[i].Voice)) _oneShots.RemoveAt(i);
    }

    private void ApplyVolumes()
    {
        var mixer = Group.AudioMixer;
        _appliedMixer = mixer;
        _appliedVersion = mixer.Version;
        if (_voice == 0 && _oneShots.Count == 0) return;
        var audio = Runtime.Audio;
        var volume = EffectiveVolume;
        if (_voice != 0) audio.SetVolume(_voice, volume);
        foreach (var shot in _oneShots) audio.SetVolume(shot.Voice, volume * shot.Scale);
    }

    private readonly record struct OneShot(int Voice, float Scale);
}
