/*
 * Answers key-based requests about content: listing locations, measuring, fetching or clearing
 * bundles, and loading a scene. Each request goes through Begin, which makes the operation and
 * runs the lambda once the catalogue is there, so a key that does not resolve fails the operation
 * instead of throwing at the caller. The lambda turns keys into locations with Resolve and, for
 * bundle work, into bundles with BundlesOf. Results that need no transfer are posted through
 * Answer to a later frame, while the others are completed by the callbacks of BundleSetDownload
 * and of the scene load.
 */
using Lounge.Engine.Scenes;

namespace Lounge.Platform.Content;

internal sealed partial class ContentDevice
{
    public ContentOperation LoadResourceLocations(object keys, MergeMode mode, Type? type) =>
        Begin($"LoadResourceLocationsAsync({Describe(keys)})", keys, (op, catalog) =>
        {
            // Like the vendor's query, a key with no locations gives an empty list, not a failure.
            var found = Resolve(catalog, keys, mode, allowNone: true);
            // A null type keeps every location; otherwise a location passes when its type is the
            // requested one or derives from it, so asking for object keeps them all.
            IList<IResourceLocation> result = found.Where(l => type is null || type.IsAssignableFrom(l.ResourceType)).Cast<IResourceLocation>().ToList();
            Answer(op, () => result);
        });

    /// <summary>Bytes still to download for the key: the catalogue sizes of its remote bundles that are not cached.</summary>
    public ContentOperation GetDownloadSize(object key) =>
        Begin($"GetDownloadSizeAsync({Describe(key)})", key, (op, catalog) =>
        {
            // The bundle list is fixed here, but the cache is asked only when the answer is due,
            // so a bundle cached in between counts as nothing.
            var bundles = BundlesOf(Resolve(catalog, key));
            Answer(op, () => bundles.Where(b => !Cache.IsCached(b)).Sum(b => b.Size));
        });

    public ContentOperation DownloadDependencies(object key, bool autoRelease) =>
        Download($"DownloadDependenciesAsync({Describe(key)})", key, autoRelease, catalog => BundlesOf(Resolve(catalog, key)));

    public ContentOperation DownloadDependencies(IList<IResourceLocation> locations, bool autoRelease)
    {
        ArgumentNullException.ThrowIfNull(locations);
        // The lambda may run after this call has returned, so it works on a copy that the caller's
        // later changes to the list cannot reach.
        var list = locations.ToList();
        return Download($"DownloadDependenciesAsync({list.Count} locations)", list, autoRelease, catalog =>
        {
            // BundlesOf takes any bundle it meets without asking whose it is, so each location is
            // checked against this catalogue first.
            var foreign = list.FirstOrDefault(l => ResolveOne(catalog, l).Count == 0);
            if (foreign is not null) throw new InvalidKeyException(foreign, $"The location {Describe(foreign)} is not one of this catalogue.");
            return BundlesOf(list);
        });
    }

    /// <summary>Removes the cached versions of the key's remote bundles; the result is true when none is left.</summary>
    public ContentOperation ClearDependencyCache(object key, bool autoRelease)
    {
        var op = Begin($"ClearDependencyCacheAsync({Describe(key)})", key, (op, catalog) =>
        {
            var bundles = BundlesOf(Resolve(catalog, key)).Where(b => b.IsRemote).ToList();
            // ClearVersion stands before "&& all" so that it runs for every bundle even after one
            // returned false. Results of false then true still give false, and no remote bundles
            // at all give the seed, true.
            Answer(op, () => bundles.Aggregate(true, (all, b) => Cache.ClearVersion(b.BundleName, b.Hash) && all));
        });
        AutoReleaseWhenDone(op, autoRelease);
        return op;
    }

    /// <summary>A scene by key: its bundle first (downloaded when it is remote and not cached), then the engine's load of its registered builder.</summary>
    public ContentOperation LoadScene(object key, LoadSceneMode mode) =>
        Begin($"LoadSceneAsync({Describe(key)}, {mode})", key, (op, catalog) =>
        {
            // A key such as a label can cover several entries: the first scene among them is
            // loaded, and locations owned by a bundle are dropped.
            var located = Resolve(catalog, key).Select(l => l.Owner).OfType<ContentEntry>().ToList();
            var entry = located.FirstOrDefault(e => e.IsScene)
                ?? throw new InvalidKeyException(key, $"The key {Describe(key)} names an asset, not a scene: load it with LoadAssetAsync.");
            // Checked before the download is set up, so an unregistered scene fails without
            // transferring anything.
            if (!Runtime.Scenes.IsRegistered(entry.SceneName!))
                throw new ContentException($"The scene \"{entry.SceneName}\" of the key {Describe(key)} is not registered on device \"{Runtime.Name}\": register its builder with the device's scenes first.");
            var download = new BundleSetDownload(this, [entry.Bundle]);
            SceneOperation? load = null;
            op.Download = () => download.Status(op.IsDone);
            op.Progress = () =>
            {
                var scene = load?.Progress ?? 0f;
                // With a download, each phase fills half: a fraction of 0.6 reads 0.3, and a
                // finished download with the scene at 0.5 reads 0.75. Without one, the scene's
                // progress is the whole.
                return download.IsNeeded ? 0.5f * download.Fraction + 0.5f * scene : scene;
            };
            download.WhenDone(error =>
            {
                // Completing an operation twice throws, so both callbacks check IsDone first.
                if (op.IsDone) return;
                if (error is not null) { op.Fail(error); return; }
                load = Runtime.Scenes.LoadSceneAsync(entry.SceneName!, mode);
                load.Completed += done =>
                {
                    if (op.IsDone) return;
                    if (done.Succeeded) op.Succeed(new SceneInstance(done.Scene!));
                    else op.Fail(new ContentException($"Loading the scene \"{entry.SceneName}\" of the key {Describe(key)} failed: {done.Error}"));
                };
            });
        });

    /// <summary>
    /// The bundles come from a function because they can only be worked out once the catalogue is
    /// there; what it throws fails the operation through Begin.
    /// </summary>
    private ContentOperation Download(string name, object key, bool autoRelease, Func<ContentCatalog, List<ContentBundle>> bundlesOf)
    {
        var op = Begin(name, key, (op, catalog) =>
        {
            var download = new BundleSetDownload(this, bundlesOf(catalog));
            op.Download = () => download.Status(op.IsDone);
            op.Progress = () => download.Fraction;
            // With nothing to fetch the operation still ends in a later frame, with the same null
            // result as a finished download.
            if (!download.IsNeeded) { Answer(op, () => null); return; }
            download.WhenDone(error =>
            {
                if (op.IsDone) return;
                if (error is null) op.Succeed(null);
                else op.Fail(error);
            });
        });
        AutoReleaseWhenDone(op, autoRelease);
        return op;
    }

    /// <summary>
    /// Must be called after Begin has returned. Complete is what reads AutoRelease, so setting it
    /// on an operation that is already done would release nothing; that case posts the release
    /// instead.
    /// </summary>
    private void AutoReleaseWhenDone(ContentOperation op, bool autoRelease)
    {
        if (!autoRelease) return;
        // One that failed inside the call stays readable until the next frame, so its caller sees why.
        if (op.IsDone) Runtime.Dispatcher.Post(op.Release);
        else op.AutoRelease = true;
    }
}
