/*
 * Collects entries in a list guarded by one lock; At and Contains search the copy that Entries
 * returns, so they take no lock themselves.
 */
namespace Lounge.Engine.Logging;

/// <summary>Keeps every entry in memory, for tests to inspect.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _lock = new();

    public void Write(LogEntry entry)
    {
        lock (_lock) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        // Copied under the lock, so a caller can enumerate the result while other threads write.
        get { lock (_lock) return _entries.ToArray(); }
    }

    public IReadOnlyList<LogEntry> At(LogLevel level) => Entries.Where(e => e.Level == level).ToArray();

    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lock) _entries.Clear();
    }
}
