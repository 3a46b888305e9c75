/*
 * Runs the splash screen's start-up gate on simulated devices and checks when it lets the game
 * through, when it stops at the connection-error screen and what it prepares while it waits. Each
 * test builds a ScreensRig with its own seed and starts a device, setting reachability or service
 * latency beforehand where the case needs it. It then steps frames until a condition holds and
 * reads the device's log and singletons through the device's Run. The small helpers at the top
 * give the tests one shared meaning of "through the gate" and "stopped". Reachability has to be
 * set in the before callback, because the gate may already have judged it by the time Start
 * returns.
 */
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Framework.Core;
using Lounge.Party.Configuration;
using Lounge.Party.Players;
using Lounge.Platform.Firebase;
using Lounge.Platform.Reachability;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Screens;
using Lounge.Timelines;
using Lounge.TestSupport;
using Xunit;

namespace Lounge.Tests.Screens;

public sealed class SplashGateTests
{
    /// <summary>
    /// Both halves are needed: the state machine must be initialised and the splash gone. A missing
    /// controller fails the pattern, so this can be polled from the first frame without a null
    /// check.
    /// </summary>
    private static bool FirstStateUp(TestDevice d) => d.Run(() =>
        GameController.DoesInstanceExist() is { GameStateMachine.Initialized: true } && SplashScreen.DoesInstanceExist() is null);

    /// <summary>
    /// A screen that does not exist yet counts as not shown, so waiting loops can call this before
    /// anything has created it.
    /// </summary>
    private static bool ErrorShown(TestDevice d) => d.Run(() => ConnectionErrorScreen.DoesInstanceExist()?.IsShown ?? false);

    private static string? ErrorLayout(TestDevice d) => d.Run(() => ConnectionErrorScreen.DoesInstanceExist()?.ShownLayout?.Name);

    /// <summary>
    /// Calls the button's handler directly, so the retry runs inside this call and a test can check
    /// its immediate effect before another frame passes. It needs the error screen to exist.
    /// </summary>
    private static void Retry(TestDevice d) => d.Run(() => ConnectionErrorScreen.DoesInstanceExist()!.OnButtonClick_TryToConnect());

    [Fact]
    public void A_ready_device_passes_the_gate_chooses_its_role_and_removes_the_splash()
    {
        using var rig = new ScreensRig(seed: 501);
        var d = rig.Start();

        rig.RunUntil(() => FirstStateUp(d), "the first state");

        // The log constants are format templates. Cutting at the first brace keeps only the fixed
        // text, so the match does not depend on the values filled in.
        Assert.True(d.Log.Contains(SplashScreen.ConnectionVerifiedLog.Split('{')[0]));
        Assert.True(d.Log.Contains("[MOCK_ANALYTICS] TrackScreenOpened(screenName:SplashScreen)"));
        Assert.True(d.Log.Contains(SplashScreen.FinishedLog.Split('{')[0]));
        Assert.Equal(DeviceTypeExtended.Desktop, d.Run(() => GameInitializerController.Instance!.InitializedAs));
        d.AssertNoErrors();
    }

