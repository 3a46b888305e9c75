/*
 * Exercises content downloads over real sockets: a rig builds one bundle, a loopback server hands
 * out its bytes, and the tests check status, error text and cache afterwards. The constructor
 * prepares the rig, reads the catalogue size and bundle bytes, then points the remote load path at
 * the server. A test decides what the server answers, starts an operation through the rig, and
 * pumps it until real network traffic settles the handle. The load path has to be set before an
 * operation starts, because that is where its address comes from.
 */
using Lounge.Platform.Content;

namespace Lounge.Platform.Tests.Content;

/// <summary>Downloads of remote bundles from a loopback HTTP server.</summary>
public sealed class HttpDownloadTests : IDisposable
{
    private readonly ContentRig _rig = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly byte[] _bundle;
    private readonly long _size;

    public HttpDownloadTests()
    {
        // The padding keeps the bundle far above the 50,000 and 1,000 byte hold points used below;
        // a smaller body would be sent whole and never pause.
        _rig.AddRemoteBundle("arena", padding: 200_000);
        _rig.AddAsset("Sumo", """{ "RoundCount": 3 }""", bundle: "arena");
        _rig.AddScene("SumoScene", "Sumo", bundle: "arena");
        // The size recorded in the catalogue is what progress totals and the size error are
        // compared with, so it is taken from there and not from the file.
        _size = _rig.Configure()["arena"].Size;
        _bundle = File.ReadAllBytes(Path.Combine(_rig.ServerFolder, "arena.bundle"));
        Assert.True(_rig.Run(() => Addressables.TrySetRemoteLoadPath(_server.BaseUrl + "/content/", out _)));
        // The key "SumoScene" leads to the engine scene "Sumo". Without this registration a scene
        // load could fail for that reason and hide the connection error.
        _rig.Device.Runtime.Scenes.RegisterEmpty("Sumo");
    }

    [Fact]
    public void A_download_over_http_reports_progress_over_frames_and_caches_the_bundle()
    {
        // The server stops after 50,000 bytes until Release, so the handle cannot finish while the
        // partial figures are checked.
        var route = _server.Serve("/content/arena.bundle", _bundle, holdAfter: 50_000);

        var handle = _rig.Run(() => Addressables.DownloadDependenciesAsync("SumoScene"));
        _rig.RunUntilReal(() => handle.GetDownloadStatus().DownloadedBytes > 0, "first bytes");
        var partial = handle.GetDownloadStatus();
        Assert.False(handle.IsDone);
        Assert.Equal(_size, partial.TotalBytes);
        Assert.InRange(partial.DownloadedBytes, 1, 50_000);
        Assert.InRange(handle.PercentComplete, 0.0001f, 0.5f);
        route.Release();
        _rig.RunUntilReal(() => handle.IsDone, "download");

        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        Assert.Equal(new DownloadStatus(_size, _size, true), handle.GetDownloadStatus());
        Assert.Single(_rig.CacheFiles(), f => f.EndsWith(".bundle", StringComparison.Ordinal));
        // A remaining download size of 0 shows that the cached bundle is recognised, not merely
        // written.
        Assert.Equal(0, _rig.Done(_rig.Run(() => Addressables.GetDownloadSizeAsync("Sumo"))).Result);
        _rig.Device.AssertNoErrors();
    }

    [Fact]
    public void Two_operations_on_one_bundle_make_one_request()
    {
        _server.Serve("/content/arena.bundle", _bundle);

        // Both operations start in one Run call before the rig is pumped, so the second meets the
        // first one's download still pending. One hit on the server proves that they share it.
        var (download, load) = _rig.Run(() => (Addressables.DownloadDependenciesAsync("SumoScene"), Addressables.LoadAssetAsync<TestConfig>("Sumo")));
        _rig.RunUntilReal(() => download.IsDone && load.IsDone, "both");

        Assert.Equal(3, load.Result.RoundCount);
        Assert.Equal(1, _server.Hits("/content/arena.bundle"));
    }

    [Fact]
    public void A_missing_bundle_on_the_server_fails_with_its_status()
    {
        // Nothing is served for the path, so the server gives its fallback answer, a 404.
        var handle = _rig.Run(() => Addressables.DownloadDependenciesAsync("Sumo"));
        _rig.RunUntilReal(() => handle.IsDone, "download");

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        var error = Assert.IsType<BundleDownloadException>(handle.OperationException);
        Assert.Equal(404, error.HttpStatusCode);
        Assert.Contains("HTTP 404", error.Message);
        // The load path was set with a trailing slash, so this also checks that the joined address
        // has a single slash before the file name.
        Assert.Contains(_server.BaseUrl + "/content/arena.bundle", error.Message);
        AssertNothingCached();
    }

    [Fact]
    public void A_refused_connection_fails_the_download()
    {
        // Replaces the address set in the constructor with a port whose listener has already been
        // stopped.
        Assert.True(_rig.Run(() => Addressables.TrySetRemoteLoadPath($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}", out _)));

        var handle = _rig.Run(() => Addressables.LoadSceneAsync("SumoScene"));
        _rig.RunUntilReal(() => handle.IsDone, "scene load");

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.IsType<BundleDownloadException>(handle.OperationException);
        Assert.Contains("refused", handle.OperationException!.Message, StringComparison.OrdinalIgnoreCase);
        AssertNothingCached();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_served_bundle_that_differs_from_the_catalogue_is_rejected(bool sameSize)
    {
        // The two cases hit different checks. A body 10 bytes short is a complete HTTP answer,
        // since its Content-Length matches, and only the catalogue size exposes it; a changed byte
        // keeps the length, so only the hash can.
        var served = sameSize ? _bundle.ToArray() : _bundle[..^10];
        // XOR with a nonzero value is certain to change the byte, and ToArray made a copy, so
        // _bundle stays intact.
        if (sameSize) served[1000] ^= 0x55;
        _server.Serve("/content/arena.bundle", served);

        var handle = _rig.Run(() => Addressables.DownloadDependenciesAsync("Sumo"));
        _rig.RunUntilReal(() => handle.IsDone, "download");

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Contains(sameSize ? "does not match its catalogue hash" : $"not the {_size}", handle.OperationException!.Message);
        AssertNothingCached();
    }

    [Fact]
    public void A_server_that_stalls_fails_after_the_idle_limit()
    {
        // The 0.3 second limit is far below the 30 seconds the server holds an answer, so the
        // client gives up first.
        _rig.Settings.HttpIdleTimeoutSeconds = 0.3;
        var route = _server.Serve("/content/arena.bundle", _bundle, holdAfter: 1000);

        var handle = _rig.Run(() => Addressables.DownloadDependenciesAsync("Sumo"));
        _rig.RunUntilReal(() => handle.IsDone, "download");
        // Frees the server task still waiting at the gate.
        route.Release();

        Assert.Equal(AsyncOperationStatus.Failed, handle.Status);
        Assert.Contains("no data arrived", handle.OperationException!.Message);
        AssertNothingCached();
    }

    public void Dispose()
    {
        _server.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Looks for files of any name, unlike the ".bundle" filter in the first test, so a listed
    /// leftover of a partial download fails it too.
    /// </summary>
    private void AssertNothingCached() => Assert.Empty(_rig.CacheFiles());
}
