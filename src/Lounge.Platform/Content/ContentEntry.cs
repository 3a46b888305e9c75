/*
 * Ties a catalogue key to the bundle holding its content and builds the one ResourceLocation that
 * stands for it. A scene name makes the entry a scene; without one it is an asset. The location
 * points back through Owner, which is how ContentDevice gets from a location to its entry.
 */
namespace Lounge.Platform.Content;

/// <summary>One catalogued asset or scene and the bundle it belongs to.</summary>
internal sealed class ContentEntry
{
    /// <summary>
    /// Nothing is checked here: an entry without a scene name needs both typeName and path, because
    /// its location's functions rely on them.
    /// </summary>
    public ContentEntry(string key, string? guid, IReadOnlyList<string> labels, ContentBundle bundle, string? typeName, string? path, string? sceneName, Func<string, Type> typeOf, string assetRoot)
    {
        Key = key;
        Guid = guid;
        Labels = labels;
        Bundle = bundle;
        TypeName = typeName;
        Path = path;
        SceneName = sceneName;
        // BundlesOf reaches the bundle through this dependency, as the entry's own location is not
        // owned by a bundle.
        IList<IResourceLocation> dependencies = [bundle.Location];
        // IsScene reads SceneName, so that must be assigned by now. A remote asset at "a.txt" in
        // bundle "props" gets the id "props/a.txt", while one that is not remote gets its path
        // joined to assetRoot.
        Location = IsScene
            ? new ResourceLocation(key, ResourceLocation.SceneProvider, () => sceneName!, static () => typeof(SceneInstance), null, dependencies) { Owner = this }
            : new ResourceLocation(key, ResourceLocation.AssetProvider,
                bundle.IsRemote ? () => bundle.BundleName + "/" + path : () => ContentPaths.Join(assetRoot, path!),
                () => typeOf(typeName!), null, dependencies)
            { Owner = this };
    }

    public string Key { get; }
    public string? Guid { get; }
    public IReadOnlyList<string> Labels { get; }
    public ContentBundle Bundle { get; }
    public string? TypeName { get; }
    public string? Path { get; }
    public string? SceneName { get; }
    public bool IsScene => SceneName is not null;
    public ResourceLocation Location { get; }

    public override string ToString() => IsScene ? $"scene {Key} ({SceneName})" : $"asset {Key} ({TypeName}, {Path})";
}
