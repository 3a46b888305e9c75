using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Content;

using Lounge.Framework.Routines;
namespace Lounge.Framework.Content;

/// <summary>
/// One downloadable piece of content (in practice a scene) owned by a state or an activity: whether it still has
/// to be downloaded, and its download through the <see cref="DownloadController"/> queue or at once.
/// </summary>
public sealed class AddressableDownloadableObject : IDisposable
{
    public enum State
    {
        PendingCheck = 0,
        Downloadable = 1,
        Queued = 2,
        Downloading = 3,
        Downloaded = 4,
    }

    public const long DownloadSize_NotDownloaded = -1;

    /// <summary>Size queries that fail for another reason than an unknown key are asked again, this many times at most.</summary>
    public const int MaxSizeCheckRetries = 5;

    /// <summary>Unscaled seconds before a failed size query is asked again.</summary>
    public const float SizeCheckRetryDelaySeconds = 2f;

    public const string SizeExceptionError = "[AddressableDownloadableObject.GetDownloadSize] Exception getting download size for \"{0}\"; Owner: {1}; Exception: {2}";
    public const string SizeStartError = "[AddressableDownloadableObject.GetDownloadSize] Exception detected! Key: {0}; Owner: {1}; Exception: {2}";
    public const string SizeGaveUpError = "[AddressableDownloadableObject.GetDownloadSize] Gave up the download size of \"{0}\" after {1} attempts; Owner: {2}";
    public const string SizeRecheckLog = "[AddressableDownloadableObject.GetDownloadSize] Checking the download size of \"{0}\" again; Owner: {1}";
    public const string DownloadError = "[AddressableDownloadableObject.DownloadAsset] [Exception] Asset reference: {0}. Guid: {1}. Exception: {2}";
    public const string ClearCacheLog = "[AddressableDownloadableObject.ClearDependencyCache] Asset Reference: {0}; Result: {1}";
    public const string NoControllerError = "[AddressableDownloadableObject.EnqueueDownload] No DownloadController exists: \"{0}\" of {1} cannot be queued.";

    private readonly EngineObject? _owner;
    private readonly DownloadController? _controller;
    private AsyncOperationHandle _downloadHandle;
    private float _progress;
    private int _sizeCheckFailures;
    private int _sizeCheckGeneration;
    private bool _disposed;

    public AddressableDownloadableObject(AssetReference assetReference, EngineObject? owner)
    {
        AssetReference = assetReference ?? throw new ArgumentNullException(nameof(assetReference));
        _owner = owner;
        _controller = DownloadController.Instance;
        if (_controller is not null) _controller.EvtCacheCleaned += RefreshDownloadState;
        RefreshDownloadState();
    }

    public AssetReference AssetReference { get; }

    public State DownloadState { get; private set; }

    /// <summary>Bytes still to download; <see cref="DownloadSize_NotDownloaded"/> while unknown.</summary>
    public long DownloadSize { get; private set; } = DownloadSize_NotDownloaded;

    /// <summary>
    /// Why the size could not be learnt: the key is not in the catalogue, or every retry failed. While set the size
    /// is no longer being checked, so nobody should wait for it.
    /// </summary>
    public Exception? SizeCheckException { get; private set; }

    /// <summary>True while the size is still being asked for (waiting for it will end).</summary>
    public bool IsCheckingSize => DownloadState == State.PendingCheck && SizeCheckException is null;

    /// <summary>Raised after a successful download through the queue.</summary>
    public event Action? EvtDownloadFinished;

    /// <summary>Raised when a size answer changes <see cref="DownloadState"/>.</summary>
    public event Action? EvtStateUpdate;

    public string GetId() => AssetReference.RuntimeKey.ToString() ?? "";

    public string GetOwnerName() => EngineObject.IsAlive(_owner) ? _owner.Name : "null";

    /// <summary>0 to 1: the running download's progress, else 0 before and 1 after a successful download.</summary>
    public float DownloadProgress => _downloadHandle.IsValid() ? _downloadHandle.PercentComplete : _progress;

    /// <summary>Asks the content system how much is still to download; the answer arrives in a later frame.</summary>
    public void RefreshDownloadState()
    {
        if (_disposed) return;
        var generation = ++_sizeCheckGeneration;
        AsyncOperationHandle<long> query;
        try
        {
            query = Addressables.GetDownloadSizeAsync(AssetReference);
        }
        catch (Exception e)
        {
            Log.Error(SizeStartError, GetId(), GetOwnerName(), e);
            throw;
        }
        query.Completed += h => OnDownloadSize(h, generation);
    }

    private void OnDownloadSize(AsyncOperationHandle<long> handle, int generation)
    {
        var exception = handle.OperationException;
        var size = handle.Result;
        Addressables.Release(handle);
        // An answer to a query that a newer one replaced says nothing about the content now.
        if (_disposed || generation != _sizeCheckGeneration) return;
        if (exception is null)
        {
            _sizeCheckFailures = 0;
            SizeCheckException = null;
            SetDownloadSize(size);
            return;
        }
        Log.Error(SizeExceptionError, GetId(), GetOwnerName(), exception);
        // An unknown key stays unknown: asking again would only repeat the error.
        if (exception is InvalidKeyException || ++_sizeCheckFailures > MaxSizeCheckRetries || RoutineHelper.DoesInstanceExist() is null)
        {
            if (exception is not InvalidKeyException) Log.Error(SizeGaveUpError, GetId(), _sizeCheckFailures, GetOwnerName());
            SizeCheckException = exception;
            return;
        }
        RoutineHelper.StartRoutineStatic(RetrySizeCheck(generation));
    }

