/*
 * Checks how a device gets an EOS user and what happens when a step fails. The path is to create a
 * device identity, log in to connect, receive a continuance token because no user exists yet, and
 * create the user with it; the developer login reaches connect with an access token instead.
 * Answers arrive through callbacks as frames run, so tests await them through the rig or advance
 * the harness clock. Platform.Simulation adds latency, faults and expiry notices, and the last
 * tests cover configuration errors and calls from a foreign device.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.Connect;

namespace Lounge.Platform.Tests.Eos;

public sealed class EosLoginTests
{
    [Fact]
    public void A_new_device_goes_from_no_identity_to_a_user_and_keeps_its_identity_for_a_later_client()
    {
        using var rig = new EosRig(seed: 100);
        var (phone, platform) = rig.AddDevice("phone");
        var statusChanges = new List<LoginStatusChangedCallbackInfo>();
        // Registered before the login, so that the change from NotLoggedIn to LoggedIn is caught.
        phone.Run(() => platform.GetConnectInterface().AddNotifyLoginStatusChanged(default, statusChanges.Add));

        var user = rig.LogInNewDevice(phone, platform);

        Assert.True(File.Exists(Path.Combine(platform.DataFolder, "eos_device_identity.json")));
        Assert.Equal(user, phone.Run(() => platform.GetConnectInterface().GetLoggedInUserByIndex(0)));
        Assert.Equal(1, phone.Run(() => platform.GetConnectInterface().GetLoggedInUsersCount()));
        Assert.Equal([new LoginStatusChangedCallbackInfo(user, LoginStatus.NotLoggedIn, LoginStatus.LoggedIn)], statusChanges);

        // The same data folder on a new device runtime and a new platform: the identity and its user stand.
        phone.Run(platform.Release);
        var again = rig.Harness.AddDevice("phone-again");
        var second = rig.Start(again, dataFolder: platform.DataFolder);
        // A plain login is enough here, with no identity or user to create, because both were kept
        // from the first run.
        var login = rig.DeviceLogin(again, second);
        Assert.Equal(Result.Success, login.ResultCode);
        Assert.Equal(user, login.LocalUserId);
    }

    [Fact]
    public void A_second_device_identity_is_refused_and_a_continuance_token_serves_once()
    {
        using var rig = new EosRig(seed: 101);
        var (phone, platform) = rig.AddDevice("phone");
        var connect = platform.GetConnectInterface();
        var create = new CreateDeviceIdOptions { DeviceModel = "Phone" };
        Assert.Equal(Result.Success, rig.Await<CreateDeviceIdCallbackInfo>(phone, cb => connect.CreateDeviceId(create, cb)).ResultCode);
        // The identity made by the first call is still in place, so the same request is now a
        // duplicate.
        Assert.Equal(Result.DuplicateNotAllowed, rig.Await<CreateDeviceIdCallbackInfo>(phone, cb => connect.CreateDeviceId(create, cb)).ResultCode);

        // The device has an identity but no user yet, so its login hands back a continuance token.
        // The first CreateUser uses it up and the second gets InvalidAuth.
        var token = rig.DeviceLogin(phone, platform).ContinuanceToken;
        Assert.Equal(Result.Success, rig.Await<CreateUserCallbackInfo>(phone, cb => connect.CreateUser(new CreateUserOptions { ContinuanceToken = token }, cb)).ResultCode);
        Assert.Equal(Result.InvalidAuth, rig.Await<CreateUserCallbackInfo>(phone, cb => connect.CreateUser(new CreateUserOptions { ContinuanceToken = token }, cb)).ResultCode);
    }

    [Fact]
    public void A_damaged_identity_file_is_moved_aside_and_reads_as_no_identity()
    {
        using var rig = new EosRig(seed: 102);
        var (phone, platform) = rig.AddDevice("phone");
        var file = Path.Combine(platform.DataFolder, "eos_device_identity.json");
        // The file is damaged after the platform has started, so the login below is what has to
        // cope with it.
        File.WriteAllText(file, "{not json");

        // The answer is the same as for a device that never had an identity, so a caller can go on
        // to create a new one.
        Assert.Equal(Result.NotFound, rig.DeviceLogin(phone, platform).ResultCode);

        Assert.False(File.Exists(file));
        // The name ends in a varying part, so the file is looked up by pattern, and exactly one
        // copy must exist.
        Assert.Single(Directory.GetFiles(platform.DataFolder, "eos_device_identity.json.corrupt-*"));
        Assert.Contains(phone.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[EosPlatform] The device identity file", StringComparison.Ordinal));
    }

    [Fact]
    public void The_developer_login_gives_a_token_whose_access_token_logs_in_to_connect_on_that_platform_only()
    {
        using var rig = new EosRig(seed: 103);
        var (host, platform) = rig.AddDevice("host");
        var (other, otherPlatform) = rig.AddDevice("other");
        var auth = new AuthLoginOptions
        {
            Credentials = new AuthCredentials { Id = "localhost:6300", Token = "dev-user", Type = LoginCredentialType.Developer },
        };

        var login = rig.Await<AuthLoginCallbackInfo>(host, cb => platform.GetAuthInterface().Login(auth, cb));
        Assert.Equal(Result.Success, login.ResultCode);
        // The token is copied on the host's own device and becomes null unless the copy succeeds,
        // which the next assertion catches.
        var copied = host.Run(() => platform.GetAuthInterface().CopyUserAuthToken(default, login.LocalUserId, out var t) == Result.Success ? t : null);
        Assert.NotNull(copied);
        // The text form of the token object must leave out the access token, so that printing the
        // object does not reveal it.
        Assert.DoesNotContain(copied.AccessToken, copied.ToString());

        var epic = new ConnectLoginOptions { Credentials = new ConnectCredentials { Token = copied.AccessToken, Type = ExternalCredentialType.Epic } };
        // The other platform tries the token before the host has used it, so InvalidAuth cannot
        // come from a token that was already spent.
        var stolen = rig.Await<ConnectLoginCallbackInfo>(other, cb => otherPlatform.GetConnectInterface().Login(epic, cb));
        Assert.Equal(Result.InvalidAuth, stolen.ResultCode);

        var first = rig.Await<ConnectLoginCallbackInfo>(host, cb => platform.GetConnectInterface().Login(epic, cb));
        // The access token is accepted, but no connect user belongs to the account yet. The answer
        // is InvalidUser with a continuance token, which CreateUser then takes.
        Assert.Equal(Result.InvalidUser, first.ResultCode);
        var created = rig.Await<CreateUserCallbackInfo>(host, cb => platform.GetConnectInterface().CreateUser(new CreateUserOptions { ContinuanceToken = first.ContinuanceToken }, cb));
        Assert.Equal(Result.Success, created.ResultCode);

        // The same credential name is the same account.
        var again = rig.Await<AuthLoginCallbackInfo>(other, cb => otherPlatform.GetAuthInterface().Login(auth, cb));
        Assert.Equal(login.LocalUserId, again.LocalUserId);
    }

    /// <summary>
    /// The two refusals differ: Password is answered with NotImplemented, and the value cast from 8
    /// with InvalidParameters.
    /// </summary>
    [Theory]
    [InlineData(LoginCredentialType.Password, Result.NotImplemented)]
    [InlineData((LoginCredentialType)8, Result.InvalidParameters)]
    public void The_auth_login_serves_developer_credentials_only(LoginCredentialType type, Result expected)
    {
        using var rig = new EosRig(seed: 104);
        var (host, platform) = rig.AddDevice("host");
        var options = new AuthLoginOptions { Credentials = new AuthCredentials { Id = "a:1", Token = "t", Type = type } };
        Assert.Equal(expected, rig.Await<AuthLoginCallbackInfo>(host, cb => platform.GetAuthInterface().Login(options, cb)).ResultCode);
    }

    [Fact]
    public void The_login_expiry_notice_is_raised_by_the_simulation_in_a_later_frame_for_each_logged_in_user()
    {
        using var rig = new EosRig(seed: 105);
        var (phone, platform) = rig.AddDevice("phone");
        var user = rig.LogInNewDevice(phone, platform);
        var notices = new List<AuthExpirationCallbackInfo>();
        var id = phone.Run(() => platform.GetConnectInterface().AddNotifyAuthExpiration(default, notices.Add));

        phone.Run(platform.Simulation.RaiseAuthExpiration);
        // Raising the notice only schedules it; the callback runs in the next frame, so the list
        // is still empty here.
        Assert.Empty(notices);
        rig.Harness.Frame();
        Assert.Equal([new AuthExpirationCallbackInfo(user)], notices);

        phone.Run(() => platform.GetConnectInterface().RemoveNotifyAuthExpiration(id));
        phone.Run(platform.Simulation.RaiseAuthExpiration);
        // Three frames give a second notice time to arrive; the list keeps its single entry
        // because the handler was removed by its id.
        rig.Harness.RunFrames(3);
        Assert.Single(notices);
    }

    [Fact]
    public void Latency_holds_an_answer_for_its_seconds_of_unscaled_time_even_while_the_game_is_paused()
    {
        using var rig = new EosRig(seed: 106);
        var (phone, platform) = rig.AddDevice("phone");
        platform.Simulation.SetLatency(EosOperation.ConnectLogin, 0.5);
        // A time scale of 0 stops scaled game time, so an answer timed by it would never come due.
        phone.Runtime.Time.TimeScale = 0;
        ConnectLoginCallbackInfo? answer = null;
        double called = 0, answered = 0;

        phone.Run(() =>
        {
            called = phone.Runtime.Time.UnscaledTime;
            // The callback stores the answer together with the time it arrived, which lets the
            // delay be measured from the moment of the call.
            platform.GetConnectInterface().Login(EosRig.DeviceLoginOptions, a => (answer, answered) = (a, phone.Runtime.Time.UnscaledTime));
        });
        // 0.45 seconds is just short of the 0.5 set above, so there must be no answer yet.
        rig.Harness.AdvanceSeconds(0.45);
        Assert.Null(answer);
        rig.Harness.RunUntilOrFail(() => answer is not null, "login answer");

        Assert.Equal(Result.NotFound, answer!.ResultCode);
        // Answers are delivered on frames, so the delay may exceed 0.5 seconds by up to one frame.
        // The 1e-9 allows for floating-point rounding.
        Assert.InRange(answered - called, 0.5 - 1e-9, 0.5 + rig.Harness.FrameSeconds + 1e-9);
    }

    [Fact]
    public void Injected_faults_answer_their_result_or_never_answer_and_then_the_service_answers_again()
    {
        using var rig = new EosRig(seed: 107);
        var (phone, platform) = rig.AddDevice("phone");
        platform.Simulation.FailNext(EosOperation.ConnectLogin, Result.TimedOut);
        Assert.Equal(Result.TimedOut, rig.DeviceLogin(phone, platform).ResultCode);

        platform.Simulation.NeverAnswerNext(EosOperation.ConnectLogin);
        ConnectLoginCallbackInfo? never = null;
        phone.Run(() => platform.GetConnectInterface().Login(EosRig.DeviceLoginOptions, a => never = a));
        // A minute of simulated time stands for never, as the harness moves its own clock.
        rig.Harness.AdvanceSeconds(60);
        Assert.Null(never);

        // Both faults were used up by one login each, so this one gets the ordinary NotFound of a
        // device without an identity.
        Assert.Equal(Result.NotFound, rig.DeviceLogin(phone, platform).ResultCode);
    }

    /// <summary>
    /// The rows cover no file at all, text that is not JSON, and valid JSON with a required key
    /// left out; the reason must appear in the logged error.
    /// </summary>
    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("{broken", "cannot be read")]
    [InlineData("""{"productID":"p","sandboxID":"s","clientID":"c"}""", "lacks deploymentID")]
    public void A_missing_or_invalid_configuration_file_starts_no_platform(string? json, string reason)
    {
        using var rig = new EosRig(seed: 108);
        var device = rig.Harness.AddDevice("host");
        var path = Path.Combine(rig.Harness.RootFolder, "other", EosConfig.DefaultFileName);
        // With null nothing is written, so the path points to a file that does not exist.
        if (json is not null) EosRig.WriteConfig(path, json);

        var platform = device.Run(() => PlatformInterface.Create(new PlatformOptions { ConfigFilePath = path, Backend = new InProcessEosBackend(rig.Service) }));

        Assert.Null(platform);
        // A failed start returns null and logs exactly one error; it does not throw.
        var error = Assert.Single(device.Errors);
        Assert.StartsWith("[EosPlatform] The platform cannot start: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // Looks through the log at every level, not just the error, for the word secret.
        Assert.DoesNotContain("secret", string.Join("\n", device.Log.Entries.Select(e => e.Message)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_platform_refuses_calls_from_another_device()
    {
        using var rig = new EosRig(seed: 109);
        var (_, platform) = rig.AddDevice("phone");
        var other = rig.Harness.AddDevice("other");
        // The call throws at once on the calling device and does not answer through the callback
        // with a Result.
        Assert.Throws<InvalidOperationException>(() => other.Run(() => platform.GetConnectInterface().Login(EosRig.DeviceLoginOptions, _ => { })));
    }
}
