/*
 * Pins down the byte format that NetWriter produces and NetReader accepts. Most tests compare
 * written bytes with literal arrays and read them back, so a change on either side shows up even
 * if the two still agree with each other. Others feed malformed input and expect
 * WireFormatException, or check that the writer refuses such values with ArgumentException. The
 * last test covers message ids and registration.
 */
using System.Numerics;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Tests.Networking;

public sealed class WireEncodingTests
{
    private static byte[] Write(Action<NetWriter> write)
    {
        var w = new NetWriter();
        write(w);
        return w.ToArray();
    }

    /// <summary>
    /// Zigzag maps n to 2n, or to -2n-1 when negative, so small numbers of either sign stay short.
    /// The result is cut into groups of seven bits, lowest first, with the top bit set while more
    /// follow. 300 becomes 600, whose low seven bits are 0x58, written as 0xD8, and 600 &gt;&gt; 7
    /// leaves 0x04. -300 becomes 599 and differs in the first byte only, 0xD7.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(-1, new byte[] { 0x01 })]
    [InlineData(1, new byte[] { 0x02 })]
    [InlineData(-2, new byte[] { 0x03 })]
    [InlineData(2, new byte[] { 0x04 })]
    [InlineData(5, new byte[] { 0x0A })]
    [InlineData(64, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xD8, 0x04 })]
    [InlineData(-300, new byte[] { 0xD7, 0x04 })]
    [InlineData(10000, new byte[] { 0xA0, 0x9C, 0x01 })]
    [InlineData(20000, new byte[] { 0xC0, 0xB8, 0x02 })]
    [InlineData(17, new byte[] { 0x22 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x02 })]
    [InlineData(int.MaxValue, new byte[] { 0xFE, 0xFF, 0xFF, 0xFF, 0x0F })]
    [InlineData(int.MinValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void Int32_is_a_zigzag_varint(int value, byte[] bytes)
    {
        Assert.Equal(bytes, Write(w => w.WriteInt32(value)));
        var r = new NetReader(bytes);
        Assert.Equal(value, r.ReadInt32());
        // Throws if bytes are left, so the value must have used up the whole array.
        r.EnsureEnd();
    }

    /// <summary>
    /// The length is a zigzag varint as well: 3 bytes give 0x06. Null is written as length -1,
    /// which is 0x01, and so stays distinct from the empty string's 0x00. The count is of bytes,
    /// not characters: "é" takes two and starts with 0x04.
    /// </summary>
    public static TheoryData<string?, byte[]> Strings => new()
    {
        { null, [0x01] },
        { "", [0x00] },
        { "abc", [0x06, 0x61, 0x62, 0x63] },
        { "é", [0x04, 0xC3, 0xA9] },
        { "日本", [0x0C, 0xE6, 0x97, 0xA5, 0xE6, 0x9C, 0xAC] },
        { "😀", [0x08, 0xF0, 0x9F, 0x98, 0x80] },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_are_their_utf8_byte_count_then_the_bytes(string? text, byte[] bytes)
    {
        Assert.Equal(bytes, Write(w => w.WriteString(text)));
        var r = new NetReader(bytes);
        Assert.Equal(text, r.ReadString());
        r.EnsureEnd();
    }

    [Fact]
    public void Bool_is_one_byte_and_only_0x01_reads_true()
    {
        Assert.Equal(new byte[] { 0x01, 0x00 }, Write(w => { w.WriteBool(true); w.WriteBool(false); }));
        // 0x02 and 0xFF are read as false, not rejected.
        var r = new NetReader([0x01, 0x00, 0x02, 0xFF]);
        Assert.Equal([true, false, false, false], new[] { r.ReadBool(), r.ReadBool(), r.ReadBool(), r.ReadBool() });
    }

    [Fact]
    public void Fields_follow_each_other_with_nothing_between()
    {
        // A screen-opening message: name "abc", payload none; then the same with an empty payload.
        Assert.Equal(new byte[] { 0x06, 0x61, 0x62, 0x63, 0x01 }, Write(w => { w.WriteString("abc"); w.WriteString(null); }));
        Assert.Equal(new byte[] { 0x06, 0x61, 0x62, 0x63, 0x00 }, Write(w => { w.WriteString("abc"); w.WriteString(""); }));
        Assert.Equal(new byte[] { 0x00, 0x00 }, Write(w => { w.WriteInt32(0); w.WriteString(""); }));
    }

    [Fact]
    public void Other_value_encodings_round_trip()
    {
        // A UInt16 has a fixed two bytes, low byte first, unlike the varint integers.
        Assert.Equal(new byte[] { 0x34, 0x12 }, Write(w => w.WriteUInt16(0x1234)));
        // A colour takes one byte per channel, in hundredths: 0.5 becomes 50.
        Assert.Equal(new byte[] { 100, 50, 25, 100 }, Write(w => w.WriteColor(new Vector4(1f, 0.5f, 0.25f, 1f))));
        var bytes = Write(w =>
        {
            w.WriteInt64(long.MinValue);
            w.WriteInt64(1234567890123);
            w.WriteVector2(new Vector2(0.6f, -0.8f));
            // Hundredths lose the third decimal, so 0.333 comes back as 0.33. 2.55 becomes 255,
            // the largest value one byte can hold.
            w.WriteColor(new Vector4(0.333f, 0, 2.55f, 1));
        });
        var r = new NetReader(bytes);
        Assert.Equal(long.MinValue, r.ReadInt64());
        Assert.Equal(1234567890123, r.ReadInt64());
        Assert.Equal(new Vector2(0.6f, -0.8f), r.ReadVector2());
        Assert.Equal(new Vector4(0.33f, 0, 2.55f, 1), r.ReadColor());
        r.EnsureEnd();
    }

    /// <summary>
    /// A set top bit promises another byte, so the truncated cases end too early and the six-byte
    /// case runs on past the fifth. Four bytes supply 28 bits, which leaves room for four more in
    /// the fifth: 0x0F is its largest value and 0x1F sets a bit beyond 32.
    /// </summary>
    public static TheoryData<string, byte[]> BadInt32s => new()
    {
        { "empty", [] },
        { "truncated", [0x80] },
        { "truncated after four", [0x80, 0x80, 0x80, 0x80] },
        { "six bytes", [0x80, 0x80, 0x80, 0x80, 0x80, 0x01] },
        { "fifth byte out of range", [0xFF, 0xFF, 0xFF, 0xFF, 0x1F] },
    };

    [Theory]
    [MemberData(nameof(BadInt32s))]
    public void A_bad_int32_varint_is_rejected(string what, byte[] bytes)
    {
        // The label only tells the cases apart in the test output; this line puts the parameter to
        // use.
        Assert.NotNull(what);
        Assert.Throws<WireFormatException>(() => new NetReader(bytes).ReadInt32());
    }

    /// <summary>
    /// The first byte is the zigzag length: 0x03 is -2, where only -1 has a meaning, and 0x08
    /// announces four bytes but two follow. In the third case 0xC3 opens a two-byte character, and
    /// 0x28 cannot continue one.
    /// </summary>
    public static TheoryData<string, byte[]> BadStrings => new()
    {
        { "length below -1", [0x03] },
        { "longer than the data", [0x08, 0x61, 0x62] },
        { "invalid UTF-8", [0x04, 0xC3, 0x28] },
        { "over the bound", Write(w => w.WriteInt32(NetLimits.MaxStringBytes + 1)) },
    };

    [Theory]
    [MemberData(nameof(BadStrings))]
    public void A_bad_string_is_rejected(string what, byte[] bytes)
    {
        Assert.NotNull(what);
        Assert.Throws<WireFormatException>(() => new NetReader(bytes).ReadString());
    }

    [Fact]
    public void Writers_refuse_what_readers_would_reject()
    {
        // Each x is one byte in UTF-8, so the character count equals the byte count that the limit
        // applies to.
        Assert.Throws<ArgumentException>(() => new NetWriter().WriteString(new string('x', NetLimits.MaxStringBytes + 1)));
        // Half of a surrogate pair has no valid UTF-8 form.
        Assert.Throws<ArgumentException>(() => new NetWriter().WriteString("\uD800"));
        // The limit is inclusive: a string of exactly this size passes both ways.
        var atBound = new string('x', NetLimits.MaxStringBytes);
        var bytes = Write(w => w.WriteString(atBound));
        Assert.Equal(atBound, new NetReader(bytes).ReadString());
    }

    [Fact]
    public void Left_over_bytes_fail_the_end_check()
    {
        Assert.Throws<WireFormatException>(() =>
        {
            // 0x02 is read as 1, and the 0x00 left over makes EnsureEnd throw.
            var r = new NetReader([0x02, 0x00]);
            r.ReadInt32();
            r.EnsureEnd();
        });
    }

    [Fact]
    public void Message_ids_are_stable_hashes_of_the_wire_name()
    {
        Assert.Equal(MessageRegistry.IdOf("OnlineVersionBroadcast"), MessageRegistry.IdOf("OnlineVersionBroadcast"));
        Assert.NotEqual(MessageRegistry.IdOf("OnlineVersionBroadcast"), MessageRegistry.IdOf("ResponseBroadcast"));
        var registry = new MessageRegistry();
        registry.Register<TestMessage>();
        // Registering the same type twice is allowed and must not throw.
        registry.Register<TestMessage>();
        Assert.True(registry.IsRegistered<TestMessage>());
    }
}
