using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Net.Eos;
using Lounge.Party.Players;
using Lounge.Platform.Localization;
using Lounge.Platform.Networking;
using Lounge.Screens.Phone;
using Lounge.Services.Backend;
using Lounge.TestSupport;
using Lounge.Tests.Net.Eos;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Tests.Screens.Phone;

/// <summary>A host with a room and phones with the phone's screens, over one in-process online service and its relay.</summary>
internal sealed class PhoneRig : IDisposable
{
    private readonly EosSystemRig _eos;

    public PhoneRig(int seed, ClientGameScreensConfigSO? gameScreens = null)
    {
        _eos = new EosSystemRig(seed);
        GameScreens = gameScreens;
        var device = _eos.AddDevice("host");
        Host = new RoomDevice(device, device.Run(RoomStack.Build), null);
        Host.Run(() => Host.Stack.Login.ConnectToEOS_DeviceId());
        Host.Run(() => EOSBackendController.OnLoginResult += _ => Host.Run(() => Host.Stack.Lobby.CreateLobby(ZNetLobbyManagerEOS.MaxLobbyMembers, null, null)));
        Harness.RunUntilOrFail(() => Host.Run(() => Host.Stack.Relay.ServerState == LocalConnectionState.Started), "the host's room");
        Code = Host.Run(() => Host.Stack.Lobby.LobbyId!);
    }

    public DeviceHarness Harness => _eos.Harness;

    /// <summary>
    /// Serves the rig's online service on a free loopback port, as the host process serves its phones; a phone
    /// reaches it over the socket when <see cref="UseServedServices"/> points it there before its login.
    /// </summary>
    public Lounge.Platform.Eos.Service.EosSocketServer ServeOnlineServices()
    {
        var server = new Lounge.Platform.Eos.Service.EosSocketServer(_eos.Service, new Lounge.Platform.Eos.Service.EosSocketServerOptions { Port = 0 });
        server.Start();
        // Socket traffic needs real time between frames.
        Harness.RealTimePerFrame = TimeSpan.FromMilliseconds(2);
        return server;
    }

    /// <inheritdoc cref="ServeOnlineServices"/>
    public static void UseServedServices(RoomDevice phone, Lounge.Platform.Eos.Service.EosSocketServer server) =>
        phone.Run(() => Lounge.Platform.Eos.EosSettings.Backend = new Lounge.Platform.Eos.Wire.SocketEosBackend("127.0.0.1", server.LocalEndPoint.Port));
    public RoomDevice Host { get; }
    public string Code { get; }
    public ClientGameScreensConfigSO? GameScreens { get; }

    /// <summary>A phone on its join screen, in English unless told, with its nickname stored when given.</summary>
    public RoomDevice AddPhone(string language = "English")
    {
        var device = _eos.AddDevice("phone" + Harness.Devices.Count, phone: true);
        var phone = device.Run(() =>
        {
            TermsPackage.Install(TermsPackage.LoadFolder(Path.Combine(AssetLoader.DataFolder, "localization"), language));
            new GameObject("localization").AddComponent<TermsLocalizationController>();
            var stack = RoomStack.Build();
            // The shared content loader, as the app's start-up adds it: the players' models and icons load.
            Lounge.Composition.LoungeComposition.ConfigureContent(device.Runtime);
            new GameObject("loader").AddComponent<Lounge.Party.Content.AddressableAssetsController>();
            new GameObject("profile").AddComponent<LocalPlayerProfileController>();
            new GameObject("customization").AddComponent<Lounge.Party.Content.CustomizationController>()._config =
                AssetLoader.Load<Lounge.Party.Configuration.CustomizationConfigurationSO>(Lounge.Party.Configuration.CustomizationConfigurationSO.AssetKey);
            var controller = ScreenControllerScene.Build();
            return new RoomDevice(device, stack, PhoneScreens.Build(controller.MainCanvas!.Transform, GameScreens));
        });
        Harness.RunFrames(2);
        return phone;
    }

    /// <summary>Clicks the middle of a rectangle with the mouse (press in one frame, release in the next).</summary>
    public void Click(RoomDevice device, RectTransform rt) => Click(Harness, device.Device, rt);

