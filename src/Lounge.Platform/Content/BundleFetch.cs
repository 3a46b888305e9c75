/*
 * Carries a remote bundle from its content location to a checked file in the cache. Start queues
 * Begin, which refuses early or picks one of two paths: RunHttpAsync on a pool thread, or
 * CopyStep, which reposts itself until the source ends. Both write a temporary file, hash the
 * bytes as they pass and hand over to Commit. Finish then records the outcome, tells the device
 * and calls the waiters. The HTTP worker leaves DownloadedBytes, IsDone and Error alone: its byte
 * count crosses over in _workerBytes, its outcome in a dispatcher post.
 */
using System.Security.Cryptography;
using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Content;

/// <summary>
/// One download of one remote bundle into the cache, shared by every operation that needs the bundle meanwhile.
/// From an http(s) location the client runs on the thread pool and posts its progress to the device; from a
/// folder it copies a slice per frame. Either way the bytes go to a temporary file, are checked against the
/// catalogue's size and hash, and only then renamed into the cache.
/// </summary>
internal sealed class BundleFetch(ContentDevice device, ContentBundle bundle)
{
    private const int BufferBytes = 81920;

    private readonly List<Action<BundleFetch>> _waiters = [];
    /// <summary>
    /// Written by the HTTP worker and read in a dispatcher post, so both sides use Interlocked; a
    /// plain 64-bit access can tear in a 32-bit process.
    /// </summary>
    private long _workerBytes;
    /// <summary>
    /// 1 from the moment a progress post is claimed until it starts to run, otherwise 0.
    /// </summary>
    private int _progressPosted;

    /// <summary>
    /// Empty until Begin has chosen a location; until then Failure leaves the "from" part out of
    /// its message.
    /// </summary>
    private string _source = "";
    /// <summary>
    /// Null before the folder copy has opened its files and after it has closed them. CopyStep
    /// recognises its first step by it, Abandon a copy that needs stopping.
    /// </summary>
    private FileStream? _from;
    private FileStream? _to;
    private IncrementalHash? _hash;
    /// <summary>
    /// The folder copy's temporary file for as long as Abort must delete it; the HTTP path keeps
    /// its own in a local.
    /// </summary>
    private string? _temp;
    private byte[]? _buffer;
    private long _copied;

    public ContentBundle Bundle { get; } = bundle;

