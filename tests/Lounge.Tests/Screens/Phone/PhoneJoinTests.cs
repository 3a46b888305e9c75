/*
 * Covers a phone's whole visit to a room, from typing a name to leaving, and the way game screens
 * are opened, updated and closed by order. GameScreens registers a blueprint that builds a
 * RecordingGameScreen and lists it in a config, which a test must assign to the phone before
 * ordering that screen. PhoneJoinTests sends the orders from the host through Send, so they cross
 * the network. GameScreenOrdersTests hands them straight to the phone's controller to test its
 * queue of held updates. Both read RecordingGameScreen.Calls to see what arrived and in which
 * order.
 */
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Net;
using Lounge.Platform.Networking;
using Lounge.Party.Players;
using Lounge.Screens.Phone;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Wire;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Tests.Screens.Phone;

/// <summary>A mini-game phone screen that writes down its setups and updates.</summary>
public sealed class RecordingGameScreen : BaseClientGameScreen
{
    /// <summary>
    /// Setups and updates share one list, so their order relative to each other can be checked.
    /// </summary>
    public readonly List<string> Calls = [];

    public override void SetupScreen(string? screenDataPayload)
    {
        // A null payload is written as nothing, which leaves "setup " with its trailing space.
        Calls.Add("setup " + screenDataPayload);
        IsScreenConfigured = true;
    }

    /// <summary>
    /// Type 7 with payload "x" is written as "update 7 x"; a null payload leaves a trailing space
    /// here too.
    /// </summary>
    public override void UpdateScreen(int updateMessageType, string? screenDataPayload) => Calls.Add($"update {updateMessageType} {screenDataPayload}");
}

public sealed class PhoneJoinTests
{
    /// <summary>
    /// Used both in the listed configuration and in the open orders; the two must match or the
    /// order counts as unlisted.
    /// </summary>
    public const string GameScreenId = "TestGame_Phone";