    /// <summary>
    /// With the stand-ins' network latency, the host's online-services login runs while the gate still waits on the
    /// remote configuration (it does not depend on it), and the login screen takes it over: one login, then the
    /// room. A phone logs in only from its join flow.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hosts_login_starts_while_the_gate_waits_on_the_remote_configuration_and_the_login_screen_takes_it_over(bool host)
    {
        using var rig = new ScreensRig(seed: host ? 511 : 512);
        var d = rig.Start(host ? "host" : "phone", host ? null : DeviceFactsPresets.Phone(), adjust: s => s.LatencySeconds = 0.25);
        // Latches to true: the overlap of waiting and login lasts only part of the run, so it is
        // sampled at every poll and remembered.
        var loginStartedInGate = false;
        rig.RunUntil(() =>
        {
            // A remote-settings controller that does not exist yet counts as not initialised, so
            // the wait is recognised from the start of the StarterScene phase.
            var waiting = d.Run(() => SplashScreen.DoesInstanceExist() is { Phase: "StarterScene" }
                && !(Lounge.Framework.Preferences.ZelkRemoteSettingsController.DoesInstanceExist()?.IsInitialized() ?? false));
            loginStartedInGate |= waiting && d.Log.Contains("[EosPlatform] Platform started");
            // The host must also have its lobby before the loop ends, otherwise logins would be
            // counted before the login screen had finished its work. A phone has no room to wait
            // for, so the first state is enough.
            return FirstStateUp(d) && (!host || d.Log.Entries.Any(e => e.Message.StartsWith("[ZNetLobbyManagerEOS.OnLobbyCreated] Created EOS lobby", StringComparison.Ordinal)));
        }, "the first state and the host's room");

        Assert.Equal(host, loginStartedInGate);
        var logins = d.Log.Entries.Count(e => e.Message.StartsWith(string.Format(Lounge.Net.Eos.EOSBackendController.DeviceIdResultLog, ""), StringComparison.Ordinal));
        // A second result line on the host would mean that the login screen had started its own
        // login instead of adopting the running one. The phone never reaches its join flow here,
        // hence zero.
        Assert.Equal(host ? 1 : 0, logins);
        d.AssertNoErrors();
    }

    /// <summary>
    /// While the gate waits on the network, the game catalogue is read an asset a frame: by the role's choice every
    /// game's configuration has been read, none two in one frame, so the role's first frame reads none of them.
    /// </summary>
    [Fact]
    public void The_game_catalogue_is_read_an_asset_a_frame_while_the_gate_waits_and_before_the_role()
    {
        using var rig = new ScreensRig(seed: 514);
        var d = rig.Start(adjust: s => s.LatencySeconds = 0.25);
        var keys = d.Run(() => Lounge.Framework.Core.AssetLoader.Load<GameConfigurationSO>(GameConfigurationSO.AssetKey)!.MiniGameConfigKeys.ToArray());
        // Counts the configurations loaded so far without loading any itself, so the measurement
        // does not disturb what it measures.
        int Read() => d.Run(() => keys.Count(Lounge.Framework.Core.AssetLoader.IsLoaded<MiniGameConfigurationSO>));
        // False both while the controller is missing and while its role is still NotSet.
        bool RoleChosen() => d.Run(() => GameInitializerController.DoesInstanceExist()?.InitializedAs is { } role && role != DeviceTypeExtended.NotSet);
        Assert.NotEmpty(keys);
        var perFrame = new List<int>();
        while (!RoleChosen())
        {
            // The difference around a single frame is what that frame read. With 3 loaded before
            // and 4 after, the entry is 1; an entry of 2 would break the one-asset rule.
            var before = Read();
            rig.Harness.Frame();
            perFrame.Add(Read() - before);
            // Ends the loop with a clear message if the gate never opens, instead of letting the
            // test hang.
            Assert.True(perFrame.Count < 600, "the role was never chosen");
        }

        // Taking off the last frame's reads gives the count before the frame that chose the role.
        // With 12 keys, a twelfth read in that very frame would give 12 - 1 = 11 and fail, so the
        // catalogue has to be complete beforehand.
        Assert.Equal(keys.Length, Read() - perFrame[^1]);
        Assert.True(perFrame.All(n => n <= 1), string.Join(",", perFrame));
        d.AssertNoErrors();
    }

    /// <summary>A renderer that takes down the text sizes it is asked to make ready.</summary>
    private sealed class PreparingRenderer() : QuietRenderer(1280, 720), IRenderer
    {
        /// <summary>
        /// Keeps the order and any repeats, so a size prepared twice or out of turn shows up in the
        /// comparison.
        /// </summary>
        public List<float> Prepared { get; } = [];

