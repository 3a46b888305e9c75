namespace Lounge.Platform.PlayFab;

/// <summary>
/// The cloud folder's writer lock: an exclusive open of one lock file, which excludes other processes and other
/// opens in this process alike (an advisory whole-file lock on Unix, a sharing lock on Windows). Held only for the
/// few milliseconds of a read-modify-write; the file itself is never deleted, so no one races on creating it.
/// </summary>
internal sealed class CloudLock : IDisposable
{
    private readonly FileStream _stream;

    private CloudLock(FileStream stream) => _stream = stream;

    public static CloudLock Acquire(string path, TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new CloudLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (Environment.TickCount64 < deadline)
            {
                // Another writer holds it for a few milliseconds: back off briefly and try again.
                Thread.Sleep(Math.Min(1 + attempt, 10));
            }
            catch (IOException e)
            {
                throw new PlayFabException(new PlayFabError(PlayFabErrorCode.ServiceUnavailable,
                    $"The cloud folder stayed locked for {timeout.TotalSeconds:0} s: {e.Message}"));
            }
        }
    }

    public void Dispose() => _stream.Dispose();
}
