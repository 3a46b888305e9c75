using Lounge.Engine.Logging;
using Lounge.Platform.Content;

namespace Lounge.Framework.Content;

/// <summary>The framework's content helpers: downloads, loads and the bundle cache.</summary>
public static partial class ZelkResourceManagerUtils
{
    /// <summary>Removes from the device cache every cached bundle version that <paramref name="location"/> depends on.</summary>
    public static void ClearCache(IResourceLocation location)
    {
        ArgumentNullException.ThrowIfNull(location);
        foreach (var dependency in location.Dependencies)
        {
            if (dependency.Data is not AssetBundleRequestOptions options) continue;
            if (!Caching.ClearCachedVersion(options.BundleName, options.Hash))
                Log.Warning(ClearCachedVersionWarning, options.BundleName, options.Hash);
        }
    }

    public const string CacheNotClearedWarning = "[ZelkResourceManagerUtils.ClearWholeBundleCache] The bundle cache could not be cleared completely: a bundle is in use.";

    /// <summary>
    /// Clears the device's whole bundle cache; through the download queue when there is one, so every downloadable
    /// object checks its size again instead of reading as downloaded.
    /// </summary>
    public static void ClearWholeBundleCache()
    {
        if (DownloadController.DoesInstanceExist() is { } downloads)
        {
            downloads.ClearCache();
            return;
        }
        if (!Caching.ClearCache()) Log.Warning(CacheNotClearedWarning);
    }

    public const string ClearCachedVersionWarning = "[ZelkResourceManagerUtils.ClearCache] The cached bundle \"{0}\" ({1}) could not be removed: it is in use.";

    /// <summary>Whether a path names a remote location.</summary>
    public static bool IsPathRemote(string? path) =>
        path is not null && (path.StartsWith("http", StringComparison.Ordinal) || path.StartsWith("gs://", StringComparison.Ordinal));

    public static bool ShouldPathUseWebRequest(string? path) => path is not null && path.Contains("://", StringComparison.Ordinal);
}
