/*
 * Runs a host and a phone inside PhoneRig to check the join form and invite links: the text shown
 * after a connection ends, when the buttons are enabled, what a refused code or a killed host
 * leaves on screen, and what a second link does. Code that touches a phone's objects goes through
 * phone.Run, while rig.Harness advances the frames in which the devices exchange messages.
 * Assertions that depend on the network therefore come after RunUntilOrFail or RunFrames.
 * PlainDeepLinkController is the concrete component through which InviteLinkTests feeds URLs by
 * hand.
 */
using Lounge.Engine;
using Lounge.Net;
using Lounge.Net.Eos;
using Lounge.Screens.Phone;
using Lounge.UI.Dialogs;
using Lounge.UI.Screens;

namespace Lounge.Tests.Screens.Phone;

public sealed class JoinScreenTests
{
    /// <summary>The phone is dropped with each reason stored; the join screen comes back showing the reason's text.</summary>
    [Theory]
    [InlineData(ClientDisconnectReason.NONE, "")]
    [InlineData(ClientDisconnectReason.AUTH_FAILED, "Authentication failed")]
    [InlineData(ClientDisconnectReason.VERSION_MISMATCH, "Online version mismatch, please update your app")]
    [InlineData(ClientDisconnectReason.SERVER_REQUEST, "Server requested")]
    [InlineData(ClientDisconnectReason.SERVER_SHUTDOWN, "Server shutdown")]
    [InlineData(ClientDisconnectReason.CLIENT_REQUEST, null)]
    public void The_join_screen_shows_the_text_of_the_reason_the_connection_ended(ClientDisconnectReason reason, string? text)
    {
        // The reason's number shifts the seed, so each row runs in a rig with a seed of its own.
        using var rig = new PhoneRig(seed: 2100 + (int)reason);
        var phone = rig.AddPhone();
        var raised = new List<object?[]>();
        // Subscribed before the connection ends. Each raise adds its argument array to the list,
        // so Single() further down also proves that the event fired exactly once.
        phone.Run(() => phone.Screens!.Home.OnLobbyExit += raised.Add);
        rig.Join(phone, "Bia");

        phone.Run(() =>
        {
            // The reason is stored before the stop, in the same Run, so it is already in place
            // when the end of the connection is handled.
            phone.Stack.Controller.DisconnectReason = reason;
            phone.Stack.Manager.ClientManager.StopConnection();
        });
        rig.Harness.RunUntilOrFail(() => phone.Run(() => phone.Screens!.Home.ScreenIsVisible), "the join screen back");
        // NONE ("") and CLIENT_REQUEST (null) both leave an empty notice; the event check below is
        // what tells them apart.
        Assert.Equal(text ?? "", phone.Run(() => phone.Screens!.Home.NoticeLabel!.Content));
        // A null text means that no exit event may be raised. Otherwise the event carries one
        // argument: the text itself, or null where the text is empty, so NONE gives [null] and
        // SERVER_REQUEST gives ["Server requested"].
        if (text is null) Assert.Empty(raised);
        else Assert.Equal([text.Length == 0 ? null : text], raised.Single());
        // The stored reason has to be consumed, or a later disconnect would show this one's text.
        Assert.Equal(ClientDisconnectReason.NONE, phone.Run(() => phone.Stack.Controller.DisconnectReason));
    }

    /// <summary>
    /// A null term means no text. In the NONE rows the start result decides: ServiceFailure gives
    /// the start-failed term, NotFound and InvalidParameters give host lost, Success gives nothing.
    /// In the VERSION_MISMATCH row the reason wins over the NoConnection result.
    /// </summary>
    [Theory]
    [InlineData(ClientDisconnectReason.NONE, ZNetResultType.ServiceFailure, PhoneTerms.DisconnectClientStartFailed)]
    [InlineData(ClientDisconnectReason.NONE, ZNetResultType.Success, null)]
    [InlineData(ClientDisconnectReason.NONE, ZNetResultType.NotFound, PhoneTerms.DisconnectHostLost)]
    [InlineData(ClientDisconnectReason.NONE, ZNetResultType.InvalidParameters, PhoneTerms.DisconnectHostLost)]
    [InlineData(ClientDisconnectReason.VERSION_MISMATCH, ZNetResultType.NoConnection, PhoneTerms.DisconnectVersionMismatch)]
    [InlineData((ClientDisconnectReason)99, ZNetResultType.Success, null)]
    public void A_client_that_failed_to_start_has_a_text_and_unknown_reasons_have_none(ClientDisconnectReason reason, ZNetResultType result, string? term) =>
        Assert.Equal(term, HomeMobileScreen.DisconnectTerm(reason, new ZNetResult(result)));

