using Lounge.Engine;

namespace Lounge.Platform.Reachability;

/// <summary>
/// The internet reachability verifier of one device. Its status is set by the app (NetVerified once started) and by
/// tests; it starts as <see cref="InternetReachabilityStatus.NetVerified"/>. A change takes effect at once for
/// readers of <see cref="Status"/>; <see cref="StatusChanged"/> is raised on the device's main thread in its next
/// frame, once per change, with the status that change set.
/// </summary>
public sealed class InternetReachabilityVerifier
{
    private static readonly DeviceLocal<InternetReachabilityVerifier?> s_instance = new();

    private readonly DeviceRuntime _device;
    private int _status;

    private InternetReachabilityVerifier(DeviceRuntime device, InternetReachabilityStatus status)
    {
        _device = device;
        _status = (int)status;
    }

    /// <summary>The current device's verifier, created on first use.</summary>
    public static InternetReachabilityVerifier Instance
    {
        get
        {
            ref var instance = ref s_instance.Ref;
            return instance ??= new InternetReachabilityVerifier(DeviceRuntime.CurrentOrThrow, InternetReachabilityStatus.NetVerified);
        }
    }

    /// <summary>The current device's verifier when something has made it; none otherwise (creates nothing).</summary>
    public static InternetReachabilityVerifier? DoesInstanceExist() => s_instance.Value;

    /// <summary>The verifier of a given device, whichever is current.</summary>
    public static InternetReachabilityVerifier For(DeviceRuntime device)
    {
        ref var instance = ref s_instance.For(device);
        return instance ??= new InternetReachabilityVerifier(device, InternetReachabilityStatus.NetVerified);
    }

    public InternetReachabilityStatus Status => (InternetReachabilityStatus)Volatile.Read(ref _status);

    /// <summary>Raised on the device's main thread after a status change, with the new status.</summary>
    public event Action<InternetReachabilityStatus>? StatusChanged;

    /// <summary>Sets the status; safe from any thread. Setting the current status again changes nothing.</summary>
    public void SetStatus(InternetReachabilityStatus status)
    {
        if (!Enum.IsDefined(status)) throw new ArgumentOutOfRangeException(nameof(status), status, "Not a reachability status.");
        if (Interlocked.Exchange(ref _status, (int)status) == (int)status) return;
        _device.Dispatcher.Post(() => StatusChanged?.Invoke(status));
    }
}
