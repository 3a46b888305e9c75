namespace Lounge.Engine.Audio;

/// <summary>A channel of an <see cref="AudioMixer"/> that sources play into; its level multiplies with its parents'.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDecibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        AudioMixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer AudioMixer { get; }

    public string Name { get; }

    /// <summary>The group this one plays into; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The name under which <see cref="AudioMixer.SetFloat"/> sets this group's volume, if any.</summary>
    public string? ExposedParameter { get; internal set; }

    /// <summary>The group's own level, -80..20 dB; 0 dB at creation.</summary>
    public float VolumeDecibels
    {
        get => _volumeDecibels;
        internal set => _volumeDecibels = Math.Clamp(value, Decibels.Silent, Decibels.Max);
    }

    /// <summary>The linear gain of this group times that of every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent) gain *= Decibels.ToLinear(g._volumeDecibels);
            return gain;
        }
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
