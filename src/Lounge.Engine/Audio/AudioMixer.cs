namespace Lounge.Engine.Audio;

/// <summary>
/// A tree of groups under a master group, each with a volume in decibels that can be exposed as a named
/// parameter. Every device has a standard mixer (<see cref="Default"/>) with the groups "Music", "SFX" and
/// "Narration" under "Master", each exposed under its own name. Sources pick up a change on their next frame.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterGroupName = "Master";
    public const string MusicGroupName = "Music";
    public const string SfxGroupName = "SFX";
    public const string NarrationGroupName = "Narration";

    private static readonly DeviceLocal<AudioMixer?> s_default = new();

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, MasterGroupName, null);
        _groups.Add(Master);
        Expose(Master, MasterGroupName);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Bumped by every volume change; sources compare it to know when to update their voices.</summary>
    internal int Version { get; private set; }

    /// <summary>The current device's standard mixer.</summary>
    public static AudioMixer Default => DefaultFor(DeviceRuntime.CurrentOrThrow);

    internal static AudioMixer DefaultFor(DeviceRuntime runtime)
    {
        ref var mixer = ref s_default.For(runtime);
        return mixer ??= CreateStandard();
    }

    /// <summary>A mixer with "Music", "SFX" and "Narration" under "Master", each exposed under its own name.</summary>
    public static AudioMixer CreateStandard(string name = "Mixer")
    {
        var mixer = new AudioMixer(name);
        mixer.AddGroup(MusicGroupName);
        mixer.AddGroup(SfxGroupName);
        mixer.AddGroup(NarrationGroupName);
        return mixer;
    }

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null), its volume exposed under <paramref name="exposedParameter"/> (its own name when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? exposedParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parent ??= Master;
        if (!ReferenceEquals(parent.AudioMixer, this)) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent);
        var parameter = exposedParameter ?? name;
        if (_parameters.ContainsKey(parameter))
            throw new ArgumentException($"The parameter \"{parameter}\" is already exposed.", nameof(exposedParameter));
        _groups.Add(group);
        Expose(group, parameter);
        return group;
    }

    /// <summary>The first group with this name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Sets an exposed volume in decibels (clamped to -80..20); false for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (float.IsNaN(value) || !_parameters.TryGetValue(name, out var group)) return false;
        group.VolumeDecibels = value;
        Version++;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        if (_parameters.TryGetValue(name, out var group))
        {
            value = group.VolumeDecibels;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>Puts an exposed volume back to 0 dB.</summary>
    public bool ClearFloat(string name) => SetFloat(name, 0f);

    private void Expose(AudioMixerGroup group, string parameter)
    {
        group.ExposedParameter = parameter;
        _parameters[parameter] = group;
    }
}
