using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos;

/// <summary>
/// The scene component that owns the device's platform: one per device, reachable through <see cref="Instance"/>.
/// <see cref="Init"/> starts the platform from the configuration file with the device's <see cref="EosSettings"/>;
/// destroying the component releases it. Login routines may run on this component.
/// </summary>
public sealed class EosManager : Behaviour
{
    public const string DuplicateLog = "[EosManager] A second manager on \"{0}\" was destroyed; the device keeps the first.";
    public const string AlreadyInitializedLog = "[EosManager] The platform is already started; Init with \"{0}\" is ignored.";

    private static readonly DeviceLocal<EosManager?> s_instance = new();

    private PlatformInterface? _platform;

    /// <summary>The current device's manager, or null when there is none (or it was destroyed).</summary>
    public static EosManager? Instance => s_instance.Value is { } manager && IsAlive(manager) ? manager : null;

    /// <summary>The routine owner handed to <see cref="Init"/>; this component when none was.</summary>
    public Behaviour? RoutineOwner { get; private set; }

    public bool IsInitialized => _platform is not null;

    /// <summary>
    /// Starts the platform from <paramref name="configFileName"/>: a full path, or a name in
    /// <see cref="EosSettings.ConfigFolder"/> (the persistent-data folder by default). A missing or invalid file
    /// leaves the platform absent, with an error logged.
    /// </summary>
    public void Init(Behaviour? routineOwner, string configFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(configFileName);
        if (_platform is not null)
        {
            Log.Info(AlreadyInitializedLog, configFileName);
            return;
        }
        RoutineOwner = routineOwner ?? this;
        var path = Path.IsPathRooted(configFileName) ? configFileName : Path.Combine(EosSettings.ConfigFolder ?? Application.PersistentDataPath, configFileName);
        _platform = PlatformInterface.Create(new PlatformOptions
        {
            ConfigFilePath = path,
            Backend = EosSettings.Backend ?? new SocketEosBackend(),
            Simulation = EosSettings.Simulation,
        });
    }

    /// <summary>The running platform, or null when it did not start or was released.</summary>
    public PlatformInterface? GetPlatformInterface() => _platform is { IsReleased: false } platform ? platform : null;

    protected override void Awake()
    {
        if (Instance is { } existing && existing != this)
        {
            Log.Warning(DuplicateLog, Name);
            Destroy(this);
            return;
        }
        s_instance.Value = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
        _platform?.Release();
        _platform = null;
    }
}
