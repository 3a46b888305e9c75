using Lounge.Engine;
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;
using Lounge.TestSupport;

namespace Lounge.Platform.Tests.PlayFab;

/// <summary>One device with a PlayFab client over a cloud folder; several rigs may share one folder, as processes do.</summary>
internal sealed class PlayFabRig : IDisposable
{
    public const string TitleId = "T3ST1";

    public static readonly GetPlayerCombinedInfoRequestParams AllInfo = new()
    {
        GetUserAccountInfo = true,
        GetUserData = true,
        GetUserReadOnlyData = true,
        GetPlayerProfile = true,
        GetTitleData = true,
    };

    public PlayFabRig(string cloudFolder, TimeProvider? serverTime = null, string device = "phone")
    {
        Harness = new DeviceHarness(seed: 7);
        Device = Harness.AddPhone(device);
        Cloud = new PlayFabCloud(cloudFolder, serverTime);
        Client = new PlayFabClient(Cloud, TitleId);
        Device.Run(() => PlayFabClient.Install(Client));
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public PlayFabCloud Cloud { get; }
    public PlayFabClient Client { get; }

    /// <summary>Makes the call as the device and returns its pending answer.</summary>
    public Pending<T> Send<T>(Action<PlayFabClient, Action<T>, Action<PlayFabError>> call)
    {
        var pending = new Pending<T>(Device.Runtime);
        Device.Run(() => call(Client, pending.Succeed, pending.Fail));
        return pending;
    }

    /// <summary>Makes the call, runs frames until it is answered and returns the result; fails on an error.</summary>
    public T Ok<T>(Action<PlayFabClient, Action<T>, Action<PlayFabError>> call)
    {
        var pending = Await(Send(call));
        Assert.True(pending.Error is null, $"Expected success, got {pending.Error}");
        return pending.Result!;
    }

    /// <summary>Makes the call, runs frames until it is answered and returns its error; fails on success.</summary>
    public PlayFabError Fails<T>(Action<PlayFabClient, Action<T>, Action<PlayFabError>> call)
    {
        var pending = Await(Send(call));
        Assert.True(pending.Error is not null, "Expected an error, the call succeeded");
        return pending.Error!;
    }

    public Pending<T> Await<T>(Pending<T> pending)
    {
        Harness.RunUntilOrFail(() => pending.Answered, "the PlayFab answer");
        return pending;
    }

    public LoginResult LoginCustom(string customId, bool create = true) =>
        Ok<LoginResult>((c, ok, fail) => c.LoginWithCustomID(new() { CustomId = customId, CreateAccount = create, InfoRequestParameters = AllInfo }, ok, fail));

    public AddUsernamePasswordResult Register(string username, string email, string password) =>
        Ok<AddUsernamePasswordResult>((c, ok, fail) => c.AddUsernamePassword(new() { Username = username, Email = email, Password = password }, ok, fail));

    public void Dispose() => Harness.Dispose();

    /// <summary>An answer as it arrived: on which device and frame, and with what.</summary>
    internal sealed class Pending<T>(DeviceRuntime device)
    {
        public T? Result { get; private set; }
        public PlayFabError? Error { get; private set; }
        public bool Answered { get; private set; }
        public int Frame { get; private set; }
        public bool OnDevice { get; private set; }

        public void Succeed(T result) => Settle(() => Result = result);
        public void Fail(PlayFabError error) => Settle(() => Error = error);

        private void Settle(Action set)
        {
            Assert.False(Answered, "A call was answered twice");
            set();
            Answered = true;
            OnDevice = DeviceRuntime.Current == device;
            Frame = device.Time.FrameCount;
        }
    }
}
