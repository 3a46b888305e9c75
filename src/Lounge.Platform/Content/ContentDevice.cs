using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Content;

/// <summary>
/// The content stand-in's state on one device: settings, catalogue, cache, downloads under way and the asset
/// loads that requests share. Everything but the HTTP transfers runs on the device's main thread.
/// </summary>
internal sealed partial class ContentDevice
{
    internal const string NotLoadedWarning = "[Addressables.Release] The object is not an asset loaded by the content system.";
    internal const string InvalidHandleWarning = "[Addressables.Release] The handle is not valid: it was released already or never started.";

    private static readonly DeviceLocal<ContentDevice?> s_current = new();

    private readonly AssetTypeRegistry _types = new();
    private readonly Dictionary<string, BundleFetch> _fetches = new(StringComparer.Ordinal);
    private readonly List<(Action<ContentCatalog> Ready, Action<Exception> Failed)> _waitingForCatalog = [];
    private readonly CancellationTokenSource _shutdown = new();
    private readonly string? _settingsLoadPath;
    private ContentOperation? _initOp;
    private HttpClient? _http;
    private string? _loadPathOverride;
    private int _fileReads;

    private ContentDevice(ContentSettings settings, DeviceRuntime runtime)
    {
        Settings = settings;
        Runtime = runtime;
        var folder = settings.CacheFolder;
        if (string.IsNullOrEmpty(folder))
        {
            if (string.IsNullOrEmpty(runtime.Facts.PersistentDataPath))
                throw new InvalidOperationException($"Device \"{runtime.Name}\" has no persistent-data folder for the content cache: set ContentSettings.CacheFolder.");
            folder = Path.Combine(runtime.Facts.PersistentDataPath, "cache", "content");
        }
        Cache = new BundleCache(folder);
        Cache.RemoveLeftovers();
        if (settings.RemoteLoadPath is not null && ContentPaths.TryValidateRemoteLoadPath(settings.RemoteLoadPath, out var normalised, out _))
            _settingsLoadPath = normalised;
        runtime.ApplicationQuitting += Shutdown;
    }

    public ContentSettings Settings { get; }
    public DeviceRuntime Runtime { get; }
    public BundleCache Cache { get; }
    public ContentCatalog? Catalog { get; private set; }
    public bool IsShutDown => _shutdown.IsCancellationRequested;
    public CancellationToken ShutdownToken => _shutdown.Token;

    /// <summary>Asset files read so far (shipped files and bundle entries).</summary>
    public int FileReads => Volatile.Read(ref _fileReads);

    /// <summary>Where remote bundles come from now: the app's choice, else the settings', else the catalogue's.</summary>
    public string? RemoteLoadPath => _loadPathOverride ?? _settingsLoadPath ?? Catalog?.RemoteLoadPath;

