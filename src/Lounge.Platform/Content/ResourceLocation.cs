namespace Lounge.Platform.Content;

/// <summary>A location of the catalogue. Its id and type are read when asked, so a later remote load path or type registration shows.</summary>
internal sealed class ResourceLocation(string primaryKey, string providerId, Func<string> internalId, Func<Type> resourceType, object? data, IList<IResourceLocation> dependencies)
    : IResourceLocation
{
    public const string AssetProvider = "Asset";
    public const string SceneProvider = "Scene";
    public const string BundleProvider = "Bundle";

    public string PrimaryKey { get; } = primaryKey;
    public string InternalId => internalId();
    public string ProviderId { get; } = providerId;
    public Type ResourceType => resourceType();
    public object? Data { get; } = data;
    public IList<IResourceLocation> Dependencies { get; } = dependencies;
    public bool HasDependencies => Dependencies.Count > 0;

    /// <summary>The catalogue entry or bundle this location stands for.</summary>
    public object? Owner { get; init; }

    public override string ToString() => $"{ProviderId}:{PrimaryKey}";
}
