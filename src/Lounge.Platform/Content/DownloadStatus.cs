namespace Lounge.Platform.Content;

/// <summary>Bytes of an operation's bundle downloads: what it had to fetch and what has arrived so far.</summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
{
    /// <summary>Downloaded over total, 0 to 1; 1 when done or when there was nothing to fetch and it ended.</summary>
    public float Percent => TotalBytes > 0 ? (float)Math.Clamp((double)DownloadedBytes / TotalBytes, 0, 1) : IsDone ? 1f : 0f;
}
