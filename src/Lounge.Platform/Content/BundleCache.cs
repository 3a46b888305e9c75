using Lounge.Engine.Logging;

namespace Lounge.Platform.Content;

/// <summary>
/// The device's folder of downloaded bundles: one file &lt;bundle&gt;-&lt;hash&gt;.bundle per cached version. Files only
/// appear there by a rename of a checked download, so a file present under its name is whole.
/// </summary>
internal sealed class BundleCache(string folder)
{
    private const string BundleExtension = ".bundle";
    private const string TempExtension = ".tmp";

    public string Folder { get; } = Path.GetFullPath(folder);

    public string PathOf(string bundleName, string hash) => Path.Combine(Folder, $"{bundleName}-{hash}{BundleExtension}");

    public string NewTempPath(ContentBundle bundle) => Path.Combine(Folder, $"{bundle.BundleName}-{bundle.Hash}.{Guid.NewGuid():N}{TempExtension}");

    /// <summary>Shipped bundles always are; a remote one when its file is there with the catalogue's size.</summary>
    public bool IsCached(ContentBundle bundle)
    {
        if (!bundle.IsRemote) return true;
        var file = new FileInfo(PathOf(bundle.BundleName, bundle.Hash));
        return file.Exists && file.Length == bundle.Size;
    }

    public bool IsVersionCached(string bundleName, string hash) =>
        ContentPaths.IsPlainName(bundleName) && ContentPaths.IsHash(hash) && File.Exists(PathOf(bundleName, hash.ToLowerInvariant()));

    /// <summary>Removes one cached version; true when it is gone afterwards (or never was).</summary>
    public bool ClearVersion(string bundleName, string hash)
    {
        if (!ContentPaths.IsPlainName(bundleName) || !ContentPaths.IsHash(hash)) return false;
        return TryDelete(PathOf(bundleName, hash.ToLowerInvariant()));
    }

    /// <summary>Removes every cached bundle (downloads under way keep their temporary files); false when one could not be removed.</summary>
    public bool ClearAll()
    {
        if (!Directory.Exists(Folder)) return true;
        var all = true;
        foreach (var file in Directory.EnumerateFiles(Folder, "*" + BundleExtension)) all &= TryDelete(file);
        return all;
    }

    /// <summary>Removes what interrupted downloads of an earlier run left.</summary>
    public void RemoveLeftovers()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (var file in Directory.EnumerateFiles(Folder, "*" + TempExtension)) TryDelete(file);
    }

    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[BundleCache] Could not remove \"{0}\": {1}", path, e.Message);
            return false;
        }
    }
}
