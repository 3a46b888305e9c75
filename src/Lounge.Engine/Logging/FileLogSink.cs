namespace Lounge.Engine.Logging;

/// <summary>Appends entries to a text file, flushing each line so a crash loses nothing already logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Lock _lock = new();

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }

    public void Write(LogEntry entry)
    {
        lock (_lock) _writer.WriteLine(entry.ToString());
    }

    public void Dispose()
    {
        lock (_lock) _writer.Dispose();
    }
}
