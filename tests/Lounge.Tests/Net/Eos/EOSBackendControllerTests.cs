/*
 * Drives the device and developer logins of EOSBackendController against the in-process online
 * service and checks which results, events and log lines come out. Each test builds its own
 * EosSystemRig, starts a login inside a device's Run, and then moves the harness clock on until
 * the answer has had time to arrive. Settings, time and the controller's static events are reached
 * through Run, so that they are those of the device under test. Simulated failures and silences
 * apply to the next matching operation, so they are set before the login that should meet them.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net.Eos;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.Connect;
using Lounge.Platform.Eos.Sdk.P2P;

namespace Lounge.Tests.Net.Eos;

/// <summary>
/// Where a recorder is used, its Events list holds login results and initialisations in the order
/// they were raised. Comparing the whole list therefore also proves that nothing extra was raised
/// up to that moment.
/// </summary>
public sealed class EOSBackendControllerTests
{
    [Fact]
    public void A_new_device_gets_its_identity_and_user_created_and_one_initialisation_follows_the_first_success()
    {
        using var rig = new EosSystemRig(seed: 2130);
        var host = rig.AddDevice("host");
        var login = rig.AddLogin(host);

        // The login is only started here. Its answer needs frames, which the harness runs in the
        // wait that follows.
        host.Run(() => login.Controller.ConnectToEOS_DeviceId());
        rig.Harness.RunUntilOrFail(() => login.Results == 1, "the first login's result");
        Assert.Equal(["result Success", "initialized"], login.Events);
        Assert.True(File.Exists(Path.Combine(host.Runtime.Facts.PersistentDataPath, "eos_device_identity.json")));
        Assert.True(host.Log.Contains(string.Format(EOSBackendController.DeviceIdResultLog, "Success")));
        var user = host.Run(() => ZelkEOS.LocalProductUserId);
        Assert.NotNull(user);

        // The same controller logs in again on the same device. The list grows by a result alone,
        // since the initialisation belongs to the first success, and the user has to be the one
        // created before.
        host.Run(() => login.Controller.ConnectToEOS_DeviceId());
        rig.Harness.RunUntilOrFail(() => login.Results == 2, "the second login's result");
        Assert.Equal(["result Success", "initialized", "result Success"], login.Events);
        Assert.Equal(user, host.Run(() => ZelkEOS.LocalProductUserId));
        host.AssertNoErrors();
    }

    [Fact]
    public void A_login_that_never_answers_times_out_after_30_seconds_of_game_time_which_stands_still_while_paused()
    {
        using var rig = new EosSystemRig(seed: 2131);
        var host = rig.AddDevice("host");
        var login = rig.AddLogin(host);
        double answeredAt = -1;
        // A second handler beside the recorder's notes the game time of the answer, because the
        // recorder keeps only the text of the result.
        host.Run(() => EOSBackendController.OnLoginResult += _ => answeredAt = Time.ScaledTime);
        rig.Harness.Frame();
        var started = host.Run(() =>
        {
            // The silence must be in place before the login begins. The clock is stopped within
            // the same Run, so the returned time is the game time at which the wait starts.
            EosSettings.Simulation.NeverAnswerNext(EosOperation.ConnectLogin);
            login.Controller.ConnectToEOS_DeviceId();
            Time.TimeScale = 0;
            return Time.ScaledTime;
        });

        // The harness advances 120 seconds, four times the limit, but with a time scale of 0 no
        // game time passes and the login stays open.
        rig.Harness.AdvanceSeconds(120);
        Assert.Empty(login.Events);

        host.Run(() => Time.TimeScale = 1);
        // The limit is bracketed from both sides: 29.9 seconds of game time bring no answer, and
        // 0.2 more, 30.1 in all, bring the timeout.
        rig.Harness.AdvanceSeconds(29.9);
        Assert.Empty(login.Events);
        rig.Harness.AdvanceSeconds(0.2);
        Assert.Equal(["result TimedOut"], login.Events);
        // A timeout is noticed on a frame, so it may come up to one frame late. At the rig's
        // default of 1/60 second the range is 30 to about 30.018, the last millisecond being room
        // for rounding.
        Assert.InRange(answeredAt - started, 30, 30 + rig.Harness.FrameSeconds + 1e-3);
        Assert.True(host.Log.Contains(string.Format(EOSBackendController.DeviceIdResultLog, "TimedOut")));
    }

    [Fact]
    public void The_user_creation_waits_30_seconds_while_the_device_identity_creation_waits_without_a_limit()
    {
        using var rig = new EosSystemRig(seed: 2132);
        var slow = rig.AddDevice("slow");
        var slowLogin = rig.AddLogin(slow);
        slow.Run(() =>
        {
            EosSettings.Simulation.NeverAnswerNext(EosOperation.ConnectCreateDeviceId);
            slowLogin.Controller.ConnectToEOS_DeviceId();
        });
        // 300 seconds is ten times the limit that applies to the login and the user creation, so a
        // limit of that size on this step would have shown.
        rig.Harness.AdvanceSeconds(300);
        Assert.Empty(slowLogin.Events);

        // The second device joins the same rig while the first is still waiting. The silence is
        // set inside its own Run, so that it hits this device's user creation.
        var stuck = rig.AddDevice("stuck");
        var stuckLogin = rig.AddLogin(stuck);
        stuck.Run(() =>
        {
            EosSettings.Simulation.NeverAnswerNext(EosOperation.ConnectCreateUser);
            stuckLogin.Controller.ConnectToEOS_DeviceId();
        });
        // No answer may come by 29.5 seconds and one must have come by 30.5, both counted from the
        // start of the whole login and not from the user creation itself.
        rig.Harness.AdvanceSeconds(29.5);
        Assert.Empty(stuckLogin.Events);
        rig.Harness.AdvanceSeconds(1);
        Assert.Equal(["result TimedOut"], stuckLogin.Events);
    }

    /// <summary>
    /// Each row fails a different step of the login with a different code, and that code must reach
    /// the caller unchanged, for example "result LimitExceeded". DuplicateNotAllowed from the
    /// device identity creation ends the login like any other failure.
    /// </summary>
    [Theory]
    [InlineData(EosOperation.ConnectCreateUser, Result.LimitExceeded)]
    [InlineData(EosOperation.ConnectCreateDeviceId, Result.DuplicateNotAllowed)]
    [InlineData(EosOperation.ConnectLogin, Result.InvalidAuth)]
    public void A_failed_step_ends_the_login_with_its_code_and_no_initialisation(EosOperation step, Result code)
    {
        using var rig = new EosSystemRig(seed: 2133);
        var host = rig.AddDevice("host");
        var login = rig.AddLogin(host);
        host.Run(() =>
        {
            EosSettings.Simulation.FailNext(step, code);
            login.Controller.ConnectToEOS_DeviceId();
        });
        rig.Harness.RunUntilOrFail(() => login.Results == 1, "the login's result");
        // A further login would have answered with another code, after another frame at least.
        rig.Harness.RunFrames(10);
        Assert.Equal(["result " + code], login.Events);
        Assert.False(login.Controller.IsInitialized);
    }

    /// <summary>
    /// The host's start-up logs in ahead of its login screen: the screen's login then takes that one over, while it
    /// runs or after it succeeded, with one login in all; a login that failed ahead is not handed on, so the
    /// screen's login is a new one.
    /// </summary>
    [Theory]
    [InlineData(false, false, "result Success|initialized", 1)]
    [InlineData(true, false, "initialized|result Success", 1)]
    [InlineData(true, true, "result Success|initialized", 2)]
    public void A_login_started_ahead_is_taken_over_by_the_next_device_login(bool askAfterItEnded, bool aheadFails, string events, int logins)
    {
        using var rig = new EosSystemRig(seed: 2135);
        var host = rig.AddDevice("host");
        var login = rig.AddLogin(host);
        // Formatted with an empty result, the log text serves as a prefix that finds a device
        // login's line whatever its code was. The test uses it to see a login end and to count the
        // logins.
        var loginLog = string.Format(EOSBackendController.DeviceIdResultLog, "");
        host.Run(() =>
        {
            // Only the login started ahead meets this failure. The one the screen then starts runs
            // normally, which is why the last row expects two logged logins and still a success.
            if (aheadFails) EosSettings.Simulation.FailNext(EosOperation.ConnectLogin, Result.InvalidAuth);
            login.Controller.StartDeviceLoginAhead();
        });
        // A login started ahead raises no result event of its own, so its log line is the sign
        // that it has ended. In the other case a single frame leaves it still running when the
        // screen asks.
        if (askAfterItEnded) rig.Harness.RunUntilOrFail(() => host.Log.Entries.Any(e => e.Message.StartsWith(loginLog, StringComparison.Ordinal)), "the login ahead");
        else rig.Harness.Frame();
        Assert.Equal(0, login.Results);

        host.Run(() => login.Controller.ConnectToEOS_DeviceId());
        // The result is not raised inside the call, even when the login taken over has already
        // ended. A caller may therefore rely on it coming in a later frame.
        Assert.Equal(0, login.Results);
        rig.Harness.RunUntilOrFail(() => login.Results == 1, "the login's result");
        rig.Harness.RunFrames(10);

        // The order tells the cases apart. When the login ahead had already succeeded, the
        // initialisation was raised at that time and the result follows once asked for; otherwise
        // the result comes first.
        Assert.Equal(events.Split('|'), login.Events);
        Assert.Equal(logins, host.Log.Entries.Count(e => e.Message.StartsWith(loginLog, StringComparison.Ordinal)));
        Assert.True(login.Controller.IsInitialized);
    }

    [Fact]
    public void Without_a_subscriber_the_first_success_still_initialises_and_the_repeat_without_a_login_falls_back_to_the_device()
    {
        using var rig = new EosSystemRig(seed: 2134);
        var host = rig.AddDevice("host");
        var initialized = 0;
        var controller = host.Run(() =>
        {
            // AddLogin is not used here because it would subscribe to OnLoginResult. With only the
            // initialisation watched, raising a result that nobody listens to must not stop the
            // login.
            EOSBackendController.OnEOSInitialized += () => initialized++;
            var c = new GameObject("EOSBackendController").AddComponent<EOSBackendController>();
            c.ConnectToEOS_RedoLastLogin();
            return c;
        });
        rig.Harness.RunUntilOrFail(() => initialized == 1, "the initialisation");
        Assert.True(controller.IsInitialized);
        // With no earlier login to repeat, exactly one error is logged and a device login runs in
        // its place. Its outcome is still logged under the text for a repeated login.
        Assert.Single(host.Log.At(LogLevel.Error), e => e.Message == EOSBackendController.RedoWithoutDataError);
        Assert.True(host.Log.Contains(string.Format(EOSBackendController.RedoResultLog, "Success")));
    }

    [Fact]
    public void A_credential_type_outside_the_known_ones_is_refused_and_starts_nothing()
    {
        using var rig = new EosSystemRig(seed: 2135);
        var host = rig.AddDevice("host");
        host.Run(() =>
        {
            // C# lets any integer be cast to an enum, so the value 8 gets past the compiler and
            // has to be refused at run time.
            var error = Assert.Throws<ArgumentOutOfRangeException>(() => AuthDataLogin.Login(
                (LoginCredentialType)8, ExternalCredentialType.DeviceidAccessToken, null, null, "Player", true, true, 30, AuthScopeFlags.NoFlags, out _));
            Assert.Equal("loginCredentialType", error.ParamName);
            // No manager object exists afterwards, which shows that the refusal comes before
            // anything is set up on the device.
            Assert.Empty(EngineObject.FindObjectsByType<EosManager>());
        });
    }

    [Fact]
    public void The_developer_login_logs_the_account_in_and_its_token_in_to_connect()
    {
        using var rig = new EosSystemRig(seed: 2136);
        var host = rig.AddDevice("host");
        var login = rig.AddLogin(host);
        host.Run(() => login.Controller.ConnectToEOS_Developer("localhost", "6547", "dev-one"));
        rig.Harness.RunUntilOrFail(() => login.Results == 1, "the developer login's result");
        Assert.Equal(["result Success", "initialized"], login.Events);
        Assert.NotNull(host.Run(() => ZelkEOS.LocalProductUserId));
        Assert.True(host.Log.Contains(string.Format(EOSBackendController.DeveloperResultLog, "Success")));

        host.Run(() =>
        {
            // The account login comes ahead of the Connect login, so failing it ends the whole
            // attempt with the account's code, even though the same credentials worked a moment
            // before.
            EosSettings.Simulation.FailNext(EosOperation.AuthLogin, Result.InvalidCredentials);
            login.Controller.ConnectToEOS_Developer("localhost", "6547", "dev-one");
        });
        rig.Harness.RunUntilOrFail(() => login.Results == 2, "the failed developer login's result");
        Assert.Equal("result InvalidCredentials", login.Events[^1]);
    }

    [Fact]
    public void Without_a_platform_the_login_ends_with_an_unexpected_error()
    {
        using var rig = new EosSystemRig(seed: 2137);
        // Without a configuration the rig points the device at a folder it does not create, so no
        // platform can be started from it.
        var host = rig.AddDevice("host", withConfig: false);
        var login = rig.AddLogin(host);
        host.Run(() => login.Controller.ConnectToEOS_DeviceId());
        rig.Harness.RunUntilOrFail(() => login.Results == 1, "the login's result");
        // The caller still gets a result, so a login screen waiting for one is not left hanging.
        Assert.Equal(["result UnexpectedError"], login.Events);
        Assert.True(host.Log.Contains(string.Format(EOSBackendController.DeviceIdResultLog, "")));
    }

    [Fact]
    public void After_the_first_login_relays_are_allowed_and_an_expiring_login_is_renewed_with_the_same_parameters()
    {
        using var rig = new EosSystemRig(seed: 2138);
        var host = rig.AddDevice("host");
        var login = rig.AddLogin(host);
        host.Run(() =>
        {
            new GameObject("ZNetEOS").AddComponent<ZNetEOS>();
            // Relays are switched off first, so that finding them allowed after the login proves
            // that the login changed the setting and that it was not a default.
            ZelkEOS.GetCachedP2PInterface()!.SetRelayControl(new SetRelayControlOptions { RelayControl = RelayControl.NoRelays });
        });
        rig.Harness.Frame();
        host.Run(() => login.Controller.ConnectToEOS_Developer("localhost", "6547", "dev-two"));
        rig.Harness.RunUntilOrFail(() => login.Results == 1, "the login's result");
        host.Run(() =>
        {
            Assert.Equal(Result.Success, ZelkEOS.GetCachedP2PInterface()!.GetRelayControl(out var relays));
            Assert.Equal(RelayControl.AllowRelays, relays);
        });
        Assert.True(host.Log.Contains(ZNetEOS.InitializedLog, LogLevel.Info));

        // The renewal is started by the expiry notice and not by the test. It is logged as a
        // repeated login.
        host.Run(() => EosSettings.Simulation.RaiseAuthExpiration());
        rig.Harness.RunUntilOrFail(() => login.Results == 2, "the renewed login's result");
        Assert.Equal(["result Success", "initialized", "result Success"], login.Events);
        Assert.True(host.Log.Contains(ZNetEOS.AuthExpiringWarning, LogLevel.Warning));
        Assert.True(host.Log.Contains(string.Format(EOSBackendController.RedoResultLog, "Success")));
        // This also rules out RedoWithoutDataError, so the renewal used the stored developer
        // parameters and did not fall back to the device login.
        host.AssertNoErrors();
    }

    [Fact]
    public void The_device_model_names_model_device_kind_and_system_within_the_service_limit()
    {
        using var rig = new EosSystemRig(seed: 2139);
        var phone = rig.AddDevice("phone", phone: true);
        phone.Run(() =>
        {
            phone.Runtime.Facts.OperatingSystem = "Android 14";
            Assert.Equal("Phone test-phone Handheld Android 14", DeviceIdCreate.DeviceModel());
            // The parts before the system name take 26 characters with their spaces, so 400 more
            // make 426 uncut. The result must be cut to exactly the service's limit.
            phone.Runtime.Facts.OperatingSystem = new string('x', 400);
            Assert.Equal(ConnectInterface.MaxDeviceModelLength, DeviceIdCreate.DeviceModel().Length);
        });
    }

    [Fact]
    public void A_login_started_through_its_parameters_runs_on_the_manager_and_hands_back_the_final_answer()
    {
        using var rig = new EosSystemRig(seed: 2140);
        var host = rig.AddDevice("host");
        // Connect hands back the running routine and, through the out parameter, the login object
        // that the answer will be written to.
        var (routine, login) = host.Run(() =>
        {
            var r = new AuthData().Connect(out var l);
            return (r, l);
        });
        Assert.NotNull(routine);
        // The routine belongs to the manager, so the caller needs no component of its own to run
        // it.
        Assert.Same(host.Run(() => ZelkEOS.GetManager()), routine.Owner);
        // This has to be checked before any frame runs. The answer is null until the routine has
        // progressed, so callers must wait for IsDone before reading it.
        Assert.Null(login.loginCallbackInfo);
        rig.Harness.RunUntilOrFail(() => routine.IsDone, "the login routine");
        Assert.Equal(Result.Success, login.loginCallbackInfo?.ResultCode);
        Assert.NotNull(login.loginCallbackInfo?.LocalUserId);
    }
}
