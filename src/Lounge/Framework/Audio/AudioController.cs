using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;

using Lounge.Framework.Core;
using Lounge.Framework.Extensions;
namespace Lounge.Framework.Audio;

/// <summary>
/// The one place that plays music, effects and narration and sets their volumes: it drives the mixer groups
/// "Music", "SFX" and "Narration" in decibels, keeps a pool of 20 effect sources made once at start (a busy pool
/// falls back to the template source) and plays the interface sounds by kind. Fades run on unscaled time.
/// </summary>
public sealed partial class AudioController : SingletonBehaviour<AudioController>
{
    public const int SfxAudioSourcesCount = 20;
    public const float AudioMixerMuteVolume = -80f;
    public const float FadeTime = 2f;
    public const string MusicAudioMixerParam = "Music";
    public const string SfxAudioMixerParam = "SFX";
    public const string NarrationAudioMixerParam = "Narration";
    public const string PlayMusicLog = "[AudioController.PlayMusic] {0}";
    public const string StopMusicLog = "[AudioController.StopMusic]";

    private const float MinimumFadeGain = 0.0001f;

    /// <summary>Sources routed to the mixer groups (set by the scene's builder); the mixer is the music source's.</summary>
    public AudioSource? musicSource;
    public AudioSource? effectTemplateSource;
    public AudioSource? narrationSource;

    /// <summary>The decibel range a volume of 0..1 is mapped to.</summary>
    internal float _audioMixerLowestVolume = -30f;
    internal float _audioMixerHighestVolume;

    public AudioClip? mainMenuMusic;

    private readonly List<AudioSource> _sfxAudioSources = [];
    private AudioMixer? _audioMixer;
    private readonly Dictionary<string, int> _volumeSets = new(StringComparer.Ordinal);
    private bool _isMusicOn = true;
    private bool _isSfxOn = true;
    private bool _isNarrationOn = true;
    private float _lastMusicVolume;
    private float _lastMusicDecibels, _lastSfxDecibels, _lastNarrationDecibels;

    public bool IsMusicOn => _isMusicOn;

    public bool IsSfxOn => _isSfxOn;

    public bool IsNarrationOn => _isNarrationOn;

    public AudioMixer? AudioMixer => _audioMixer;

    /// <summary>The pooled effect sources, in pool order.</summary>
    public IReadOnlyList<AudioSource> SfxAudioSources => _sfxAudioSources;

    /// <summary>The first pooled source that is not playing; the template source itself when all are busy.</summary>
    public AudioSource? AvailableSfxAudioSource
    {
        get
        {
            foreach (var source in _sfxAudioSources)
                if (!source.IsPlaying) return source;
            return effectTemplateSource;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _audioMixer = musicSource?.OutputAudioMixerGroup?.AudioMixer ?? AudioMixer.Default;
    }

    /// <summary>The pool: copies of the effect template as children of the controller, never destroyed or added to.</summary>
    protected override void Start()
    {
        if (!IsRegisteredInstance || effectTemplateSource is null) return;
        for (var i = 0; i < SfxAudioSourcesCount; i++)
        {
            var child = new GameObject($"SfxSource_{i}");
            child.Transform.SetParent(Transform);
            var source = child.AddComponent<AudioSource>();
            source.OutputAudioMixerGroup = effectTemplateSource.OutputAudioMixerGroup;
            source.Volume = effectTemplateSource.Volume;
            source.Pitch = effectTemplateSource.Pitch;
            source.Loop = effectTemplateSource.Loop;
            source.Clip = effectTemplateSource.Clip;
            _sfxAudioSources.Add(source);
        }
    }

    public void ChangeMusicVolume(float volume)
    {
        _lastMusicVolume = volume;
        _lastMusicDecibels = SetGroupVolume(MusicAudioMixerParam, volume, out _isMusicOn);
    }

    public void ChangeSfxVolume(float volume) => _lastSfxDecibels = SetGroupVolume(SfxAudioMixerParam, volume, out _isSfxOn);

    public void ChangeNarrationVolume(float volume) => _lastNarrationDecibels = SetGroupVolume(NarrationAudioMixerParam, volume, out _isNarrationOn);

    /// <summary>The decibels a volume of 0..1 sets: -80 for (approximately) 0, else the configured range.</summary>
    public float VolumeToDecibels(float volume) =>
        volume.Approximately(0f) ? AudioMixerMuteVolume
            : _audioMixerLowestVolume + Math.Clamp(volume, 0f, 1f) * (_audioMixerHighestVolume - _audioMixerLowestVolume);

    private float SetGroupVolume(string parameter, float volume, out bool on)
    {
        _volumeSets[parameter] = _volumeSets.GetValueOrDefault(parameter) + 1;
        on = !volume.Approximately(0f);
        var decibels = VolumeToDecibels(volume);
        _audioMixer?.SetFloat(parameter, decibels);
        return decibels;
    }

    /// <summary>Starts the clip on the music source from the lowest volume and fades in to the last music volume as a gain.</summary>
    public void PlayMusic(AudioClip? clip)
    {
        Log.Info(PlayMusicLog, clip?.Name ?? "null");
        _audioMixer?.SetFloat(MusicAudioMixerParam, _audioMixerLowestVolume);
        if (musicSource is not null)
        {
            musicSource.Clip = clip;
            musicSource.Volume = 1f;
            musicSource.Play();
        }
        DoFade(MusicAudioMixerParam, _lastMusicVolume, FadeTime, null);
    }

    public void PlayMusic(MusicKind kind)
    {
        if (kind == MusicKind.MainMenu) PlayMusic(mainMenuMusic);
    }

    /// <summary>Fades the running music out, then plays the new clip; at once when no music plays.</summary>
    public void ChangeBackgroundMusic(AudioClip? clip)
    {
        if (musicSource is not null && musicSource.IsPlaying) DoFade(MusicAudioMixerParam, 0f, FadeTime, () => PlayMusic(clip));
        else PlayMusic(clip);
    }

    public void StopMusic(Action? callback)
    {
        Log.Info(StopMusicLog);
        DoFade(MusicAudioMixerParam, 0f, FadeTime, () =>
        {
            musicSource?.Stop();
            callback?.Invoke();
        });
    }

    /// <summary>
    /// Fades a mixer parameter to a linear gain over seconds of unscaled time; fades are never cancelled, but a volume
    /// set for the parameter meanwhile ends its writes (the callback still runs when the time is over).
    /// </summary>
    public void DoFade(string parameter, float target, float duration, Action? callback) => StartRoutine(Fade(parameter, target, duration, callback));

    private IEnumerator Fade(string parameter, float target, float duration, Action? callback)
    {
        // The fade interpolates the linear gain, not the decibels.
        var gain = Math.Clamp(target, MinimumFadeGain, 1f);
        var decibels = 0f;
        _audioMixer?.GetFloat(parameter, out decibels);
        var startGain = MathF.Pow(10f, decibels / 20f);
        var elapsed = 0f;
        // A volume the user sets meanwhile wins: the fade stops writing, and its callback still runs at its end.
        var sets = _volumeSets.GetValueOrDefault(parameter);
        while (elapsed < duration)
        {
            elapsed += Time.UnscaledDeltaTime;
            if (_volumeSets.GetValueOrDefault(parameter) != sets)
            {
                yield return null;
                continue;
            }
            _audioMixer?.SetFloat(parameter, 20f * MathF.Log10(startGain + Math.Clamp(elapsed / duration, 0f, 1f) * (gain - startGain)));
            yield return null;
        }
        callback?.Invoke();
    }
}
