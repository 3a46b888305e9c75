/*
 * Checks that a reachability status can be read as soon as it is set, while its StatusChanged
 * event waits for the device's next frame. DeviceHarness supplies the devices and steps them on
 * the test's thread, so nothing is announced until Frame is called. Instance resolves to the
 * verifier of the device whose Run is active, and For reaches the same object from outside through
 * the runtime.
 */
using Lounge.Engine;
using Lounge.Platform.Reachability;
using Lounge.TestSupport;

namespace Lounge.Platform.Tests.Reachability;

public sealed class InternetReachabilityVerifierTests
{
    [Fact]
    public void Status_states_have_their_fixed_numbers()
    {
        // Pins both numbers and names, so reordering or inserting a status fails here.
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<InternetReachabilityStatus>().Select(s => (int)s));
        Assert.Equal(["Offline", "PendingVerification", "Error", "Mismatch", "NetVerified"], Enum.GetNames<InternetReachabilityStatus>());
    }

    [Fact]
    public void A_change_is_read_at_once_and_announced_on_the_device_in_its_next_frame()
    {
        using var harness = new DeviceHarness(seed: 11);
        var device = harness.AddPhone("phone");
        var seen = new List<(InternetReachabilityStatus status, bool onDevice, int frame)>();
        device.Run(() =>
        {
            var verifier = InternetReachabilityVerifier.Instance;
            Assert.Equal(InternetReachabilityStatus.NetVerified, verifier.Status);
            // Records the status together with whether the handler ran inside this device's
            // runtime, and in which frame.
            verifier.StatusChanged += s => seen.Add((s, DeviceRuntime.Current == device.Runtime, Time.FrameCount));
            verifier.SetStatus(InternetReachabilityStatus.Offline);
            Assert.Equal(InternetReachabilityStatus.Offline, verifier.Status);
        });
        // Setting the status has only queued the announcement; the handler must not run inside
        // SetStatus.
        Assert.Empty(seen);
        harness.Frame();
        Assert.Equal([(InternetReachabilityStatus.Offline, true, 1)], seen);
    }

    [Fact]
    public void Setting_the_same_status_again_announces_nothing_and_each_change_is_announced_once_in_order()
    {
        using var harness = new DeviceHarness(seed: 12);
        var device = harness.AddPhone("phone");
        var seen = new List<InternetReachabilityStatus>();
        var verifier = device.Run(() => InternetReachabilityVerifier.Instance);
        verifier.StatusChanged += seen.Add;
        // NetVerified is already the starting status, so this call announces nothing. With the
        // repeated PendingVerification, four calls give two announcements.
        verifier.SetStatus(InternetReachabilityStatus.NetVerified);
        verifier.SetStatus(InternetReachabilityStatus.PendingVerification);
        verifier.SetStatus(InternetReachabilityStatus.PendingVerification);
        verifier.SetStatus(InternetReachabilityStatus.NetVerified);
        harness.Frame();
        // The status went away from NetVerified and back within one frame, yet both steps are
        // announced; they are not merged into the final state.
        Assert.Equal([InternetReachabilityStatus.PendingVerification, InternetReachabilityStatus.NetVerified], seen);
        // The defined values run from 0 to 4, so a cast 9 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => verifier.SetStatus((InternetReachabilityStatus)9));
    }

    [Fact]
    public async Task A_change_from_another_thread_is_announced_on_the_main_thread()
    {
        using var harness = new DeviceHarness(seed: 13);
        var device = harness.AddPhone("phone");
        var verifier = InternetReachabilityVerifier.For(device.Runtime);
        var threads = new List<int>();
        verifier.StatusChanged += _ => threads.Add(Environment.CurrentManagedThreadId);
        // Awaiting the task before the frame ensures the change is queued by the time the device
        // steps.
        await Task.Run(() => verifier.SetStatus(InternetReachabilityStatus.Error));
        harness.Frame();
        // The test may resume on another thread after the await, so the comparison is with the
        // thread that has just called Frame, not the one the test began on.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
    }

    [Fact]
    public void Each_device_has_its_own_verifier_and_network_report()
    {
        using var harness = new DeviceHarness(seed: 14);
        var (host, phones) = harness.AddParty(1);
        var phone = phones[0];
        // The phone changes its state first, so the host's checks below would fail if either value
        // were shared across the process.
        phone.Run(() =>
        {
            InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.Mismatch);
            NetworkReachabilityReport.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        });
        host.Run(() =>
        {
            Assert.Equal(InternetReachabilityStatus.NetVerified, InternetReachabilityVerifier.Instance.Status);
            Assert.True(NetworkReachabilityReport.IsReachableViaLocalAreaNetwork);
        });
        phone.Run(() =>
        {
            Assert.Same(InternetReachabilityVerifier.For(phone.Runtime), InternetReachabilityVerifier.Instance);
            // Carrier data counts as reachable but not as a local network, unlike the host's
            // starting state.
            Assert.False(NetworkReachabilityReport.IsReachableViaLocalAreaNetwork);
            NetworkReachabilityReport.InternetReachability = NetworkReachability.NotReachable;
            Assert.Equal(NetworkReachability.NotReachable, NetworkReachabilityReport.InternetReachability);
        });
    }
}