        /// <summary>
        /// The class names IRenderer again in its base list, which makes calls through the
        /// interface land on this method.
        /// </summary>
        public void PrepareFont(IFont font, float fontSize) => Prepared.Add(fontSize);
    }

    /// <summary>
    /// While the gate waits on the network (long enough here for all of them, after the catalogue, the menu's build and
    /// the login) it asks the renderer for the role's next text sizes (the theme's, at the splash canvas's scale), none
    /// two in one frame; once the role is chosen it asks for none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gate_makes_the_next_screens_text_sizes_ready_a_size_a_frame_and_none_after_the_role(bool host)
    {
        using var rig = new ScreensRig(seed: host ? 515 : 516);
        // Installed in the before callback below, so the recorder is in place before the gate can
        // ask for its first size.
        var renderer = new PreparingRenderer();
        var d = rig.Start(host ? "host" : "phone", host ? null : DeviceFactsPresets.Phone(), adjust: s => s.LatencySeconds = 0.5,
            before: () => DeviceRuntime.Current!.Renderer = renderer);
        bool RoleChosen() => d.Run(() => GameInitializerController.DoesInstanceExist()?.InitializedAs is { } role && role != DeviceTypeExtended.NotSet);
        var scale = 0f;
        var perFrame = new List<int>();
        while (!RoleChosen())
        {
            // The splash is gone once the gate is through, and the null then leaves the last known
            // scale in place for the expected sizes.
            scale = d.Run(() => SplashScreen.DoesInstanceExist()?._canvas?.ScaleFactor) ?? scale;
            var before = renderer.Prepared.Count;
            rig.Harness.Frame();
            perFrame.Add(renderer.Prepared.Count - before);
            Assert.True(perFrame.Count < 600, "the role was never chosen");
        }
        // Taken as soon as the role is chosen. The run then goes on to the first state and one
        // second beyond, and the count must still be the same at the end.
        var atRole = renderer.Prepared.Count;
        rig.RunUntil(() => FirstStateUp(d), "the first state");
        rig.Harness.AdvanceSeconds(1);

        var styles = host ? SplashScreen.HostTextStyles : SplashScreen.PhoneTextStyles;
        // Compares the whole sequence, so a missing, extra, repeated or reordered size fails. Each
        // expected size is the style's size times the canvas scale: 20 at a scale of 1.5 would be
        // 30.
        Assert.Equal(styles.Select(s => s.Size * scale), renderer.Prepared);
        Assert.True(perFrame.All(n => n <= 1), string.Join(",", perFrame) + " frames " + perFrame.Count);
        Assert.Equal(atRole, renderer.Prepared.Count);
        d.AssertNoErrors();
    }

    /// <summary>
    /// One sample of the entrance: the timeline's time with the opacity, scale or width of the
    /// parts that move.
    /// </summary>
    private sealed record Look(double Time, float LogoAlpha, float LogoScale, float TaglineAlpha, float GateWidth);

    private static Look? SplashLook(TestDevice d) => d.Run(() =>
    {
        // Gives null unless the splash exists and its timeline is playing, so samples come only
        // from the entrance itself.
        if (SplashScreen.DoesInstanceExist() is not { _splashTimeline: { State: DirectorState.Playing } director } splash) return null;
        Transform Part(string name) => FindPart(splash.Transform, name)!;
        return new Look(director.Time, Part(SplashScreen.LogoName).GameObject.GetComponent<CanvasGroup>()!.Alpha, Part(SplashScreen.LogoName).LocalScale.X,
            Part(SplashScreen.TaglineName).GameObject.GetComponent<CanvasGroup>()!.Alpha, Part(SplashScreen.GateName).LocalScale.X);
    });

    /// <summary>
    /// Searches depth first and returns the first object of that name, or null when the subtree has
    /// none. The lazy Select and FirstOrDefault stop the search at the first hit.
    /// </summary>
    private static Transform? FindPart(Transform t, string name) =>
        t.GameObject.Name == name ? t : t.Children.Select(c => FindPart(c, name)).FirstOrDefault(f => f is not null);

