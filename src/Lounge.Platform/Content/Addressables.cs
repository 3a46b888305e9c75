using System.Text.Json;
using Lounge.Engine.Logging;
using Lounge.Engine.Scenes;

namespace Lounge.Platform.Content;

/// <summary>
/// The addressable-content system of the current device: a catalogue of keys for assets (JSON files read into
/// registered types) and scenes (builders registered in the device's scenes), grouped in bundles that ship with
/// the app or are downloaded into the device's cache. Every call acts on the device current at the call; answers
/// come on its main thread in a later frame, except that a call with a key the loaded catalogue does not know
/// returns an operation that has failed already. Calls made before <see cref="InitializeAsync"/> has finished
/// start it and wait for it.
/// </summary>
public static class Addressables
{
    /// <summary>Sets up the current device's content system; configuring again is a fresh start, as a new run.</summary>
    public static void Configure(ContentSettings settings) => ContentDevice.Configure(settings);

    /// <summary>
    /// Names a catalogue "type" as T, read from its JSON file: by default comments, trailing commas, public fields and
    /// enumeration names are allowed, and an engine object's own state (name, device, id) is never read from the file.
    /// </summary>
    public static void RegisterAssetType<T>(string typeName, JsonSerializerOptions? options = null) where T : class
    {
        var json = options ?? AssetTypeRegistry.DefaultJsonOptions;
        ContentDevice.Current.RegisterType(typeName, typeof(T), bytes => JsonSerializer.Deserialize<T>(bytes, json));
    }

    /// <summary>Names a catalogue "type" as T, read from its file's bytes by <paramref name="parse"/>.</summary>
    public static void RegisterAssetType<T>(string typeName, Func<byte[], T> parse) where T : class
    {
        ArgumentNullException.ThrowIfNull(parse);
        ContentDevice.Current.RegisterType(typeName, typeof(T), bytes => parse(bytes));
    }

    /// <summary>Loads the catalogue. Every call shares one operation; after a failure the next call tries again.</summary>
    public static AsyncOperationHandle<IResourceLocator> InitializeAsync() => new(ContentDevice.Current.Initialize());

    /// <summary>The base that remote bundles are fetched from now; null when neither the app nor the catalogue names one.</summary>
    public static string? RemoteLoadPath => ContentDevice.Current.RemoteLoadPath;

    /// <summary>
    /// Makes <paramref name="path"/> the base of every remote bundle address resolved from now on. Only an absolute
    /// http or https address or an absolute folder path is taken; anything else is refused with the reason in
    /// <paramref name="error"/> and the previous base stays.
    /// </summary>
    public static bool TrySetRemoteLoadPath(string? path, out string error) => ContentDevice.Current.TrySetRemoteLoadPath(path, out error);

    /// <summary>Whether a path would be taken by <see cref="TrySetRemoteLoadPath"/>, without setting it.</summary>
    public static bool IsValidRemoteLoadPath(string? path, out string error) => ContentPaths.TryValidateRemoteLoadPath(path, out _, out error);

    /// <summary>The locations of a key; a key with none gives an empty list.</summary>
    public static AsyncOperationHandle<IList<IResourceLocation>> LoadResourceLocationsAsync(object key, Type? type = null) =>
        new(ContentDevice.Current.LoadResourceLocations(key, MergeMode.Union, type));

    /// <summary>The locations of several keys, merged.</summary>
    public static AsyncOperationHandle<IList<IResourceLocation>> LoadResourceLocationsAsync(System.Collections.IEnumerable keys, MergeMode mode, Type? type = null) =>
        new(ContentDevice.Current.LoadResourceLocations(keys, mode, type));

    /// <summary>Bytes still to download for a key (0 when everything it needs is shipped or cached).</summary>
    public static AsyncOperationHandle<long> GetDownloadSizeAsync(object key) => new(ContentDevice.Current.GetDownloadSize(key));

