/*
 * Pins down which remote load paths are accepted and which source wins when there are two. The
 * theory feeds one table to both the setter and the validator in ContentPaths, so the two cannot
 * drift apart. The other tests cover a bad path given through the settings, and an app path that
 * overrides the one read from the catalogue at initialisation.
 */
using Lounge.Platform.Content;

namespace Lounge.Platform.Tests.Content;

public sealed class RemoteLoadPathTests
{
    /// <summary>
    /// Pairs a path with whether it is accepted. The folder is built from the temp path so that it
    /// is absolute on the platform running the test.
    /// </summary>
    public static TheoryData<string?, bool> Paths => new()
    {
        { "http://127.0.0.1:8080/content", true },
        { "https://cdn.example.com/bundles/", true },
        { Path.GetFullPath(Path.Combine(Path.GetTempPath(), "bundles")), true },
        { null, false },
        { "", false },
        { "   ", false },
        { "bundles/remote", false },
        { "./bundles", false },
        { "ftp://127.0.0.1/content", false },
        { "gs://bucket/content", false },
        { "file:///tmp/content", false },
        { "http:/missing-slash", false },
        { "javascript:alert(1)", false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Only_absolute_http_or_https_addresses_and_absolute_folders_are_taken(string? path, bool accepted)
    {
        using var rig = new ContentRig();
        // Configures without initialising, so the catalogue has not been read and a refused path
        // leaves RemoteLoadPath null.
        rig.Configure();

        var (taken, error, now) = rig.Run(() =>
        {
            var ok = Addressables.TrySetRemoteLoadPath(path, out var why);
            return (ok, why, Addressables.RemoteLoadPath);
        });

        Assert.Equal(accepted, taken);
        if (accepted) Assert.Empty(error);
        else
        {
            Assert.Contains("absolute http or https address or an absolute folder path", error);
            // Nothing was taken: before the catalogue is read there is no base at all.
            Assert.Null(now);
        }
        Assert.Equal(accepted, ContentPaths.TryValidateRemoteLoadPath(path, out _, out _));
    }

    [Fact]
    public void A_refused_setting_is_refused_at_configure()
    {
        using var rig = new ContentRig();
        rig.Settings.RemoteLoadPath = "relative/path";

        // Calls Addressables.Configure directly because the exception itself is under test.
        var error = Assert.Throws<ArgumentException>(() => rig.Run(() => Addressables.Configure(rig.Settings)));
        Assert.Contains("\"relative/path\" is refused", error.Message);
    }

    [Fact]
    public void The_path_set_by_the_app_wins_over_the_catalogue_for_every_later_download()
    {
        using var rig = new ContentRig();
        rig.AddRemoteBundle("arena");
        rig.AddScene("SumoScene", "Sumo", bundle: "arena");
        rig.Configure();
        var other = Path.Combine(rig.Root, "mirror");
        Directory.CreateDirectory(other);
        // Moving the file leaves the catalogue's folder without the bundle, so the outcome of a
        // download tells which folder was used.
        File.Move(Path.Combine(rig.ServerFolder, "arena.bundle"), Path.Combine(other, "arena.bundle"));
        rig.Done(rig.Run(Addressables.InitializeAsync));
        // Initialising reads the catalogue, and its path applies while the app has set none.
        Assert.Equal(Path.GetFullPath(rig.ServerFolder), rig.Run(() => Addressables.RemoteLoadPath));

        var fromCatalogue = rig.Done(rig.Run(() => Addressables.DownloadDependenciesAsync("SumoScene")));
        Assert.Equal(AsyncOperationStatus.Failed, fromCatalogue.Status);
        Assert.Contains(Path.Combine(Path.GetFullPath(rig.ServerFolder), "arena.bundle"), fromCatalogue.OperationException!.Message);

        Assert.True(rig.Run(() => Addressables.TrySetRemoteLoadPath(other, out _)));
        // The same key now succeeds, so the earlier failure is not remembered against the bundle.
        var fromMirror = rig.Done(rig.Run(() => Addressables.DownloadDependenciesAsync("SumoScene")));
        Assert.Equal(AsyncOperationStatus.Succeeded, fromMirror.Status);
    }
}
