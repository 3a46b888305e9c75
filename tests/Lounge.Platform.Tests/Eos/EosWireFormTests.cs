/*
 * Each case in Bodies is encoded by EosWire inside a request with id 7, and the text is compared
 * with what System.Text.Json produces for the same envelope through a reflection resolver. The
 * frame is then decoded and its body rebuilt as the same type, so a value lost on the way back
 * fails the case just as a changed name, order or escape on the way out does.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Lounge.Platform.Eos.Wire;
namespace Lounge.Platform.Tests.Eos;

/// <summary>Frames encoded through build-time metadata are byte for byte what reflection made of them.</summary>
public sealed class EosWireFormTests
{
    /// <summary>
    /// Starting from a copy of EosWire.Json leaves the resolver as the difference between the two
    /// sides.
    /// </summary>
    private static readonly JsonSerializerOptions ByReflection = new(EosWire.Json) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// The accented letter, quotes and angle brackets exercise string escaping; the attributes each
    /// fill a different value slot.
    /// </summary>
    private static readonly EosLobbyMessages.Snapshot Lobby = new("lobby-1", "owner", 8, "bucket", 1, true, false, true, false, true, false,
        ["owner", "m\u00e9mber"], [new("k", 1, Bool: true), new("n", 0, Int: -5), new("d", 1, Double: 0.1), new("s", 0, String: "\"<x>\"")]);

    public static TheoryData<string, object> Bodies => new()
    {
        { EosKinds.LobbyCreate, new EosLobbyMessages.Create("u", 4, 2, true, false, null, true, false, "l", true, false, true, [1, 2]) },
        { EosKinds.LobbyUpdate, new EosLobbyMessages.Update("u", "l", [new("a", 1, Int: long.MaxValue), new("b", 0)]) },
        { EosKinds.Reply, new EosLobbyMessages.MemberNotice("u", "l", "t", 3, Lobby) },
        { EosKinds.Reply, new EosLobbyMessages.Answer("l", Lobby) },
        { EosKinds.P2PSend, new EosP2PMessage("a", "b", "sock", 3, [0, 1, 255], 2) },
        { EosKinds.ConnectLogin, new EosMessages.ConnectLogin(1, "tok", null) },
        { EosKinds.AuthLogin, new EosMessages.AuthLogin(2, "id", "tok", 3, 4) },
        { EosKinds.Reply, new EosMessages.Empty() },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_frame_keeps_its_wire_form(string kind, object body)
    {
        var frame = EosWire.Encode(EosWire.Request(7, kind, body));
        var reflected = JsonSerializer.SerializeToUtf8Bytes(
            new EosEnvelope { Id = 7, Kind = kind, Body = JsonSerializer.SerializeToElement(body, body.GetType(), ByReflection) }, ByReflection);

        Assert.Equal(System.Text.Encoding.UTF8.GetString(reflected), System.Text.Encoding.UTF8.GetString(frame));
        var decoded = EosWire.Decode(frame);
        // Comparing JSON text spares the bodies from needing value equality, which collections
        // such as [1, 2] lack.
        Assert.Equal(JsonSerializer.Serialize(body, body.GetType(), ByReflection),
            JsonSerializer.Serialize(decoded.Body!.Value.Deserialize(body.GetType(), EosWire.Json), body.GetType(), ByReflection));
    }
}
