using System.Text;

namespace Lounge.Engine.Logging;

/// <summary>
/// Appends entries to a text file, flushing each line so a crash loses nothing already logged. It never throws into
/// the caller: text it cannot encode (a lone surrogate) is written as U+FFFD, and a failing write is reported once
/// on standard error.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    // Replacement fallbacks: a strict encoder throws on a lone surrogate and keeps it buffered for every later write.
    private static readonly Encoding s_encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly StreamWriter _writer;
    private readonly Lock _lock = new();
    private bool _reportedFailure;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), s_encoding) { AutoFlush = true };
        Path = path;
    }

    public string Path { get; }

    public void Write(LogEntry entry)
    {
        lock (_lock)
        {
            try
            {
                _writer.WriteLine(entry.ToString());
            }
            catch (Exception e)
            {
                if (_reportedFailure) return;
                _reportedFailure = true;
                LogSinkFailure.Report($"the log file \"{Path}\"", e);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            try
            {
                _writer.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The last flush failed; that was reported with the write.
            }
        }
    }
}
