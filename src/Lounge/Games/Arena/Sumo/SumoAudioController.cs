using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Framework.Audio;
using Lounge.Framework.Core;

namespace Lounge.Games.Arena.Sumo;

/// <summary>
/// Sumo's sound player, one per scene: hits louder with the relative speed of the two balls, a fall whistle at a
/// defeat, the dash, and the crate's drop, pick-up and landing; each clip played once through the effects group.
/// </summary>
public sealed class SumoAudioController : SingletonBehaviour<SumoAudioController>
{
    public const float HitMiniVolume = 0.2f;

    /// <summary>Volume gained per unit of relative speed.</summary>
    public const float HitVolumePerSpeed = 0.1f;

    internal List<AudioClip> _hitAudioClips = [];
    internal List<AudioClip> _fallAudioClips = [];
    internal AudioClip? _dashAudioClip;
    internal AudioClip? _planeDroppingPowerUpAudioClip;
    internal AudioClip? _grabPowerUpAudioClip;
    internal AudioClip? _powerUpHittingFloor;

    private int _auxRandomSfxIndex;
    private AudioController? _audioController;
    private float _hitForce;
    private float _hitVolume;

    /// <summary>The relative speed of the last hit.</summary>
    public float HitForce => _hitForce;

    /// <summary>The volume the last hit played at.</summary>
    public float HitVolume => _hitVolume;

    protected override void Start()
    {
        base.Start();
        _audioController = AudioController.DoesInstanceExist();
    }

    /// <summary>Fills every clip with the generated effects.</summary>
    public void UseGeneratedClips()
    {
        _hitAudioClips = [SumoSounds.Clip(SumoSounds.Hit), SumoSounds.Clip(SumoSounds.HitSoft), SumoSounds.Clip(SumoSounds.HitHigh)];
        _fallAudioClips = [SumoSounds.Clip(SumoSounds.Fall), SumoSounds.Clip(SumoSounds.FallLong)];
        _dashAudioClip = SumoSounds.Clip(SumoSounds.Dash);
        _planeDroppingPowerUpAudioClip = SumoSounds.Clip(SumoSounds.PlaneDrop);
        _grabPowerUpAudioClip = SumoSounds.Clip(SumoSounds.Grab);
        _powerUpHittingFloor = SumoSounds.Clip(SumoSounds.CrateLands);
    }

    /// <summary>A hit at this relative speed: a random hit clip at <see cref="CalculateHitVolume(float)"/>.</summary>
    public void PlayPlayerHitSfx(float relativeSpeed)
    {
        _hitForce = float.IsFinite(relativeSpeed) ? Math.Max(0f, relativeSpeed) : 0f;
        _hitVolume = CalculateHitVolume();
        Play(Draw(_hitAudioClips), _hitVolume);
    }

    /// <summary>The volume of the last hit's relative speed.</summary>
    public float CalculateHitVolume() => CalculateHitVolume(_hitForce);

    /// <summary>0.2 + 0.1 × speed, within 0.2..1.</summary>
    public static float CalculateHitVolume(float relativeSpeed) =>
        Math.Clamp(HitMiniVolume + HitVolumePerSpeed * relativeSpeed, HitMiniVolume, 1f);

    public void PlayPlayerFallSfx() => Play(Draw(_fallAudioClips), 1f);

    public void PlayDashSound() => Play(_dashAudioClip, 1f);

    public void PlayDropPowerUp() => Play(_planeDroppingPowerUpAudioClip, 1f);

    public void PlayGrabPowerUp() => Play(_grabPowerUpAudioClip, 1f);

    public void PlayPowerUpHittingFloor() => Play(_powerUpHittingFloor, 1f);

    private AudioClip? Draw(List<AudioClip> clips)
    {
        if (clips.Count == 0) return null;
        _auxRandomSfxIndex = DeviceRuntime.CurrentOrThrow.Random.Next(clips.Count);
        return clips[_auxRandomSfxIndex];
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip is null) return;
        (_audioController ??= AudioController.DoesInstanceExist())?.PlaySfx(clip, false, volume, 1f, 0f);
    }
}
