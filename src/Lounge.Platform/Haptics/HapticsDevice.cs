using Lounge.Engine;

namespace Lounge.Platform.Haptics;

/// <summary>
/// The haptics package of the current device: its capabilities and what it was asked to play. Nothing vibrates
/// here; each play is recorded (and raised) so that a test or a window can show it.
/// </summary>
public sealed class HapticsDevice
{
    private static readonly DeviceLocal<HapticsDevice?> s_current = new();

    private readonly List<string> _played = [];

    /// <summary>The current device's haptics, made on first use (a handheld supports haptics; other kinds do not).</summary>
    public static HapticsDevice Current
    {
        get
        {
            ref var device = ref s_current.Ref;
            return device ??= new HapticsDevice(DeviceRuntime.CurrentOrThrow.Facts.Kind == DeviceKind.Handheld);
        }
    }

    private HapticsDevice(bool supported) => IsSupported = supported;

    public bool IsSupported { get; set; }
    public bool MeetsAdvancedRequirements { get; set; }
    public bool HasAmplitudeModulation { get; set; }
    public bool HasFrequencyModulation { get; set; }

    /// <summary>Plays kept in <see cref="Played"/>; older ones are dropped so a long run does not grow.</summary>
    public const int KeptPlays = 64;

    /// <summary>The latest plays, oldest first: the preset's name, or "Vibrate" for the plain vibration.</summary>
    public IReadOnlyList<string> Played => _played;

    public int PlayCount { get; private set; }

    public event Action<string>? PlayedPattern;

    public void PlayPreset(HapticPreset preset)
    {
        if (!Enum.IsDefined(preset)) throw new ArgumentOutOfRangeException(nameof(preset), preset, "Not a haptic preset.");
        Record(preset.ToString());
    }

    /// <summary>The device's plain vibration.</summary>
    public void Vibrate() => Record("Vibrate");

    private void Record(string what)
    {
        if (_played.Count == KeptPlays) _played.RemoveAt(0);
        _played.Add(what);
        PlayCount++;
        PlayedPattern?.Invoke(what);
    }
}