    /// <summary>Bytes arrived so far, as the main thread last heard.</summary>
    public long DownloadedBytes { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>
    /// Null while running too, so it means success only together with IsDone.
    /// </summary>
    public Exception? Error { get; private set; }

    /// <summary>Runs the waiter on the main thread when the fetch ends; at once when it has.</summary>
    public void WhenDone(Action<BundleFetch> waiter)
    {
        if (IsDone) waiter(this);
        else _waiters.Add(waiter);
    }

    public void Start() => DeferredAnswer.Post(device.Settings.LatencySeconds, Begin);

    /// <summary>Stops a folder copy of a device that is going away; an HTTP fetch stops by the device's token.</summary>
    public void Abandon()
    {
        // A fetch still waiting out its latency has nothing open and is ended by the shutdown
        // check in Begin.
        if (!IsDone && _from is not null) Abort(Failure("the content system was shut down"));
    }

    private void Begin()
    {
        if (device.IsShutDown) { Finish(Failure("the content system was shut down")); return; }
        var settings = device.Settings;
        if (!string.IsNullOrEmpty(settings.DownloadError)) { Finish(Failure(settings.DownloadError)); return; }
        if (!settings.IsOnline()) { Finish(Failure("the device is offline")); return; }
        var basePath = device.RemoteLoadPath;
        if (basePath is null) { Finish(Failure("no remote load path is set and the catalogue names none")); return; }
        if (ContentPaths.IsHttp(basePath))
        {
            var address = ContentPaths.HttpAddress(basePath, Bundle.File);
            _source = address.ToString();
            var token = device.ShutdownToken;
            // The token goes to the method, not to Task.Run: a task cancelled before it started
            // would never post Finish, and the waiters would hang.
            _ = Task.Run(() => RunHttpAsync(address, token), CancellationToken.None);
        }
        else
        {
            _source = ContentPaths.Join(basePath, Bundle.File);
            CopyStep();
        }
    }

    private void CopyStep()
    {
        try
        {
            // Thrown inside the try, so the catch below closes the streams and deletes the
            // temporary file through Abort.
            if (device.IsShutDown) throw Failure("the content system was shut down");
            if (_from is null)
            {
                var info = new FileInfo(_source);
                if (!info.Exists) throw Failure($"the file \"{_source}\" does not exist");
                // Checked before anything is created, so a wrong size costs no copying and leaves
                // no temporary file.
                if (info.Length != Bundle.Size) throw SizeMismatch(info.Length);
                // Remembered before the streams open, so that Abort also cleans up when one of
                // them fails to.
                _temp = NewTemp();
                _from = new FileStream(_source, FileMode.Open, FileAccess.Read, FileShare.Read);
                _to = new FileStream(_temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                _buffer = new byte[Math.Min(BufferBytes, device.Settings.LocalCopyBytesPerFrame)];
            }
            // Copies at most one budget per step. With 200000 bytes and full reads that is 81920,
            // 81920 and 36160. The end shows only as a read of 0, so a file that uses up the
            // budget exactly needs one more step to finish.
            for (var budget = device.Settings.LocalCopyBytesPerFrame; budget > 0;)
            {
                var read = _from.Read(_buffer!, 0, Math.Min(_buffer!.Length, budget));
                if (read == 0)
                {
                    // The hash is taken first because CloseCopy disposes it; the streams are
                    // closed before Commit so that the data is flushed and the exclusively opened
                    // file can be moved.
                    var hash = _hash!.GetHashAndReset();
                    CloseCopy();
                    Commit(_temp!, _copied, hash);
                    // The file now belongs to the cache, so a later Abort must not try to delete
                    // it.
                    _temp = null;
                    Finish(null);
                    return;
                }
                _copied += read;
                if (_copied > Bundle.Size) throw SizeMismatch(_copied);
                _to!.Write(_buffer, 0, read);
                _hash!.AppendData(_buffer, 0, read);
                budget -= read;
            }
            DownloadedBytes = _copied;
            device.Runtime.Dispatcher.Post(CopyStep);
        }
        catch (BundleDownloadException e)
        {
            Abort(e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Abort(Failure(e.Message, inner: e));
        }
    }

    private async Task RunHttpAsync(Uri address, CancellationToken shutdown)
    {
        string? temp = null;
        var idleLimit = TimeSpan.FromSeconds(device.Settings.HttpIdleTimeoutSeconds);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(shutdown);
        Exception? error = null;
        try
        {
            // Covers the wait for the response headers; the loop below restarts the same timer
            // before each read.
            idle.CancelAfter(idleLimit);
            using var response = await device.Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw Failure($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}", (int)response.StatusCode);
            // A response without a Content-Length skips this check and is held to the size by the
            // running total and Commit.
            if (response.Content.Headers.ContentLength is { } announced && announced != Bundle.Size) throw SizeMismatch(announced);
            temp = NewTemp();
            byte[] hash;
            long total = 0;
            await using (var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false))
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferBytes, useAsync: true))
            {
                using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                var buffer = new byte[BufferBytes];
                while (true)
                {
                    // Restarting the timer limits the gap between chunks, not the whole download,
                    // so a slow but steady transfer can outlast the limit many times over.
                    idle.CancelAfter(idleLimit);
                    var read = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                    if (read == 0) break;
                    total += read;
                    // Stops an oversized body before the excess chunk is written, rather than
                    // filling the disk until Commit rejects it.
                    if (total > Bundle.Size) throw SizeMismatch(total);
                    await file.WriteAsync(buffer.AsMemory(0, read), idle.Token).ConfigureAwait(false);
                    sha.AppendData(buffer, 0, read);
                    ReportProgress(total);
                }
                hash = sha.GetHashAndReset();
            }
            // Runs after the using block, because the file has to be flushed and closed before it
            // can be moved.
            Commit(temp, total, hash);
            temp = null;
        }
        catch (Exception e) when (shutdown.IsCancellationRequested && e is OperationCanceledException or ObjectDisposedException)
        {
            // The "or" belongs to the type pattern, so both exception types need the shutdown
            // token to be cancelled. This catch must precede the next one, or a shutdown would be
            // reported as an idle timeout.
            error = Failure("the content system was shut down");
        }
        catch (OperationCanceledException)
        {
            error = Failure(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"no data arrived for {idleLimit.TotalSeconds:0.#} s"));
        }
        catch (BundleDownloadException e)
        {
            error = e;
        }
        catch (HttpRequestException e)
        {
            error = Failure(e.Message, (int?)e.StatusCode, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = Failure(e.Message, inner: e);
        }
        finally
        {
            // Still set only when the download failed before or during Commit.
            if (temp is not null) BundleCache.TryDelete(temp);
        }
        device.Runtime.Dispatcher.Post(() => Finish(error));
    }

