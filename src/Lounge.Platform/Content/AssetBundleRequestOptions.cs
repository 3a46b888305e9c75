namespace Lounge.Platform.Content;

/// <summary>The catalogue's facts about one bundle: the data of a bundle location.</summary>
public sealed class AssetBundleRequestOptions
{
    internal AssetBundleRequestOptions(string bundleName, string hash, long bundleSize, bool isRemote)
    {
        BundleName = bundleName;
        Hash = hash;
        BundleSize = bundleSize;
        IsRemote = isRemote;
    }

    public string BundleName { get; }

    /// <summary>The SHA-256 of the bundle file in lower-case hex; it is also the bundle's version in the cache.</summary>
    public string Hash { get; }

    /// <summary>The size of the bundle file in bytes.</summary>
    public long BundleSize { get; }

    /// <summary>True for a downloadable bundle, false for one shipped with the app.</summary>
    public bool IsRemote { get; }

    public override string ToString() => $"{BundleName} ({(IsRemote ? "remote" : "local")}, {BundleSize} bytes)";
}
