/*
 * Tests a file sink that rotates by size, a limiter that passes a fixed number of lines per time
 * window, and nested scopes that decide which sink hears of refused outside input. The file tests
 * write numbered entries to a temporary folder and read the files back to see which lines
 * survived. The others run on a device with a manual clock and a log kept in memory, so a window
 * ends exactly when the test moves the clock.
 */
using System.Text;
using Lounge.Engine.Logging;

namespace Lounge.Engine.Tests;

/// <summary>What keeps a flood of log lines bounded: the rotating file and the rate limiter.</summary>
public sealed class LogBoundsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lounge-log-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Without a given body the length varies with i from 0 to 36 characters, so the size limit
    /// falls at different points. Entries 0, 5, 10 and so on carry an exception, whose text takes
    /// further lines, so entries of several lines are tested too.
    /// </summary>
    private static LogEntry Entry(int i, string? body = null) =>
        new(LogLevel.Error, $"line {i:D5} " + (body ?? new string('x', i % 37)), i % 5 == 0 ? new InvalidOperationException("boom " + i) : null, 0, i);

    /// <summary>Current file first, then the old ones newest first, as they lie on disk.</summary>
    private static List<string> Files(FileLogSink sink) =>
        [sink.Path, .. Enumerable.Range(1, sink.KeptFiles + 1).Select(sink.OldFile)];

    [Theory]
    [InlineData(2_000, 3, 500)]
    [InlineData(600, 1, 300)]
    [InlineData(5_000, 0, 400)]
    [InlineData(150, 2, 40)]
    public void A_full_file_moves_aside_keeping_the_newest_files_and_never_splits_or_loses_an_entry_in_them(long maxBytes, int kept, int entries)
    {
        var path = Path.Combine(_folder, "logs", "device.log");
        var written = new List<string>();
        using (var sink = new FileLogSink(path, maxBytes, kept))
        {
            for (var i = 0; i < entries; i++)
            {
                var entry = Entry(i);
                written.AddRange(entry.ToString().Split(Environment.NewLine));
                sink.Write(entry);
            }
        }
        using var probe = new FileLogSink(path, maxBytes, kept);
        var files = Files(probe);
        // Files lists one name more than may exist. With 3 kept files it gives five: the current
        // file, three old ones and a fourth old name that must not be there.
        Assert.All(files.Skip(kept + 1), f => Assert.False(File.Exists(f), f + " is past the kept files"));
        var present = files.Take(kept + 1).Where(File.Exists).ToList();
        Assert.Equal(kept + 1, present.Count);
        var keptLines = new List<string>();
        // Called as a static method because List has its own Reverse, which works in place and
        // returns nothing. Going from oldest to newest joins the lines up in the order of writing.
        foreach (var file in Enumerable.Reverse(present))
        {
            var bytes = new FileInfo(file).Length;
            var lines = File.ReadAllLines(file, Encoding.UTF8);
            // Every file starts with an entry's first line and holds whole entries within the limit.
            Assert.StartsWith("[", lines[0], StringComparison.Ordinal);
            Assert.True(bytes <= maxBytes, $"{file}: {bytes} bytes");
            keptLines.AddRange(lines);
        }
        // Oldest to newest, the kept files are exactly the last lines written, in order.
        Assert.Equal(written.TakeLast(keptLines.Count), keptLines);
        Assert.Equal(written[^1], keptLines[^1]);
    }

    [Fact]
    public void A_reopened_file_counts_what_it_already_holds_and_an_entry_over_the_limit_fills_a_file_alone()
    {
        var path = Path.Combine(_folder, "device.log");
        using (var sink = new FileLogSink(path, 1_000, 2)) sink.Write(Entry(1, new string('a', 900)));
        using (var sink = new FileLogSink(path, 1_000, 2))
        {
            // The file already holds over 900 bytes from the first sink, so this entry would take
            // it past 1,000. The sink can know that only by counting the existing bytes when it
            // opens.
            sink.Write(Entry(2, new string('b', 900)));
            Assert.Contains("aaaa", File.ReadAllText(sink.OldFile(1)), StringComparison.Ordinal);
            // Longer than the limit, and still written whole: b moves aside and c gets a file to
            // itself. The next entry then pushes c to the first old file and b to the second.
            sink.Write(Entry(3, new string('c', 3_000)));
            sink.Write(Entry(4));
            Assert.Contains("cccc", File.ReadAllText(sink.OldFile(1)), StringComparison.Ordinal);
            Assert.Contains("bbbb", File.ReadAllText(sink.OldFile(2)), StringComparison.Ordinal);
            Assert.StartsWith("[", File.ReadAllText(path), StringComparison.Ordinal);
            Assert.Contains("line 00004", File.ReadAllText(path), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_file_that_cannot_move_aside_keeps_growing_and_loses_no_line()
    {
        var path = Path.Combine(_folder, "device.log");
        using var sink = new FileLogSink(path, 200, 2);
        // A folder where the first old file should go makes every move fail.
        Directory.CreateDirectory(sink.OldFile(1));
        var error = Console.Error;
        // Console.Error belongs to the whole process, so it is silenced just for these writes and
        // put back even when one throws.
        Console.SetError(TextWriter.Null);
        try
        {
            for (var i = 0; i < 20; i++) sink.Write(Entry(i, "y"));
        }
        finally
        {
            Console.SetError(error);
        }
        // The sink is still open, so its lines must reach the file without waiting for Dispose.
        // The filter drops the exception lines of entries 0, 5, 10 and 15.
        var lines = File.ReadAllLines(path).Where(l => l.StartsWith('[')).ToArray();
        Assert.Equal(Enumerable.Range(0, 20).Select(i => $"line {i:D5} y"), lines.Select(l => l[(l.IndexOf("line", StringComparison.Ordinal))..]));
    }

    private sealed class Rig
    {
        public readonly ManualClock Clock = new();
        public readonly MemoryLogSink Log = new();
        public readonly DeviceRuntime Device;

        public Rig() => Device = new DeviceRuntime(new DeviceOptions { LogSink = Log, Clock = Clock });

        public string[] Lines => Log.Entries.Select(e => e.Message).ToArray();
    }

    [Fact]
    public void The_limiter_passes_its_allowance_per_window_then_tells_the_dropped_count_once_the_window_is_over()
    {
        var rig = new Rig();
        var limiter = new LogRateLimiter(3, 10, () => rig.Clock.Now);
        rig.Device.Run(() =>
        {
            for (var i = 0; i < 1_237; i++) limiter.Write(LogLevel.Error, "bad " + i);
        });
        Assert.Equal(["bad 0", "bad 1", "bad 2"], rig.Lines);
        Assert.Equal(1_234, limiter.Dropped);
        // 9.9 s is still inside the 10 s window, so Tick writes nothing; 0.2 s more ends it.
        rig.Clock.Advance(9.9);
        rig.Device.Run(limiter.Tick);
        Assert.Equal(3, rig.Lines.Length);
        rig.Clock.Advance(0.2);
        rig.Device.Run(limiter.Tick);
        Assert.Equal("bad 1236 (1,234 more like this in the last 10 s)", rig.Lines[^1]);
        Assert.Equal(LogLevel.Error, rig.Log.Entries[^1].Level);
        rig.Device.Run(() =>
        {
            // Nothing is pending after the summary, so neither call writes a line.
            limiter.Tick();
            limiter.Flush();
            // A new window: its own allowance, and a flush tells what was dropped so far.
            for (var i = 0; i < 5; i++) limiter.Write(LogLevel.Warning, "next " + i);
            limiter.Flush();
        });
        Assert.Equal(["next 0", "next 1", "next 2", "next 4 (2 more like this in the last 10 s)"], rig.Lines[4..]);
    }

    private sealed class CountingSink : IOutsideInputSink
    {
        public readonly List<string> Refusals = [];

        public void Refused(LogLevel level, string message) => Refusals.Add(message);
    }

    [Fact]
    public void A_refusal_goes_to_the_innermost_source_and_outside_every_source_to_the_log()
    {
        var rig = new Rig();
        var outer = new CountingSink();
        var inner = new CountingSink();
        rig.Device.Run(() =>
        {
            OutsideInput.Refused(LogLevel.Warning, "no source {0}", 1);
            using (var a = OutsideInput.From(outer))
            {
                OutsideInput.Refused(LogLevel.Error, "outer");
                using (var b = OutsideInput.From(inner))
                {
                    OutsideInput.Refused(LogLevel.Error, "inner");
                    OutsideInput.Refused(LogLevel.Error, "inner again");
                    // A refusal counts for the innermost scope only, so the outer one ends with 2,
                    // not 4.
                    Assert.Equal(2, b.RefusedCount);
                }
                OutsideInput.Refused(LogLevel.Error, "outer again");
                Assert.Equal(2, a.RefusedCount);
            }
            OutsideInput.Refused(LogLevel.Info, "after");
        });
        Assert.Equal(["outer", "outer again"], outer.Refusals);
        Assert.Equal(["inner", "inner again"], inner.Refusals);
        Assert.Equal(["no source 1", "after"], rig.Lines);
    }
}