    [Theory]
    [InlineData(InternetReachabilityStatus.NetVerified)]
    [InlineData(InternetReachabilityStatus.Offline)]
    public void The_splash_plays_its_entrance_while_the_gate_goes_on_and_logs_the_timeline_stop(InternetReachabilityStatus status)
    {
        using var rig = new ScreensRig(seed: 507);
        var d = rig.Start(before: () => InternetReachabilityVerifier.Instance.SetStatus(status));
        var looks = new List<Look>();
        rig.RunUntil(() =>
        {
            // The sample is taken before the stop is tested, so the poll that ends the loop can
            // still add one.
            if (SplashLook(d) is { } look) looks.Add(look);
            return d.Log.Contains("Splash Timeline stopped");
        }, "the splash timeline's stop", maxFrames: 120);

        // Hidden at first, each part only ever grows towards its place, nothing flashes in ahead of its turn.
        var first = looks.First(l => l.Time == 0);
        // At time zero everything is invisible or has no width. First throws if no sample was
        // taken at exactly zero, so a timeline already under way when first seen fails too.
        Assert.Equal((0f, 0f, 0f), (first.LogoAlpha, first.TaglineAlpha, first.GateWidth));
        // Pairs each sample with its successor, so a single step backwards anywhere in the
        // entrance is caught.
        foreach (var (before, after) in looks.Zip(looks.Skip(1)))
        {
            Assert.True(after.LogoAlpha >= before.LogoAlpha && after.TaglineAlpha >= before.TaglineAlpha && after.GateWidth >= before.GateWidth, $"{before} then {after}");
            // The scale may drop only while the logo was still fully transparent, where the jump
            // to its starting size cannot be seen.
            Assert.True(after.LogoScale >= before.LogoScale || before.LogoAlpha == 0, $"{before} then {after}");
        }
        // These two samples pin the order: first the logo comes in alone, then the tagline and the
        // gate move together once the logo is fully opaque.
        Assert.Contains(looks, l => l.LogoAlpha is > 0 and < 1 && l.LogoScale < 1 && l.TaglineAlpha == 0 && l.GateWidth == 0);
        Assert.Contains(looks, l => l.LogoAlpha == 1 && l.TaglineAlpha is > 0 and < 1 && l.GateWidth is > 0 and < 1);
        var last = looks[^1];
        // Samples are taken only while the timeline plays, so each part has reached its final
        // value before the stop and the stop itself causes no jump.
        Assert.Equal((1f, 1f, 1f, 1f), (last.LogoAlpha, last.LogoScale, last.TaglineAlpha, last.GateWidth));

        var stop = Assert.Single(d.Log.Entries, e => e.Message.Contains("Splash Timeline stopped"));
        // The anchors require the whole message to match, and the group captures the milliseconds
        // for the comparisons below.
        var match = System.Text.RegularExpressions.Regex.Match(stop.Message, @"^\[SplashScreen\.OnSplashTimelineStopped\] Splash Timeline stopped\. Elapsed: (\d+)ms$");
        Assert.True(match.Success, stop.Message);
        // The gate's stopwatch: stopped once a ready device's gate is through (before the timeline's end), still
        // running behind the connection-error screen. The timeline is short.
        var length = SplashTimeline.Create().Duration;
        Assert.InRange(length, 0.3, 0.6);
        var elapsed = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        if (status == InternetReachabilityStatus.NetVerified)
        {
            var finished = d.Log.Entries.Single(e => e.Message.StartsWith(SplashScreen.FinishedLog.Split('{')[0], StringComparison.Ordinal)).Message;
            // The stopwatch no longer runs once the gate is through, so the later timeline line
            // must repeat exactly the number that the finished line logged.
            Assert.Contains($"Elapsed: {elapsed}ms;", finished);
            // The timeline's end moves the gate nowhere: it went on to the first state by its own rule.
            rig.RunUntil(() => FirstStateUp(d), "the first state");
            d.AssertNoErrors();
        }
        else
        {
            // Offline the stopwatch runs on, so it reads about the timeline's length: for 0.5 s,
            // from 480 to 540 ms. The margin leaves room for the end falling between two frames.
            Assert.InRange(elapsed, length * 1000 - 20, length * 1000 + 40);
            Assert.True(ErrorShown(d));
        }
    }