    [Fact]
    public void Buttons_follow_the_fields_an_unknown_code_shows_its_dialog_on_the_join_form_and_a_Portuguese_phone_reads_Portuguese()
    {
        using var rig = new PhoneRig(seed: 2110);
        var phone = rig.AddPhone("Portuguese");
        var home = phone.Screens!.Home;
        // A first session opens on the onboarding, so it has to be finished before the form can be
        // used.
        rig.FinishOnboarding(phone);
        (bool join, bool qr) Buttons() => phone.Run(() => (home.JoinGameButton!.Interactable, home.OpenQrReaderButton!.Interactable));

        // The expected pair is (Join, QR). A two-letter nickname turns both off. With "Ali" the QR
        // button is on even for the short code "ABC", while Join waits for a fourth character; six
        // characters are accepted too.
        foreach (var (nickname, code, expected) in new[]
                 {
                     ("Al", "ABCD", (false, false)), ("Ali", "ABC", (false, true)), ("Ali", "ABCD", (true, true)), ("Ali", "ABCDEF", (true, true)),
                 })
        {
            phone.Run(() =>
            {
                home.NicknameInputField!.Text = nickname;
                home.GameCodeInputField!.Text = code;
            });
            Assert.Equal(expected, Buttons());
        }
        Assert.Equal("Entrar", phone.Run(() => home.JoinGameButton!.GetComponentInChildren<Lounge.Engine.UI.Typography.Text>()!.Content));

        // "ZZZZ" has a valid length, so the refusal comes from looking the room up and not from
        // the form's own check.
        phone.Run(() => home.GameCodeInputField!.Text = "ZZZZ");
        phone.Run(home.JoinLobby);
        // The answer to the join takes some frames, so the test waits for the modal count to reach
        // one.
        rig.Harness.RunUntilOrFail(() => phone.Run(() => ZelkScreenController.DoesInstanceExist()!.ActiveModalWindowsCount == 1), "the error dialog");
        var dialog = phone.Run(() => (CustomDialogModalScreen)ZelkScreenController.DoesInstanceExist()!.ActiveModalScreen!);
        Assert.Equal("Sala não encontrada", phone.Run(() => dialog.Title!.Content));
        // Both buttons must be usable again after the refusal, or the player could not try another
        // code.
        Assert.Equal((true, true), Buttons());
        Assert.True(phone.Device.Log.Contains(string.Format(HomeMobileScreen.NotFoundWarning, "ZZZZ"), Lounge.Engine.Logging.LogLevel.Warning));
        // The refused code leaves the player on the join form (a first session), not on the onboarding's first page.
        Assert.False(phone.Run(() => phone.Screens!.Onboarding.ScreenIsVisible));
        // The canvas group is checked too, since a screen can count as visible while it is still
        // faded out or ignores input.
        Assert.Equal((1f, true), phone.Run(() => (home.HomeScreenMainCanvasGroup!.Alpha, home.HomeScreenMainCanvasGroup.Interactable)));
        Assert.Equal(("Ali", "ZZZZ"), phone.Run(() => (home.NicknameInputField!.Text, home.GameCodeInputField!.Text)));
    }

    /// <summary>
    /// The host's process dies in the room: its online services go with it and its device sends nothing more. The
    /// phone says that the host closed the room and is back on the join form with its nickname.
    /// </summary>
    [Fact]
    public void A_phone_whose_host_is_killed_says_the_host_closed_the_room_and_shows_the_join_form_with_its_nickname()
    {
        using var rig = new PhoneRig(seed: 2130);
        // Disposed by hand further down to end the services, and again by using at the end of the
        // test, so Dispose has to bear a second call.
        using var server = rig.ServeOnlineServices();
        var phone = rig.AddPhone();
        // The phone must be pointed at the served services before it joins, because the join goes
        // through them.
        PhoneRig.UseServedServices(phone, server);
        rig.Join(phone, "Bia");
        var s = phone.Screens!;
        var raised = new List<object?[]>();
        phone.Run(() => s.Home.OnLobbyExit += raised.Add);
        var onboardingSeen = false;

        // The host is abandoned, not stopped, so no farewell reaches the phone and it has to
        // notice the loss itself. That is why the wait below allows 3000 frames.
        rig.Harness.Abandon(rig.Host.Device);
        server.Dispose();
        rig.Harness.RunUntilOrFail(() =>
        {
            // Sampled on each polled frame and latched with |=, so an onboarding that flashes up
            // and closes before the dialog is still caught.
            onboardingSeen |= phone.Run(() => s.Onboarding.ScreenIsVisible);
            return phone.Run(() => ZelkScreenController.DoesInstanceExist()!.ActiveModalWindowsCount == 1);
        }, "the room-closed dialog", maxFrames: 3000);

        var dialog = phone.Run(() => (CustomDialogModalScreen)ZelkScreenController.DoesInstanceExist()!.ActiveModalScreen!);
        Assert.Equal(("Room closed", "The host closed the room."), phone.Run(() => (dialog.Title!.Content, dialog.Description!.Content)));
        Assert.Equal(["The host closed the room."], raised.Single());
        Assert.False(onboardingSeen, "the phone went through the onboarding");
        Assert.True(phone.Run(() => s.Home.ScreenIsVisible));
        Assert.Equal((1f, true), phone.Run(() => (s.Home.HomeScreenMainCanvasGroup!.Alpha, s.Home.HomeScreenMainCanvasGroup.Interactable)));
        Assert.Equal("Bia", phone.Run(() => s.Home.NicknameInputField!.Text));
        // The logged result is InvalidParameters, which DisconnectTerm maps to the host-lost term
        // when no reason is stored.
        Assert.True(phone.Device.Log.Contains(string.Format(HomeMobileScreen.HostLostLog, "InvalidParameters"), Lounge.Engine.Logging.LogLevel.Info));
    }

