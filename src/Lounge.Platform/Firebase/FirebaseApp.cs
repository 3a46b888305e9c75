using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Firebase;

/// <summary>
/// The default Firebase app of the current device. <see cref="Configure"/> sets the stand-in up for the device
/// (a new configuration is a fresh start of the SDK, as in a new process); the dependency check then decides
/// whether the other Firebase calls work.
/// </summary>
public sealed class FirebaseApp : IDisposable
{
    private readonly FirebaseDevice _device;

    private FirebaseApp(FirebaseDevice device) => _device = device;

    public string Name => "[DEFAULT]";

    /// <summary>The app, once the dependency check answered Available; null before, otherwise and after disposal.</summary>
    public static FirebaseApp? DefaultInstance => FirebaseDevice.Current.App;

    /// <summary>Sets the stand-in up on the current device, forgetting any earlier set-up there.</summary>
    public static void Configure(FirebaseSettings settings) => FirebaseDevice.Configure(settings);

    /// <summary>
    /// Checks the SDK's dependencies; answers the configured status, or faults with the configured error, in a
    /// later frame after the latency.
    /// </summary>
    public static FirebaseTask<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var device = FirebaseDevice.Current;
        var task = new FirebaseTask<DependencyStatus>();
        DeferredAnswer.Post(device.Settings.LatencySeconds, () =>
        {
            if (device.Settings.DependencyCheckError is { } error)
            {
                task.Fail(new FirebaseException(error));
                return;
            }
            var status = device.Settings.DependencyStatus;
            device.CheckedStatus = status;
            if (status == DependencyStatus.Available && !device.AppDisposed) device.App ??= new FirebaseApp(device);
            task.Succeed(status);
        });
        return task;
    }

    /// <summary>Ends the app: later Firebase calls on this device are recorded as dropped.</summary>
    public void Dispose()
    {
        if (_device.App != this) return;
        _device.App = null;
        _device.AppDisposed = true;
    }
}
