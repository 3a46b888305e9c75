/*
 * Follows audio sources from Play to the end of their clips, through volume, delay, looping,
 * pausing and disabling. Most tests act inside Run, advance the manual clock, then compare
 * IsPlaying with the voices and volumes kept by the recording backend. Checks are placed shortly
 * before and after the moment a clip should start or end, so changing a clip length or delay means
 * moving them too. The last test uses a DeviceHarness with the null backend instead.
 */
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void A_voice_sounds_at_source_volume_times_group_times_master_and_follows_mixer_changes()
    {
        using var device = new AudioDevice();
        var clip = device.Tone("click", 1);
        var source = device.AddSource();
        device.Run(() =>
        {
            var mixer = AudioMixer.Default;
            mixer.SetFloat("Master", -20);       // 0.1
            mixer.SetFloat("SFX", -6.0206f);     // 0.5
            source.OutputAudioMixerGroup = mixer.FindGroup("SFX");
            source.Volume = 0.8f;
            source.Clip = clip;
            source.Play();
        });
        // The voice starts at 0.8 × 0.5 × 0.1 = 0.04, the product of source, SFX and Master gains.
        var voice = device.Backend.Started.Single().voice;
        Assert.Equal(0.04f, device.Backend.Volumes[voice], 4);

        device.Run(() => AudioMixer.Default.SetFloat("Master", 0));
        // The mixer change is checked after a frame, which carries it to the voice already
        // sounding: 0.8 × 0.5 × 1 = 0.4. The mute below is checked with no frame between.
        device.Frame();
        Assert.Equal(0.4f, device.Backend.Volumes[voice], 4);

        device.Run(() => source.Mute = true);
        Assert.Equal(0f, device.Backend.Volumes[voice]);
        // SFX is silenced while the source is muted, so unmuting must compute the volume from the
        // mixer's present levels; bringing back the earlier 0.4 would fail.
        device.Run(() => AudioMixer.Default.SetFloat("SFX", Decibels.Silent));
        device.Run(() => source.Mute = false);
        Assert.Equal(0f, device.Backend.Volumes[voice]);
    }

    [Fact]
    public void Is_playing_ends_after_the_clip_length_on_the_unscaled_clock()
    {
        using var device = new AudioDevice();
        var clip = device.Tone("beep", 0.5f);
        var source = device.AddSource();
        device.Run(() =>
        {
            // Game time stands still, so the clip can only end if its length is measured on
            // unscaled time. The checks at 0.45 s and 0.55 s bracket its 0.5 s.
            Time.TimeScale = 0;
            source.Clip = clip;
            source.Play();
        });
        device.AdvanceSeconds(0.45);
        Assert.True(source.IsPlaying);
        device.AdvanceSeconds(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_delayed_play_counts_as_playing_while_it_waits_and_then_plays_the_clip_through()
    {
        using var device = new AudioDevice();
        var clip = device.Tone("late", 0.5f);
        var source = device.AddSource();
        device.Run(() =>
        {
            source.Clip = clip;
            source.PlayDelayed(0.3f);
        });
        Assert.True(source.IsPlaying);
        // At 0.25 s the 0.3 s delay still runs: no voice has reached the backend, yet the source
        // counts as playing.
        device.AdvanceSeconds(0.25);
        Assert.Empty(device.Backend.Started);
        Assert.True(source.IsPlaying);
        device.AdvanceSeconds(0.1);
        Assert.Single(device.Backend.Started);
        // The voice starts near 0.3 s and ends near 0.8 s. The checks fall at 0.75 s and 0.85 s,
        // so the delay must not be taken out of the clip's length.
        device.AdvanceSeconds(0.4);
        Assert.True(source.IsPlaying);
        device.AdvanceSeconds(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_at_their_volume_scale_without_touching_its_clip()
    {
        using var device = new AudioDevice();
        var shortClip = device.Tone("short", 0.2f);
        var longClip = device.Tone("long", 0.6f);
        var source = device.AddSource();
        device.Run(() =>
        {
            source.Volume = 0.5f;
            source.PlayOneShot(longClip, 0.5f);
            source.PlayOneShot(shortClip);
        });
        Assert.Null(source.Clip);
        // The source volume multiplies each shot's own scale: 0.5 × 0.5 = 0.25 for the long clip,
        // and 0.5 × 1 for the short one, which passes no scale. The list is in starting order.
        Assert.Equal([0.25f, 0.5f], device.Backend.Started.Select(s => device.Backend.Volumes[s.voice]));
        // At 0.3 s the 0.2 s shot is over but the 0.6 s one keeps the source playing; at 0.65 s
        // both are done.
        device.AdvanceSeconds(0.3);
        Assert.True(source.IsPlaying);
        device.AdvanceSeconds(0.35);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped_and_play_restarts_it()
    {
        using var device = new AudioDevice();
        var clip = device.Tone("loop", 0.2f);
        var source = device.AddSource();
        device.Run(() =>
        {
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        });
        // Two seconds is ten times the clip's length, so only looping can keep it playing.
        device.AdvanceSeconds(2);
        Assert.True(source.IsPlaying);
        device.Run(() => source.Play());
        // Play on a playing source stops the old voice and starts a new one, so two starts are
        // recorded but the first voice no longer sounds.
        Assert.Equal(2, device.Backend.Started.Count);
        Assert.False(device.Backend.IsPlaying(device.Backend.Started[0].voice));
        device.Run(source.Stop);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_rest_of_the_clip_and_a_waiting_delay_until_unpause()
    {
        using var device = new AudioDevice();
        var clip = device.Tone("held", 0.5f);
        var (playing, waiting) = (device.AddSource(), device.AddSource());
        device.Run(() =>
        {
            playing.Clip = waiting.Clip = clip;
            playing.Play();
            waiting.PlayDelayed(0.6f);
        });
        // Pausing at 0.2 s leaves 0.3 s of the clip and 0.4 s of the delay. The two seconds that
        // follow must use up neither.
        device.AdvanceSeconds(0.2);
        device.Run(() => { playing.Pause(); waiting.Pause(); });
        device.AdvanceSeconds(2);
        Assert.False(playing.IsPlaying);
        Assert.False(waiting.IsPlaying);
        Assert.Single(device.Backend.Started);

        device.Run(() => { playing.UnPause(); waiting.UnPause(); });
        // After 0.25 s both have time left: 0.05 s of clip and 0.15 s of delay. The single
        // recorded start shows that the clip resumed on its old voice.
        device.AdvanceSeconds(0.25);
        Assert.True(playing.IsPlaying);
        Assert.Single(device.Backend.Started);
        // At 0.35 s after resuming the clip is over, while the delay has 0.05 s to go; the next
        // 0.1 s takes it past its end and starts the second voice.
        device.AdvanceSeconds(0.1);
        Assert.False(playing.IsPlaying);
        Assert.True(waiting.IsPlaying);
        Assert.Single(device.Backend.Started);
        device.AdvanceSeconds(0.1);
        Assert.Equal(2, device.Backend.Started.Count);
    }

    [Fact]
    public void Play_on_awake_is_off_by_default_and_plays_at_start_when_on()
    {
        using var device = new AudioDevice();
        var clip = device.Tone("awake", 1);
        var (quiet, loud) = (device.AddSource(), device.AddSource());
        device.Run(() =>
        {
            quiet.Clip = loud.Clip = clip;
            // Set after the component was added but before the first frame, which is early enough
            // because the flag takes effect when the source starts during that frame.
            loud.PlayOnAwake = true;
        });
        device.Frame();
        Assert.False(quiet.IsPlaying);
        Assert.True(loud.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_plays_nothing_and_disabling_stops_it()
    {
        using var device = new AudioDevice();
        var clip = device.Tone("x", 1);
        var source = device.AddSource();
        device.Run(() =>
        {
            source.Clip = clip;
            source.Play();
            source.Enabled = false;
        });
        Assert.False(source.IsPlaying);
        // The single recorded start belongs to the Play made while enabled. This one only logs a
        // warning; it neither throws nor queues the clip for later.
        device.Run(source.Play);
        Assert.Single(device.Backend.Started);
        var log = (MemoryLogSink)device.Runtime.LogSink;
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "[AudioSource] Can not play a disabled audio source");
    }

    [Fact]
    public void A_clip_of_another_device_is_refused()
    {
        using var a = new AudioDevice();
        using var b = new AudioDevice();
        var clip = a.Tone("mine", 1);
        var source = b.AddSource();
        // A clip belongs to the device it was created on, so the call throws inside b's Run even
        // though the clip itself is valid.
        b.Run(() => Assert.Throws<ArgumentException>(() => source.PlayOneShot(clip)));
    }

    [Fact]
    public void On_a_headless_device_a_delayed_clip_and_a_one_shot_play_for_their_lengths()
    {
        using var harness = new DeviceHarness(seed: 280, frameSeconds: 0.05f);
        var d = harness.AddDevice("headless");
        var source = d.Run(() =>
        {
            Assert.IsType<NullAudioBackend>(d.Runtime.Audio);
            var s = new GameObject("sfx").AddComponent<AudioSource>();
            s.Clip = AudioClip.FromTone("late", new Tone(440, 0.5f));
            s.PlayDelayed(1f);
            s.PlayOneShot(AudioClip.FromTone("blip", new Tone(880, 0.2f)));
            return s;
        });
        // The one-shot ends at 0.2 s, the delay at 1 s and the delayed clip at 1.5 s. The checks
        // at 0.9 s, 1.45 s and 1.55 s fall in the wait, near the clip's end and after it.
        harness.AdvanceSeconds(0.9);
        Assert.True(source.IsPlaying);   // the one-shot is over, the delay still waits
        harness.AdvanceSeconds(0.55);
        Assert.True(source.IsPlaying);
        harness.AdvanceSeconds(0.1);
        Assert.False(source.IsPlaying);
        d.AssertNoErrors();
    }
}
