namespace Lounge.App.Tests.Support;

/// <summary>
/// Environments that decide what sound device a child process finds, whatever this machine has: ALSA reads only
/// the configuration given, and PulseAudio is pointed at a socket that does not exist.
/// </summary>
public static class SoundEnvironment
{
    /// <summary>No sound device at all.</summary>
    public static Dictionary<string, string?> None(TempFolder folder) => With(folder, "alsa-none.conf", "");

    /// <summary>ALSA's null device, which accepts and drops every sample: audio opens as on a real card.</summary>
    public static Dictionary<string, string?> NullDevice(TempFolder folder) =>
        With(folder, "alsa-null.conf", "pcm.!default {\n  type null\n}\nctl.!default {\n  type hw\n  card 0\n}\n");

    private static Dictionary<string, string?> With(TempFolder folder, string name, string config)
    {
        File.WriteAllText(folder[name], config);
        return new()
        {
            ["ALSA_CONFIG_PATH"] = folder[name],
            ["PULSE_SERVER"] = "unix:" + folder["no-pulse-server"],
        };
    }
}
