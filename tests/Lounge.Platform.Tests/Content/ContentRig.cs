using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Lounge.Platform.Content;
using Lounge.TestSupport;

namespace Lounge.Platform.Tests.Content;

/// <summary>
/// One device with a content folder of its own: a catalogue written from what the test adds, shipped asset files,
/// remote bundles built as archives in a "server" folder, and helpers that run operations to their end.
/// </summary>
public sealed class ContentRig : IDisposable
{
    public const string ConfigType = "TestConfig";
    public const string NoteType = "TestNote";

    private readonly JsonArray _bundles = [];
    private readonly JsonArray _entries = [];
    private readonly Dictionary<string, (Dictionary<string, byte[]> Files, int Padding)> _remote = new(StringComparer.Ordinal);

    public ContentRig()
    {
        Harness = new DeviceHarness();
        Device = Harness.AddDevice("host");
        Root = Path.Combine(Harness.RootFolder, "content-src");
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(ServerFolder);
        Settings = new ContentSettings { CatalogPath = Path.Combine(DataFolder, "catalog.json") };
        AddLocalBundle("core");
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public string Root { get; }
    public string DataFolder => Path.Combine(Root, "data");
    public string ServerFolder => Path.Combine(Root, "server");
    public ContentSettings Settings { get; }
    public string CacheFolder => Path.Combine(Device.Runtime.Facts.PersistentDataPath, "cache", "content");

    /// <summary>Extra catalogue fields (for example "remoteLoadPath").</summary>
    public JsonObject CatalogExtras { get; } = new() { ["remoteLoadPath"] = "../server" };

    public void AddLocalBundle(string name) => _bundles.Add(new JsonObject { ["name"] = name });

    /// <summary>A downloadable bundle; its archive holds the files of the assets added to it, and <paramref name="padding"/> bytes more.</summary>
    public void AddRemoteBundle(string name, int padding = 0) => _remote[name] = ([], padding);

    public void AddAsset(string key, string json, string bundle = "core", string type = ConfigType, string? guid = null, params string[] labels)
    {
        var path = $"assets/{key}.json";
        if (_remote.TryGetValue(bundle, out var remote)) remote.Files[path] = Encoding.UTF8.GetBytes(json);
        else
        {
            var file = Path.Combine(DataFolder, "assets", key + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
        var entry = new JsonObject { ["key"] = key, ["bundle"] = bundle, ["type"] = type, ["path"] = path };
        if (guid is not null) entry["guid"] = guid;
        if (labels.Length > 0) entry["labels"] = new JsonArray(labels.Select(l => (JsonNode)l).ToArray());
        _entries.Add(entry);
    }

    public void AddScene(string key, string sceneKey, string bundle = "core", string? guid = null)
    {
        var entry = new JsonObject { ["key"] = key, ["bundle"] = bundle, ["scene"] = sceneKey };
        if (guid is not null) entry["guid"] = guid;
        _entries.Add(entry);
    }

    /// <summary>Writes the bundles' archives and the catalogue; returns each remote bundle's catalogue facts.</summary>
    public Dictionary<string, (long Size, string Hash)> WriteCatalog()
    {
        var facts = new Dictionary<string, (long, string)>();
        var bundles = _bundles.DeepClone().AsArray();
        foreach (var (name, (files, padding)) in _remote)
        {
            var path = Path.Combine(ServerFolder, name + ".bundle");
            WriteArchive(path, files, padding);
            var bytes = File.ReadAllBytes(path);
            var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
            facts[name] = (bytes.Length, hash);
            bundles.Add(new JsonObject { ["name"] = name, ["remote"] = true, ["size"] = bytes.Length, ["hash"] = hash });
        }
        var catalog = (JsonObject)CatalogExtras.DeepClone();
        catalog["bundles"] = bundles;
        catalog["entries"] = _entries.DeepClone();
        File.WriteAllText(Settings.CatalogPath, catalog.ToJsonString());
        return facts;
    }

    /// <summary>Writes the catalogue, configures the device's content system and registers the test asset types.</summary>
    public Dictionary<string, (long Size, string Hash)> Configure()
    {
        var facts = WriteCatalog();
        Device.Run(() =>
        {
            Addressables.Configure(Settings);
            Addressables.RegisterAssetType<TestConfig>(ConfigType);
            Addressables.RegisterAssetType<TestNote>(NoteType);
        });
        return facts;
    }

    public T Run<T>(Func<T> call) => Device.Run(call);

    public void Run(Action call) => Device.Run(call);

    /// <summary>Runs frames of the manual clock until the operation is done.</summary>
    public AsyncOperationHandle<T> Done<T>(AsyncOperationHandle<T> handle, int maxFrames = 600)
    {
        Harness.RunUntilOrFail(() => handle.IsDone, handle.DebugName, maxFrames);
        return handle;
    }

    public AsyncOperationHandle Done(AsyncOperationHandle handle, int maxFrames = 600)
    {
        Harness.RunUntilOrFail(() => handle.IsDone, handle.DebugName, maxFrames);
        return handle;
    }

    /// <summary>Runs frames, with a short real pause between them, until a condition that real I/O makes true holds.</summary>
    public void RunUntilReal(Func<bool> condition, string what, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Not reached within {seconds} s: {what}");
            Harness.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Files in the cache folder (bundles and anything half-written).</summary>
    public string[] CacheFiles() =>
        Directory.Exists(CacheFolder) ? Directory.GetFiles(CacheFolder).Select(f => Path.GetFileName(f)).ToArray() : [];

    public void Dispose() => Harness.Dispose();

    private static void WriteArchive(string path, Dictionary<string, byte[]> files, int padding)
    {
        File.Delete(path);
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, bytes) in files)
        {
            using var stream = archive.CreateEntry(name).Open();
            stream.Write(bytes);
        }
        if (padding > 0)
        {
            var noise = new byte[padding];
            new Random(padding).NextBytes(noise);
            using var stream = archive.CreateEntry("padding.bin", CompressionLevel.NoCompression).Open();
            stream.Write(noise);
        }
    }
}
