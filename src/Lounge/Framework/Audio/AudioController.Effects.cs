using Lounge.Engine.Audio;

namespace Lounge.Framework.Audio;

public sealed partial class AudioController
{
    /// <summary>Interface clips (set by the scene's builder).</summary>
    public AudioClip? changeSelectionClip;
    public AudioClip? defaultClickClip;
    public AudioClip? nextClip;
    public AudioClip? previousClip;
    public AudioClip? changeMiniGameSettingsClip;
    public List<AudioClip?> randomClickClips = [];
    public AudioClip? startGameClickClip;
    public AudioClip? warningClip;
    public AudioClip? pauseClip;

    /// <summary>Plays a clip on the available effect source (after <paramref name="delayTime"/> s when above 0) and returns the source.</summary>
    public AudioSource? PlaySfx(AudioClip? clip, bool loop = false, float volume = 1f, float pitch = 1f, float delayTime = 0f)
    {
        var source = AvailableSfxAudioSource;
        if (source is null) return null;
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.Pitch = pitch;
        if (delayTime > 0f) source.PlayDelayed(delayTime);
        else source.Play();
        return source;
    }

    public void PlayAudioClipOneShot(AudioClip? clip, float volume) => PlaySfx(clip, false, volume, 1f, 0f);

    /// <summary>While effects are on, the kind's clip once on the available effect source; a kind without clip plays nothing.</summary>
    public void PlayInterfaceSfx(InterfaceSoundKind kind)
    {
        if (!_isSfxOn) return;
        var clip = InterfaceClip(kind);
        if (clip is null) return;
        AvailableSfxAudioSource?.PlayOneShot(clip);
    }

    /// <summary>While narration is on, replaces the running narration with the clip.</summary>
    public void PlayNarration(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (!_isNarrationOn || narrationSource is null) return;
        narrationSource.Clip = clip;
        narrationSource.Volume = volume;
        narrationSource.Pitch = pitch;
        narrationSource.Play();
    }

    /// <summary>The clip a kind plays; RandomClick picks one of its list with equal chance (none from an empty list).</summary>
    public AudioClip? InterfaceClip(InterfaceSoundKind kind) => kind switch
    {
        InterfaceSoundKind.ChangeSelection => changeSelectionClip,
        InterfaceSoundKind.DefaultClick => defaultClickClip,
        InterfaceSoundKind.StartGameClick => startGameClickClip,
        InterfaceSoundKind.Next => nextClip,
        InterfaceSoundKind.Previous => previousClip,
        InterfaceSoundKind.ChangeMiniGameSettings => changeMiniGameSettingsClip,
        InterfaceSoundKind.RandomClick => randomClickClips.Count == 0 ? null : randomClickClips[Runtime.Random.Next(randomClickClips.Count)],
        InterfaceSoundKind.Warning => warningClip,
        InterfaceSoundKind.Pause => pauseClip,
        _ => null,
    };
}
