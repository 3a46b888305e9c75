using System.Security.Cryptography;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Framework.Routines;
using Lounge.Framework.Content;
using Lounge.Platform.Content;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework.Content;

/// <summary>
/// A content catalogue of its own in a temporary folder: shipped and downloadable scenes and assets, the
/// downloadable bundles in a folder content location, copied a slice per frame.
/// </summary>
internal sealed class ContentFixture
{
    private readonly List<object> _bundles = [new { name = "core" }];
    private readonly List<object> _entries = [];
    private readonly List<string> _scenes = [];

    public ContentFixture(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(RemoteFolder);
        Settings = new ContentSettings
        {
            CatalogPath = Path.Combine(folder, "catalog.json"),
            RemoteLoadPath = RemoteFolder,
            LocalCopyBytesPerFrame = 1000,
        };
    }

    public string Folder { get; }
    public string RemoteFolder => Path.Combine(Folder, "remote");
    public ContentSettings Settings { get; }

    /// <summary>A scene in a downloadable bundle of its own of <paramref name="bytes"/> bytes.</summary>
    public ContentFixture RemoteScene(string key, int bytes)
    {
        var bundle = key + "-bundle";
        var data = new byte[bytes];
        new Random(bytes).NextBytes(data);
        File.WriteAllBytes(Path.Combine(RemoteFolder, bundle + ".bundle"), data);
        _bundles.Add(new { name = bundle, remote = true, size = bytes, hash = Convert.ToHexStringLower(SHA256.HashData(data)) });
        _entries.Add(new { key, bundle, scene = key });
        _scenes.Add(key);
        return this;
    }

    public ContentFixture LocalScene(string key)
    {
        _entries.Add(new { key, bundle = "core", scene = key });
        _scenes.Add(key);
        return this;
    }

    public ContentFixture LocalAsset(string key, string type, string json)
    {
        var path = key + ".json";
        File.WriteAllText(Path.Combine(Folder, path), json);
        _entries.Add(new { key, bundle = "core", type, path });
        return this;
    }

    public void WriteCatalog() =>
        File.WriteAllText(Settings.CatalogPath, JsonSerializer.Serialize(new { version = 1, assetRoot = ".", remoteLoadPath = "remote", bundles = _bundles, entries = _entries }));

    /// <summary>Writes the catalogue, configures the device's content system and adds the routine host and the download queue.</summary>
    public void SetUp(TestDevice device, bool writeCatalog = true, bool controllers = true)
    {
        if (writeCatalog) WriteCatalog();
        ContentSystem.Configure(device.Runtime, Settings);
        device.Run(() =>
        {
            foreach (var scene in _scenes) device.Runtime.Scenes.RegisterEmpty(scene);
            if (!controllers) return;
            Controller<RoutineHelper>();
            Controller<DownloadController>();
        });
    }

    public static T Controller<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();
}
