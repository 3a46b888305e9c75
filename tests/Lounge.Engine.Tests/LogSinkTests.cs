/*
 * Tests logging from three sides: the encoding of the file sink, what a throwing sink does to its
 * neighbours and to the device, and how LogText quotes and cuts outside text. The file test writes
 * entries straight to a sink and reads the file back, while the failure test drives whole devices,
 * whose logged exceptions reach the sinks. The quoting tests call LogText directly, without a sink
 * or a device. Console.Error is shared by the process, so the test that redirects it puts it back
 * in finally blocks.
 */
using System.Text;
using Lounge.Engine.Logging;

namespace Lounge.Engine.Tests;

public sealed class LogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case a folder of its
    /// own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lounge-log-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that write no file never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static LogEntry Entry(string message) => new(LogLevel.Warning, message, null, 0, 0);

    [Fact]
    public void A_lone_surrogate_is_written_as_a_replacement_and_every_later_line_still_reaches_the_file()
    {
        // The test doesn't create the "logs" folder, so the sink has to.
        var path = Path.Combine(_folder, "logs", "device.log");
        // The sink is closed at the end of this block, before the file is read back.
        using (var sink = new FileLogSink(path))
        {
            sink.Write(Entry("before"));
            sink.Write(Entry(new string('A', 199) + "\uD83D"));
            sink.Write(Entry("after"));
        }
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(new string('A', 199) + "\uFFFD", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("after", lines[2], StringComparison.Ordinal);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls;

        public void Write(LogEntry entry)
        {
            // Counted before the throw, so a failed write still shows in Calls.
            Calls++;
            throw new IOException("disk gone");
        }
    }

    [Fact]
    public void A_sink_that_throws_stops_neither_the_other_sinks_nor_the_device_frame()
    {
        var memory = new MemoryLogSink();
        var throwing = new ThrowingSink();
        // The throwing sink comes first, so the memory sink gets an entry only if the composite
        // carries on past the exception.
        var device = new DeviceRuntime(new DeviceOptions { LogSink = new CompositeLogSink(throwing, memory), Clock = new ManualClock() });
        var frames = 0;
        device.AddFrameHook(FramePhase.BeforeUpdate, () =>
        {
            // Raised before the throw: a count of 2 proves the hook still runs in the step after
            // its first failure.
            frames++;
            throw new InvalidOperationException("a failing step");
        });
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            device.Step();
            device.Step();
        }
        finally
        {
            Console.SetError(error);
        }
        Assert.Equal(2, frames);
        Assert.Equal(2, memory.At(LogLevel.Exception).Count);
        Assert.Equal(2, throwing.Calls);
        // Reported once, however often it fails.
        Assert.Single(captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("ThrowingSink", StringComparison.Ordinal));

        // With no composite in between, the device itself faces the exception. There is no
        // assertion: the test fails if Run lets the exception out.
        var alone = new DeviceRuntime(new DeviceOptions { LogSink = throwing, Clock = new ManualClock() });
        Console.SetError(TextWriter.Null);
        try
        {
            alone.Run(() => Log.Error("no sink left"));
        }
        finally
        {
            Console.SetError(error);
        }
    }

    [Theory]
    [InlineData("plain", 200, "\"plain\"")]
    [InlineData("two\nlines", 200, "\"two\\nlines\"")]
    [InlineData("[  1.000] ERROR forged\r\n", 200, "\"[  1.000] ERROR forged\\r\\n\"")]
    [InlineData("tab\tquote\"back\\slash", 200, "\"tab\\tquote\\\"back\\\\slash\"")]
    [InlineData("bell\u0007 nel\u0085 ls\u2028", 200, "\"bell\\u0007 nel\\u0085 ls\\u2028\"")]
    [InlineData("name\u202Egnp.exe", 200, "\"name\\u202egnp.exe\"")]
    [InlineData("\u202A\u202B\u202C\u202D \u2066\u2067\u2068\u2069 \u200E\u200F\u061C", 200,
        "\"\\u202a\\u202b\\u202c\\u202d \\u2066\\u2067\\u2068\\u2069 \\u200e\\u200f\\u061c\"")]
    [InlineData("\u001b[31mred\u001b[0m", 200, "\"\\u001b[31mred\\u001b[0m\"")]
    [InlineData("abcdef", 3, "\"abc\"… (6 chars)")]
    [InlineData("ab\uD83D\uDE00cd", 3, "\"ab\"… (6 chars)")]
    [InlineData("ab\uD83D\uDE00cd", 4, "\"ab\uD83D\uDE00\"… (6 chars)")]
    [InlineData(null, 200, "null")]
    public void Outside_text_is_quoted_escaped_and_cut_without_splitting_a_pair(string? text, int max, string expected)
    {
        // The strict encoder in the last assertion throws on a lone surrogate, so a split pair
        // fails there even if the strings matched.
        var quoted = LogText.Quote(text, max);
        Assert.Equal(expected, quoted);
        Assert.DoesNotContain('\n', quoted);
        Assert.DoesNotContain('\r', quoted);
        // What goes to a sink is always valid UTF-16.
        Assert.Equal(quoted, Encoding.UTF8.GetString(new UTF8Encoding(false, true).GetBytes(quoted)));
    }

    [Fact]
    public void Cutting_at_any_length_never_leaves_half_a_pair()
    {
        // 150 chars in groups of three: a limit of 2, 5, 8 and so on lands inside a pair.
        var text = string.Concat(Enumerable.Repeat("a\uD83D\uDE00", 50));
        for (var max = 0; max <= text.Length + 1; max++)
        {
            var cut = LogText.Cut(text, max);
            Assert.True(cut.Length <= max);
            // A limit of 0 gives an empty string, which has no last char to look at.
            Assert.True(cut.Length == 0 || !char.IsHighSurrogate(cut[^1]), $"length {max}");
        }
        // Test data cannot carry a lone surrogate through discovery: checked here.
        Assert.Equal("\"lone \\udc00 high \\ud83d\"", LogText.Quote("lone \uDC00 high \uD83D"));
    }
}
