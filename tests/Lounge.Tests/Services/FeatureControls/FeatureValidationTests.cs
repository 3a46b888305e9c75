/*
 * Checks how a feature validator tied to a web endpoint settles, using a loopback HTTP server and
 * a simulated device. The validator is built first and handed to a controller, which then runs for
 * a few frames while the network counts as offline. Only after the network is marked verified does
 * the test pump frames until the validator has its answer. The order matters, because the offline
 * half proves that the fallback is served and no request goes out before verification.
 */
using System.Diagnostics;
using Lounge.Engine;
using Lounge.Framework.Routines;
using Lounge.Platform.Reachability;
using Lounge.Services.FeatureControls;
using Lounge.Tests.Net;
using Lounge.TestSupport;

namespace Lounge.Tests.Services.FeatureControls;

/// <summary>An endpoint validator as content would make one.</summary>
internal sealed class TestEndpointValidator : AEndpointFeatureValidatorSO;

public sealed class FeatureValidationTests
{
    /// <summary>
    /// The base address is a parameter because the two redirects need absolute targets on a server
    /// whose address is known only once it runs.
    /// </summary>
    private static (int, string, string?) Answer(string path, string baseAddress) => path switch
    {
        "/store" => (302, "", baseAddress + "store/open"),
        "/elsewhere" => (302, "", baseAddress + "closed/region"),
        "/store/open" or "/closed/region" => (200, "ok", null),
        _ => (404, "missing", null),
    };

    /// <summary>
    /// "store" ends on store/open and passes. "elsewhere" also ends in a 200, but at closed/region,
    /// so the required address is not met. "missing" matches its address yet answers 404. The last
    /// row differs only in the capital S, so the comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("store", "store/open", true)]
    [InlineData("elsewhere", "store/open", false)]
    [InlineData("missing", "missing", false)]
    [InlineData("store/open", "Store/open", false)]
    public void An_endpoint_validator_follows_redirects_and_checks_the_final_address(string path, string required, bool enabled)
    {
        using var server = new LoopbackHttpServer((p, _) => (200, "", null));
        server.Respond = (p, _) => Answer(p, server.Base);
        using var harness = new DeviceHarness(seed: 820);
        var device = harness.AddDevice("d");
        var validator = device.Run(() =>
        {
            new GameObject("routines").AddComponent<RoutineHelper>();
            InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.Offline);
            var v = DataAsset.Create<TestEndpointValidator>();
            v._featureKey = "store_page";
            // With a fallback of true, a later false can only come from the finished check.
            v._fallbackValue = true;
            v.EndpointUrlToCheck = server.Base + path;
            v.FinalUriRequiredToValidate = required;
            return v;
        });
        var controller = device.Run(() =>
        {
            var go = new GameObject("validation");
            // Inactive until the validator list is assigned, so the controller does not become
            // active without it.
            go.SetActive(false);
            var c = go.AddComponent<FeatureValidationController>();
            c._featureValidatorList = [validator];
            go.SetActive(true);
            return c;
        });
        var completed = new List<AFeatureValidatorSO>();
        device.Run(() => controller.EvtFeatureValidationComplete += completed.Add);
        harness.RunFrames(5);
        // Unverified network: still pending, answering its fallback; nothing was requested.
        Assert.False(validator.CheckedEnableStatus);
        Assert.True(device.Run(() => controller.IsFeatureEnabled("store_page")));
        Assert.Empty(server.Requests);

        device.Run(() => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.NetVerified));
        var watch = Stopwatch.StartNew();
        // The HTTP answer arrives in real time, not in simulated time, so frames are pumped with
        // short sleeps. After ten seconds the loop gives up and the next assertion fails.
        while (!validator.CheckedEnableStatus && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            harness.Frame();
            Thread.Sleep(1);
        }
        Assert.True(validator.CheckedEnableStatus);
        Assert.Equal(enabled, device.Run(() => controller.IsFeatureEnabled("store_page")));
        Assert.Equal([validator], completed);
        Assert.True(device.Run(() => controller.IsFeatureEnabled("a_feature_without_validator")));
    }
}