    /// <summary>One listed mini-game phone screen, "TestGame_Phone".</summary>
    internal static ClientGameScreensConfigSO GameScreens()
    {
        // With the $$ prefix single braces are plain JSON and double ones insert a value, so the
        // id lands inside the JSON text.
        var screenConfig = JsonSerializer.Deserialize<ZelkScreenConfiguration>(
            $$"""{ "screenId": "{{GameScreenId}}", "screenKind": "Regular", "screenBlueprint": "bp/test-game-phone" }""", AssetLoader.JsonOptions)!;
        // The name must equal screenBlueprint in the JSON above. The component receives the same
        // configuration object that is listed below.
        ScreenBlueprints.Register("bp/test-game-phone", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<RecordingGameScreen>().ScreenConfiguration = screenConfig;
        });
        var config = DataAsset.Create<ClientGameScreensConfigSO>();
        config.ScreenConfigurations.Add(screenConfig);
        return config;
    }

    /// <summary>
    /// Broadcasts from the host, then runs six frames so that the phone has received and handled
    /// the message before the caller asserts.
    /// </summary>
    private static void Send<T>(PhoneRig rig, T message) where T : INetMessage<T>
    {
        rig.Host.Run(() => rig.Host.Stack.Controller.BroadcastFromServerToClients(message));
        rig.Harness.RunFrames(6);
    }

    [Fact]
    public void A_phone_types_its_nickname_and_the_code_joins_follows_its_leader_status_runs_the_hosts_screens_and_leaves()
    {
        using var rig = new PhoneRig(seed: 2001);
        var phone = rig.AddPhone();
        phone.Run(() => phone.Screens!.GameScreens.ClientGameScreensConfig = PhoneJoinTests.GameScreensOn());
        var s = phone.Screens!;

        // The first session shows the onboarding; finishing it shows the join screen with Join off until both fields are valid.
        Assert.True(phone.Run(() => s.Onboarding.ScreenIsVisible));
        rig.FinishOnboarding(phone);
        Assert.False(phone.Run(() => s.Onboarding.ScreenIsVisible));
        Assert.False(phone.Run(() => s.Home.JoinGameButton!.Interactable));

        rig.Join(phone, "Ana");
        // The id the phone has for itself is the key under which the host's registry holds the
        // player, so the name can be compared across the two devices.
        var id = phone.Run(() => phone.Stack.Manager.ClientManager.Connection.ClientId);
        Assert.Equal("Ana", rig.Host.Run(() => rig.Host.Registry.GetPlayer(id)!.PlayerName));
        Assert.False(phone.Run(() => s.Home.ScreenIsVisible));
        Assert.True(phone.Run(() => s.InRoomCanvas.Enabled));
        Assert.Equal("Ana", phone.Run(() => s.GameScreens.PlayerNameText!.Content));
        // Beside the name, the player's colour and, once loaded, the player's own icon on it.
        rig.Harness.RunUntilOrFail(() => phone.Run(() =>
            EngineObject.FindFirstObjectByType<LocalPlayerIcon>()!._image is { Enabled: true, Texture: not null }), "the player's icon in the top bar");

        // The only player is the leader: the leader tab appears, the badge shows, and the leader's pad is up.
        Assert.True(phone.Run(() => s.Main.IsLeader));
        Assert.True(phone.Run(() => s.Main.LeaderToggle!.GameObject.ActiveSelf));
        Assert.True(phone.Run(() => s.Main.LeaderFeedback!.ActiveSelf));
        Assert.Equal(MobileMenuGroup.LeaderController, phone.Run(() => s.Main.ActiveMenuGroup));
        Assert.True(phone.Run(() => s.Leader.ScreenIsVisible));

        // The leader's QR key opens the room's QR dialog with the code; the Back key closes it. Both reach the host too.
        rig.SettleOverlays();
        var input = phone.Device.Runtime.Input;
        var hostInput = new List<Lounge.Party.Players.VirtualInputAction>();
        var leaderId = phone.Run(() => phone.Stack.Manager.ClientManager.Connection.ClientId);
        // Attached on the host before the first key press. The event reports changes of action, so
        // letting a key go is recorded as None.
        rig.Host.Run(() => rig.Host.Registry.GetPlayer(leaderId)!.PlayerBehaviour!.OnPlayerInputActionChanged += (_, action) => hostInput.Add(action));
        // Q is held for two frames and released. With Backspace below, the host should record
        // QrCode, None, Back, None, which also shows that opening the dialog does not keep the
        // keys from the host.
        input.SetKey(Lounge.Engine.Input.Key.Q, true);
        rig.Harness.RunFrames(2);
        input.SetKey(Lounge.Engine.Input.Key.Q, false);
        rig.Harness.RunFrames(4);
        Assert.True(phone.Run(() => s.RoomQr.ScreenIsVisible));
        Assert.Equal(rig.Code, phone.Run(() => s.RoomQr.CodeText!.Content));
        Assert.NotNull(phone.Run(() => s.RoomQr.QrCodeImage!.Texture));
        input.SetKey(Lounge.Engine.Input.Key.Backspace, true);
        rig.Harness.RunFrames(2);
        input.SetKey(Lounge.Engine.Input.Key.Backspace, false);
        rig.Harness.RunFrames(4);
        Assert.False(phone.Run(() => s.RoomQr.ScreenIsVisible));
        Assert.Equal([Lounge.Party.Players.VirtualInputAction.QrCode, Lounge.Party.Players.VirtualInputAction.None, Lounge.Party.Players.VirtualInputAction.Back, Lounge.Party.Players.VirtualInputAction.None], hostInput);

        // Tabs: the settings tab shows the configuration screen.
        rig.Click(phone, phone.Run(() => s.Main.ConfigurationToggle!.RectTransform));
        Assert.Equal(MobileMenuGroup.Configuration, phone.Run(() => s.Main.ActiveMenuGroup));
        Assert.True(phone.Run(() => s.Configuration.ScreenIsVisible));
        Assert.False(phone.Run(() => s.Leader.ScreenIsVisible));

        // The host opens, updates, re-opens and closes the game's phone screen.
        Send(rig, new OpenScreenNetMessage(GameScreenId, "{\"b\":true}"));
        var screen = phone.Run(() => s.GameScreens.CurrentScreenInstance as RecordingGameScreen);
        Assert.NotNull(screen);
        Assert.Equal(MobileMenuGroup.GameController, phone.Run(() => s.Main.ActiveMenuGroup));
        Send(rig, new UpdateScreenNetMessage(10000, "{\"i\":3}"));
        // Ordering the screen that is already open must reuse its instance and run the setup
        // again, which is why Calls ends with a second setup and Assert.Same holds.
        Send(rig, new OpenScreenNetMessage(GameScreenId, "{\"b\":false}"));
        Assert.Same(screen, phone.Run(() => s.GameScreens.CurrentScreenInstance));
        Assert.Equal(["setup {\"b\":true}", "update 10000 {\"i\":3}", "setup {\"b\":false}"], phone.Run(() => screen!.Calls.ToArray()));
        Send(rig, new CloseScreenNetMessage());
        Assert.Null(phone.Run(() => s.GameScreens.CurrentScreenInstance));
        // The test still holds the C# reference after the close, so a null check would say
        // nothing; IsAlive tells whether the engine object was destroyed.
        Assert.True(phone.Run(() => !EngineObject.IsAlive(screen)));
        Assert.Equal("", phone.Run(() => s.GameScreens.CurrentScreen));

        // Leaving from the settings tab: the join screen is back, with no disconnect text.
        rig.SettleOverlays();
        rig.Click(phone, phone.Run(() => s.Main.ConfigurationToggle!.RectTransform));
        // Found by the child's name, so renaming "LeaveRoom" in the configuration screen breaks
        // this step.
        rig.Click(phone, phone.Run(() => s.Configuration.Transform.Find("LeaveRoom")!.GetComponent<RectTransform>()!));
        rig.Harness.RunUntilOrFail(() => phone.Run(() => ZelkScreenController.DoesInstanceExist()!.ActiveModalScreen is Lounge.UI.Dialogs.CustomDialogModalScreen), "the leave question");
        // Button 1 confirms the leave.
        phone.Run(() => ((Lounge.UI.Dialogs.CustomDialogModalScreen)ZelkScreenController.DoesInstanceExist()!.ActiveModalScreen!).ForceButtonClick(1));
        rig.Harness.RunUntilOrFail(() => phone.Run(() => s.Home.ScreenIsVisible), "the join screen back");
        // The host drops the player on its own side, possibly some frames after the phone shows
        // the join screen, so this needs a wait of its own.
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => rig.Host.Registry.PlayersData.Count == 0), "the host lost the player");
        Assert.False(phone.Run(() => s.InRoomCanvas.Enabled));
        // The player chose to leave, so the notice stays empty, and the code field is cleared for
        // the next room.
        Assert.Equal("", phone.Run(() => s.Home.NoticeLabel!.Content));
        Assert.Equal("", phone.Run(() => s.Home.GameCodeInputField!.Text));
        phone.Device.AssertNoErrors();
    }

    /// <summary>
    /// Each call registers the blueprint again and returns a new config, so phones do not share
    /// one.
    /// </summary>
    internal static ClientGameScreensConfigSO GameScreensOn() => GameScreens();
}