    [Theory]
    [InlineData(InternetReachabilityStatus.Offline)]
    [InlineData(InternetReachabilityStatus.Error)]
    public void No_connection_shows_the_error_screen_at_once_and_a_retry_goes_on_only_once_verified(InternetReachabilityStatus status)
    {
        using var rig = new ScreensRig(seed: 502);
        var d = rig.Start(before: () => InternetReachabilityVerifier.Instance.SetStatus(status));

        // The tight frame limit is what checks "at once": a gate that sat out one of its time-outs
        // first would fail here.
        rig.RunUntil(() => ErrorShown(d), "the connection-error screen", maxFrames: 30);
        Assert.True(d.Log.Contains(SplashScreen.NoInternetWarning));
        Assert.Equal("Landscape", ErrorLayout(d));
        // No role may be chosen behind the error screen, since choosing one would start the game
        // without a connection.
        Assert.Equal(DeviceTypeExtended.NotSet, d.Run(() => GameInitializerController.Instance!.InitializedAs));

        // The status is unchanged, so this retry must lead back to the error screen. The five
        // frames give a wrongly opened gate time to show itself.
        Retry(d);
        rig.Harness.RunFrames(5);
        Assert.True(ErrorShown(d));
        Assert.Equal(DeviceTypeExtended.NotSet, d.Run(() => GameInitializerController.Instance!.InitializedAs));

        d.Run(() => InternetReachabilityVerifier.Instance.SetStatus(InternetReachabilityStatus.NetVerified));
        Retry(d);
        // No frame runs between the retry and this check, so the screen has to be hidden within
        // the button's own call.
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
            // The adjust callback receives the settings of several services, and the type test
            // slows down Firebase alone. At 25 s the answer outlasts the gate's first wait and
            // arrives during the one that the retry starts.
            if (s is FirebaseSettings) s.LatencySeconds = 25;
        });

        rig.RunUntil(() => ErrorShown(d), "the connection-error screen", maxFrames: 60 * 20);
        Assert.True(d.Log.Contains(SplashScreen.FirebaseTimeoutWarning.Split('{')[0]));
        // The time-out must leave the role open, so that the retry can still choose it.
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

        // The same screen picks its layout from the device: the default device of the offline test
        // above gets Landscape.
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
            // Registered twice and released once, the handler still holds the gate, so
            // registrations are counted and not merged. Releasing an object that was never
            // registered takes nothing off that count.
            SplashScreen.RegisterDependencyHandler(handler);
            SplashScreen.RegisterDependencyHandler(handler);
            SplashScreen.ReleaseDependencyHandler(handler);
            SplashScreen.ReleaseDependencyHandler(new object());
        });

        // The two steps bracket the limit: nothing at 14 s, the error screen by 15.5 s.
        rig.Harness.AdvanceSeconds(14);
        Assert.False(ErrorShown(d));
        rig.Harness.AdvanceSeconds(1.5);
        Assert.True(ErrorShown(d));
        Assert.True(d.Log.Contains(SplashScreen.DependencyTimeoutWarning.Split('{')[0]));
        Assert.Equal(DeviceTypeExtended.NotSet, d.Run(() => GameInitializerController.Instance!.InitializedAs));

        // The handler is still registered here, so reaching the first state shows that a retry
        // does not wait for it again.
        Retry(d);
        rig.RunUntil(() => FirstStateUp(d), "the first state after the retry");
    }
}
