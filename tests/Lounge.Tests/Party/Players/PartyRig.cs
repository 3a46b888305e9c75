using Lounge.Composition;
using Lounge.Engine;
using Lounge.Framework.Content;
using Lounge.Party.Content;
using Lounge.Party;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Networking;
using Lounge.TestSupport;
using Lounge.Tests.Net;

namespace Lounge.Tests.Party.Players;

/// <summary>One device of a party: its network stack and its players' controllers.</summary>
internal sealed record PartyDevice(NetStack Net, GameObject Controllers)
{
    public TestDevice Device => Net.Device;
    public NetworkPlayersController Registry => Run(() => NetworkPlayersController.DoesInstanceExist()!);
    public MessageController Queue => Run(() => MessageController.DoesInstanceExist()!);
    public int ClientId => Run(() => Net.Manager.ClientManager.Connection.ClientId);

    public void Run(Action action) => Net.Run(action);

    public T Run<T>(Func<T> func) => Net.Run(func);

    /// <summary>The players of this device's registry in registry order.</summary>
    public PlayerData[] Players => Run(() => Registry.PlayersData.Values.ToArray());

    public PlayerData Player(int connectionId) => Run(() => Registry.GetPlayer(connectionId)!);

    /// <summary>The phone's own player (its local player).</summary>
    public PlayerData? Local => Run(() => Registry.GetLocalPlayer());
}

/// <summary>A host and phones over the in-process transport, each with the party's controllers.</summary>
internal sealed class PartyRig : IDisposable
{
    private readonly NetParty _net = new();

    public DeviceHarness Harness => _net.Harness;

    public PartyDevice Host { get; private set; } = null!;

    public List<PartyDevice> Phones { get; } = [];

    /// <summary>A host whose server runs; with content, its registry loads icons and models through the shared loader.</summary>
    public static PartyRig WithHost(bool withContent = false)
    {
        var rig = new PartyRig();
        var stack = rig._net.Host();
        if (withContent)
            stack.Run(() =>
            {
                LoungeComposition.ConfigureContent(stack.Device.Runtime);
                new GameObject("loader").AddComponent<AddressableAssetsController>();
            });
        rig.Host = Build(stack);
        rig._net.StartServer(rig.Host.Net);
        return rig;
    }

    // The host's game data reads the shipped catalogue, whose entries are read as the app's games.
    private static PartyDevice Build(NetStack stack)
    {
        LoungeComposition.UseAppAssets(stack.Device.Runtime);
        return stack.Run(() => new PartyDevice(stack, PartyControllers.Build(stack.Manager)));
    }

    /// <summary>A phone whose nickname is set, started as a client; not waited for.</summary>
    public PartyDevice AddPhone(string nickname = "")
    {
        var phone = Build(_net.Phone());
        phone.Run(() =>
        {
            var profile = new GameObject("profile").AddComponent<LocalPlayerProfileController>();
            if (nickname.Length > 0) profile.SetLocalPlayerName(nickname);
        });
        Phones.Add(phone);
        _net.StartClient(phone.Net);
        return phone;
    }

    /// <summary>A phone that joined: its player is registered on the host and is its local player.</summary>
    public PartyDevice JoinPhone(string nickname = "")
    {
        var phone = AddPhone(nickname);
        var id = -1;
        Harness.RunUntilOrFail(() => phone.Local is { } local && (id = phone.ClientId) >= 0 && Host.Run(() => Host.Registry.GetPlayer(id)) is not null
            && Host.Player(id).PlayerIconAddress is not null && Host.Player(id).PlayerName.Length > 0 && local.PlayerIconAddress is not null, "phone joined");
        return phone;
    }

    public void Frames(int n = 3) => Harness.RunFrames(n);

    public void Dispose() => _net.Dispose();
}