    private void ReportProgress(long total)
    {
        Interlocked.Exchange(ref _workerBytes, total);
        // One progress post in flight at a time: the main thread takes the latest count when it runs.
        if (Interlocked.Exchange(ref _progressPosted, 1) != 0) return;
        device.Runtime.Dispatcher.Post(() =>
        {
            // Cleared before the count is read: a worker that stores a newer count after the read
            // finds 0 and posts again, so the last count is not lost.
            Volatile.Write(ref _progressPosted, 0);
            if (!IsDone) DownloadedBytes = Interlocked.Read(ref _workerBytes);
        });
    }

    private string NewTemp()
    {
        // Done for each download, as the folder may not exist yet; it does nothing when it does.
        Directory.CreateDirectory(device.Cache.Folder);
        return device.Cache.NewTempPath(Bundle);
    }

    /// <summary>Moves a checked download into the cache; a file that differs from the catalogue never gets there.</summary>
    private void Commit(string temp, long length, byte[] hash)
    {
        if (length != Bundle.Size) throw SizeMismatch(length);
        var hex = Convert.ToHexStringLower(hash);
        // An ordinal comparison works because the catalogue lower-cases its hashes when it is
        // built.
        if (!string.Equals(hex, Bundle.Hash, StringComparison.Ordinal))
            throw new BundleDownloadException(Bundle.BundleName, _source,
                $"The bundle \"{Bundle.BundleName}\" from {_source} does not match its catalogue hash (got {hex}, expected {Bundle.Hash}); it was not cached.");
        // The temporary file lies in the same folder, so this is a rename. Overwriting replaces a
        // file of the wrong size, which IsCached does not accept.
        File.Move(temp, device.Cache.PathOf(Bundle.BundleName, Bundle.Hash), overwrite: true);
    }

    private void Abort(Exception error)
    {
        CloseCopy();
        if (_temp is not null) BundleCache.TryDelete(_temp);
        _temp = null;
        Finish(error);
    }

    private void CloseCopy()
    {
        _from?.Dispose();
        _to?.Dispose();
        _hash?.Dispose();
        _from = null;
        _to = null;
        _hash = null;
    }

    private void Finish(Exception? error)
    {
        // The first outcome stands; a copy step that fails after Abandon ends here without calling
        // the waiters again.
        if (IsDone) return;
        // Set before the waiters run, so a waiter that calls WhenDone is answered at once instead
        // of changing the list during its enumeration.
        IsDone = true;
        Error = error;
        if (error is null) DownloadedBytes = Bundle.Size;
        device.OnFetchDone(this);
        foreach (var waiter in _waiters) waiter(this);
        _waiters.Clear();
    }

    private BundleDownloadException Failure(string why, int? status = null, Exception? inner = null) =>
        new(Bundle.BundleName, _source, $"Downloading the bundle \"{Bundle.BundleName}\"{(_source.Length > 0 ? " from " + _source : "")} failed: {why}.", status, inner);

    /// <summary>
    /// An excess is worded as "more than" because a running total stops at the first chunk too
    /// many. With a catalogue size of 100, a total of 150 reads "more than 100 bytes", while 80
    /// reads "80 bytes".
    /// </summary>
    private BundleDownloadException SizeMismatch(long actual) =>
        new(Bundle.BundleName, _source,
            $"The bundle \"{Bundle.BundleName}\" from {_source} is {(actual > Bundle.Size ? "more than " + Bundle.Size : actual)} bytes, not the {Bundle.Size} of its catalogue entry; it was not cached.");
}
