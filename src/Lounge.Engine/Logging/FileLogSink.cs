using System.Text;

namespace Lounge.Engine.Logging;

/// <summary>
/// Appends entries to a text file, flushing each line so a crash loses nothing already logged. It never throws into
/// the caller: text it cannot encode (a lone surrogate) is written as U+FFFD, and a failing write is reported once
/// on standard error. An entry that would take the file past <see cref="MaxBytes"/> first moves the file aside
/// ("lounge.log" to "lounge.log.1", "lounge.log.1" to "lounge.log.2", and so on up to <see cref="KeptFiles"/>, the
/// oldest dropped), so an entry is never split between two files; one entry longer than the limit fills a file alone.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size at which the file is moved aside (10 MiB).</summary>
    public const long DefaultMaxBytes = 10L << 20;

    /// <summary>Old files kept beside the current one.</summary>
    public const int DefaultKeptFiles = 3;

    // Replacement fallbacks: a strict encoder throws on a lone surrogate and keeps it buffered for every later write.
    private static readonly Encoding s_encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private static readonly int s_newLineBytes = s_encoding.GetByteCount(Environment.NewLine);

    private readonly Lock _lock = new();
    private StreamWriter? _writer;
    private long _size;
    private bool _reportedFailure;
    private bool _cannotRotate;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Path = path;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        _writer = Open();
    }

    public string Path { get; }

    public long MaxBytes { get; }

    public int KeptFiles { get; }

    /// <summary>The n-th old file (1 is the newest).</summary>
    public string OldFile(int n) => Path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Write(LogEntry entry)
    {
        var text = entry.ToString();
        lock (_lock)
        {
            try
            {
                var bytes = s_encoding.GetByteCount(text) + s_newLineBytes;
                if (_size > 0 && _size + bytes > MaxBytes && !_cannotRotate) Rotate();
                _writer ??= Open();
                _writer.WriteLine(text);
                _size += bytes;
            }
            catch (Exception e)
            {
                if (_reportedFailure) return;
                _reportedFailure = true;
                LogSinkFailure.Report($"the log file \"{Path}\"", e);
            }
        }
    }

    private StreamWriter Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = stream.Length;
        return new StreamWriter(stream, s_encoding) { AutoFlush = true };
    }

    // A folder that refuses the moves keeps the one file growing rather than losing lines; that is reported once.
    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        try
        {
            if (KeptFiles == 0)
            {
                File.Delete(Path);
            }
            else
            {
                File.Delete(OldFile(KeptFiles));
                for (var n = KeptFiles - 1; n >= 1; n--)
                {
                    if (File.Exists(OldFile(n))) File.Move(OldFile(n), OldFile(n + 1));
                }
                File.Move(Path, OldFile(1));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _cannotRotate = true;
            LogSinkFailure.Report($"moving the log file \"{Path}\" aside", e);
        }
        _writer = Open();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            try
            {
                _writer?.Dispose();
                _writer = null;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The last flush failed; that was reported with the write.
            }
        }
    }
}
