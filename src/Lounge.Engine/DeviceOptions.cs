using Lounge.Engine.Audio;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Engine.Storage;

namespace Lounge.Engine;

/// <summary>What a device runtime is made of. Anything left null gets the headless default.</summary>
public sealed class DeviceOptions
{
    public string Name { get; init; } = "device";
    public DeviceFacts? Facts { get; init; }
    public IClock? Clock { get; init; }

    /// <summary>The key/value store; in memory when null.</summary>
    public IKeyValueStore? Prefs { get; init; }

    /// <summary>
    /// Makes the key/value store inside the new device's scope, so that what its loading logs (a damaged file moved
    /// aside) reaches the device's own log. Used when <see cref="Prefs"/> is null.
    /// </summary>
    public Func<IKeyValueStore>? PrefsFactory { get; init; }

    public ILogSink? LogSink { get; init; }
    public IRenderer? Renderer { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IInputSource? InputSource { get; init; }

    /// <summary>Seed of the device's random source; null picks one (and the runtime reports it).</summary>
    public int? Seed { get; init; }

    public string InitialSceneName { get; init; } = "Untitled";
}
