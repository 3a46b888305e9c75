namespace Lounge.Platform.Content;

/// <summary>The current device's cache of downloaded bundles.</summary>
public static class Caching
{
    /// <summary>Removes every cached bundle; false when one could not be removed (it is in use).</summary>
    public static bool ClearCache() => ContentDevice.Current.ClearCache();

    /// <summary>Removes one cached version of a bundle; true when it is gone afterwards (or never was there).</summary>
    public static bool ClearCachedVersion(string bundleName, string hash) => ContentDevice.Current.Cache.ClearVersion(bundleName, hash);

    public static bool IsVersionCached(string bundleName, string hash) => ContentDevice.Current.Cache.IsVersionCached(bundleName, hash);

    /// <summary>The folder bundles are cached in.</summary>
    public static string CacheFolder => ContentDevice.Current.Cache.Folder;
}
