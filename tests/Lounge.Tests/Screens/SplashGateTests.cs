using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.Players;
using Lounge.Platform.Firebase;
using Lounge.Platform.Reachability;
using Lounge.Screens;
using Lounge.TestSupport;
using Xunit;

namespace Lounge.Tests.Screens;

public sealed class SplashGateTests
{
    private static bool FirstStateUp(TestDevice d) => d.Run(() =>
        GameController.DoesInstanceExist() is { GameStateMachine.Initialized: true } && SplashScreen.DoesInstanceExist() is null);

    private static bool ErrorShown(TestDevice d) => d.Run(() => ConnectionErrorScreen.DoesInstanceExist()?.IsShown ?? false);

    private static string? ErrorLayout(TestDevice d) => d.Run(() => ConnectionErrorScreen.DoesInstanceExist()?.ShownLayout?.Name);

    private static void Retry(TestDevice d) => d.Run(() => ConnectionErrorScreen.DoesInstanceExist()!.OnButtonClick_TryToConnect());

    [Fact]
    public void A_ready_device_passes_the_gate_chooses_its_role_and_removes_the_splash()
    {
        using var rig = new ScreensRig(seed: 501);
        var d = rig.Start();

        rig.RunUntil(() => FirstStateUp(d), "the first state");

        Assert.True(d.Log.Contains(SplashScreen.ConnectionVerifiedLog.Split('{')[0]));
        Assert.True(d.Log.Contains("[MOCK_ANALYTICS] TrackScreenOpened(screenName:SplashScreen)"));
        Assert.True(d.Log.Contains(SplashScreen.FinishedLog.Split('{')[0]));
        Assert.Equal(DeviceTypeExtended.Desktop, d.Run(() => GameInitializerController.Instance!.InitializedAs));
        d.AssertNoErrors();
    }

    [Theory]
    [InlineData(InternetReachabilityStatus.Offline)]
    [InlineData(InternetReachabilityStatus.Error)]
    public void No_connection_shows_the_error_screen_at_once_and_a_retry_goes_on_only_once_verified(InternetReachabilityStatus status)
    {
        using var rig = new ScreensRig(seed: 502);
        var d = rig.Start(before: () => InternetReachabilityVerifier.Instance.SetStatus(status));

        rig.RunUntil(() => ErrorShown(d), "the connection-error screen", maxFrames: 30);
        Assert.True(d.Log.Contains(SplashScreen.NoInternetWarning));
        Assert.Equal("Landscape", ErrorLayout(d));
        Assert.Equal(DeviceTypeExtended.NotSet, d.Run(() => GameInitializerController.Instance!.InitializedAs));

        Retry(d);
        rig.Harness.RunFrames(5);
        Assert.True(ErrorShown(d));
        Assert.Equal(DeviceTypeExtended.NotSet, d.Run(() => GameInitializerController.Instance!.InitializedAs));

        d.Run(() => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.NetVerified));
        Retry(d);
        Assert.False(ErrorShown(d));
        rig.RunUntil(() => FirstStateUp(d), "the first state after the retry");
        d.AssertNoErrors();
    }

    [Fact]
    public void A_firebase_set_up_that_never_answers_ends_in_the_error_screen_and_the_retry_waits_again()
    {
        using var rig = new ScreensRig(seed: 504);
        var d = rig.Start(adjust: s =>
        {
            if (s is FirebaseSettings) s.LatencySeconds = 25;
        });

        rig.RunUntil(() => ErrorShown(d), "the connection-error screen", maxFrames: 60 * 20);
        Assert.True(d.Log.Contains(SplashScreen.FirebaseTimeoutWarning.Split('{')[0]));
        Assert.Equal(DeviceTypeExtended.NotSet, d.Run(() => GameInitializerController.Instance!.InitializedAs));

        Retry(d);
        rig.RunUntil(() => FirstStateUp(d), "the first state once Firebase answered", maxFrames: 60 * 20);
    }

    [Fact]
    public void A_portrait_phone_shows_the_portrait_error_layout()
    {
        using var rig = new ScreensRig(seed: 505);
        var d = rig.Start("phone", DeviceFactsPresets.Phone(), before: () => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.Offline));

        rig.RunUntil(() => ErrorShown(d), "the connection-error screen", maxFrames: 30);

        Assert.Equal("Portrait", ErrorLayout(d));
    }

    [Fact]
    public void A_dependency_still_registered_holds_the_gate_15_s_then_the_retry_starts_the_game_all_the_same()
    {
        using var rig = new ScreensRig(seed: 506);
        var d = rig.Start();
        var handler = new object();
        d.Run(() =>
        {
            SplashScreen.RegisterDependencyHandler(handler);
            SplashScreen.RegisterDependencyHandler(handler);
            SplashScreen.ReleaseDependencyHandler(handler);
            SplashScreen.ReleaseDependencyHandler(new object());
        });

        rig.Harness.AdvanceSeconds(14);
        Assert.False(ErrorShown(d));
        rig.Harness.AdvanceSeconds(1.5);
        Assert.True(ErrorShown(d));
        Assert.True(d.Log.Contains(SplashScreen.DependencyTimeoutWarning.Split('{')[0]));
        Assert.Equal(DeviceTypeExtended.NotSet, d.Run(() => GameInitializerController.Instance!.InitializedAs));

        Retry(d);
        rig.RunUntil(() => FirstStateUp(d), "the first state after the retry");
    }
}