    /// <summary>Clicks the field and types the text into it.</summary>
    public void Type(RoomDevice device, InputField field, string text) => Type(Harness, device.Device, field, text);

    /// <inheritdoc cref="Click(RoomDevice, RectTransform)"/>
    internal static void Click(DeviceHarness harness, TestDevice device, RectTransform rt)
    {
        var point = device.Run(() => RectTransformUtility.ScreenPointToInput(rt.GetWorldRect().Center, device.Runtime.Facts.ScreenHeight));
        var input = device.Runtime.Input;
        input.SetPointer(InputState.MousePointerId, point, true);
        harness.Frame();
        input.SetPointer(InputState.MousePointerId, point, false);
        harness.Frame();
    }

    /// <inheritdoc cref="Type(RoomDevice, InputField, string)"/>
    internal static void Type(DeviceHarness harness, TestDevice device, InputField field, string text)
    {
        Click(harness, device, field.RectTransform);
        device.Runtime.Input.TypeText(text);
        harness.Frame();
    }

    /// <summary>
    /// Finishes the onboarding when it shows, types a nickname and the room's code and presses Join; waits until the
    /// host registered the player.
    /// </summary>
    public void Join(RoomDevice phone, string nickname, string? code = null)
    {
        var home = phone.Screens!.Home;
        FinishOnboarding(phone);
        Type(phone, home.NicknameInputField!, nickname);
        Type(phone, home.GameCodeInputField!, code ?? Code);
        Click(phone, home.JoinGameButton!.RectTransform);
        // Generous: over served online services each frame waits on loopback sockets, slow on a loaded machine.
        Harness.RunUntilOrFail(() => Host.Run(() => Host.Registry.PlayersData.Values.Any(p => p.PlayerName == nickname)), nickname + " registered on the host", maxFrames: 5000);
        Harness.RunUntilOrFail(() => phone.Run(() => phone.Registry.GetLocalPlayer() is { PlayerName.Length: > 0 }), nickname + "'s local player");
        SettleOverlays();
    }

    /// <summary>
    /// Frames until the condition holds, for conditions that wait on the scanner's worker thread: between frames the
    /// worker gets real time (at most 20 s in all), while the device's clock moves one frame at a time as usual.
    /// </summary>
    public void RunUntilDecoded(Func<bool> condition, string what) => RunUntilDecoded(Harness, condition, what);

    /// <inheritdoc cref="RunUntilDecoded(Func{bool}, string)"/>
    internal static void RunUntilDecoded(DeviceHarness harness, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("Timed out waiting for " + what);
            harness.Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>Time for the loading overlays to fade out (they block touches while they show).</summary>
    public void SettleOverlays() => Harness.AdvanceSeconds(2);

    /// <summary>Presses the onboarding's finish button when the onboarding is up.</summary>
    public void FinishOnboarding(RoomDevice phone)
    {
        if (!phone.Run(() => phone.Screens!.Onboarding.ScreenIsVisible)) return;
        Click(phone, phone.Run(() => phone.Screens!.Onboarding.Transform.Find("OnboardingFinish")!.GetComponent<RectTransform>()!));
    }

    public void Dispose() => _eos.Dispose();
}

/// <summary>A device's network objects as the network scene builds them (loopback, free ports).</summary>
internal sealed record RoomStack(NetworkManager Manager, Lounge.Net.ZNetNetworkController Controller, EOSBackendController Login, ZNetLobbyManagerEOS Lobby, EosRelayTransport Relay)
{
    public static RoomStack Build()
    {
        var controller = Lounge.Screens.NetworkScene.EnsureBuilt();
        var go = controller.GameObject;
        var manager = go.GetComponent<NetworkManager>()!;
        return new RoomStack(manager, controller, go.GetComponent<EOSBackendController>()!, go.GetComponent<ZNetLobbyManagerEOS>()!,
            ((MultiTransport)manager.Transport!).Transports.OfType<EosRelayTransport>().Single());
    }
}

internal sealed record RoomDevice(TestDevice Device, RoomStack Stack, PhoneScreens? Screens)
{
    public void Run(Action action) => Device.Run(action);

    public T Run<T>(Func<T> func) => Device.Run(func);

    public NetworkPlayersController Registry => Run(() => NetworkPlayersController.DoesInstanceExist()!);
}
