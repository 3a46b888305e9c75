/*
 * Checks the decibel conversions and the mixer whose group volumes are set through named
 * parameters. The conversions need no device, and neither does a mixer built directly, but
 * AudioMixer.Default is resolved for the device whose Run is executing, so tests of it work inside
 * Run.
 */
using Lounge.Engine.Audio;

namespace Lounge.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// The gain is 10^(dB/20), so -20 gives 0.1. The bottom of the range is a true zero: at -80 the
    /// formula alone would give 0.0001, which fails at four decimal places.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-6.0206, 0.5)]
    [InlineData(-20, 0.1)]
    [InlineData(-40, 0.01)]
    [InlineData(20, 10)]
    [InlineData(35, 10)]       // above the top of the range
    [InlineData(-80, 0)]
    [InlineData(-120, 0)]
    public void Decibels_to_linear(double db, double linear) =>
        Assert.Equal(linear, Decibels.ToLinear((float)db), 4);

    /// <summary>
    /// The inverse is 20·log10(gain), held between -80 and 20: a gain of 100 would be 40 but gives
    /// 20. Zero and negative gains have no finite logarithm and land on the floor.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0.5, -6.0206)]
    [InlineData(0.1, -20)]
    [InlineData(0.0001, -80)]
    [InlineData(0.00001, -80)]
    [InlineData(0, -80)]
    [InlineData(-1, -80)]
    [InlineData(100, 20)]
    public void Linear_to_decibels(double linear, double db) =>
        Assert.Equal(db, Decibels.FromLinear((float)linear), 3);

    [Fact]
    public void The_standard_mixer_exposes_master_music_sfx_and_narration_by_name()
    {
        using var device = new AudioDevice();
        device.Run(() =>
        {
            var mixer = AudioMixer.Default;
            Assert.Same(mixer, AudioMixer.Default);
            Assert.Equal(["Master", "Music", "SFX", "Narration"], mixer.Groups.Select(g => g.Name));
            Assert.True(mixer.SetFloat("Music", -15));
            Assert.True(mixer.GetFloat("Music", out var music));
            Assert.Equal(-15f, music);
            Assert.Equal(-15f, mixer.FindGroup("Music")!.VolumeDecibels);
            // An out-of-range level is accepted and clamped, while an unknown name or NaN is
            // rejected with false.
            Assert.True(mixer.SetFloat("SFX", -200));
            Assert.True(mixer.GetFloat("SFX", out var sfx));
            Assert.Equal(Decibels.Silent, sfx);
            Assert.False(mixer.SetFloat("Voices", 0));
            Assert.False(mixer.GetFloat("Voices", out _));
            Assert.False(mixer.SetFloat("Narration", float.NaN));
            // Clearing drops the -15 set above, and the parameter reads 0 dB again.
            Assert.True(mixer.ClearFloat("Music"));
            Assert.True(mixer.GetFloat("Music", out music));
            Assert.Equal(0f, music);
        });
    }

    [Fact]
    public void Each_device_has_its_own_standard_mixer()
    {
        using var a = new AudioDevice();
        using var b = new AudioDevice();
        a.Run(() => AudioMixer.Default.SetFloat("Music", -30));
        b.Run(() => Assert.True(AudioMixer.Default.GetFloat("Music", out var v) && v == 0));
    }

    [Fact]
    public void A_group_gain_multiplies_through_its_parents()
    {
        var mixer = new AudioMixer();
        var music = mixer.AddGroup("Music");
        var stems = mixer.AddGroup("Stems", music, "StemsVolume");
        mixer.SetFloat("Master", -6.0206f);
        mixer.SetFloat("Music", -20);
        mixer.SetFloat("StemsVolume", -6.0206f);
        // Master 0.5, Music 0.1 and Stems 0.5 multiply to 0.025.
        Assert.Equal(0.5f * 0.1f * 0.5f, stems.EffectiveGain, 4);
        Assert.Equal("Master/Music/Stems", stems.ToString());
        // Parameter names are unique within a mixer, and the Music group already exposes its own
        // name.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Other", exposedParameter: "Music"));
    }
}
