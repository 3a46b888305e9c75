/*
 * Gives tests two ways to send a phone's event: an object through the client controller, or text
 * put directly into the network message.
 */
using Lounge.Tests.Party.MiniGame.TapGame;
using Lounge.Party.MiniGame.Phone;
using Lounge.Party.MiniGame.Wire;

namespace Lounge.Tests.Games.Word.Dededuzaz;

/// <summary>A phone's stand-in screen: records the host's orders and sends events.</summary>
public sealed class PunchlinePhoneProbe : OrderRecordingScreen
{
    public static void Send(int eventId, object? payload) => ClientMiniGameController.Instance!.SendEventToServer(eventId, payload);

    /// <summary>
    /// Skips the controller, so malformed JSON can reach the host unchanged.
    /// </summary>
    public static void SendRaw(int eventId, string? payload) =>
        Lounge.Net.ZNetNetworkController.Instance!.BroadcastFromClientToServer(new GameEventToServerNetMsg(eventId, payload));
}
