namespace Lounge.Platform.Content;

/// <summary>One bundle of the catalogue: shipped with the app (its assets under the asset root) or downloadable.</summary>
internal sealed class ContentBundle : IAssetBundleResource
{
    public ContentBundle(string name, bool isRemote, string file, long size, string hash, Func<string> sourceAddress)
    {
        BundleName = name;
        IsRemote = isRemote;
        File = file;
        Size = size;
        Hash = hash;
        Options = new AssetBundleRequestOptions(name, hash, size, isRemote);
        Location = new ResourceLocation(name, ResourceLocation.BundleProvider, sourceAddress, static () => typeof(IAssetBundleResource), Options, [])
        {
            Owner = this,
        };
    }

    public string BundleName { get; }
    public bool IsRemote { get; }

    /// <summary>The bundle file under the remote load path (remote bundles only).</summary>
    public string File { get; }

    public long Size { get; }
    public string Hash { get; }
    public AssetBundleRequestOptions Options { get; }
    public ResourceLocation Location { get; }

    public override string ToString() => Options.ToString();
}
