using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Content;

namespace Lounge.Framework.Core;

/// <summary>
/// Loads configuration assets from JSON files in the data folder by key ("build-settings" reads
/// data/build-settings.json). Each device keeps its loaded assets, so a key loads once per device. A stand-in for
/// the content system, which replaces it.
/// </summary>
public static class AssetLoader
{
    public const string InvalidKeyError = "[AssetLoader.TryLoad] Invalid asset key \"{0}\": use letters, digits, '-', '_' and '/' between names.";
    public const string NotFoundError = "[AssetLoader.TryLoad] Asset \"{0}\" not found at \"{1}\".";
    public const string ReadError = "[AssetLoader.TryLoad] Asset \"{0}\" could not be read as {1}: {2}";

    private static readonly DeviceLocal<string?> s_dataFolder = new();
    private static readonly DeviceLocal<Dictionary<(string, Type), object>> s_loaded = new(static () => []);

    private static readonly DeviceLocal<JsonSerializerOptions?> s_jsonOptions = new();

    /// <summary>
    /// How the current device reads asset files: the options its start-up gave it (<see cref="UseJsonOptions"/>), else
    /// (and when no device is current) <see cref="AssetJson.Options"/>.
    /// </summary>
    public static JsonSerializerOptions JsonOptions => DeviceRuntime.Current is null ? AssetJson.Options : s_jsonOptions.Value ?? AssetJson.Options;

    /// <summary>
    /// Makes the current device read asset files with <paramref name="options"/>, set up by the composition root (the
    /// metadata made at build time, the catalogue's game types). Devices that read alike may share one instance.
    /// </summary>
    public static void UseJsonOptions(JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        s_jsonOptions.Value = options;
    }

    /// <summary>The folder "data" beside the program (the build copies it there); a device may point elsewhere.</summary>
    public static string DataFolder
    {
        get => s_dataFolder.Value ?? Path.Combine(AppContext.BaseDirectory, "data");
        set => s_dataFolder.Value = value;
    }

    public static bool IsValidKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        foreach (var part in key.Split('/'))
        {
            if (part.Length == 0 || part.All(static c => c == '.')) return false;
            foreach (var c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_' && c != '.') return false;
        }
        return true;
    }

    public static bool Exists(string key) => IsValidKey(key) && File.Exists(PathOf(key));

    /// <summary>The asset under the key, or false with the reason logged as an error.</summary>
    public static bool TryLoad<T>(string key, [NotNullWhen(true)] out T? asset) where T : class
    {
        asset = null;
        if (!IsValidKey(key))
        {
            Log.Error(InvalidKeyError, key);
            return false;
        }
        var cache = s_loaded.Value;
        if (cache.TryGetValue((key, typeof(T)), out var cached))
        {
            asset = (T)cached;
            return true;
        }
        var path = PathOf(key);
        if (!File.Exists(path))
        {
            Log.Error(NotFoundError, key, path);
            return false;
        }
        try
        {
            using var stream = File.OpenRead(path);
            asset = JsonSerializer.Deserialize<T>(stream, JsonOptions) ?? throw new JsonException("the file holds null");
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            Log.Error(ReadError, key, typeof(T).Name, e.Message);
            return false;
        }
        if (asset is EngineObject named) named.Name = key[(key.LastIndexOf('/') + 1)..];
        cache[(key, typeof(T))] = asset;
        return true;
    }

    public static T? Load<T>(string key) where T : class => TryLoad<T>(key, out var asset) ? asset : null;

    /// <summary>Whether the asset under the key was read as a <typeparamref name="T"/> on this device already.</summary>
    public static bool IsLoaded<T>(string key) where T : class => s_loaded.Value.ContainsKey((key, typeof(T)));

    private static string PathOf(string key) => Path.Combine(DataFolder, key + ".json");
}