public sealed class GameScreenOrdersTests
{
    [Fact]
    public void Updates_held_while_a_screen_loads_are_bounded_and_an_unlisted_or_nameless_order_opens_nothing()
    {
        using var rig = new PhoneRig(seed: 2501);
        var phone = rig.AddPhone();
        var screens = phone.Screens!.GameScreens;
        phone.Run(() => screens.ClientGameScreensConfig = PhoneJoinTests.GameScreensOn());

        // An unlisted screen: logged, nothing opens, and its load stays unfinished, so updates are held, up to the bound.
        phone.Run(() => screens.OpenScreen("NoSuchScreen", "{}"));
        rig.Harness.RunFrames(3);
        Assert.Null(phone.Run(() => screens.CurrentScreenInstance));
        Assert.True(phone.Device.Log.Contains(string.Format(ClientGameScreenController.NotListedError, "NoSuchScreen"), Lounge.Engine.Logging.LogLevel.Error));
        phone.Run(() =>
        {
            // Sends types 10000 to 14999, far more than the queue may hold. Each type is
            // different, so the calls recorded later show which updates were kept.
            for (var i = 0; i < 5000; i++) screens.HandleGameMessage(new UpdateScreenMsg(new UpdateScreenNetMessage(10000 + i, null)));
        });
        Assert.Equal(ClientGameScreenController.MaxHeldUpdates, phone.Run(() => screens.HeldUpdates));

        // The listed screen then gets the newest held updates, in order, right after its setup.
        phone.Run(() => screens.OpenScreen(PhoneJoinTests.GameScreenId, null));
        // Lets the listed screen load, run its setup and take the held updates before its calls
        // are read.
        rig.Harness.RunFrames(6);
        var screen = phone.Run(() => (RecordingGameScreen)screens.CurrentScreenInstance!);
        var calls = phone.Run(() => screen.Calls.ToArray());
        Assert.Equal("setup ", calls[0]);
        // One setup plus a full queue: nothing held was lost or delivered twice.
        Assert.Equal(1 + ClientGameScreenController.MaxHeldUpdates, calls.Length);
        // The oldest updates are the ones dropped. If the bound were 100, the first 4900 would be
        // gone and the first delivered would be 10000 + 5000 - 100 = 14900.
        Assert.Equal($"update {10000 + 5000 - ClientGameScreenController.MaxHeldUpdates} ", calls[1]);
        // The queue must be empty after delivery, or the next screen would receive updates meant
        // for this one.
        Assert.Equal(0, phone.Run(() => screens.HeldUpdates));

        // A close, then an update with nothing open and nothing loading: logged and dropped.
        phone.Run(() => screens.HandleGameMessage(new CloseScreenMsg(new CloseScreenNetMessage())));
        // After the close no screen is loading either, so this update must not be held as the
        // earlier ones were.
        phone.Run(() => screens.HandleGameMessage(new UpdateScreenMsg(new UpdateScreenNetMessage(7, "x"))));
        Assert.Null(phone.Run(() => screens.CurrentScreenInstance));
        Assert.Equal(0, phone.Run(() => screens.HeldUpdates));
        // Compares just the start of the message, so text following the constant does not matter.
        Assert.Contains(phone.Device.Log.Entries, e => e.Message.StartsWith(ClientGameScreenController.NoScreenToUpdateError, StringComparison.Ordinal));
    }
}
