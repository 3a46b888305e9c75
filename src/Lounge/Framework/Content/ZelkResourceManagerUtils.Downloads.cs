/*
 * Downloads the asset bundles behind addressable references and reports through futures and polled
 * routines. TryToDownloadAssetReference asks for the missing size and, only when that is above
 * zero, goes on to DownloadLocations, which resolves the key, narrows the result with
 * GatherDependenciesFromLocations and starts the download. These steps are chained by completion
 * callbacks, and each releases its own handle after reading it. DownloadAssetList starts one chain
 * per reference and polls their futures; UpdateDownloadProgressRoutine can follow the handle a
 * chain passes to onDownloadStarted.
 */
using System.Collections;
using Lounge.Engine.Logging;
using Lounge.Platform.Content;

using Lounge.Framework.Extensions;
using Lounge.Framework.Routines;
namespace Lounge.Framework.Content;

public static partial class ZelkResourceManagerUtils
{
    public const string DownloadSizeError = "[ZelkResourceLoader.DownloadAssetReference] Exception getting download size for \"{0}\". Exception: {1}";
    public const string LocationsError = "[ZelkResourceLoader.DownloadAssetReference] Exception getting the locations of \"{0}\". Exception: {1}";

    /// <summary>
    /// Downloads every bundle <paramref name="reference"/> needs and completes <paramref name="future"/>: finished
    /// when nothing was missing or all arrived, else with the exception. <paramref name="onDownloadStarted"/> gets
    /// the download's handle when one starts. Failures are reported only through the future.
    /// </summary>
    public static void TryToDownloadAssetReference(AssetReference reference, Future future, Action<AsyncOperationHandle>? onDownloadStarted)
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(future);
        try
        {
            Addressables.GetDownloadSizeAsync(reference).Completed += size =>
            {
                // Error and size are copied out first because the handle must not be read once it
                // is released.
                var error = size.OperationException;
                var bytes = size.Result;
                Addressables.Release(size);
                if (error is not null)
                {
                    Log.Error(DownloadSizeError, reference, error);
                    future.Exception = error;
                    return;
                }
                // Everything is already on the device, so the future finishes without
                // onDownloadStarted being called.
                if (bytes <= 0)
                {
                    future.SetAsFinished();
                    return;
                }
                DownloadLocations(reference, future, onDownloadStarted);
            };
        }
        catch (Exception e)
        {
            // An exception thrown while the request is being started reaches the caller through
            // the future, not up the stack.
            future.Exception = e;
        }
    }

    private static void DownloadLocations(AssetReference reference, Future future, Action<AsyncOperationHandle>? onDownloadStarted)
    {
        Addressables.LoadResourceLocationsAsync(reference.RuntimeKey.ToString()!).Completed += found =>
        {
            var error = found.OperationException;
            // Gathered before the release below, while the result list still belongs to a live
            // handle; after an error the result is not touched.
            var locations = error is null ? GatherDependenciesFromLocations(found.Result, null) : [];
            Addressables.Release(found);
            if (error is not null)
            {
                Log.Error(LocationsError, reference, error);
                future.Exception = error;
                return;
            }
            var download = Addressables.DownloadDependenciesAsync(locations);
            // The handle is only lent: the completion step below releases it, so a receiver must
            // check that it is still valid.
            onDownloadStarted?.Invoke(download);
            download.Completed += done =>
            {
                // A failed status without an exception gets one made here; otherwise the future
                // would be marked finished despite the failure.
                var failure = done.Status == AsyncOperationStatus.Failed
                    ? done.OperationException ?? new ContentException($"Downloading \"{reference.RuntimeKey}\" failed.")
                    : null;
                Addressables.Release(done);
                if (failure is not null) future.Exception = failure;
                else future.SetAsFinished();
            };
        };
    }

    /// <summary>
    /// The asset-bundle locations among <paramref name="locations"/> and their dependencies, added to
    /// <paramref name="set"/> (or a new set): those without dependencies first, each group in the order found.
    /// </summary>
    public static List<IResourceLocation> GatherDependenciesFromLocations(IList<IResourceLocation> locations, ICollection<IResourceLocation>? set)
    {
        ArgumentNullException.ThrowIfNull(locations);
        var found = new List<IResourceLocation>();
        var seen = new HashSet<IResourceLocation>();
        void Add(IResourceLocation location)
        {
            if (seen.Add(location)) found.Add(location);
        }
        // Entries the caller already had come first and are returned too, whether or not they are
        // bundles.
        if (set is not null) foreach (var l in set) Add(l);
        void Walk(IList<IResourceLocation> dependencies)
        {
            foreach (var d in dependencies)
            {
                if (IsBundle(d)) Add(d);
                // Descends through locations that are not bundles as well, since bundles may sit
                // below them.
                if (d.HasDependencies) Walk(d.Dependencies);
            }
        }
        foreach (var location in locations)
        {
            if (IsBundle(location)) Add(location);
            if (location.HasDependencies) Walk(location.Dependencies);
        }
        // Only additions are written back, in the order found rather than in the returned order.
        if (set is not null) foreach (var l in found) if (!set.Contains(l)) set.Add(l);
        // For an asset needing bundles B and C, where B also needs C, found is B, C and the result
        // is C, B.
        return [.. found.Where(l => !l.HasDependencies), .. found.Where(l => l.HasDependencies)];
    }

    /// <summary>
    /// Compares for the exact type, so a location typed as an implementing class does not count.
    /// </summary>
    private static bool IsBundle(IResourceLocation location) => location.ResourceType == typeof(IAssetBundleResource);

    /// <summary>
    /// Downloads every reference in order and finishes <paramref name="future"/> once all downloads have finished,
    /// or gives it the first failure.
    /// </summary>
    public static IEnumerator DownloadAssetList(IList<AssetReference> references, Future future)
    {
        ArgumentNullException.ThrowIfNull(references);
        ArgumentNullException.ThrowIfNull(future);
        var started = new List<Future>(references.Count);
        foreach (var reference in references)
        {
            var one = new Future();
            TryToDownloadAssetReference(reference, one, null);
            // Catches a failure already known on return: later references are not started, while
            // earlier downloads run on unawaited.
            if (one.HasException)
            {
                future.Exception = one.Exception;
                yield break;
            }
            started.Add(one);
        }
        while (started.Any(f => !f.IsFinished)) yield return null;
        // First by list position, not by time. An empty list comes here without waiting and
        // finishes the future.
        var failed = started.FirstOrDefault(f => f.HasException);
        if (failed is not null) future.Exception = failed.Exception;
        else future.SetAsFinished();
    }

    /// <summary>Reports the operation's progress to <paramref name="callback"/> each frame it changes, then 1 when done.</summary>
    public static IEnumerator UpdateDownloadProgressRoutine(AsyncOperationHandle operation, Action<float> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Starting from 0 means a progress of 0 is not reported until it moves.
        var last = 0f;
        while (true)
        {
            // Validity is tested first because a finished download's handle may already be
            // released; a failed operation also ends with 1.
            if (!operation.IsValid() || operation.IsDone)
            {
                callback(1f);
                yield break;
            }
            var percent = operation.PercentComplete;
            if (!percent.Approximately(last))
            {
                callback(percent);
                last = percent;
            }
            yield return null;
        }
    }
}
