using System.Text.Json.Serialization;

namespace Lounge.Platform.Content;

/// <summary>The catalogue file as written in data/ (see docs/platform-content.md).</summary>
internal sealed class CatalogFile
{
    [JsonPropertyName("version")] public int Version { get; set; } = 1;

    /// <summary>Folder of the shipped assets, relative to the catalogue's folder.</summary>
    [JsonPropertyName("assetRoot")] public string? AssetRoot { get; set; }

    /// <summary>Where remote bundles are fetched from unless the app sets another: a folder relative to the catalogue, an absolute folder, or an http(s) address.</summary>
    [JsonPropertyName("remoteLoadPath")] public string? RemoteLoadPath { get; set; }

    [JsonPropertyName("bundles")] public List<CatalogBundleFile>? Bundles { get; set; }

    [JsonPropertyName("entries")] public List<CatalogEntryFile>? Entries { get; set; }
}

internal sealed class CatalogBundleFile
{
    [JsonPropertyName("name")] public string? Name { get; set; }

    [JsonPropertyName("remote")] public bool Remote { get; set; }

    /// <summary>The bundle file under the remote load path; defaults to "&lt;name&gt;.bundle".</summary>
    [JsonPropertyName("file")] public string? File { get; set; }

    [JsonPropertyName("size")] public long Size { get; set; }

    [JsonPropertyName("hash")] public string? Hash { get; set; }
}

internal sealed class CatalogEntryFile
{
    [JsonPropertyName("key")] public string? Key { get; set; }

    [JsonPropertyName("guid")] public string? Guid { get; set; }

    [JsonPropertyName("labels")] public List<string>? Labels { get; set; }

    [JsonPropertyName("bundle")] public string? Bundle { get; set; }

    /// <summary>The registered asset type name; absent for a scene.</summary>
    [JsonPropertyName("type")] public string? Type { get; set; }

    /// <summary>The asset's file: under the asset root for a shipped bundle, the entry name inside a remote bundle.</summary>
    [JsonPropertyName("path")] public string? Path { get; set; }

    /// <summary>The key the scene's builder is registered under in the device's scenes; absent for an asset.</summary>
    [JsonPropertyName("scene")] public string? Scene { get; set; }
}