    [Fact]
    public void A_rename_in_the_room_on_a_first_session_leaves_the_rooms_screens_up_without_the_onboarding()
    {
        using var rig = new PhoneRig(seed: 2120);
        var phone = rig.AddPhone();
        rig.Join(phone, "Bia");
        var s = phone.Screens!;
        phone.Run(() =>
        {
            // The text is set without a change event, so the rename comes from the confirm handler
            // called next.
            s.Configuration.NicknameInputField!.SetTextWithoutNotify("Bianca");
            s.Configuration.OnDialog_ConfirmNickNamePressed();
        });
        // Gives a wrongly opened screen time to appear before the checks that none did.
        rig.Harness.RunFrames(5);

        Assert.False(phone.Run(() => s.Onboarding.ScreenIsVisible));
        Assert.False(phone.Run(() => s.Home.ScreenIsVisible));
        Assert.Equal("Bianca", phone.Run(() => s.Home.NicknameInputField!.Text));
    }
}

/// <summary>A deep-link controller that only keeps the links handed to it.</summary>
public sealed class PlainDeepLinkController : Lounge.Services.Links.ADeepLinkController
{
    public override void HandleDeepLinkReceived(string url, IReadOnlyDictionary<string, string> parameters) { }

    /// <summary>
    /// Reports failure and leaves the callback uninvoked, so a caller must not wait for it.
    /// </summary>
    public override bool TryCreateShortTrackingLink(string baseTrackingLink, string fullTrackingLink, string? referrerName, string? referrerId,
        Lounge.Services.Links.DeepLinkChannel channel, Dictionary<string, string?> customParameters, Lounge.Services.Links.ShortLinkCreatedEventHandler callback) => false;
}

public sealed class InviteLinkTests
{
    [Fact]
    public void An_invite_link_joins_once_and_a_link_arriving_in_a_room_starts_no_second_join()
    {
        using var rig = new PhoneRig(seed: 2601);
        var phone = rig.AddPhone();
        // Created inside phone.Run so that the component belongs to the phone's runtime and not to
        // the host's.
        var links = phone.Run(() => new Lounge.Engine.GameObject("links").AddComponent<PlainDeepLinkController>());
        rig.FinishOnboarding(phone);
        // The link brings a room code but no name, so the nickname has to be in the field before
        // the link arrives.
        rig.Type(phone, phone.Screens!.Home.NicknameInputField!, "Duda");

        phone.Run(() => links.SetDeepLinkUrl($"https://play.example/join?lobby={rig.Code}", parseParameters: true));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => rig.Host.Registry.PlayersData.Values.Any(p => p.PlayerName == "Duda")), "Duda joined by the link");
        rig.SettleOverlays();

        // A second link while in the room: the code is taken but no join starts.
        phone.Run(() => links.SetDeepLinkUrl("https://play.example/join?lobby=WXYZ", parseParameters: true));
        // Thirty frames give a mistaken second join time to show in the three checks below.
        rig.Harness.RunFrames(30);
        Assert.True(phone.Run(() => Lounge.Net.ZNetNetworkController.IsClient));
        Assert.Equal(rig.Code, phone.Run(() => phone.Stack.Lobby.LobbyId));
        Assert.Single(rig.Host.Run(() => rig.Host.Registry.PlayersData.Values.ToArray()));

        // The first link is never acted upon again in the run.
        Assert.False(phone.Run(() =>
        {
            // The link is set and asked about in one Run, with no frame step between, so the
            // returned value answers for this link.
            links.SetDeepLinkUrl($"https://play.example/join?lobby={rig.Code}", parseParameters: true);
            return phone.Screens.Home.TryHandleDeepLink();
        }));
    }
}
