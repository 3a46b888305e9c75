using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Content;

using Lounge.Framework.Core;
namespace Lounge.Framework.Content;

/// <summary>
/// The background download queue: priority downloads (last in, first out) before the queue (first in, first out),
/// at most one new download per frame and at most <see cref="MaxSimultaneousDownloads"/> at once.
/// </summary>
public sealed class DownloadController : SingletonBehaviour<DownloadController>
{
    public const int MaxSimultaneousDownloads = 5;

    /// <summary>Unscaled seconds a failed download waits before it goes back to the tail of the queue.</summary>
    public const float RetryDelaySeconds = 2f;

    public const string MissingKeyError = "[DownloadController.EnqueueDownloadable] Missing valid Runtime Key. Probably some errors will follow. Downloadable Object Owner: {0}";
    public const string NotActiveError = "[DownloadController.OnDownloadFinished] Error removing downloadable from active downloads' list: not found.";
    public const string DownloadFailedError = "[DownloadController.OnDownloadFinished] Error downloading object: {0}; Exception: {1}";
    public const string NotRetriedError = "[DownloadController.OnDownloadFinished] \"{0}\" of {1} is not in the content catalogue: its download is not tried again.";

    private readonly Queue<AddressableDownloadableObject> _downloadQueue = new();
    private readonly Stack<AddressableDownloadableObject> _priorityDownloads = new();
    private readonly List<AddressableDownloadableObject> _activeDownloads = [];

    /// <summary>Raised after the whole bundle cache was cleared, so every downloadable object checks its size again.</summary>
    public event Action? EvtCacheCleaned;

    public bool IsQueueEmpty => _downloadQueue.Count == 0 && _priorityDownloads.Count == 0;

    public IReadOnlyList<AddressableDownloadableObject> ActiveDownloads => _activeDownloads;

    public int QueuedCount => _downloadQueue.Count + _priorityDownloads.Count;

    /// <summary>Appends to the queue; an object without a valid runtime key is refused (false) with an error.</summary>
    public bool EnqueueDownloadable(AddressableDownloadableObject downloadable)
    {
        ArgumentNullException.ThrowIfNull(downloadable);
        if (!downloadable.AssetReference.RuntimeKeyIsValid())
        {
            Log.Error(MissingKeyError, downloadable.GetOwnerName());
            return false;
        }
        _downloadQueue.Enqueue(downloadable);
        return true;
    }

    public void EnqueueDownloadableHighPriority(AddressableDownloadableObject downloadable)
    {
        ArgumentNullException.ThrowIfNull(downloadable);
        _priorityDownloads.Push(downloadable);
    }

    /// <summary>Starts at most one download: the top of the priority stack, else the head of the queue.</summary>
    public bool TryProcessQueue()
    {
        if (_activeDownloads.Count >= MaxSimultaneousDownloads || IsQueueEmpty) return false;
        var next = _priorityDownloads.Count > 0 ? _priorityDownloads.Pop() : _downloadQueue.Dequeue();
        _activeDownloads.Add(next);
        next.DownloadAsset(OnDownloadFinished);
        return true;
    }

    /// <summary>Clears the device's whole bundle cache and tells every downloadable object.</summary>
    public void ClearCache()
    {
        if (!Caching.ClearCache()) Log.Warning(ZelkResourceManagerUtils.CacheNotClearedWarning);
        EvtCacheCleaned?.Invoke();
    }

    protected override void Update()
    {
        if (IsRegisteredInstance) TryProcessQueue();
    }

    private void OnDownloadFinished(AddressableDownloadableObject downloadable, Exception? exception)
    {
        if (!_activeDownloads.Remove(downloadable)) Log.Error(NotActiveError);
        if (exception is null) return;
        Log.Error(DownloadFailedError, downloadable.GetId(), exception);
        if (exception is InvalidKeyException)
        {
            Log.Error(NotRetriedError, downloadable.GetId(), downloadable.GetOwnerName());
            downloadable.MarkNotQueued();
            return;
        }
        downloadable.MarkQueued();
        // Without a pause a download that fails at once (offline) would fail and log every frame.
        if (GameObject.ActiveInHierarchy) StartRoutine(RequeueLater(downloadable));
        else EnqueueDownloadable(downloadable);
    }

    private IEnumerator RequeueLater(AddressableDownloadableObject downloadable)
    {
        yield return new WaitForSecondsRealtime(RetryDelaySeconds);
        EnqueueDownloadable(downloadable);
    }
}
