/*
 * Checks the audio controller through what can be observed from outside: mixer levels, source
 * states, clips and log lines. Each test builds a Fixture, calls the controller inside Run so that
 * it acts as the device, and moves time on with the harness. Fades last 2 s, so the checks sit
 * just before and just after that point, such as 1.9 s and 2.1 s. Levels are in decibels, where a
 * gain g is 20·log10(g): 1 gives 0 dB, 0.1 gives -20 dB, and -80 dB counts as mute.
 */
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Framework.Audio;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class AudioControllerTests
{
    /// <summary>An audio controller built as the first scene builds it, started, on a harness device.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly DeviceHarness Harness = new(seed: 50);
        public readonly TestDevice Device;
        public readonly AudioController Audio;
        public readonly AudioMixer Mixer;

        /// <summary>
        /// The optional callback changes the controller after its sources and sounds are assigned
        /// but before it is activated, so a test can replace a default, such as the volume range or
        /// a clip, in time for the start.
        /// </summary>
        public Fixture(Action<AudioController>? configure = null)
        {
            Device = Harness.AddDevice("d");
            (Audio, Mixer) = Device.Run(() =>
            {
                var mixer = AudioMixer.Default;
                var go = new GameObject("audio");
                // Kept inactive while it is put together, so the controller is not activated
                // before its sources are in place.
                go.SetActive(false);
                var audio = go.AddComponent<AudioController>();
                // Makes a child object with a source routed to the named mixer group, so that the
                // group's volume parameter governs what it plays.
                AudioSource Source(string group)
                {
                    var child = new GameObject(group);
                    child.Transform.SetParent(go.Transform);
                    var source = child.AddComponent<AudioSource>();
                    source.OutputAudioMixerGroup = mixer.FindGroup(group);
                    return source;
                }
                audio.musicSource = Source(AudioMixer.MusicGroupName);
                audio.effectTemplateSource = Source(AudioMixer.SfxGroupName);
                audio.narrationSource = Source(AudioMixer.NarrationGroupName);
                InterfaceSounds.Assign(audio);
                configure?.Invoke(audio);
                go.SetActive(true);
                return (audio, mixer);
            });
            // Runs one frame after activation, so tests begin with a controller that has started.
            Harness.Frame();
        }

        public float Decibels(string parameter)
        {
            // A parameter the mixer does not know fails here instead of passing on a meaningless
            // value.
            Assert.True(Mixer.GetFloat(parameter, out var value));
            return value;
        }

        public AudioClip Clip(string name, float seconds = 10f) => Device.Run(() => AudioClip.FromTone(name, new Tone(440f, seconds)));

        public void Run(Action action) => Device.Run(action);

        public void Dispose() => Harness.Dispose();
    }

    /// <summary>
    /// The volume is limited to 0 to 1 and mapped linearly onto -30 to 0 dB: 0.6 gives -30 + 0.6 ×
    /// 30 = -12, and 1.7 counts as 1. Only exactly 0 mutes. A negative volume or a tiny one such as
    /// 1e-7 lands at -30 dB and still counts as on.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f, false)]
    [InlineData(0.5f, -15f, true)]
    [InlineData(1f, 0f, true)]
    [InlineData(1.7f, 0f, true)]
    [InlineData(0.6f, -12f, true)]
    [InlineData(-0.25f, -30f, true)]
    [InlineData(1e-7f, -30f, true)]
    public void A_volume_maps_to_decibels_of_its_group_and_zero_mutes_it(float volume, float decibels, bool on)
    {
        using var f = new Fixture();

        f.Run(() =>
        {
            f.Audio.ChangeMusicVolume(volume);
            f.Audio.ChangeSfxVolume(volume);
            f.Audio.ChangeNarrationVolume(volume);
        });

        foreach (var parameter in new[] { AudioController.MusicAudioMixerParam, AudioController.SfxAudioMixerParam, AudioController.NarrationAudioMixerParam })
            Assert.Equal(decibels, f.Decibels(parameter), 3);
        Assert.Equal(on, f.Audio.IsMusicOn);
        Assert.Equal(on, f.Audio.IsSfxOn);
        Assert.Equal(on, f.Audio.IsNarrationOn);
    }

    [Fact]
    public void The_mapped_range_is_a_setting()
    {
        using var f = new Fixture(audio => (audio._audioMixerLowestVolume, audio._audioMixerHighestVolume) = (-40f, -10f));

        f.Run(() => f.Audio.ChangeSfxVolume(0.5f));

        // Halfway between the two limits set above: -40 + 0.5 × 30 = -25.
        Assert.Equal(-25f, f.Decibels(AudioController.SfxAudioMixerParam), 3);
    }

    /// <summary>
    /// The fade treats the volume as a gain, so 0.6 ends at 20·log10(0.6), about -4.4 dB, and not
    /// at the -12 dB that ChangeMusicVolume maps it to.
    /// </summary>
    [Fact]
    public void Music_fades_in_from_the_lowest_volume_to_the_last_volume_as_a_gain_on_unscaled_time()
    {
        using var f = new Fixture();
        var clip = f.Clip("theme");
        f.Run(() =>
        {
            f.Audio.ChangeMusicVolume(0.6f);
            // Stops scaled time, so the fade can advance only on unscaled time.
            Time.TimeScale = 0f;
            f.Audio.PlayMusic(clip);
        });
        Assert.True(f.Device.Log.Contains(string.Format(AudioController.PlayMusicLog, "theme")));

        f.Harness.AdvanceSeconds(1.0);
        // Halfway in gain from 10^(-30/20) to 0.6.
        var halfway = 20f * MathF.Log10(0.0316228f + 0.5f * (0.6f - 0.0316228f));
        // The gain is then about 0.316, or -10 dB. A fade running evenly in decibels would be near
        // -17 dB and miss the range.
        Assert.InRange(f.Decibels(AudioController.MusicAudioMixerParam), halfway - 0.3f, halfway + 0.3f);
        f.Harness.AdvanceSeconds(1.1);

        Assert.Equal(20f * MathF.Log10(0.6f), f.Decibels(AudioController.MusicAudioMixerParam), 2);
        Assert.True(f.Device.Run(() => f.Audio.musicSource!.IsPlaying));
    }

    [Fact]
    public void Music_played_before_any_volume_was_set_fades_to_silence()
    {
        using var f = new Fixture();
        var clip = f.Clip("theme");

        f.Run(() => f.Audio.PlayMusic(clip));
        f.Harness.AdvanceSeconds(2.1);

        // No volume was set, so the fade has nothing to rise to and ends at mute after its 2 s.
        Assert.Equal(-80f, f.Decibels(AudioController.MusicAudioMixerParam), 2);
    }

    [Fact]
    public void A_volume_set_while_the_music_fades_in_holds_against_the_fade()
    {
        using var f = new Fixture();
        f.Run(() =>
        {
            f.Audio.ChangeMusicVolume(0.8f);
            f.Audio.PlayMusic(f.Clip("theme"));
        });
        f.Harness.AdvanceSeconds(1.0);

        // Comes halfway through the fade. The checks at 1.5 s and 3 s then catch both a fade that
        // keeps writing levels and one that writes its target when it ends.
        f.Run(() => f.Audio.ChangeMusicVolume(0f));
        f.Harness.AdvanceSeconds(0.5);
        Assert.Equal(AudioController.AudioMixerMuteVolume, f.Decibels(AudioController.MusicAudioMixerParam), 2);
        f.Harness.AdvanceSeconds(1.5);
        Assert.Equal(AudioController.AudioMixerMuteVolume, f.Decibels(AudioController.MusicAudioMixerParam), 2);
    }

    [Fact]
    public void Changing_the_background_music_fades_the_old_out_over_2_s_then_the_new_in_over_2_s_more()
    {
        using var f = new Fixture();
        var (old, next) = (f.Clip("old"), f.Clip("new"));
        f.Run(() =>
        {
            f.Audio.ChangeMusicVolume(1f);
            f.Audio.PlayMusic(old);
        });
        f.Harness.AdvanceSeconds(2.1);

        f.Run(() => f.Audio.ChangeBackgroundMusic(next));
        f.Harness.AdvanceSeconds(1.9);
        // The old clip has to stay until its fade is over; at 1.9 s the level is already below a
        // tenth of full gain.
        Assert.Same(old, f.Audio.musicSource!.Clip);
        Assert.True(f.Decibels(AudioController.MusicAudioMixerParam) < -20f);
        f.Harness.AdvanceSeconds(0.2);
        Assert.Same(next, f.Audio.musicSource.Clip);
        // The new clip started its own 2 s fade about 2 s after the call, so full level is due
        // some 4 s after it.
        f.Harness.AdvanceSeconds(2.1);
        Assert.Equal(0f, f.Decibels(AudioController.MusicAudioMixerParam), 2);
    }

    [Fact]
    public void Stopping_the_music_fades_it_out_then_stops_the_source_and_calls_back()
    {
        using var f = new Fixture();
        var stopped = 0;
        f.Run(() =>
        {
            f.Audio.ChangeMusicVolume(1f);
            f.Audio.PlayMusic(f.Clip("theme"));
        });
        f.Harness.AdvanceSeconds(2.1);

        f.Run(() => f.Audio.StopMusic(() => stopped++));
        f.Harness.AdvanceSeconds(1.9);
        Assert.Equal(0, stopped);
        f.Harness.AdvanceSeconds(0.2);

        // Counted rather than flagged, so a callback made twice would fail too.
        Assert.Equal(1, stopped);
        Assert.False(f.Device.Run(() => f.Audio.musicSource!.IsPlaying));
        Assert.Equal(-80f, f.Decibels(AudioController.MusicAudioMixerParam), 2);
        Assert.True(f.Device.Log.Contains("[AudioController.StopMusic]"));
    }

    [Fact]
    public void The_pool_holds_20_sources_and_a_21st_effect_in_one_frame_plays_on_the_template()
    {
        using var f = new Fixture();
        var clip = f.Clip("boom", 1f);

        // ToArray makes the lazy query run inside the device and within one frame, so no source
        // becomes free between the 21 calls.
        var used = f.Device.Run(() => Enumerable.Range(0, 21).Select(_ => f.Audio.PlaySfx(clip)).ToArray());

        Assert.Equal(AudioController.SfxAudioSourcesCount, f.Audio.SfxAudioSources.Count);
        // Compares order as well: the pool is handed out from its first source to its last.
        Assert.Equal(f.Audio.SfxAudioSources, used.Take(20));
        Assert.Same(f.Audio.effectTemplateSource, used[20]);
        Assert.All(f.Audio.SfxAudioSources, s => Assert.Same(f.Audio.Transform, s.Transform.Parent));
        f.Harness.AdvanceSeconds(1.2);
        // The clip lasts 1 s, so after 1.2 s the sources are idle and the first is on offer again.
        Assert.Same(f.Audio.SfxAudioSources[0], f.Device.Run(() => f.Audio.AvailableSfxAudioSource));
    }

    [Fact]
    public void With_effects_off_interface_sounds_are_silent_but_an_effect_still_starts_its_source_on_a_muted_group()
    {
        using var f = new Fixture();
        var clip = f.Clip("boom", 1f);

        f.Run(() =>
        {
            f.Audio.ChangeSfxVolume(0f);
            f.Audio.PlayInterfaceSfx(InterfaceSoundKind.DefaultClick);
            Assert.DoesNotContain(f.Audio.SfxAudioSources, s => s.IsPlaying);
            var source = f.Audio.PlaySfx(clip, loop: true, volume: 0.5f, pitch: 1.2f);
            // The source runs although it cannot be heard: its own volume is 0.5, but the muted
            // group brings the effective volume to 0.
            Assert.True(source!.IsPlaying);
            Assert.Equal(0f, source.EffectiveVolume);
        });
        Assert.Equal(-80f, f.Decibels(AudioController.SfxAudioMixerParam));
    }

    [Fact]
    public void Interface_sounds_play_once_on_an_idle_source_and_kinds_without_a_clip_play_nothing()
    {
        // Removes the pause clip, so that Pause is a kind with nothing to play.
        using var f = new Fixture(audio => audio.pauseClip = null);

        f.Run(() =>
        {
            f.Audio.PlayInterfaceSfx(InterfaceSoundKind.None);
            f.Audio.PlayInterfaceSfx(InterfaceSoundKind.Pause);
            Assert.DoesNotContain(f.Audio.SfxAudioSources, s => s.IsPlaying);
            f.Audio.PlayInterfaceSfx(InterfaceSoundKind.Warning);
            f.Audio.PlayInterfaceSfx(InterfaceSoundKind.RandomClick);
            // The warning takes the first source and is still playing when the click is asked for,
            // so the click goes to the second.
            Assert.True(f.Audio.SfxAudioSources[0].IsPlaying);
            Assert.True(f.Audio.SfxAudioSources[1].IsPlaying);
            Assert.Contains(f.Audio.InterfaceClip(InterfaceSoundKind.RandomClick), f.Audio.randomClickClips);
            // With no clips left to choose from, the random click yields null instead of failing.
            f.Audio.randomClickClips.Clear();
            Assert.Null(f.Audio.InterfaceClip(InterfaceSoundKind.RandomClick));
        });
    }

    [Fact]
    public void Narration_replaces_the_running_one_and_is_silent_while_narration_is_off()
    {
        using var f = new Fixture();
        var (first, second) = (f.Clip("first"), f.Clip("second"));

        f.Run(() =>
        {
            f.Audio.PlayNarration(first, 0.8f, 1f);
            f.Audio.PlayNarration(second, 0.8f, 1f);
            Assert.Same(second, f.Audio.narrationSource!.Clip);
            // Stopped by hand first, so that IsPlaying at the end shows whether the last call
            // started anything.
            f.Audio.narrationSource.Stop();
            f.Audio.ChangeNarrationVolume(0f);
            f.Audio.PlayNarration(first, 1f, 1f);
            Assert.False(f.Audio.narrationSource.IsPlaying);
        });
    }
}
