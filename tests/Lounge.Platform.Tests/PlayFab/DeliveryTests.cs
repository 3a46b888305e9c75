/*
 * Checks when, where and whether a client call is answered. The client takes its device from the
 * context in which it is called, and the rig's harness supplies frames and a manual clock, so a
 * test sends a call, advances time by hand and inspects the pending answer. Further tests make
 * calls fail through the reachability status or injected failures, and check that the installed
 * client belongs to one device.
 */
using Lounge.Engine;
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;
using Lounge.Platform.Reachability;

namespace Lounge.Platform.Tests.PlayFab;

public sealed class DeliveryTests
{
    /// <summary>
    /// Returns the call without making it, so the same login can be passed to Send, Ok or Fails,
    /// which run it on the rig's device.
    /// </summary>
    private static Action<PlayFabClient, Action<LoginResult>, Action<PlayFabError>> Login(string id = "d") =>
        (c, ok, fail) => c.LoginWithCustomID(new() { CustomId = id, CreateAccount = true }, ok, fail);

    [Fact]
    public void Without_latency_the_answer_comes_in_the_next_frame_on_the_calling_device()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        // Running three frames first makes the expected number telling: the call is sent after
        // frame 3, so its answer belongs to frame 4.
        rig.Harness.RunFrames(3);
        var pending = rig.Send(Login());
        Assert.False(pending.Answered);
        rig.Harness.Frame();
        Assert.True(pending.Answered);
        Assert.True(pending.OnDevice);
        Assert.Equal(4, pending.Frame);
    }

    [Fact]
    public void With_latency_the_answer_waits_for_that_much_unscaled_time_on_the_manual_clock()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.Client.LatencySeconds = 0.5;
        rig.Harness.Frame();
        // Stops scaled time, so a latency counted in scaled seconds would never run out.
        rig.Device.Run(() => Time.TimeScale = 0f);
        var sentAt = rig.Harness.Clock.Now;

        var pending = rig.Send(Login());
        Assert.False(pending.Answered);
        // The client counts as logged in only once the answer is delivered, not when the request
        // is sent.
        Assert.False(rig.Client.IsClientLoggedIn());
        // 0.45 seconds is just short of the 0.5 second latency, so an early answer is caught.
        rig.Harness.AdvanceSeconds(0.45);
        Assert.False(pending.Answered);
        rig.Harness.RunUntilOrFail(() => pending.Answered, "the answer", maxFrames: 10);

        Assert.True(pending.Error is null);
        Assert.True(pending.OnDevice);
        // Answers arrive on frame boundaries, so this one may come up to one frame after 0.5
        // seconds. The 1e-6 on both ends absorbs floating-point rounding.
        Assert.InRange(rig.Harness.Clock.Now - sentAt, 0.5 - 1e-6, 0.5 + rig.Harness.FrameSeconds + 1e-6);
        Assert.True(rig.Client.IsClientLoggedIn());
    }

    [Fact]
    public void Answers_of_several_calls_keep_their_order()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.Client.LatencySeconds = 0.1;
        var order = new List<string>();
        // Both calls go out in one run on the device, with no frame between them, so they fall due
        // together and time alone cannot order them.
        rig.Device.Run(() =>
        {
            rig.Client.LoginWithCustomID(new() { CustomId = "a", CreateAccount = true }, _ => order.Add("a"), null);
            rig.Client.LoginWithCustomID(new() { CustomId = "b", CreateAccount = true }, _ => order.Add("b"), null);
        });
        rig.Harness.RunUntilOrFail(() => order.Count == 2, "both answers");
        Assert.Equal(["a", "b"], order);
    }

    [Fact]
    public void A_call_needs_a_current_device()
    {
        using var folder = new TempFolder();
        var client = new PlayFabClient(new PlayFabCloud(folder.Path));
        // The call is made outside Device.Run, and the exception comes straight from the call;
        // with null callbacks there is no other way to report it.
        Assert.Throws<InvalidOperationException>(() => client.LoginWithCustomID(new() { CustomId = "d" }, null, null));
    }

    [Theory]
    [InlineData(InternetReachabilityStatus.Offline)]
    [InlineData(InternetReachabilityStatus.PendingVerification)]
    [InlineData(InternetReachabilityStatus.Error)]
    [InlineData(InternetReachabilityStatus.Mismatch)]
    public void Without_a_verified_connection_calls_fail_with_a_connection_error_and_change_nothing(InternetReachabilityStatus status)
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.Device.Run(() => InternetReachabilityVerifier.Instance.SetStatus(status));

        var error = rig.Fails(Login());
        Assert.Equal(PlayFabErrorCode.ConnectionError, error.Error);
        // Zero stands for no HTTP response, unlike the 503 of an injected service failure.
        Assert.Equal(0, error.HttpCode);
        Assert.Empty(rig.Cloud.AccountIds());

        rig.Device.Run(() => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.NetVerified));
        // NewlyCreated shows that the refused login had not already made the account.
        Assert.True(rig.Ok(Login()).NewlyCreated);
    }

    [Fact]
    public void Injected_failures_fail_the_next_calls_then_those_a_predicate_picks()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        // The count is used up by calls: two logins fail and the third goes through.
        rig.Client.FailNextCalls(2, PlayFabErrorCode.ServiceUnavailable);
        Assert.Equal(PlayFabErrorCode.ServiceUnavailable, rig.Fails(Login()).Error);
        Assert.Equal(503, rig.Fails(Login()).HttpCode);
        rig.Ok(Login());

        // The name is compared first because the predicate can see requests of other types, for
        // which the cast would throw.
        rig.Client.FailCallsWhere((api, request) => api == nameof(PlayFabClient.UpdateUserData)
            && ((UpdateUserDataRequest)request).Data!.ContainsKey("bad"), PlayFabErrorCode.InvalidParams);
        var refused = rig.Fails<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = new() { ["bad"] = "1" } }, ok, fail));
        Assert.Equal(PlayFabErrorCode.InvalidParams, refused.Error);
        rig.Ok<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = new() { ["good"] = "1" } }, ok, fail));

        rig.Client.ClearInjectedFailures();
        rig.Ok<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = new() { ["bad"] = "1" } }, ok, fail));
    }

    [Fact]
    public void Every_call_is_reported_as_sent_inside_the_call()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var sent = new List<string>();
        rig.Client.RequestSent += (api, _) => sent.Add(api);
        // Offline with no frame run afterwards, so the event must be raised during the call
        // itself, even for a request that is going to fail.
        rig.Device.Run(() => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.Offline));
        rig.Send(Login());
        Assert.Equal(["LoginWithCustomID"], sent);
    }

    [Fact]
    public void The_installed_client_is_per_device()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        // The second phone shares the harness, but no client is installed on it, so it must not
        // see the first phone's.
        var other = rig.Harness.AddPhone("other");
        Assert.Same(rig.Client, rig.Device.Run(() => PlayFabClient.Current));
        Assert.False(other.Run(() => PlayFabClient.IsInstalled));
        var error = Assert.Throws<InvalidOperationException>(() => other.Run(() => PlayFabClient.Current));
        Assert.Contains("\"other\"", error.Message);
    }
}
