namespace Lounge.Platform.Content;

/// <summary>
/// The remote bundles one operation needs that were not cached when it began, fetched (or joined) together; its
/// byte counts are that operation's download status.
/// </summary>
internal sealed class BundleSetDownload
{
    private readonly List<BundleFetch> _fetches = [];
    private int _pending;
    private Action<Exception?>? _done;
    private Exception? _firstError;

    public BundleSetDownload(ContentDevice device, IEnumerable<ContentBundle> bundles)
    {
        foreach (var bundle in bundles.Distinct())
            if (!device.Cache.IsCached(bundle)) _fetches.Add(device.Fetch(bundle));
        TotalBytes = _fetches.Sum(f => f.Bundle.Size);
    }

    public bool IsNeeded => _fetches.Count > 0;

    public long TotalBytes { get; }

    public long DownloadedBytes => _fetches.Sum(f => f.DownloadedBytes);

    public float Fraction => TotalBytes > 0 ? (float)Math.Clamp((double)DownloadedBytes / TotalBytes, 0, 1) : 1f;

    public DownloadStatus Status(bool isDone) => new(TotalBytes, DownloadedBytes, isDone);

    /// <summary>Calls back once every fetch has ended, with the first failure or null; at once when nothing is needed.</summary>
    public void WhenDone(Action<Exception?> done)
    {
        _done = done;
        _pending = _fetches.Count;
        if (_pending == 0) { done(null); return; }
        foreach (var fetch in _fetches) fetch.WhenDone(OnFetchDone);
    }

    private void OnFetchDone(BundleFetch fetch)
    {
        _firstError ??= fetch.Error;
        if (--_pending == 0) _done!(_firstError);
    }
}
