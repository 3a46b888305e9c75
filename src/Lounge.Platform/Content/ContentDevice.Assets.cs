using System.IO.Compression;
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Content;

internal sealed partial class ContentDevice
{
    private readonly Dictionary<ContentEntry, ContentOperation> _assetLoads = [];
    private readonly Dictionary<object, ContentOperation> _byResult = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// One asset by key. Requests for an asset whose load is under way or done (and not released) share that one
    /// operation; a request made before the catalogue is there joins it once the catalogue arrives.
    /// </summary>
    public ContentOperation LoadAsset(object key, Type type)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Catalog is not null) return AcquireAssetLoad(Catalog, key, type);
        var waiting = new ContentOperation($"LoadAssetAsync({Describe(key)})").Acquire();
        WhenReady(catalog => Follow(waiting, AcquireAssetLoad(catalog, key, type)), e => waiting.Fail(e));
        return waiting;
    }

    /// <summary>Every asset of type T that the keys stand for, each through its shared load; the callback gets each in order before completion.</summary>
    public ContentOperation LoadAssets<T>(object keys, Action<T>? each, MergeMode mode) =>
        Begin($"LoadAssetsAsync({Describe(keys)})", keys, (op, catalog) =>
        {
            var entries = Resolve(catalog, keys, mode).Select(l => l.Owner).OfType<ContentEntry>().Where(e => !e.IsScene)
                .Where(e => typeof(T).IsAssignableFrom(RegisteredType(e, keys))).ToList();
            if (entries.Count == 0) throw new InvalidKeyException(keys, $"No asset of type {typeof(T).Name} is catalogued under {Describe(keys)}.");
            var loads = entries.Select(e => AcquireAssetLoad(e)).ToList();
            op.Destroyed = () =>
            {
                loads.ForEach(l => l.Release());
                if (op.Result is { } list) _byResult.Remove(list);
            };
            op.Progress = () => loads.Average(l => l.IsDestroyed ? 1f : l.PercentComplete);
            op.Download = () => Sum(loads.Select(l => l.IsDestroyed ? default : l.DownloadStatus), op.IsDone);
            var pending = loads.Count;
            foreach (var load in loads)
                load.AddCompleted(op, _ =>
                {
                    if (--pending > 0 || op.IsDone || op.IsDestroyed) return;
                    var failed = loads.FirstOrDefault(l => l.Status == AsyncOperationStatus.Failed);
                    if (failed is not null) { op.Fail(failed.OperationException!); return; }
                    var results = loads.Select(l => (T)l.Result!).ToList();
                    if (each is not null)
                        foreach (var asset in results) Guard(() => each(asset), op);
                    _byResult[results] = op;
                    op.Succeed(results);
                });
        });

    private ContentOperation AcquireAssetLoad(ContentCatalog catalog, object key, Type type)
    {
        try
        {
            var located = Resolve(catalog, key).Select(l => l.Owner).OfType<ContentEntry>().ToList();
            var assets = located.Where(e => !e.IsScene).ToList();
            if (assets.Count == 0) throw new InvalidKeyException(key, $"The key {Describe(key)} names a scene, not an asset: load it with LoadSceneAsync.");
            var entry = assets.FirstOrDefault(e => type.IsAssignableFrom(RegisteredType(e, key)))
                ?? throw new InvalidKeyException(key, $"The asset under the key {Describe(key)} is a {assets[0].TypeName}, not a {type.Name}.");
            return AcquireAssetLoad(entry);
        }
        catch (ContentException e)
        {
            var failed = new ContentOperation($"LoadAssetAsync({Describe(key)})").Acquire();
            failed.Fail(e);
            return failed;
        }
    }

    private ContentOperation AcquireAssetLoad(ContentEntry entry)
    {
        if (_assetLoads.TryGetValue(entry, out var shared)) return shared.Acquire();
        var op = new ContentOperation($"LoadAssetAsync(\"{entry.Key}\")").Acquire();
        _assetLoads.Add(entry, op);
        op.Destroyed = () =>
        {
            Forget(entry, op);
            if (op.Result is not { } result) return;
            _byResult.Remove(result);
            // The last reference is gone: the asset is unloaded, as the engine unloads what a released bundle held.
            if (result is DataAsset asset) DataAsset.Unload(asset);
            else if (result is GameObject template && EngineObject.IsAlive(template)) EngineObject.Destroy(template);
        };
        var download = new BundleSetDownload(this, [entry.Bundle]);
        op.Progress = () => download.IsNeeded ? 0.9f * download.Fraction : 0f;
        op.Download = () => download.Status(op.IsDone);
        download.WhenDone(error =>
        {
            if (op.IsDestroyed) return;
            if (error is not null) { FailLoad(entry, op, error); return; }
            ReadAsset(entry, op);
        });
        return op;
    }

    private void ReadAsset(ContentEntry entry, ContentOperation op)
    {
        // Read when the answer is due, on the main thread: configuration files are small, and the answer's frame
        // stays the same however busy the machine is. One asset is read a frame (a picture's decoding is a frame's
        // worth of work), so answers due together come in frames one after another.
        Answer(op, () =>
        {
            _lastReadFrame = Runtime.Time.FrameCount;
            var file = entry.Bundle.IsRemote ? Cache.PathOf(entry.Bundle.BundleName, entry.Bundle.Hash) : entry.Location.InternalId;
            byte[] bytes;
            try
            {
                bytes = ReadBytes(entry, file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                throw new ContentException($"The asset \"{entry.Key}\" could not be read from \"{file}\": {e.Message}", e);
            }
            var asset = Parse(entry, bytes);
            _byResult[asset] = op;
            return asset;
        }, () => _lastReadFrame == Runtime.Time.FrameCount);
        // A failed read leaves the asset unshared, so the next request tries again.
        op.AddCompleted(op, o => { if (o.Status == AsyncOperationStatus.Failed) Forget(entry, o); });
    }

    private int _lastReadFrame = -1;

    private byte[] ReadBytes(ContentEntry entry, string file)
    {
        Interlocked.Increment(ref _fileReads);
        if (!entry.Bundle.IsRemote) return File.ReadAllBytes(file);
        using var archive = ZipFile.OpenRead(file);
        var item = archive.GetEntry(entry.Path!) ?? throw new FileNotFoundException($"the bundle \"{entry.Bundle.BundleName}\" has no entry \"{entry.Path}\"");
        using var stream = item.Open();
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    private object Parse(ContentEntry entry, byte[] bytes)
    {
        if (!_types.TryGet(entry.TypeName!, out var type, out var parse)) throw NotRegistered(entry);
        object? asset;
        try
        {
            asset = parse(bytes);
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException($"The asset \"{entry.Key}\" ({entry.Path}) could not be read as {type.Name}: {e.Message}", e);
        }
        if (asset is null) throw new ContentException($"The asset \"{entry.Key}\" ({entry.Path}) is empty.");
        // An asset is named by its key, as a content editor names an asset after its file.
        if (asset is EngineObject named) named.Name = entry.Key;
        // A template object is no part of any scene: inactive and kept across loads until its load is released.
        if (asset is GameObject template)
        {
            template.SetActive(false);
            EngineObject.DontDestroyOnLoad(template);
        }
        return asset;
    }

    private Type RegisteredType(ContentEntry entry, object key) =>
        _types.TryGet(entry.TypeName!, out var type, out _) ? type : throw NotRegistered(entry, key);

    private static ContentException NotRegistered(ContentEntry entry, object? key = null) =>
        new($"The asset type \"{entry.TypeName}\" of the key {Describe(key ?? entry.Key)} is not registered on this device: call Addressables.RegisterAssetType first.");

    private void FailLoad(ContentEntry entry, ContentOperation op, Exception error)
    {
        Forget(entry, op);
        op.Fail(error);
    }

    private void Forget(ContentEntry entry, ContentOperation op)
    {
        if (_assetLoads.TryGetValue(entry, out var current) && ReferenceEquals(current, op)) _assetLoads.Remove(entry);
    }

    /// <summary>Completes <paramref name="outer"/> as <paramref name="inner"/> completes, and lets go of inner with it.</summary>
    private static void Follow(ContentOperation outer, ContentOperation inner)
    {
        outer.Destroyed = inner.Release;
        outer.Progress = () => inner.IsDestroyed ? 0f : inner.PercentComplete;
        outer.Download = () => inner.IsDestroyed ? new DownloadStatus(0, 0, outer.IsDone) : inner.DownloadStatus;
        inner.AddCompleted(outer, i =>
        {
            if (outer.IsDone) return;
            if (i.Status == AsyncOperationStatus.Succeeded) outer.Succeed(i.Result);
            else outer.Fail(i.OperationException!);
        });
        if (outer.IsDestroyed) inner.Release();
    }

    private static DownloadStatus Sum(IEnumerable<DownloadStatus> parts, bool isDone)
    {
        long total = 0, downloaded = 0;
        foreach (var p in parts)
        {
            total += p.TotalBytes;
            downloaded += p.DownloadedBytes;
        }
        return new DownloadStatus(total, downloaded, isDone);
    }

    private static void Guard(Action action, ContentOperation op)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception($"[ContentOperation] A per-asset callback of {op.DebugName} failed: {e.Message}", e);
        }
    }
}