    public HttpClient Http => _http ??= new HttpClient(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(Settings.HttpIdleTimeoutSeconds),
    })
    {
        // The fetch keeps its own idle limit; a whole-transfer limit would fail large bundles on slow links.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static ContentDevice Current
    {
        get
        {
            var runtime = DeviceRuntime.CurrentOrThrow;
            return s_current.For(runtime)
                ?? throw new InvalidOperationException($"The content system is not configured on device \"{runtime.Name}\": call Addressables.Configure first.");
        }
    }

    public static void Configure(ContentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var runtime = DeviceRuntime.CurrentOrThrow;
        ref var slot = ref s_current.For(runtime);
        slot?.Shutdown();
        slot = new ContentDevice(settings, runtime);
    }

    public void RegisterType(string name, Type type, Func<byte[], object?> parse) => _types.Register(name, type, parse);

    public bool TrySetRemoteLoadPath(string? path, out string error)
    {
        if (!ContentPaths.TryValidateRemoteLoadPath(path, out var normalised, out error)) return false;
        _loadPathOverride = normalised;
        return true;
    }

    /// <summary>The shared initialisation; a failed one is tried again by the next call.</summary>
    public ContentOperation Initialize()
    {
        StartInitialization();
        return _initOp!.Acquire();
    }

    public void Release(ContentOperation op) => op.Release();

    public void ReleaseAsset(object asset)
    {
        if (_byResult.TryGetValue(asset, out var op)) op.Release();
        else Log.Warning(NotLoadedWarning);
    }

    /// <summary>The fetch of a bundle under way, or a new one.</summary>
    public BundleFetch Fetch(ContentBundle bundle)
    {
        if (_fetches.TryGetValue(bundle.BundleName, out var running)) return running;
        var fetch = new BundleFetch(this, bundle);
        _fetches.Add(bundle.BundleName, fetch);
        fetch.Start();
        return fetch;
    }

    public void OnFetchDone(BundleFetch fetch)
    {
        if (_fetches.TryGetValue(fetch.Bundle.BundleName, out var current) && ReferenceEquals(current, fetch))
            _fetches.Remove(fetch.Bundle.BundleName);
    }

    public bool ClearCache() => Cache.ClearAll();

    /// <summary>A new operation, handed to <paramref name="run"/> once the catalogue is there (inside this call when it is).</summary>
    private ContentOperation Begin(string name, object? key, Action<ContentOperation, ContentCatalog> run)
    {
        ArgumentNullException.ThrowIfNull(key);
        var op = new ContentOperation(name).Acquire();
        WhenReady(catalog =>
        {
            try
            {
                run(op, catalog);
            }
            catch (Exception e)
            {
                // A run deferred until the catalogue came has no caller left to throw to.
                if (!op.IsDone) op.Fail(e as ContentException ?? new ContentException($"{name} failed: {e.Message}", e));
            }
        }, e => op.Fail(e));
        return op;
    }

    /// <summary>Answers an operation in a later frame, after the injected latency.</summary>
    private void Answer(ContentOperation op, Func<object?> result, Func<bool>? holdWhile = null) =>
        DeferredAnswer.Post(Settings.LatencySeconds, () =>
        {
            // Released before its answer: nobody holds it, and what it would load must not be kept.
            if (op.IsDone || op.IsDestroyed) return;
            object? value;
            try
            {
                value = result();
            }
            catch (ContentException e)
            {
                op.Fail(e);
                return;
            }
            op.Succeed(value);
        }, holdWhile);

    private void WhenReady(Action<ContentCatalog> ready, Action<Exception> failed)
    {
        if (Catalog is not null) { ready(Catalog); return; }
        _waitingForCatalog.Add((ready, failed));
        StartInitialization();
    }

    private void StartInitialization()
    {
        if (_initOp is not null && _initOp.Status != AsyncOperationStatus.Failed) return;
        // The device keeps one reference, so the catalogue stays however callers release their handles.
        var op = new ContentOperation("InitializeAsync").Acquire();
        _initOp = op;
        var path = Settings.CatalogPath;
        // Read when the answer is due: a catalogue is small, and reading it on the main thread keeps frames deterministic.
        DeferredAnswer.Post(Settings.LatencySeconds, () =>
        {
            try
            {
                Catalog = ContentCatalog.Load(path, _types.TypeOf, SourceOf);
                op.Succeed(Catalog);
            }
            catch (ContentException e)
            {
                op.Fail(e);
            }
            var waiting = _waitingForCatalog.ToArray();
            _waitingForCatalog.Clear();
            foreach (var (ready, failed) in waiting)
            {
                if (Catalog is not null) ready(Catalog);
                else failed(new ContentException("The content system could not initialise: " + op.OperationException!.Message, op.OperationException));
            }
        });
    }

    private string SourceOf(ContentBundle bundle)
    {
        if (!bundle.IsRemote) return Catalog?.AssetRoot ?? "";
        var basePath = RemoteLoadPath;
        if (basePath is null) return bundle.File;
        return ContentPaths.IsHttp(basePath) ? ContentPaths.HttpAddress(basePath, bundle.File).ToString() : ContentPaths.Join(basePath, bundle.File);
    }

    private void Shutdown()
    {
        if (IsShutDown) return;
        _shutdown.Cancel();
        foreach (var fetch in _fetches.Values.ToArray()) fetch.Abandon();
        Runtime.ApplicationQuitting -= Shutdown;
        _http?.Dispose();
    }
}
