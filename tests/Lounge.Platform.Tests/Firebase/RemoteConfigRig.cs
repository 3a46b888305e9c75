using Lounge.Platform.Firebase;
using Lounge.Platform.Tests.LocalCloud;

namespace Lounge.Platform.Tests.Firebase;

/// <summary>A device with Firebase configured and checked, and helpers that run remote-config calls to their answer.</summary>
internal sealed class RemoteConfigRig : IDisposable
{
    public RemoteConfigRig(StandInRig? rig = null, Action<FirebaseSettings>? configure = null)
    {
        Rig = rig ?? new StandInRig();
        Settings = Rig.Settings(new FirebaseSettings());
        configure?.Invoke(Settings);
        Start();
    }

    public StandInRig Rig { get; }
    public FirebaseSettings Settings { get; }

    public FirebaseRemoteConfig Config => Rig.Device.Run(() => FirebaseRemoteConfig.DefaultInstance);

    /// <summary>A fresh start of the SDK on the device, as in a new process: state comes back from the files.</summary>
    public void Start()
    {
        var check = Rig.Device.Run(() =>
        {
            FirebaseApp.Configure(Settings);
            return FirebaseApp.CheckAndFixDependenciesAsync();
        });
        Await(check);
    }

    public FirebaseTask Fetch(TimeSpan? cacheExpiration = null) => Await(Rig.Device.Run(() => Config.FetchAsync(cacheExpiration ?? TimeSpan.Zero)));

    public FirebaseTask<bool> Activate() => Await(Rig.Device.Run(() => Config.ActivateAsync()));

    public void SetDefaults(Dictionary<string, object?> defaults) => Await(Rig.Device.Run(() => Config.SetDefaultsAsync(defaults)));

    public ConfigValue Value(string key) => Rig.Device.Run(() => Config.GetValue(key));

    public T Await<T>(T task) where T : FirebaseTask
    {
        Rig.Harness.RunUntilOrFail(() => task.IsCompleted, "remote config task");
        return task;
    }

    public void Dispose() => Rig.Dispose();
}