    /// <summary>
    /// After the size check gave up (or the key was unknown), starts a fresh one with its own retries, so content
    /// that has come back since is seen; true when one was started. A load request calls it: a failure is never
    /// kept for the rest of the run.
    /// </summary>
    public bool RecheckSizeIfGaveUp()
    {
        if (_disposed || SizeCheckException is null) return false;
        SizeCheckException = null;
        _sizeCheckFailures = 0;
        Log.Info(SizeRecheckLog, GetId(), GetOwnerName());
        RefreshDownloadState();
        return true;
    }

    private IEnumerator RetrySizeCheck(int generation)
    {
        yield return new WaitForSecondsRealtime(SizeCheckRetryDelaySeconds);
        if (!_disposed && generation == _sizeCheckGeneration) RefreshDownloadState();
    }

    public void SetDownloadSize(long size)
    {
        DownloadSize = size;
        var previous = DownloadState;
        var next = size switch
        {
            < 0 => State.PendingCheck,
            0 => State.Downloaded,
            _ when previous is State.Queued or State.Downloading => previous,
            _ => State.Downloadable,
        };
        if (next == previous) return;
        DownloadState = next;
        EvtStateUpdate?.Invoke();
    }

    /// <summary>Queues the download (high priority: before everything queued); only from PendingCheck or Downloadable.</summary>
    public void EnqueueDownload(bool highPriority)
    {
        if (DownloadState > State.Downloadable) return;
        if (_controller is null)
        {
            Log.Error(NoControllerError, GetId(), GetOwnerName());
            return;
        }
        var previous = DownloadState;
        DownloadState = State.Queued;
        if (highPriority)
        {
            _controller.EnqueueDownloadableHighPriority(this);
            return;
        }
        // A refused object is not in the queue, so it must not read as queued for ever.
        if (!_controller.EnqueueDownloadable(this)) DownloadState = previous;
    }

    /// <summary>Marks an object that the controller put back in its queue after a failed download.</summary>
    internal void MarkQueued() => DownloadState = State.Queued;

    /// <summary>After a failure that no retry mends: back to what the size check says.</summary>
    internal void MarkNotQueued()
    {
        DownloadState = DownloadSize switch
        {
            > 0 => State.Downloadable,
            0 => State.Downloaded,
            _ => State.PendingCheck,
        };
    }

    /// <summary>Downloads now, outside the queue's limit; the callback gets the exception of a failure.</summary>
    public void DownloadAsset(Action<AddressableDownloadableObject, Exception?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        DownloadState = State.Downloading;
        var future = new Future();
        void OnFinished(BaseFuture f)
        {
            future.EvtFutureFinished -= OnFinished;
            _downloadHandle = default;
            if (f.Exception is { } e)
            {
                Log.Error(DownloadError, AssetReference, AssetReference.AssetGUID, e);
                RefreshDownloadState();
                callback(this, e);
                return;
            }
            _progress = 1f;
            RefreshDownloadState();
            callback(this, null);
            EvtDownloadFinished?.Invoke();
        }
        future.EvtFutureFinished += OnFinished;
        ZelkResourceManagerUtils.TryToDownloadAssetReference(AssetReference, future, h => _downloadHandle = h);
    }

    /// <summary>
    /// Starts the content system's dependency download for <paramref name="reference"/>. A success makes this object
    /// Downloaded; a failure has it check its size again, so it never reads as downloaded when it is not.
    /// </summary>
    public AsyncOperationHandle DownloadDependenciesAsync(AssetReference reference, bool autoReleaseHandle)
    {
        var operation = Addressables.DownloadDependenciesAsync(reference, autoReleaseHandle);
        operation.Completed += h =>
        {
            if (h.Status == AsyncOperationStatus.Succeeded)
            {
                _progress = 1f;
                SetDownloadSize(0);
            }
            else RefreshDownloadState();
        };
        return operation;
    }

    /// <summary>Removes the cached bundles of the reference, then checks the size again.</summary>
    public void ClearDependencyCache()
    {
        var operation = Addressables.ClearDependencyCacheAsync(AssetReference, autoReleaseHandle: false);
        operation.Completed += h =>
        {
            Log.Info(ClearCacheLog, AssetReference, h.Status == AsyncOperationStatus.Succeeded ? h.Result.ToString() : h.OperationException?.Message);
            Addressables.Release(h);
            RefreshDownloadState();
        };
    }

    /// <summary>Stops listening to the download controller; answers still on their way are ignored.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (EngineObject.IsAlive(_controller) && DownloadController.DoesInstanceExist() is not null) _controller.EvtCacheCleaned -= RefreshDownloadState;
    }

    public override string ToString() => $"{GetId()} of {GetOwnerName()} ({DownloadState})";
}
