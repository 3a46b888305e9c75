namespace Lounge.Platform.Content;

/// <summary>
/// Where one catalogued thing lives and what it needs: an asset or a scene depends on the location of its bundle;
/// a bundle location has <see cref="AssetBundleRequestOptions"/> as its data.
/// </summary>
public interface IResourceLocation
{
    /// <summary>The key the thing is catalogued under (a bundle's name for a bundle).</summary>
    string PrimaryKey { get; }

    /// <summary>The file, entry, scene key or address the provider reads.</summary>
    string InternalId { get; }

    /// <summary>"Asset", "Scene" or "Bundle".</summary>
    string ProviderId { get; }

    /// <summary>The type of what loading it gives: the registered asset type, <see cref="SceneInstance"/>, or <see cref="IAssetBundleResource"/>.</summary>
    Type ResourceType { get; }

    object? Data { get; }

    IList<IResourceLocation> Dependencies { get; }

    bool HasDependencies { get; }
}
