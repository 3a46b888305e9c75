/*
 * Checks when the sample lobby panel is shown and accepts input as a device makes, joins, fails to
 * join and leaves a lobby. A LobbyRig supplies a host and a phone, each with its own panel, and
 * the buttons are invoked as a user's click would. Lobby work finishes over later frames, so each
 * step waits for the lobby state or a recorded event before it reads the panel.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Games.Arena.Sample;
using Lounge.Tests.Net.Eos;

namespace Lounge.Tests.Games.Arena.Sample;

public sealed class SampleLobbyManagerScreenTests
{
    /// <summary>
    /// The panel is built inside the device's Run, then two frames pass so that its start-up work
    /// is done before a test reads it.
    /// </summary>
    private static SampleLobbyManagerScreen Panel(LobbyRig rig, LobbyDevice device)
    {
        var panel = device.Run(() => SampleLobbyManagerScreen.Build(new GameObject("SampleLobbyRoot").Transform));
        rig.Harness.RunFrames(2);
        return panel;
    }

    /// <summary>
    /// Both flags are read in a single Run, so they describe the same moment.
    /// </summary>
    private static (bool Visible, bool Interactable) State(LobbyDevice device, SampleLobbyManagerScreen panel) =>
        device.Run(() => (panel.IsVisible, panel.IsInteractable));

    [Fact]
    public void The_panel_hides_while_a_lobby_is_joined_shows_after_a_failed_join_or_a_leave_and_joins_codes_trimmed_in_upper_case()
    {
        using var rig = new LobbyRig(seed: 4401);
        var host = rig.Add("host", phone: false);
        var hostPanel = Panel(rig, host);
        Assert.Equal((true, true), State(host, hostPanel));
        host.Run(() => hostPanel._hostButton!.OnClick.Invoke());
        // No input while the creation runs.
        Assert.Equal((true, false), State(host, hostPanel));
        rig.Harness.RunUntilOrFail(() => host.Lobby.JoinedLobby && !State(host, hostPanel).Visible, "the host's lobby made");
        var code = host.Lobby.LobbyId!;
        Assert.True(host.Device.Log.Contains("[SampleLobbyManagerScreen.OnLobbyJoined] Success: True", LogLevel.Info));

        var phone = rig.Add("phone", phone: true);
        var phonePanel = Panel(rig, phone);
        phone.Run(() =>
        {
            // The padded lower-case text must come back as ZZZZ in the field itself, and the same
            // cleaned code must appear in the join event.
            phonePanel._roomInputField!.Text = " zzzz ";
            phonePanel._joinButton!.OnClick.Invoke();
        });
        Assert.Equal("ZZZZ", phone.Run(() => phonePanel._roomInputField!.Text));
        rig.Harness.RunUntilOrFail(() => phone.Events.Contains("joined ZZZZ False NotFound"), "the failed join");
        // A failed join leaves the panel usable, so the second attempt below can use the same
        // field and button.
        Assert.Equal((true, true), State(phone, phonePanel));

        phone.Run(() =>
        {
            // The real code is changed to lower case and padded, so the join works only if the
            // panel restores it first.
            phonePanel._roomInputField!.Text = "  " + code.ToLowerInvariant() + " ";
            phonePanel._joinButton!.OnClick.Invoke();
        });
        Assert.Equal(code, phone.Run(() => phonePanel._roomInputField!.Text));
        rig.Harness.RunUntilOrFail(() => phone.Lobby.JoinedLobby && phone.Network.IsClientStarted, "the phone in the host's lobby");
        Assert.False(State(phone, phonePanel).Visible);
        // A panel made while a lobby is joined starts hidden.
        var later = Panel(rig, phone);
        Assert.Equal((false, false), State(phone, later));

        // The phone leaves by losing its network connection, not through a panel button. The panel
        // must therefore react to the lobby's exit event.
        phone.Run(() => phone.Network.ClientManager.StopConnection());
        rig.Harness.RunUntilOrFail(() => phone.Events.Contains($"exited {code} True Success"), "the phone left");
        Assert.Equal((true, true), State(phone, phonePanel));
        Assert.True(phone.Device.Log.Contains("[SampleLobbyManagerScreen.OnLobbyExited] Success: True", LogLevel.Info));
    }
}
