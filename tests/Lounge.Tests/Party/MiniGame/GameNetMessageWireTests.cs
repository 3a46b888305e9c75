/*
 * Fixes the exact bytes and JSON that hosts and phones exchange during a mini game, so that a
 * change of format shows up as a failing test. Network structs are written to hex and compared
 * with golden strings, and are also read back and compared by value. The JSON payloads carried
 * inside those structs are checked separately, in both directions, including text that must be
 * refused.
 */
using Lounge.Party.MiniGame;
using Lounge.Services.Backend;
using Lounge.TestSupport;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Wire;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Tests.Party.MiniGame;

public sealed class GameNetMessageWireTests
{
    private static string Bytes<T>(T message) where T : INetMessage<T>
    {
        var writer = new NetWriter();
        T.Write(writer, message);
        return Convert.ToHexString(writer.Written);
    }

    private static T RoundTrip<T>(T message) where T : INetMessage<T>
    {
        var writer = new NetWriter();
        T.Write(writer, message);
        var reader = new NetReader(writer.Written);
        return T.Read(ref reader);
    }

    /// <summary>
    /// The rows fit zigzag variable-length integers, with a string written as its UTF-8 byte count
    /// followed by the bytes. "abc" has length 3, which becomes 06 and then 616263; null is written
    /// as length -1, which becomes 01, and an empty string as 00, so the two stay distinct. The
    /// length counts bytes, not characters: "é" gives 04 and C3A9. The number 64 becomes 128 and
    /// needs two bytes, 8001. The structs without fields write nothing.
    /// </summary>
    public static TheoryData<string, string> Golden => new()
    {
        { Bytes(new OpenScreenNetMessage("abc", null)), "0661626301" },
        { Bytes(new OpenScreenNetMessage("abc", "")), "0661626300" },
        { Bytes(new OpenScreenNetMessage("TapScreen", "{\"i\":3}")), "1254617053637265656E0E7B2269223A337D" },
        { Bytes(new UpdateScreenNetMessage(0, "")), "0000" },
        { Bytes(new UpdateScreenNetMessage(-1, "é")), "0104C3A9" },
        { Bytes(new UpdateScreenNetMessage(64, null)), "800101" },
        { Bytes(default(CloseScreenNetMessage)), "" },
        { Bytes(default(OpenLeaderControllerNetMessage)), "" },
        { Bytes(new GameEventOnHostNetMessage((int)HostEvent.GameWinner, "abc", "")), "0A0661626300" },
        { Bytes(new GameEventOnHostNetMessage((int)HostEvent.GameStart, null, null)), "020101" },
        { Bytes(new GameEventToServerNetMsg((int)PauseScreenMessage.PauseGame, "{\"l\":null}")), "C0B802147B226C223A6E756C6C7D" },
        { Bytes(new GameEventToServerNetMsg(10000, null)), "A09C0101" },
        { Bytes(new GameEventToServerNetMsg(-1, "abc")), "0106616263" },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void Game_network_messages_have_their_golden_bytes(string actual, string expected)
    {
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Every_struct_reads_back_what_was_written_negative_numbers_and_multi_byte_text_included()
    {
        Assert.Equal(new OpenScreenNetMessage("Écran", null), RoundTrip(new OpenScreenNetMessage("Écran", null)));
        Assert.Equal(new UpdateScreenNetMessage(-5, ""), RoundTrip(new UpdateScreenNetMessage(-5, "")));
        Assert.Equal(new GameEventToServerNetMsg(-1, "{}"), RoundTrip(new GameEventToServerNetMsg(-1, "{}")));
        var host = RoundTrip(new GameEventOnHostNetMessage(3, "Zariz", "Steam"));
        Assert.Equal((HostEvent.RoundFinish, Store.Steam), (host.HostEventEnum, host.HostStoreEnum));
        // A store name that is a bare number gives NotSpecified, as null does, although enum
        // parsing in .NET would normally accept numeric text.
        Assert.Equal(Store.NotSpecified, new GameEventOnHostNetMessage(0, null, "12").HostStoreEnum);
        Assert.Equal(Store.NotSpecified, new GameEventOnHostNetMessage(0, null, null).HostStoreEnum);
    }

    /// <summary>
    /// An absent key is not an error: "{}" and the wrongly cased "I" both succeed with 0, and
    /// unknown keys are ignored. Text that is no JSON, a value of the wrong type, the literal null,
    /// and empty or null input fail, giving the default record and exactly one logged error.
    /// </summary>
    [Theory]
    [InlineData("{}", true, 0)]
    [InlineData("{\"i\":3}", true, 3)]
    [InlineData("{\"i\":3,\"x\":[1,2]}", true, 3)]
    [InlineData("{\"I\":3}", true, 0)]
    [InlineData("not json", false, 0)]
    [InlineData("{\"i\":\"3\"}", false, 0)]
    [InlineData("{\"i\":3.5}", false, 0)]
    [InlineData("null", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void FromJson_answers_the_record_or_logs_and_gives_the_default(string? json, bool ok, int value)
    {
        using var harness = new DeviceHarness(seed: 1722);
        var device = harness.AddHost();
        // Tuple elements are evaluated from left to right, so r has been assigned by the call
        // before it is read.
        var (parsed, record) = device.Run(() => (json.FromJson(out ScreenDataIntegerPayload r), r));
        Assert.Equal((ok, value), (parsed, record.Value));
        Assert.Equal(ok ? 0 : 1, device.Errors.Count(e => e.Message.StartsWith("[ScreenDataIntegerPayload.FromJson] Aborting: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Payload_records_write_compact_json_under_their_keys()
    {
        Assert.Equal("{\"b\":true}", ScreenDataPayloadExtensions.ToJson(new ScreenDataBooleanPayload(true)));
        Assert.Equal("{\"i\":3}", ScreenDataPayloadExtensions.ToJson(new ScreenDataIntegerPayload(3)));
        Assert.Equal("{\"s\":0.5}", ScreenDataPayloadExtensions.ToJson(new ScreenDataSinglePayload(0.5f)));
        // A null field is still written under its key, whereas a null record, as in the last line,
        // gives a null string and not the text "null".
        Assert.Equal("{\"l\":null}", ScreenDataPayloadExtensions.ToJson(new PauseGameMessage(null)));
        Assert.Equal("{\"l\":\"p-1\"}", ScreenDataPayloadExtensions.ToJson(new PauseGameMessage("p-1")));
        Assert.Null(ScreenDataPayloadExtensions.ToJson(null));
    }
}