    /// <summary>Downloads every remote bundle the key needs that is not cached; progress is in <see cref="AsyncOperationHandle.GetDownloadStatus"/>.</summary>
    public static AsyncOperationHandle DownloadDependenciesAsync(object key, bool autoReleaseHandle = false) =>
        new(ContentDevice.Current.DownloadDependencies(key, autoReleaseHandle));

    /// <summary>Downloads the bundles of exactly these locations and of their dependencies.</summary>
    public static AsyncOperationHandle DownloadDependenciesAsync(IList<IResourceLocation> locations, bool autoReleaseHandle = false) =>
        new(ContentDevice.Current.DownloadDependencies(locations, autoReleaseHandle));

    /// <summary>Removes the cached bundles of a key; the result says whether none is left.</summary>
    public static AsyncOperationHandle<bool> ClearDependencyCacheAsync(object key, bool autoReleaseHandle = true) =>
        new(ContentDevice.Current.ClearDependencyCache(key, autoReleaseHandle));

    /// <summary>
    /// One asset by key, of type T or a type derived from it. Loads of one asset share one operation (and one
    /// file read) until its last handle is released.
    /// </summary>
    public static AsyncOperationHandle<T> LoadAssetAsync<T>(object key) => new(ContentDevice.Current.LoadAsset(key, typeof(T)));

    /// <summary>Every asset of type T that the keys stand for; <paramref name="callback"/> gets each, in order, before completion.</summary>
    public static AsyncOperationHandle<IList<T>> LoadAssetsAsync<T>(object keys, Action<T>? callback, MergeMode mode = MergeMode.Union) =>
        new(ContentDevice.Current.LoadAssets(keys, callback, mode));

    /// <summary>
    /// A scene by key, single or additive: its bundle is downloaded first when it is remote and not cached, then the
    /// device's scenes load its registered builder. Releasing the handle does not unload the scene.
    /// </summary>
    public static AsyncOperationHandle<SceneInstance> LoadSceneAsync(object key, LoadSceneMode mode = LoadSceneMode.Single) =>
        new(ContentDevice.Current.LoadScene(key, mode));

    /// <summary>
    /// An active copy of a template object (an asset registered as <see cref="Lounge.Engine.GameObject"/>) under
    /// <paramref name="parent"/>, once the template is loaded. Releasing the handle, or the copy with
    /// <see cref="ReleaseInstance"/>, destroys the copy and gives the template's load back.
    /// </summary>
    public static AsyncOperationHandle<Lounge.Engine.GameObject> InstantiateAsync(object key, Lounge.Engine.Transform? parent = null) =>
        new(ContentDevice.Current.Instantiate(key, parent));

    /// <summary>Destroys a copy made by <see cref="InstantiateAsync"/> and gives its template's load back; false (with a warning) for any other object.</summary>
    public static bool ReleaseInstance(Lounge.Engine.GameObject instance) => ContentDevice.Current.ReleaseInstance(instance);

    /// <summary>
    /// Gives back what nothing references any more (the loads held for copies destroyed without being released);
    /// the result, in a later frame, is how many it gave back.
    /// </summary>
    public static AsyncOperationHandle<int> UnloadUnusedAssetsAsync() => new(ContentDevice.Current.UnloadUnusedAssets());

    /// <summary>Gives a handle back; the last release of an operation frees what it loaded and invalidates its handles.</summary>
    public static void Release(AsyncOperationHandle handle)
    {
        if (!handle.IsValid())
        {
            Log.Warning(ContentDevice.InvalidHandleWarning);
            return;
        }
        ContentDevice.Current.Release(handle.Op);
    }

    public static void Release<T>(AsyncOperationHandle<T> handle) => Release((AsyncOperationHandle)handle);

    /// <summary>Gives back one load of an asset (or asset list) by the object it gave.</summary>
    public static void Release<TObject>(TObject asset) where TObject : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        ContentDevice.Current.ReleaseAsset(asset);
    }
}
