/*
 * Checks that log text keeps a decimal point whatever the thread's culture, once through
 * LogEntry.ToString and once through the format arguments of Log.Info inside a running device.
 */
using System.Globalization;
using Lounge.Engine.Logging;

namespace Lounge.Engine.Tests;

public sealed class LogCultureTests
{
    [Theory]
    [InlineData("pt-BR")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void Log_lines_read_the_same_under_every_culture(string culture)
    {
        // CurrentCulture outlives the test on its thread, so the finally block puts it back even
        // when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // pt-BR and de-DE write a decimal comma: culture-bound formatting would give 0,017
            // here.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var line = new LogEntry(LogLevel.Info, "x", null, 1, 0.017).ToString();
            Assert.Equal("[    0.017] INFO x", line);

            var sink = new MemoryLogSink();
            using var device = new DeviceRuntime(new DeviceOptions { Name = "culture", Clock = new ManualClock(), LogSink = sink });
            device.Run(() => Log.Info("{0:F3} {1}", 1.5f, 2.25));
            Assert.Contains(sink.Entries, e => e.Message == "1.500 2.25");
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
